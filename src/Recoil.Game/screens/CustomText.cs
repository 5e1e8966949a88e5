/*
 * Sets up a floating text once, in Start, so textString must be set before then; later changes do
 * not reach the labels.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.UI;

namespace Recoil.Game.Screens;

/// <summary>A floating text ("-1", "+1", a weapon's name): whoever spawns it sets <see cref="textString"/> at once.</summary>
public sealed class CustomText : Behaviour
{
    public TextLabel? text;
    public TextLabel? copyFor;
    public string textString = "";
    public float animationSpeed = 1f;

    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.Speed = animationSpeed;
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.SortingOrder = 998;
        // A label assigned beforehand wins; otherwise the first one found among the children is
        // used.
        text ??= GameObject.GetComponentInChildren<TextLabel>();
        if (text is not null) text.Text = textString;
        if (copyFor is not null) copyFor.Text = textString;
    }
}

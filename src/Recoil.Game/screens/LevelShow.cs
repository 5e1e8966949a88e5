/*
 * Copies the level's name and number from the generator into the labels each frame, so a generator
 * that appears after Start is still picked up. The number text is rebuilt only when the number or
 * the loop changes. During a pause the canvas drops to sorting order 0.
 */
using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>The level's title and number shown as a level starts (tag "LevelTextFader": no pause meanwhile).</summary>
public sealed class LevelShow : Behaviour
{
    public const string FaderTag = "LevelTextFader";

    public TextLabel?[] texts = [];
    public TextLabel?[] textsInt = [];
    public bool enableOnlyOnLoop;
    public int orLayer;

    private Canvas? canvas;
    private string? shownNumber;
    private int shownLoop = int.MinValue;

    protected override void Awake() => GameObject.Tag = FaderTag;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) orLayer = canvas.SortingOrder;
    }

    protected override void Update()
    {
        var gm = GMBehaviour.instance is { IsDestroyed: false } i ? i : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        var lg = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>();
        if (lg is not null)
        {
            int loop = gm?.loop ?? 0;
            foreach (var t in texts)
                if (t is not null) t.Text = lg.levelName;
            // Compared by reference, which is cheap every frame; a new string with equal text only
            // causes one extra rewrite.
            if (!ReferenceEquals(shownNumber, lg.levelNumb) || shownLoop != loop)
            {
                shownNumber = lg.levelNumb;
                shownLoop = loop;
                // With number "3", loop 0 shows "3" and loop 2 shows "L2 3".
                string number = loop <= 0 ? lg.levelNumb : "L" + loop.ToString(CultureInfo.InvariantCulture) + " " + lg.levelNumb;
                foreach (var t in textsInt)
                    if (t is not null) t.Text = number;
            }
            // This only turns labels on, so those meant for loops alone must start disabled.
            if (enableOnlyOnLoop && loop > 0)
                foreach (var t in textsInt)
                    if (t is not null) t.Enabled = true;
        }
        if (canvas is not null) canvas.SortingOrder = GameManager.paused ? 0 : orLayer;
    }
}

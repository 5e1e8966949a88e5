using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Game.Persistence;

/// <summary>The name entry's confirm button: dead while the typed name is empty.</summary>
public sealed class ConfirmButton : Behaviour
{
    /// <summary>The label holding the typed name.</summary>
    public TextLabel? username;

    public Color goodColor = new(1f, 0f, 0f);
    public Color badColor = Color.White;
    public ProfileCreator? prof;

    private Image? image;

    private string Typed => username?.Text ?? "";

    protected override void Update()
    {
        image ??= GetComponent<Image>();
        if (image is not null) image.Color = Typed.Length == 0 ? badColor : goodColor;
    }

    protected override void OnTap()
    {
        if (Typed.Length != 0) prof?.CreateProfile(Typed);
    }
}

using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Progression;

/// <summary>One entry of the run's picked-up list: the picture of a power-up taken, hidden while the slot is empty.</summary>
public sealed class PowerUpVisualizer : Behaviour
{
    /// <summary>Index into the run's picked-up list.</summary>
    public int slot;

    /// <summary>The description of the power-up shown.</summary>
    public string stringDescription = "";

    private Image? image;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is null) return;
        image.Enabled = false;
        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        if (gm is null || (uint)slot >= (uint)gm.pickedUpImage.Length || gm.pickedUpImage[slot] is not { } sprite) return;
        image.Sprite = sprite;
        image.Enabled = true;
        stringDescription = (uint)slot < (uint)gm.pickedUpDescription.Length ? gm.pickedUpDescription[slot] ?? "" : "";
    }
}

using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>Shows the run's kill-cam picture on its object's sprite renderer (or interface image).</summary>
public sealed class GetKillSprite : Behaviour
{
    protected override void Awake()
    {
        var picture = GMBehaviour.instance is { IsDestroyed: false } gm ? gm.deathCam : null;
        if (GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = picture;
        else if (GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
            // No picture: the frame stays dark rather than a white box.
            if (picture is null) image.Color = Palette.Get('0');
        }
    }
}

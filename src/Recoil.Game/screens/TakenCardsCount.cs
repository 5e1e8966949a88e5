using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>The death screen's line under the row of cards taken: said only when the run took none.</summary>
public sealed class TakenCardsCount : Behaviour
{
    public TextLabel? txt;

    protected override void Start()
    {
        if (txt is null) return;
        bool any = false;
        if (GMBehaviour.instance is { IsDestroyed: false } gm)
            foreach (var picture in gm.pickedUpImage)
                any |= picture is not null;
        txt.Text = any ? "" : "NO CARDS TAKEN";
    }
}

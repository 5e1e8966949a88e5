using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>
/// The death screen's place for the cards taken this run. It shows how many were taken until the
/// row of card pictures (the power-up visualizer) takes this place.
/// </summary>
public sealed class TakenCardsCount : Behaviour
{
    public TextLabel? txt;

    protected override void Start()
    {
        if (txt is null) return;
        int n = 0;
        if (GMBehaviour.instance is { IsDestroyed: false } gm)
            foreach (var picture in gm.pickedUpImage)
                if (picture is not null) n++;
        txt.Text = n == 0 ? "NO CARDS TAKEN" : "CARDS TAKEN: " + n.ToString(CultureInfo.InvariantCulture);
    }
}

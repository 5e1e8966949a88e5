using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>A page button of the daily board.</summary>
public sealed class HighscorePageHelper : Behaviour
{
    public int adder = 1;
    public HighscoresDisplayer? hg;

    protected override void OnTap() => hg?.AddRemovePage(adder);
}

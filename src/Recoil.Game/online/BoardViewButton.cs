using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>An on-screen button of the daily board that moves its day or its hero filter, as W / S and Q / E do.</summary>
public sealed class BoardViewButton : Behaviour
{
    /// <summary>True: the day (+1 one day further back); false: the hero filter (+1 the next hero).</summary>
    public bool day;
    public int adder = 1;
    public HighscoresDisplayer? hg;

    protected override void OnTap()
    {
        if (hg is null) return;
        if (day) hg.AddRemoveDay(adder);
        else hg.NextHeroFilter(adder);
    }
}

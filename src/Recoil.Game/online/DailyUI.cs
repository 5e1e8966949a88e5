using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Online;

/// <summary>Shows its object only in daily mode.</summary>
public sealed class DailyUI : Behaviour
{
    public GameObject? obj;

    protected override void Update()
    {
        if (obj is not null && obj.ActiveSelf != GameManager.daily) obj.SetActive(GameManager.daily);
    }
}

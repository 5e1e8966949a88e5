using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Core;

/// <summary>Keeps a day seed from the device's own calendar in <see cref="GameManager.dailySeed"/>.</summary>
public sealed class SeedSetter : Behaviour
{
    public int gotSeed;

    private bool connected;

    protected override void Start()
    {
        // On a run controller's copy that a later scene brought, which is on its way out.
        if (GameObject.IsDestroyPending) return;
        GameObject.SurvivesSceneLoad = true;
        var clock = World.Services.Get<IDeviceClock>() ?? SystemDeviceClock.Instance;
        string date = clock.LocalNow.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture);
        int hash = SeedHash.Compute(date);
        // Negating int.MinValue would stay negative; the seed is meant to be positive.
        GameManager.dailySeed = hash >= 0 ? hash : hash == int.MinValue ? int.MaxValue : -hash;
        gotSeed = GameManager.dailySeed;
        World.Log.Info("Seed = " + gotSeed);
        connected = true;
    }

    protected override void Update()
    {
        if (connected && GameManager.dailySeed != gotSeed) GameManager.dailySeed = gotSeed;
    }
}

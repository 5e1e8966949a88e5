using Recoil.Engine.Core;

namespace Recoil.Game.Platform;

/// <summary>
/// The desktop's ad network: it never has an ad. A load answers "no fill" after <see cref="NoFillAfter"/>
/// seconds of real time, so a caller that asks again on failure asks twice a minute, not every frame.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const float NoFillAfter = 30f;
    public const string NoFill = "No fill";

    private readonly World world;
    private readonly List<(double Due, Action<string?> Done)> pending = new();

    public LocalAdService(World world)
    {
        this.world = world;
        world.FrameEnded += Answer;
    }

    /// <summary>Loads asked for so far.</summary>
    public int Loads { get; private set; }

    public void Initialize(string appId)
    {
    }

    public void Load(AdUnit unit, string unitId, Action<string?> done)
    {
        Loads++;
        pending.Add((world.Clock.RealTimeAsDouble + NoFillAfter, done));
    }

    public bool IsLoaded(AdUnit unit) => false;

    public void Show(AdUnit unit, Action opened, Action closed)
    {
    }

    public bool IsReady(string placement) => false;

    public void ShowPlacement(string placement)
    {
    }

    private void Answer()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due > world.Clock.RealTimeAsDouble) continue;
            var done = pending[i].Done;
            pending.RemoveAt(i);
            done(NoFill);
        }
    }
}

using Recoil.Engine.Core;

namespace Recoil.Game.Platform;

/// <summary>
/// The desktop's ad network: no outside ads, only the game's own "house" panels. The support placement
/// shows a thank-you panel whenever asked and no panel is up. A load fills after
/// <see cref="FillDelay"/> when no panel is up and the last one closed at least <see cref="Rest"/> ago (the
/// game's start counts as one, so none greets a player who has just opened it); otherwise it answers
/// "no fill" after <see cref="NoFillAfter"/>, so a caller that asks again on failure asks twice a minute.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const float NoFillAfter = 30f;
    public const float FillDelay = 2f;
    public const float Rest = 300f;
    public const string NoFill = "No fill";

    private readonly World world;
    private readonly List<(double Due, bool Fills, AdUnit Unit, Action<string?> Done)> pending = new();
    private readonly bool[] loaded = new bool[2];
    private double lastClosed;
    private bool showing;

    public LocalAdService(World world)
    {
        this.world = world;
        lastClosed = world.Clock.RealTimeAsDouble;
        world.FrameEnded += Answer;
    }

    /// <summary>Builds the panel on screen for its text and calls the action once it closes; null draws nothing.</summary>
    public Func<World, string, Action, GameObject?>? PanelFactory { get; init; }

    /// <summary>Loads asked for so far.</summary>
    public int Loads { get; private set; }

    public int PanelsShown { get; private set; }

    private bool CanFill => !showing && world.Clock.RealTimeAsDouble - lastClosed >= Rest;

    public void Initialize(string appId)
    {
    }

    public void Load(AdUnit unit, string unitId, Action<string?> done)
    {
        Loads++;
        bool fills = CanFill;
        pending.Add((world.Clock.RealTimeAsDouble + (fills ? FillDelay : NoFillAfter), fills, unit, done));
    }

    public bool IsLoaded(AdUnit unit) => loaded[(int)unit];

    public void Show(AdUnit unit, Action opened, Action closed)
    {
        // A loaded ad is spent even when another panel came up meanwhile: never one over another.
        if (!loaded[(int)unit]) return;
        loaded[(int)unit] = false;
        if (showing) return;
        opened();
        Present(closed);
    }

    /// <summary>The support placement is our own panel: ready whenever no panel is up, rest or not (the player asked).</summary>
    public bool IsReady(string placement) => placement == SupportPlacement && !showing;

    public void ShowPlacement(string placement)
    {
        if (!IsReady(placement)) return;
        Present(SupportMessage, static () => { });
    }

    public const string SupportPlacement = "SupportVideo";
    public const string SupportMessage = "THANK YOU FOR\nSUPPORTING RECOIL!";

    /// <summary>What a panel says: the next hero still locked on the selection strip, else the daily challenge.</summary>
    public static string Message()
    {
        var first = Persistence.SaveFiles.IsConfigured ? Persistence.SaveDataHandler.LoadData() : null;
        var second = Persistence.SaveFiles.IsConfigured ? Persistence.SaveSecondList.LoadData() : null;
        var heroes = Core.CharacterRoster.Heroes;
        for (int i = 1; i < heroes.Count; i++)
        {
            var flags = i < Screens.CharacterSelectionHandler.FirstOfSecondList ? first?.pgUnlocked : second?.pgUnlocked;
            if (flags is not null && i < flags.Length && flags[i]) continue;
            string name = heroes[i].Name;
            string hint = Screens.CharacterSelectionHandler.UnlockHints.TryGetValue(name, out var h) ? "\n" + h.ToUpperInvariant() : "";
            return "NEXT HERO TO UNLOCK\n" + name + hint;
        }
        return "A NEW DAILY CHALLENGE\nEVERY DAY";
    }

    private void Present(Action closed) => Present(Message(), closed);

    private void Present(string message, Action closed)
    {
        showing = true;
        PanelsShown++;
        world.Log.Info("House panel: " + message.Replace('\n', ' '));
        void End()
        {
            showing = false;
            lastClosed = world.Clock.RealTimeAsDouble;
            closed();
        }
        if (PanelFactory?.Invoke(world, message, End) is null) End();
    }

    private void Answer()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (due, fills, unit, done) = pending[i];
            if (due > world.Clock.RealTimeAsDouble) continue;
            pending.RemoveAt(i);
            if (fills && CanFill)
            {
                loaded[(int)unit] = true;
                done(null);
            }
            else done(NoFill);
        }
    }
}

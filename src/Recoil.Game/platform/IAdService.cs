namespace Recoil.Game.Platform;

public enum AdUnit
{
    RewardedVideo,
    Interstitial,
}

/// <summary>
/// An ad network as the game calls it. Answers come later, on the main thread: a load ends loaded (null) or
/// failed (the network's message).
/// </summary>
public interface IAdService
{
    void Initialize(string appId);

    void Load(AdUnit unit, string unitId, Action<string?> done);

    bool IsLoaded(AdUnit unit);

    /// <summary>Shows a loaded ad; <paramref name="opened"/> and <paramref name="closed"/> run as it opens and closes.</summary>
    void Show(AdUnit unit, Action opened, Action closed);

    /// <summary>The second network's placement is ready to show.</summary>
    bool IsReady(string placement);

    void ShowPlacement(string placement);
}

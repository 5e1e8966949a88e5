using Recoil.Game.Screens;

namespace Recoil.Game.Tests;

/// <summary>Stands for the replay window: remembers what it was asked to watch.</summary>
public sealed class ReplayWatcherSpy : IReplayWatcher
{
    public readonly List<string> Watched = new();

    public void Watch(string replayPath) => Watched.Add(replayPath);
}

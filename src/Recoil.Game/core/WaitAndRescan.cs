using Recoil.Engine.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Core;

/// <summary>Rescans the path-finding grid 0.3 s after the level starts, once the first rooms stand.</summary>
public sealed class WaitAndRescan : Behaviour
{
    protected override void Start() => Invoke(nameof(Scan), 0.3f);

    public void Scan()
    {
        if (World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>() is { thisRoomIsShop: true }) return;
        World.Services.Get<IPathfinding>()?.RescanActiveGrid();
    }
}

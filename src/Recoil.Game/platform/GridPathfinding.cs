using Recoil.Engine.Core;
using Recoil.Engine.Navigation;

namespace Recoil.Game.Platform;

/// <summary>The engine's path grid behind <see cref="IPathfinding"/>: a rescan goes to the scene's active grid (on the "A*" object).</summary>
public sealed class GridPathfinding(World world) : IPathfinding
{
    public void RescanActiveGrid() => PathGrid.Active(world)?.Rescan();
}

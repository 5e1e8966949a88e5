namespace Recoil.Game.Platform;

/// <summary>The grid path-finding the enemies walk by; levels ask for a rescan once grown.</summary>
public interface IPathfinding
{
    void RescanActiveGrid();
}

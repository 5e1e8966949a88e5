using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Opens a screen (spawns its template) when tapped, unless one is already open.</summary>
public sealed class SpawnOnTap : Behaviour
{
    public Template? template;

    private GameObject? opened;

    protected override void OnTap()
    {
        if (template is null || opened is { IsDestroyed: false }) return;
        opened = World.Spawn(template);
    }
}

using Recoil.Engine.Core;
using Recoil.Engine.Input;

namespace Recoil.Game.Screens;

/// <summary>Escape or Space presses this entry: the way back out of a one-entry screen.</summary>
public sealed class BackKey : Behaviour
{
    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Space)) World.SendMessage(GameObject, "OnTap");
    }
}

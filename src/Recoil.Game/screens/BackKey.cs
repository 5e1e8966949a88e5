using Recoil.Engine.Core;
using Recoil.Engine.Input;

namespace Recoil.Game.Screens;

/// <summary>Escape (and Space, unless the screen uses it) presses this entry: the way back out of a one-entry screen.</summary>
public sealed class BackKey : Behaviour
{
    /// <summary>Space presses it too, on a screen where it is the only entry.</summary>
    public bool onConfirm = true;

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) || (onConfirm && World.Input.GetKeyDown(Key.Space))) World.SendMessage(GameObject, "OnTap");
    }
}

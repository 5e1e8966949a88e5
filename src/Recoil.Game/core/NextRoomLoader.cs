using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>Loads <see cref="nextRoom"/> when an animation or interface event calls <see cref="LoadNextRoom"/>.</summary>
public sealed class NextRoomLoader : Behaviour
{
    public string nextRoom = "";

    public void LoadNextRoom() => World.LoadScene(nextRoom);
}

using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Marks the options entry that opens the controls screen.</summary>
public sealed class ControlsEntry : Behaviour;

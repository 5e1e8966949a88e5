using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Marks the death screen's retry entry; it does nothing itself.</summary>
public sealed class RetryButton : Behaviour;

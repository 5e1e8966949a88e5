using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>The run-flow controller: scene tables, the position in them, the run clock, kills and the power-up pool.</summary>
public sealed class GMBehaviour : Behaviour
{
    /// <summary>The surviving run-flow controller.</summary>
    public static GMBehaviour? instance;
}

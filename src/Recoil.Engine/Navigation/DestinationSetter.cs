using Recoil.Engine.Core;

namespace Recoil.Engine.Navigation;

/// <summary>Gives the <see cref="PathFollower"/> on the same object a moving target to go to.</summary>
public sealed class DestinationSetter : Behaviour
{
    /// <summary>Where to go; null leaves the follower's destination as it is.</summary>
    public Transform? Target;
}

using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Core;

/// <summary>An exit out of the run: the run's persistent objects go and the main screen loads. Stats stay as they are.</summary>
public sealed class GoToMainScreen : Behaviour
{
    public const string MainScreen = "MainScreen";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        World.Destroy(World.FindWithTag(Tags.CL));
        World.Destroy(World.FindWithTag(Tags.Player));
        World.Destroy(World.FindWithTag(Tags.GM));
        World.LoadScene(MainScreen);
    }
}

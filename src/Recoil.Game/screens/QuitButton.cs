using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Game.Screens;

/// <summary>Ends the game when tapped (the host closes after the frame).</summary>
public sealed class QuitButton : Behaviour
{
    protected override void OnTap()
    {
        World.Log.Info("Quit");
        World.Services.Get<IApplicationQuitter>()?.Quit();
    }
}

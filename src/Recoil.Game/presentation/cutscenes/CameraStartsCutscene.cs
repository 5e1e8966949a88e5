using Recoil.Engine.Animation;
using Recoil.Engine.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>Lets another object's animation set a cutscene's animation going.</summary>
public sealed class CameraStartsCutscene : Behaviour
{
    public Animator? cutscene;

    public void StartCutscene()
    {
        if (cutscene is { IsDestroyed: false } a) a.Speed = 1f;
    }
}

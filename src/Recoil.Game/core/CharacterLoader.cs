using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Core;

/// <summary>Carries the chosen hero's clips from the selection screen into the run (tag "CL").</summary>
public sealed class CharacterLoader : Behaviour
{
    public AnimationClip? idle, run, jump, spawn, idleU, runU, jumpU;
    public Sprite? undeadHead;

    protected override void Start() => GameObject.SurvivesSceneLoad = true;
}

using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>
/// What the cutscenes share: taking the camera from the hero while their animation plays, hiding
/// the objects that follow the camera ("InsideFollow"), and giving both back. A cutscene destroyed
/// while it holds the camera gives it back on the way out, so the view never stays on a dead object.
/// </summary>
public abstract class Cutscene : Behaviour
{
    public Vector3 originalOffset;
    public GameObject? originalTarget;
    internal bool playedAnimation;
    public List<GameObject> obj_ = new();
    protected Animator? anim;

    private bool holdsCamera;

    /// <summary>Whether taking the camera hides the "InsideFollow" objects.</summary>
    protected virtual bool HidesFollowers => true;

    protected override void Start()
    {
        if (CameraFollow.Instance is { IsDestroyed: false } cam)
        {
            originalOffset = cam.offset;
            originalTarget = cam.player;
        }
        anim = GetComponent<Animator>();
    }

    protected void StopAnimation()
    {
        if (anim is not null) anim.Speed = 0f;
    }

    protected void RunAnimation()
    {
        if (anim is not null) anim.Speed = 1f;
    }

    /// <summary>The camera centres on the cutscene; the followers go dark.</summary>
    protected void TakeCamera()
    {
        if (CameraFollow.Instance is { IsDestroyed: false } cam)
        {
            var p = Transform.Position;
            cam.offset = new Vector3(p.X, p.Y, cam.offset.Z);
            cam.player = GameObject;
            holdsCamera = true;
        }
        playedAnimation = true;
        if (!HidesFollowers) return;
        World.FindAllWithTag(Tags.InsideFollow, obj_);
        foreach (var go in obj_) go.SetActive(false);
    }

    /// <summary>The camera goes back to the hero (not to what it followed before) and the followers show again.</summary>
    protected void GiveCameraBack()
    {
        if (CameraFollow.Instance is { IsDestroyed: false } cam && (holdsCamera || cam.player == GameObject))
        {
            cam.offset = originalOffset;
            cam.player = World.FindWithTag(Tags.Player);
        }
        holdsCamera = false;
        foreach (var go in obj_)
            if (!go.IsDestroyed) go.SetActive(true);
        obj_.Clear();
    }

    protected override void OnDestroy()
    {
        if (holdsCamera || obj_.Count > 0) GiveCameraBack();
    }

    /// <summary>The boss-room framing: the boss counts as beaten, the view narrows back.</summary>
    protected void FrameAsBeaten()
    {
        if (Recoil.Engine.Rendering.Camera.MainOf(World)?.GetComponent<CameraNearBoss>() is { } near)
        {
            near.nearBoss = false;
            near.bossBeated = true;
        }
    }

    protected float DistanceToPlayer()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero is null) return float.PositiveInfinity;
        var d = hero.Transform.Position - Transform.Position;
        return new Vector2(d.X, d.Y).Length();
    }

    /// <summary>The camera goes back, <paramref name="left"/> (if any) is left where the cutscene was, and it goes.</summary>
    protected void LeaveBehind(Template? left)
    {
        SpawnHere(left);
        World.Destroy(GameObject);
    }

    protected GameObject? SpawnHere(Recoil.Engine.Core.Template? template)
        => template is null ? null : World.Spawn(template, Transform.Position with { Z = 0f });
}

using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation;

/// <summary>Eases the main camera towards its target, vertically only, and shakes it on request.</summary>
public sealed class CameraFollow : Behaviour
{
    public static CameraFollow? Instance;

    public float smoothSpeed = 0.125f;
    public float intensity;
    public float shakeDuration;
    public bool isShaking;
    internal Vector3 desiredPosition;
    public Vector3 offset = new(0f, 0f, -10f);
    public GameObject? player;

    /// <summary>The camera's centre never goes below this: the view stops at the bottom of the first room instead of showing the void under it.</summary>
    public float floorY = float.NegativeInfinity;

    protected override void Start()
    {
        Instance = this;
        player ??= World.FindWithTag(Tags.Player);
        desiredPosition = Transform.Position;
    }

    protected override void Update()
    {
        var target = player is { IsDestroyed: false } ? player : null;
        if (target is not null)
        {
            var t = target.Transform.Position;
            float y = MathF.Max(t.Y, floorY);
            desiredPosition = GMBehaviour.instance is { bountyHunters: true } ? new Vector3(t.X, y, offset.Z) : new Vector3(offset.X, y, offset.Z);
        }
        // A fixed fraction per frame, not scaled by frame time: the approach speed follows the frame rate.
        Transform.Position = Vector3.Lerp(Transform.Position, desiredPosition, smoothSpeed);

        if (!isShaking) return;
        if (shakeDuration > 0f)
        {
            Transform.LocalPosition = Transform.Position + World.CosmeticRandom.InsideUnitSphere * intensity;
            shakeDuration -= World.Clock.DeltaTime;
        }
        else
        {
            isShaking = false;
            shakeDuration = 0f;
            Transform.LocalPosition = Transform.Position;
        }
    }

    /// <summary>Starts a shake; a new request replaces a running one.</summary>
    public void Shake(float strength, float time)
    {
        // The player's shake setting scales every shake, 0 % keeps the view still.
        intensity = strength * Screens.AssistOptions.Shake(World);
        shakeDuration = time;
        isShaking = true;
    }
}

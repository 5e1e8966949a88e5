using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Presentation;

/// <summary>Widens the view to size 6 while a boss is near and narrows it back to 5 once the boss is beaten.</summary>
public sealed class CameraNearBoss : Behaviour
{
    public const float NormalSize = 5f, BossSize = 6f, ZoomRate = 3f;

    public bool isBossRoom;
    public bool bossBeated;
    public bool nearBoss;

    private Camera? cam;

    protected override void Update()
    {
        cam ??= GetComponent<Camera>() ?? Camera.MainOf(World);
        if (cam is null) return;
        cam.OrthographicSize = Frame(cam.OrthographicSize, World.Clock.DeltaTime);
    }

    /// <summary>The next orthographic size from <paramref name="size"/> after <paramref name="dt"/> seconds.</summary>
    public float Frame(float size, float dt)
    {
        if (!isBossRoom) return size;
        if (bossBeated)
        {
            if (size > NormalSize) size -= ZoomRate * dt;
        }
        else if (nearBoss && size < BossSize)
        {
            size += ZoomRate * dt;
        }
        return Math.Clamp(size, NormalSize, BossSize);
    }
}

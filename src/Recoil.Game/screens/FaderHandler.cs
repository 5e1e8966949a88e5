/*
 * Plays an optional sound at the main camera when the fade starts, then each frame drops its
 * canvas to sorting order 0 during a pause and restores it afterwards.
 */
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>A full-screen fade between scenes; its animation ends it through <see cref="Die"/>.</summary>
public sealed class FaderHandler : Behaviour
{
    public AudioClip? sound;
    public int order;

    private Canvas? canvas;

    protected override void Start()
    {
        if (sound is not null && Camera.MainOf(World) is { } cam) AudioSource.PlayClipAtPoint(sound, cam.Transform.Position);
        canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = null;
        // Read once here, so a sorting order set on the canvas later is overwritten by the next
        // Update.
        order = canvas.SortingOrder;
    }

    protected override void Update()
    {
        if (canvas is not null) canvas.SortingOrder = GameManager.paused ? 0 : order;
    }

    public void Die() => World.Destroy(GameObject);
}

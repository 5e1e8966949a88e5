/*
 * Keeps the overlay's canvas on a fixed 1080 by 1920 layout and moves it up or down the drawing
 * order with the pause state, until Die destroys the object.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>The "unlocked!" overlay over everything; its animation ends it through <see cref="Die"/>.</summary>
public sealed class UnlockerAnimaiton : Behaviour
{
    private Canvas? canvas;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = null;
        canvas.SortingOrder = 1000;
        canvas.ScaleWithScreenSize = true;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
    }

    protected override void Update()
    {
        // Replaces the 1000 set in Start on each frame; dropping to 0 lets canvases with a higher
        // order cover the overlay during a pause.
        if (canvas is not null) canvas.SortingOrder = GameManager.paused ? 0 : 100000;
    }

    public void Die() => World.Destroy(GameObject);
}

using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>
/// The kill cam: a short-lived object the dying hero spawns. It renders the camera of the object
/// tagged "Killcam" once into an off-screen texture, reads the pixels back into a picture and hands
/// it to the run (<see cref="GMBehaviour.deathCam"/>), then goes at the end of the frame.
/// </summary>
public sealed class KillScreenshot : Behaviour
{
    public GameObject? camScreen;
    public Sprite? killCam;

    protected override void Awake()
    {
        camScreen = World.FindWithTag(Tags.Killcam);
        var own = GetComponent<Camera>();
        if (own is not null)
        {
            if (Camera.MainOf(World) is { } main) own.BackgroundColor = main.BackgroundColor;
            own.Enabled = false;
        }
        TakeScreenshot();
    }

    public void TakeScreenshot()
    {
        var main = Camera.MainOf(World);
        // Without a kill-cam camera in the scene the main camera's view is the next best picture.
        var cam = camScreen?.GetComponent<Camera>() ?? main;
        if (cam is null)
        {
            World.Log.Error("No camera for the kill cam; the death screen shows no picture.");
            World.Destroy(GameObject);
            return;
        }
        cam.Enabled = true;
        int w = Screen.Width, h = Screen.Height;
        var rt = new RenderTexture(w, h, 24);
        cam.TargetTexture = rt;
        cam.Render();
        RenderTexture.Active = rt;

        var picture = new Texture(w, h, "kill cam");
        picture.ReadPixels(new RectInt(0, 0, w, h), 0, 0);
        picture.Apply();

        cam.TargetTexture = null;
        RenderTexture.Active = null;

        killCam = Sprite.Create(picture, new RectInt(0, 0, w, h), Vector2.Zero);
        if (GMBehaviour.instance is { IsDestroyed: false } gm) gm.deathCam = killCam;

        if (main is not null) main.Enabled = true;
        if (cam != main) cam.Enabled = false;
        World.Destroy(GameObject);
    }
}

/*
 * Drives the showcase scene while it runs. Start looks up the bar, the hint label and the jump
 * sound once, and Update then works from those fields on each frame. What is not found stays null
 * and its part is skipped. ShowcaseScene.Build hands over the snapshot renderer, which is filled
 * from the main camera at one fixed frame.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Desktop.Showcase;

/// <summary>Runs the showcase: fills the bar over three seconds, plays a sound on Space, takes the camera picture once.</summary>
public sealed class ShowcaseDriver : Behaviour
{
    public SpriteRenderer? snapshot;
    private Image? fill;
    private TextLabel? hint;
    private AudioClip? jump;
    private int frames;
    private int plays;

    protected override void Start()
    {
        fill = World.Find("Fill")?.GetComponent<Image>();
        hint = World.Find("Hint")?.GetComponent<TextLabel>();
        jump = World.Resources.LoadAsset<AudioClip>(AssetLibrary.SoundPrefix + "jump");
    }

    protected override void Update()
    {
        frames++;
        // The remainder restarts the bar every three seconds: at 4.5 s it is 1.5 / 3, half full.
        if (fill is not null) fill.FillAmount = World.Clock.Time % 3f / 3f;
        if (World.Input.GetKeyDown(Key.Space) && jump is not null)
        {
            AudioSource.PlayClipAtPoint(jump, Transform.Position);
            plays++;
            if (hint is not null) hint.Text = $"<color=yellow>Space</color>: jump sound ({plays})";
        }
        // Equality makes this a single attempt: if the camera or renderer is missing then, no
        // later frame retries.
        if (frames == ShowcaseScene.SnapshotFrame) TakeSnapshot();
    }

    private void TakeSnapshot()
    {
        var cam = Camera.MainOf(World);
        if (cam is null || snapshot is null) return;
        var rt = new RenderTexture(Screen.Width, Screen.Height, 24);
        cam.TargetTexture = rt;
        cam.Render();
        cam.TargetTexture = null;
        // ReadPixels copies from the active render texture, so it must be set before the read and
        // released after it.
        RenderTexture.Active = rt;
        var picture = new Texture(Screen.Width, Screen.Height, "snapshot");
        picture.ReadPixels(new RectInt(0, 0, Screen.Width, Screen.Height), 0, 0);
        picture.Apply();
        RenderTexture.Active = null;
        snapshot.Sprite = Sprite.Create(picture, new RectInt(0, 0, Screen.Width, Screen.Height), new System.Numerics.Vector2(0.5f, 0.5f), ShowcaseScene.SnapshotPixelsPerUnit);
    }
}

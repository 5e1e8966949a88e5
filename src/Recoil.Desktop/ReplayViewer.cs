using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Desktop;

/// <summary>
/// Watching a replay: the recorded input plays the run, never the keyboard; the keys here are the
/// viewer's own (Space pause, 1 / 2 / 4 speed, Right or period one frame while paused, Escape leave).
/// Its labels live in a world of their own, drawn over the run's, so the run's world holds only the run.
/// </summary>
internal sealed class ReplayViewer
{
    private readonly ReplayPlayback playback;
    private readonly FramePacer pacer = new();
    private readonly TextLabel title, status, endStatus;
    private readonly GameObject header, footer, endPlate;
    private KeyboardState previous;
    private bool reported;

    public ReplayViewer(ReplayPlayback playback, World overlay)
    {
        this.playback = playback;
        Overlay = overlay;
        var canvas = MenuKit.Screen(overlay, "ReplayControls", Color.Clear);
        var s = playback.Replay.Start;
        var o = playback.Replay.Outcome;
        var gold = Palette.Get('c');
        // Below the HUD's bars and above the on-screen buttons, each on a dark plate.
        header = Plate(canvas, "Header", new Vector2(0f, 700f), new Vector2(1080f, 150f));
        title = MenuKit.Label(header, "Title", "", new Vector2(0f, 30f), 44f, gold);
        title.Text = string.Create(CultureInfo.InvariantCulture, $"REPLAY  {s.Hero}  {(s.Daily ? "DAILY " + s.DailyDate : "SEED " + s.Seed)}");
        status = MenuKit.Label(header, "Status", "", new Vector2(0f, -30f), 40f, Palette.Get('f'));
        footer = Plate(canvas, "Footer", new Vector2(0f, -580f), new Vector2(1080f, 190f));
        MenuKit.Label(footer, "Outcome", string.Create(CultureInfo.InvariantCulture, $"SCORE {o.Score}  KILLS {o.Kills}  {o.LevelReached}"), new Vector2(0f, 55f), 36f, gold);
        MenuKit.Label(footer, "Keys", "SPACE PAUSE   1 2 4 SPEED", new Vector2(0f, 0f), 36f, Palette.Get('f'));
        MenuKit.Label(footer, "MoreKeys", "> STEP   ESC LEAVE", new Vector2(0f, -55f), 36f, Palette.Get('f'));
        // Once the run's death screen shows, its picture and lines fill the view: only the thin band
        // above its title is free, and the viewer says there only that the replay is over.
        endPlate = Plate(canvas, "EndPlate", new Vector2(0f, 933f), new Vector2(1080f, 54f));
        endStatus = MenuKit.Label(endPlate, "EndStatus", "", Vector2.Zero, 36f, Palette.Get('f'));
        endPlate.SetActive(false);
        Refresh();
    }

    public World Overlay { get; }

    private static GameObject Plate(GameObject canvas, string name, Vector2 at, Vector2 size)
    {
        var go = canvas.World.CreateChild(canvas, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = size;
        go.AddComponent<Image>().Color = new Color(0.04f, 0.04f, 0.07f, 0.8f);
        return go;
    }

    public bool Paused { get; private set; }

    /// <summary>1, 2 or 4 recorded frames each frame of the window.</summary>
    public int Speed { get; private set; } = 1;

    public bool LeaveRequested { get; private set; }

    public void SetSpeed(int speed) => Speed = speed is 2 or 4 ? speed : 1;

    public void SetPaused(bool paused) => Paused = paused;

    /// <summary>Reads the viewer's keys and plays as many recorded frames as the real time and speed call for.</summary>
    public void Update(double realSeconds, bool windowActive, bool oneStepPerCall)
    {
        var now = windowActive ? Keyboard.GetState() : default;
        bool Pressed(Keys k) => now.IsKeyDown(k) && !previous.IsKeyDown(k);
        if (Pressed(Keys.Space)) Paused = !Paused;
        if (Pressed(Keys.D1)) Speed = 1;
        if (Pressed(Keys.D2)) Speed = 2;
        if (Pressed(Keys.D4)) Speed = 4;
        if (Pressed(Keys.Escape)) LeaveRequested = true;
        bool step = Pressed(Keys.Right) || Pressed(Keys.OemPeriod);
        previous = now;

        int frames = Paused ? (step ? 1 : 0) : (oneStepPerCall ? 1 : pacer.StepsFor(realSeconds, 1f)) * Speed;
        for (int i = 0; i < frames && !playback.Finished; i++) playback.Step();
        if (playback.Finished && !reported)
        {
            reported = true;
            var log = playback.World.Log;
            if (playback.MatchesRecording(out var difference)) log.Info("The replay ended as it was recorded.");
            else log.Error($"The replay ended otherwise than recorded: {difference}.");
        }
        Refresh();
    }

    private void Refresh()
    {
        bool over = playback.World.FindWithTag(Tags.DS) is not null;
        if (endPlate.ActiveSelf != over)
        {
            endPlate.SetActive(over);
            header.SetActive(!over);
            footer.SetActive(!over);
        }
        if (over)
        {
            endStatus.Text = playback.Finished ? "REPLAY OVER   ESC LEAVE" : "REPLAY   ESC LEAVE";
            return;
        }
        int total = playback.Replay.Input.Count;
        string state = playback.Finished ? "END" : Paused ? "PAUSED" : Speed + "X";
        status.Text = string.Create(CultureInfo.InvariantCulture, $"{state}   {playback.Frame / 60f:F1} / {total / 60f:F1} S");
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Recoil.Desktop.Showcase;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.IO;
using Recoil.Engine.Rendering;
using Recoil.Engine.Timing;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Screens;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Recoil.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window showing the 180 × 320 view at the largest whole
/// scale that fits (letterboxed), our own fixed 60 Hz simulation step with drawing decoupled from
/// it, F11 full screen, F12 screenshot into the data folder, F3 the frame-time overlay.
/// </summary>
public sealed class RecoilGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly World world;
    private readonly DataFolder data;
    private readonly FileLogSink? fileLog;
    private DesktopOnline? online;
    private MonoGameRenderBackend? backend;
    private RenderSystem? renderSystem;
    private SpriteBatch? spriteBatch;
    private readonly FramePacer pacer = new();
    private long frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
    private int framesRun;
    // Set from the signal handler's thread too.
    private volatile bool quitRequested;
    private bool quitNotified;
    private bool screenshotRequested;
    private KeyboardState previousKeys;
    private Rectangle view;
    private float viewScale = 1f;
    private readonly HeroBot? bot;
    private readonly Replay? replay;
    private ReplayViewer? viewer;
    private RenderSystem? overlayRender;
    private MonoGameRenderBackend? overlayBackend;
    private AssetLibrary? assets;

    public RecoilGame(HostOptions options, DataFolder data, Replay? replay = null)
    {
        this.options = options;
        this.replay = replay;
        world = new World(replay?.Start.Seed ?? options.Seed ?? Environment.TickCount);
        if (options.Autoplay) bot = new HeroBot();
        world.Log.AddSink(new ConsoleLogSink());
        this.data = data;
        try
        {
            fileLog = new FileLogSink(data.File("log.txt"));
            world.Log.AddSink(fileLog);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"No log file: {ex.Message}");
        }

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.Frames == 0,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Recoil";
        Window.AllowUserResizing = true;
        Activated += (_, _) => FocusChanged(true);
        Deactivated += (_, _) => FocusChanged(false);
        // Typed characters (after layout and shift) for text fields; keys still arrive as keys.
        Window.TextInput += (_, e) => world.Input.AddText(e.Character);
        Exiting += (_, _) => NotifyQuitOnce();
    }

    private readonly DesktopRumble rumble = new();
    private string? scratch;

    /// <summary>An empty folder under the data folder for this process alone, removed when the window closes.</summary>
    private DataFolder Scratch()
    {
        var path = Path.Combine(data.Path, "watching", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The replay's own folder could not be cleared: {ex.Message}");
        }
        if (DataFolder.TryOpen(path, out var error) is { } folder)
        {
            scratch = path;
            return folder;
        }
        // Nowhere else to play it: the run's saves go to the data folder as a run of the player's would.
        world.Log.Error($"The replay's own folder could not be made ({error}).");
        return data;
    }

    // The game starts as if focused: the window's first activation is no change and must not pause.
    private bool focused = true;

    private void FocusChanged(bool now)
    {
        // A replay's focus changes are the recorded ones.
        if (now == focused || replay is not null) return;
        focused = now;
        world.NotifyFocus(now);
    }

    /// <summary>0, or 1 when a requested screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        // A replay plays the real game, which saves unlocks and records the run: watching someone's run must
        // leave the watcher's saves, settings and history as they were, so it plays on a folder of its own.
        var own = replay is null ? data : Scratch();
        world.Services.Register(own);
        var settings = new SettingsStore(own.File("settings.json"), world.Log);
        world.Services.Register(settings);
        if (replay is null) online = DesktopOnline.Start(world, data, settings, options.Server);
        world.Services.Register<IUrlOpener>(new DesktopUrlOpener(world.Log));
        world.Services.Register<Recoil.Game.Screens.IReplayWatcher>(new DesktopReplayWatcher(world.Log, data.Path));
        world.Services.Register<IApplicationQuitter>(new DesktopQuitter(() => quitRequested = true));
        world.Services.Register<Recoil.Game.Platform.IClipboard>(new DesktopClipboard());
        world.Services.Register<Recoil.Game.Platform.IRumble>(rumble);
        DesktopAudio.Install(world);

        var assetsFolder = AssetLibrary.FindAssetsFolder();
        if (assetsFolder is null)
        {
            world.Log.Error($"No assets folder next to the program ({AppContext.BaseDirectory}); drawing without sprites.");
            assets = AssetLibrary.FromImages([]);
        }
        else assets = AssetLibrary.Load(assetsFolder, world.Log);
        assets.RegisterInto(world);

        GameContent.Register(world);
        if (!world.HasScene(ShowcaseScene.Name)) ShowcaseScene.Register(world);
        ScreenDemos.Register(world);
        Window.ClientSizeChanged += (_, _) => OnResize();
        // Last: it calls LoadContent, which needs the scenes registered above.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        backend = new MonoGameRenderBackend(GraphicsDevice);
        renderSystem = new RenderSystem(world, backend);
        world.Services.Register(renderSystem);
        AssistOptions.Apply(world);
        spriteBatch = new SpriteBatch(GraphicsDevice);

        if (replay is not null)
        {
            StartReplay(replay);
            return;
        }
        if (options.RunCode is { } code) Recoil.Game.Screens.RunCode.Apply(world, code);
        var start = options.Scene ?? (options.RunCode is not null ? LevelScenes.Level1 : GameContent.StartScene);
        if (!world.HasScene(start))
        {
            world.Log.Error($"Scene \"{start}\" is not registered; starting at \"{GameContent.StartScene}\". Scenes: {string.Join(", ", world.SceneNames)}");
            start = world.HasScene(GameContent.StartScene) ? GameContent.StartScene : ShowcaseScene.Name;
        }
        world.Log.Info($"Starting at scene \"{start}\".");
        world.LoadSceneImmediately(start);
    }

    // Refused replays never get here (see ReplayCheck.Refusal).
    private void StartReplay(Replay r)
    {
        // The controls' own world first: making a world makes it current, and the run's must be.
        var overlay = new World(0);
        assets?.RegisterInto(overlay);
        overlayBackend = new MonoGameRenderBackend(GraphicsDevice);
        overlayRender = new RenderSystem(overlay, overlayBackend);
        var playback = new ReplayPlayback(world, r);
        viewer = new ReplayViewer(playback, overlay);
        if (options.ReplaySpeed > 1) viewer.SetSpeed(options.ReplaySpeed);
        world.MakeCurrent();
        world.Log.Info($"Watching a replay: {r.Start.Hero}, seed {r.Start.Seed}, {r.Input.Count} frames.");
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || graphics.IsFullScreen) return;
        if (graphics.PreferredBackBufferWidth == b.Width && graphics.PreferredBackBufferHeight == b.Height) return;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        if (options.Frames == 0) SleepToNextFrame();
        var keys = Keyboard.GetState();
        if (IsActive && keys.IsKeyDown(Keys.F11) && !previousKeys.IsKeyDown(Keys.F11)) ToggleFullScreen();
        if (IsActive && keys.IsKeyDown(Keys.F12) && !previousKeys.IsKeyDown(Keys.F12)) screenshotRequested = true;
        if (IsActive && keys.IsKeyDown(Keys.F3) && !previousKeys.IsKeyDown(Keys.F3)) statsShown = !statsShown;
        RecordFrameTime();
        previousKeys = keys;

        UpdateView();
        if (viewer is not null)
        {
            bool smoke = options.Frames > 0;
            if (!smoke || framesRun < options.Frames)
            {
                viewer.Update(gameTime.ElapsedGameTime.TotalSeconds, IsActive, oneStepPerCall: smoke);
                framesRun++;
            }
            if ((viewer.LeaveRequested || quitRequested) && frameShown) Exit();
            base.Update(gameTime);
            return;
        }
        DesktopInput.Poll(world.Input, IsActive, view, viewScale);

        if (options.Frames > 0)
        {
            // Smoke runs step exactly once per drawn frame, whatever the clock says.
            if (framesRun < options.Frames)
            {
                StepWorld();
                framesRun++;
            }
        }
        else
        {
            // The game-speed assist slows the pace of frames, never their length.
            int steps = pacer.StepsFor(gameTime.ElapsedGameTime.TotalSeconds, AssistOptions.GameSpeed(world));
            for (int i = 0; i < steps; i++) StepWorld();
        }
        rumble.Advance(gameTime.ElapsedGameTime.TotalSeconds);
        if (quitRequested && frameShown) Exit();
        base.Update(gameTime);
    }

    // Without vsync (or where it has no effect) the loop would spin drawing a still screen; smoke
    // runs (--frames) go flat out.
    private void SleepToNextFrame()
    {
        double wait = FrameLimiter.SleepFor(System.Diagnostics.Stopwatch.GetElapsedTime(frameBegan).TotalSeconds);
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    // The bot holds its keys over what the keyboard gave, through the same input state.
    private void StepWorld()
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        bot?.Drive(world);
        world.Step();
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
    }

    private readonly FrameStats frameStats = new();
    private long lastFrame, stepTicks, statsSince = System.Diagnostics.Stopwatch.GetTimestamp();
    private bool statsShown;
    private StatsOverlay? statsOverlay;
    private int overlayAge;
    private const double StatsPeriod = 10.0;

    // One frame of the loop ends where the next begins; the steps' time is what the last frame simulated.
    private void RecordFrameTime()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastFrame != 0)
            frameStats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds, TimeSpan.FromTicks(stepTicks * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency).TotalMilliseconds);
        lastFrame = now;
        stepTicks = 0;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(statsSince, now).TotalSeconds < StatsPeriod) return;
        if (options.Stats) world.Log.Info(frameStats.Summary(StatsPeriod));
        frameStats.Clear();
        statsSince = now;
    }

    // The overlay's figures change four times a second, so they can be read.
    private void AddStatsOverlay(DrawList frame)
    {
        if (statsOverlay is null)
        {
            if (world.Resources.LoadAsset<Recoil.Engine.UI.PixelFont>(Recoil.Engine.UI.TextLabel.DefaultFontPath) is not { } font)
            {
                world.Log.Error("No pixel font: the frame-time overlay is off.");
                statsShown = false;
                return;
            }
            statsOverlay = new StatsOverlay(font);
            overlayAge = 15;
        }
        if (++overlayAge >= 15)
        {
            overlayAge = 0;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            statsOverlay.Buffer.TryWrite(inv,
                $"FRAME {frameStats.LastFrameMs:F1} MS (P99 {frameStats.FramePercentile(0.99):F1})\nSTEP {frameStats.LastStepMs:F2} MS (P99 {frameStats.StepPercentile(0.99):F2})\nBATCHES {frame.Batches.Count}\nOBJECTS {world.ObjectCount}\nGC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}",
                out int written);
            statsOverlay.SetLength(written);
        }
        statsOverlay.AppendTo(frame);
    }

    private void ToggleFullScreen()
    {
        graphics.IsFullScreen = !graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = 540;
            graphics.PreferredBackBufferHeight = 960;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        graphics.ApplyChanges();
    }

    /// <summary>The view's place in the window: the largest whole scale that fits, else the largest that fits at all.</summary>
    private void UpdateView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        (view, viewScale) = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, Screen.Width, Screen.Height);
    }

    private readonly FrameChanges frameChanges = new();
    private int framesLeftAlone;
    private Point drawnBackBuffer;

    // An unchanged frame is left on the screen: drawing and presenting a still menu or pause screen
    // again was most of an idle game's processor time where vsync has no effect.
    protected override bool BeginDraw()
    {
        if (renderSystem is null) return base.BeginDraw();
        renderSystem.BuildFrame();
        if (statsShown) AddStatsOverlay(renderSystem.Frame);
        var pp = GraphicsDevice.PresentationParameters;
        var size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        // Twice a second regardless, in case the window was uncovered.
        if (size != drawnBackBuffer || ++framesLeftAlone >= 30 || overlayRender is not null || options.Frames > 0 || screenshotRequested)
            frameChanges.Forget();
        if (!frameChanges.Changed(renderSystem.Frame)) return false;
        framesLeftAlone = 0;
        drawnBackBuffer = size;
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderSystem is null || backend is null || spriteBatch is null) return;
        // Built in BeginDraw.
        backend.Present(renderSystem.Frame);
        // Before the back buffer is drawn: switching targets afterwards would discard it.
        overlayRender?.RenderFrame();
        world.MakeCurrent();
        UpdateView();
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(new XnaColor(0x0b, 0x0a, 0x12));
        spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        spriteBatch.Draw(backend.Frame, view, XnaColor.White);
        spriteBatch.End();
        if (overlayRender is not null && overlayBackend is not null)
        {
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            spriteBatch.Draw(overlayBackend.Frame, view, XnaColor.White);
            spriteBatch.End();
        }

        bool lastSmokeFrame = options.Frames > 0 && framesRun >= options.Frames;
        if (screenshotRequested)
        {
            screenshotRequested = false;
            SaveScreenshot(ScreenshotFiles.NextPath(data, DateTime.Now));
        }
        if (lastSmokeFrame && options.Screenshot is not null && !SaveScreenshot(options.Screenshot)) ExitCode = 1;
        base.Draw(gameTime);
        if (lastSmokeFrame) Exit();
    }

    // A window closed before it has shown a frame can hang in the graphics driver (with software GL
    // the start-up's drawing may still be queued when the display goes): a quit asked for during
    // start-up waits for the first frame.
    private bool frameShown;

    protected override void EndDraw()
    {
        base.EndDraw();
        frameShown = true;
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var pixels = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var texture = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = File.Create(full)) texture.SaveAsPng(file, w, h);
            world.Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Screenshot \"{path}\" could not be saved: {ex.Message}");
            return false;
        }
    }

    /// <summary>Ends the game at the next frame, as the Quit entry does; safe from any thread.</summary>
    public void RequestQuit() => quitRequested = true;

    private void NotifyQuitOnce()
    {
        if (quitNotified) return;
        quitNotified = true;
        world.NotifyQuit();
        // A run cut short by closing the window is kept as far as it went.
        world.Services.Get<RunRecorder>()?.Finish("closed the game");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            NotifyQuitOnce();
            backend?.Dispose();
            overlayBackend?.Dispose();
            spriteBatch?.Dispose();
            DesktopAudio.Shutdown(world);
            online?.Dispose();
            fileLog?.Dispose();
            if (scratch is not null)
            {
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"The replay's own folder could not be removed: {ex.Message}");
                }
            }
        }
        base.Dispose(disposing);
    }
}

/// <summary>Fits the view into the window, centred.</summary>
internal static class Letterbox
{
    public static (Rectangle View, float Scale) Fit(int windowWidth, int windowHeight, int viewWidth, int viewHeight)
    {
        float fit = MathF.Min(windowWidth / (float)viewWidth, windowHeight / (float)viewHeight);
        float scale = fit >= 1f ? MathF.Floor(fit) : fit;
        if (scale <= 0f) scale = 1f;
        int w = (int)MathF.Round(viewWidth * scale), h = (int)MathF.Round(viewHeight * scale);
        return (new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h), scale);
    }
}

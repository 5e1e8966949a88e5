using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.Timing;

namespace Recoil.Engine.Hosting;

/// <summary>
/// Runs a world without a window, audio or network: for tests, benchmarks and bots. It owns a
/// temporary data folder (removed on dispose) and records the log.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly bool ownsFolder;

    public HeadlessRunner(int seed = 0, string? dataPath = null)
    {
        World = new World(seed);
        Log = new MemoryLogSink();
        World.Log.AddSink(Log);
        ownsFolder = dataPath is null;
        Data = new DataFolder(dataPath ?? Path.Combine(Path.GetTempPath(), "recoil-test-" + Guid.NewGuid().ToString("N")));
        World.Services.Register(Data);
        World.Services.Register(new SettingsStore(Data.File("settings.json"), World.Log));
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public DataFolder Data { get; }

    public static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / GameClock.FixedStep - 1e-4f);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step();
    }

    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; returns the frames taken, or throws.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) World.Step();
        }
        throw new TimeoutException($"{what ?? "Condition"} did not hold within {maxFrames} frames.");
    }

    /// <summary>Holds a key from the next frame on.</summary>
    public void Press(Key key) => World.Input.SetKey(key, true);

    public void Release(Key key) => World.Input.SetKey(key, false);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Step();
        Release(key);
    }

    /// <summary>Puts a finger down (or moves it) at a screen position from the next frame on.</summary>
    public void Touch(Vector2 screen, int finger = 0) => World.Input.SetPointer(finger, screen);

    public void Lift(int finger = 0) => World.Input.SetPointer(finger, null);

    public IEnumerable<string> Errors => Log.Errors;

    public void LoadScene(string name) => World.LoadSceneImmediately(name);

    /// <summary>Loads the game's sprites, fonts and sounds from the assets folder of the checkout and registers them.</summary>
    public Assets.AssetLibrary LoadAssets()
    {
        var folder = Assets.AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);
        var library = Assets.AssetLibrary.Load(folder, World.Log);
        library.RegisterInto(World);
        return library;
    }

    public void Dispose()
    {
        if (ownsFolder)
        {
            try { Directory.Delete(Data.Path, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

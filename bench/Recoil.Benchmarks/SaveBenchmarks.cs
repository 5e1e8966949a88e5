using BenchmarkDotNet.Attributes;
using Recoil.Engine.IO;
using Recoil.Game.Persistence;

namespace Recoil.Benchmarks;

/// <summary>
/// Save and load of each save file. Loads run every frame on some screens (hero selection reads
/// two files, the buttons the options, the profile label the profile); saves include the flush to
/// disk and the atomic swap.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly bool[] flags = new bool[99];
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "recoil-bench-" + Guid.NewGuid().ToString("N"));
        SaveFiles.Configure(new DataFolder(folder), new Log());
        flags[0] = flags[3] = true;
        SaveDataHandler.SaveData(flags);
        SaveSecondList.SaveData(flags, true);
        SaveToday.SaveData("2020-03-15", "07");
        OptionsSystem.SaveOptions(0.5f, true, 1f);
        ProfileSystem.SaveProfile("abc", "#48213");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark] public DataSystem? LoadData() => SaveDataHandler.LoadData();
    [Benchmark] public DataSystemSecondList? LoadSecondList() => SaveSecondList.LoadData();
    [Benchmark] public DailySystem? LoadToday() => SaveToday.LoadData();
    [Benchmark] public Option? LoadOptions() => OptionsSystem.LoadOptions();
    [Benchmark] public ProfileData? LoadProfile() => ProfileSystem.LoadProfile();

    [Benchmark] public void SaveData() => SaveDataHandler.SaveData(flags);
    [Benchmark] public void SaveSecondListData() => SaveSecondList.SaveData(flags, true);
    [Benchmark] public void SaveTodayData() => SaveToday.SaveData("2020-03-15", "07");
    [Benchmark] public void SaveOptions() => OptionsSystem.SaveOptions(0.5f, true, 1f);
    [Benchmark] public void SaveProfile() => ProfileSystem.SaveProfile("abc", "#48213");
}

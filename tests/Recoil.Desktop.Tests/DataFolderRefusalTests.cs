/*
 * Puts a plain file where the game would want its data folder, runs the game, then checks the exit
 * code, the output and what is left on disk.
 */
namespace Recoil.Desktop.Tests;

/// <summary>A data folder the game cannot use stops it with one message, never a crash or a shared folder.</summary>
public sealed class DataFolderRefusalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("recoil-datadir-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableTheory]
    [InlineData("the default folder")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir, below it")]
    public void A_data_folder_that_is_a_file_is_one_message_and_exit_code_1(string how)
    {
        // The default folder on Linux is $XDG_DATA_HOME/Recoil; here that is a file.
        var file = Path.Combine(dir, "Recoil");
        File.WriteAllText(file, "not a folder");
        // TMPDIR points at the same folder, so on Linux a fallback folder made under the temporary
        // path would show up in the last assertion.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir, ["TMPDIR"] = dir };
        // The second case names the file itself, the third a folder whose parent is the file; the
        // default case passes no folder and relies on XDG_DATA_HOME.
        string[] args = how switch
        {
            "--data-dir" => ["--data-dir", file, "--frames", "1"],
            "--data-dir, below it" => ["--data-dir", Path.Combine(file, "saves"), "--frames", "1"],
            _ => ["--frames", "1"],
        };
        Skip.If(how == "the default folder" && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()), "The default folder follows XDG_DATA_HOME only on Linux.");

        var (code, output) = HostRun.RunFrom(AppContext.BaseDirectory, env, args);

        Assert.True(code == 1, $"exit code {code}: {output}");
        // Single fails on no line as well as on two, so a stack trace after the message fails the
        // test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Recoil: ", line);
        Assert.Contains(file, line);
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.Equal(["Recoil"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }
}

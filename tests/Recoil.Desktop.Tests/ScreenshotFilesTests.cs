/*
 * Asks three times for a screenshot path with the same clock value and expects three names: the
 * plain time stamp first, then the same stamp with -2 and -3.
 */
using Recoil.Engine.IO;

namespace Recoil.Desktop.Tests;

public sealed class ScreenshotFilesTests
{
    [Fact]
    public void Two_screenshots_in_one_second_are_two_files()
    {
        var folder = Directory.CreateTempSubdirectory("recoil-shots-").FullName;
        try
        {
            var data = new DataFolder(folder);
            var now = new DateTime(2026, 12, 23, 18, 22, 49);
            var names = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                var path = ScreenshotFiles.NextPath(data, now);
                // The file is created before the next path is requested, so the name is really
                // taken.
                File.WriteAllBytes(path, [1]);
                names.Add(Path.GetFileName(path));
            }
            Assert.Equal(["screenshot-20261223-182249.png", "screenshot-20261223-182249-2.png", "screenshot-20261223-182249-3.png"], names);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

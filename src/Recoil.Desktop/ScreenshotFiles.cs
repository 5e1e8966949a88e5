using System.Globalization;
using Recoil.Engine.IO;

namespace Recoil.Desktop;

/// <summary>Where F12 saves: named by the local time, and never over an earlier picture of the same second.</summary>
public static class ScreenshotFiles
{
    public static string NextPath(DataFolder data, DateTime now)
    {
        string stem = "screenshot-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = data.File(stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = data.File(stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}

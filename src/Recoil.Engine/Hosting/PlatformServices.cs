namespace Recoil.Engine.Hosting;

/// <summary>Opens a web page in the player's browser. Hosts register one in the world's services.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    void OpenUrl(string url);
}

/// <summary>Ends the application (the host quits after the current frame).</summary>
public interface IApplicationQuitter
{
    void Quit();
}

/// <summary>Checks addresses before a host hands them to the operating system.</summary>
public static class UrlPolicy
{
    /// <summary>True for absolute http and https addresses only: other schemes could start programs or open files.</summary>
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

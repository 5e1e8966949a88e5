namespace Recoil.Game.Online;

/// <summary>
/// Where the web board is and its two codes (settings of the build; the desktop host fills them in for
/// its own server). <see cref="URL"/> ends in "/lb/".
/// </summary>
public sealed record WebBoardSettings(string URL, string privateCode, string publicCode);

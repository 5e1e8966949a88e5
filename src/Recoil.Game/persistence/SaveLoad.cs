namespace Recoil.Game.Persistence;

/// <summary>What a load found, for callers that would otherwise write their defaults over a file.</summary>
public enum SaveLoad
{
    /// <summary>A record came back (perhaps from the backup).</summary>
    Loaded,
    /// <summary>No usable file: writing the caller's defaults loses nothing (a damaged file is already kept aside).</summary>
    Absent,
    /// <summary>A file is there but could not be opened now (locked, a link, a pipe, forbidden): write nothing.</summary>
    Unavailable,
}

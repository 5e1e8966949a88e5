using System.Formats.Nrbf;

namespace Recoil.Game.Persistence;

/// <summary>
/// The layout of each save record in the remoting binary format: header, our library, one class
/// record with member names and types, its member values, the objects it references, message end.
/// Object ids follow the usual writer: the root is 1, the library 2, referenced objects 3 on.
/// </summary>
internal static class SaveFormat
{
    /// <summary>The code-module name in every save's library record; the reader accepts only this.</summary>
    public const string LibraryName = "Recoil.Game";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstReferenceId = 3;

    private static readonly NrbfMember[] DataSystemMembers =
    [
        new("pgUnlocked", NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Boolean),
    ];

    private static readonly NrbfMember[] SecondListMembers =
    [
        new("pgUnlocked", NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Boolean),
        new("playedTutorial", NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean),
    ];

    private static readonly NrbfMember[] DailyMembers =
    [
        new("lastDay", NrbfBinaryType.String),
        new("lastHour", NrbfBinaryType.String),
    ];

    private static readonly NrbfMember[] OptionMembers =
    [
        new("volume", NrbfBinaryType.Primitive, NrbfPrimitiveType.Single),
        new("musicVolume", NrbfBinaryType.Primitive, NrbfPrimitiveType.Single),
        new("toggleVibration", NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean),
    ];

    private static readonly NrbfMember[] ProfileMembers =
    [
        new("profileName", NrbfBinaryType.String),
        new("profileID", NrbfBinaryType.String),
    ];

    public static void Write(NrbfWriter w, DataSystem r)
    {
        Begin(w, nameof(DataSystem), DataSystemMembers);
        w.MemberReference(FirstReferenceId);
        w.BooleanArray(FirstReferenceId, r.pgUnlocked);
        w.MessageEnd();
    }

    public static void Write(NrbfWriter w, DataSystemSecondList r)
    {
        Begin(w, nameof(DataSystemSecondList), SecondListMembers);
        w.MemberReference(FirstReferenceId);
        w.Boolean(r.playedTutorial);
        w.BooleanArray(FirstReferenceId, r.pgUnlocked);
        w.MessageEnd();
    }

    public static void Write(NrbfWriter w, DailySystem r)
    {
        Begin(w, nameof(DailySystem), DailyMembers);
        w.ObjectString(FirstReferenceId, r.lastDay);
        w.ObjectString(FirstReferenceId + 1, r.lastHour);
        w.MessageEnd();
    }

    public static void Write(NrbfWriter w, Option r)
    {
        Begin(w, nameof(Option), OptionMembers);
        w.Single(r.volume);
        w.Single(r.musicVolume);
        w.Boolean(r.toggleVibration);
        w.MessageEnd();
    }

    public static void Write(NrbfWriter w, ProfileData r)
    {
        Begin(w, nameof(ProfileData), ProfileMembers);
        w.ObjectString(FirstReferenceId, r.profileName);
        w.ObjectString(FirstReferenceId + 1, r.profileID);
        w.MessageEnd();
    }

    private static void Begin(NrbfWriter w, string className, NrbfMember[] members)
    {
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        w.Class(RootId, className, members, LibraryId);
    }

    // Readers: the decoder has checked the stream's structure; these check that each member is
    // there with the value type we wrote. Anything else is not our record and reads as nothing.

    public static DataSystem? ReadDataSystem(ClassRecord c)
        => Flags(c, "pgUnlocked") is { } flags ? new DataSystem { pgUnlocked = flags } : null;

    public static DataSystemSecondList? ReadSecondList(ClassRecord c)
        => Flags(c, "pgUnlocked") is { } flags && Raw(c, "playedTutorial") is bool played
            ? new DataSystemSecondList { pgUnlocked = flags, playedTutorial = played }
            : null;

    public static DailySystem? ReadDaily(ClassRecord c)
        => Text(c, "lastDay", out var day) && Text(c, "lastHour", out var hour)
            ? new DailySystem { lastDay = day, lastHour = hour }
            : null;

    public static Option? ReadOption(ClassRecord c)
        => Raw(c, "volume") is float volume && Raw(c, "musicVolume") is float music && Raw(c, "toggleVibration") is bool vibration
            ? new Option { volume = volume, musicVolume = music, toggleVibration = vibration }
            : null;

    public static ProfileData? ReadProfile(ClassRecord c)
        => Text(c, "profileName", out var name) && Text(c, "profileID", out var id)
            ? new ProfileData { profileName = name, profileID = id }
            : null;

    // Independent copies: a loaded record is the caller's to change.

    public static DataSystem Copy(DataSystem r) => new() { pgUnlocked = (bool[])r.pgUnlocked.Clone() };

    public static DataSystemSecondList Copy(DataSystemSecondList r) => new() { pgUnlocked = (bool[])r.pgUnlocked.Clone(), playedTutorial = r.playedTutorial };

    public static DailySystem Copy(DailySystem r) => new() { lastDay = r.lastDay, lastHour = r.lastHour };

    public static Option Copy(Option r) => new() { volume = r.volume, musicVolume = r.musicVolume, toggleVibration = r.toggleVibration };

    public static ProfileData Copy(ProfileData r) => new() { profileName = r.profileName, profileID = r.profileID };

    // What the reader refuses the writer must not write: one check serves both.

    public static string? Problem(DataSystem r) => FlagsProblem(r.pgUnlocked);

    public static string? Problem(DataSystemSecondList r) => FlagsProblem(r.pgUnlocked);

    public static string? Problem(DailySystem r) => null;

    public static string? Problem(Option r)
        => IsVolume(r.volume) && IsVolume(r.musicVolume) ? null : "a volume is not a number in [0, 1]";

    public static string? Problem(ProfileData r) => null;

    private static bool IsVolume(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;

    private static string? FlagsProblem(bool[]? flags)
        => flags is { Length: DataSystem.HeroSlots } ? null : $"{DataSystem.HeroSlots} unlock flags expected, got {flags?.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}";

    private static object? Raw(ClassRecord c, string member) => c.HasMember(member) ? c.GetRawValue(member) : Missing.Value;

    private static bool[]? Flags(ClassRecord c, string member)
        => Raw(c, member) is SZArrayRecord<bool> { Length: DataSystem.HeroSlots } array ? array.GetArray() : null;

    /// <summary>A string member; a null string reads as empty, as the records' defaults are.</summary>
    private static bool Text(ClassRecord c, string member, out string value)
    {
        var raw = Raw(c, member);
        value = raw as string ?? "";
        return raw is string or null;
    }

    /// <summary>Stands for an absent member, which is not the same as a null one.</summary>
    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }
}

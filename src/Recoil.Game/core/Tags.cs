namespace Recoil.Game.Core;

/// <summary>Tags the run core compares, as they stand.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string GM = "GM";
    public const string LG = "LG";
    public const string CL = "CL";
    public const string Room = "Room";
    public const string Pathfinder = "A*";
    public const string Wall = "Wall";
    public const string Ground = "Ground";
    public const string Distruttibile = "Distruttibile";
    public const string Rimbalzino = "Rimbalzino";
    public const string Rope = "Rope";
    public const string EXPpoint = "EXPpoint";
    public const string Enemy = "Enemy";
    public const string Prop = "Prop";
    public const string ExpCapsule = "ExpCapsule";
    public const string Medikit = "Medikit";
    public const string Heart = "Heart";
    public const string ExpCatcher = "ExpCatcher";
    public const string LittleFin = "LittleFin";
    public const string LavaRising = "LavaRising";
    public const string Lava = "Lava";
    public const string TPPoint = "TPPoint";

    /// <summary>A room's lock, whose first child a cutscene switches on.</summary>
    public const string RoomLocker = "RoomLocker";

    /// <summary>Objects that follow the camera; hidden while a cutscene holds it.</summary>
    public const string InsideFollow = "InsideFollow";

    /// <summary>The level-up screen.</summary>
    public const string PU = "PU";

    // Screens: death, pause, options, confirmation dialogs (and the tutorial question), the kill-cam camera, a level title.
    public const string DS = "DS";
    public const string PS = "PS";
    public const string OS = "OS";
    public const string Tutorial = "Tutorial";
    public const string Killcam = "Killcam";
    public const string LevelTextFader = "LevelTextFader";
}

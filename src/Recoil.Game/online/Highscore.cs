namespace Recoil.Game.Online;

/// <summary>One line of the web board: a name and its score.</summary>
public readonly record struct Highscore(string username, int score);

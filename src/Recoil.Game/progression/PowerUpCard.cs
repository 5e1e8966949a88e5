namespace Recoil.Game.Progression;

/// <summary>
/// A card template's editor values, kept on the template so the pool can be searched by
/// <see cref="ID"/> without spawning its cards.
/// </summary>
public sealed record PowerUpCard(int ID, string abilityName, string description, string picture);

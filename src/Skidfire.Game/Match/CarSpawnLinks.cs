using Skidfire.Engine.UI;

namespace Skidfire.Game.Match;

/// <summary>
/// The scene's parts a car needs and cannot find on itself, handed to it when it is spawned: the
/// player's respawn countdown label (none for a computer car, or in a scene without one).
/// </summary>
public readonly record struct CarSpawnLinks(Text? RespawnCountdown);

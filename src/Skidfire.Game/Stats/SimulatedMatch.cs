namespace Skidfire.Game.Stats;

/// <summary>One match of a simulation: its number (from 1), seed, the player's model and its record or why it failed.</summary>
public sealed record SimulatedMatch(int Number, int Seed, int PlayerModel, MatchRecord? Record, string? Failure);

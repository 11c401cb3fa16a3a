using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game;

/// <summary>
/// The game's tags, in one place beside <see cref="GameLayers"/>. The spellings are the game's own and
/// are kept as they are ("Obastacle" included): scenes, saved replays and tools compare them as text.
/// </summary>
public static class GameTags
{
    /// <summary>The player's car while it can be hit.</summary>
    public const string Player = "Player";
    /// <summary>A computer car while it can be hit.</summary>
    public const string Enemy = "Enemy";
    /// <summary>A wrecked or protected car: weapons and drivers look through it.</summary>
    public const string NotDetectable = "NotDetectable";
    public const string MysteryBox = "MysteryBox";
    /// <summary>The arena's walls and blocks.</summary>
    public const string Obstacle = "Obastacle";
    public const string Ground = "Ground";
    /// <summary>Loose things the kill volume removes.</summary>
    public const string Prop = "Prop";
    /// <summary>An armed spike ring's volume.</summary>
    public const string Spikes = "Spikes";
    public const string MainCamera = RenderWorld.MainCameraTag;

    /// <summary>Whether <paramref name="e"/> is a car in play (not wrecked, not protected).</summary>
    public static bool IsLiveCar(Entity e) => e.CompareTag(Player) || e.CompareTag(Enemy);
}

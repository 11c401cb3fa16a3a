using Skidfire.Engine.Hosting;
using Skidfire.Engine.Tweening;
using Skidfire.Game.Bindings;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// What a match would otherwise make the first time it needs it, made while the arena loads: the
/// tweens of the scoreboard's shuffles and the HUD's slides, and the controls the HUD's prompts read.
/// (The projectiles' solver bodies are made by the spawner, once the cars are in.)
/// </summary>
public static class MatchWarmup
{
    /// <summary>Tweens and sequences a match has playing at once at its busiest (kills in a row reshuffle the board).</summary>
    public const int Tweens = 64, Sequences = 16;
    public static void Prepare(GameHost host)
    {
        TweenRunner.For(host).Reserve(Tweens, Sequences);
        Controls.For(host);
    }
}

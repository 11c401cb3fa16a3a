using System.Runtime.CompilerServices;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Engine.Tweening;
using Skidfire.Game.Bindings;
using Skidfire.Game.Hud;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// What a match would otherwise make the first time it needs it, made while the arena loads: the
/// tweens of the scoreboard's shuffles and the HUD's slides, the controls the HUD's prompts read and
/// the HUD's text tables and fire hints, and the runtime's table of type-check answers at its full size.
/// (The projectiles' solver bodies are made by the spawner, once the cars are in.)
/// </summary>
public static class MatchWarmup
{
    /// <summary>Tweens and sequences a match has playing at once at its busiest (kills in a row reshuffle the board).</summary>
    public const int Tweens = 64, Sequences = 16;
    public static void Prepare(GameHost host)
    {
        TweenRunner.For(host).Reserve(Tweens, Sequences);
        var controls = Controls.For(host);
        FireHint.KeptToFire(controls.PromptFor(GameAction.Fire, gamepad: false));
        FireHint.KeptToFire(controls.PromptFor(GameAction.Fire, gamepad: true));
        // Tables the HUD reads from its first frame on (distances, key names): made with the first
        // arena of the run instead of in its first match.
        RuntimeHelpers.RunClassConstructor(typeof(HudStrings).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(ControlNames).TypeHandle);
        TypeCastCache.Fill();
        // The HUD asks whether a banner shows from its first frame on.
        AdScreen.Of(host);
    }
}

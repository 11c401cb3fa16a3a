using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Sound;

public sealed class MatchSoundsTests
{
    /// <summary>Counts the sounds started, by clip, and keeps the last frame's sounding voices.</summary>
    private sealed class Ears : IAudioBackend
    {
        public readonly Dictionary<string, int> starts = new();
        public readonly List<(string clip, float volume)> sounding = new();
        public void Start(AudioVoice voice)
        {
            // Versions of one sound ("Detonation 2") count as that sound.
            string name = (voice.clip?.name ?? "").Split(' ')[0];
            starts[name] = Started(name) + 1;
        }
        public int Started(string clip) => starts.TryGetValue(clip, out int n) ? n : 0;
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> now, float listenerVolume)
        {
            sounding.Clear();
            foreach (var v in now) sounding.Add((v.clip?.name ?? "", v.volume * listenerVolume));
        }
        public bool Hears(string clip) => sounding.Any(s => s.clip == clip && s.volume > 0f);
    }

    [Fact]
    public void EachHitPlaysItsSoundOnceAndOnlyThePlayersOwnHitsThud()
    {
        using var arena = new PilotedArena("hits", seed: 3, captureLog: true);
        var host = arena.host;
        var ears = new Ears();
        AudioSystem.For(host).backend = ears;
        var (player, rival, other) = (arena.cars[0], arena.cars[1], arena.cars[2]);
        var events = CombatEvents.For(host);
        void Hit(Entity victim, Entity attacker, WeaponKind kind)
        {
            events.Raise(new CarDamaged(victim, attacker, kind, 10f, 50f, victim.transform.position));
            host.Step(1 / 60f);
        }

        Hit(rival, player, WeaponKind.Missile);
        Hit(player, other, WeaponKind.Mine);
        for (int i = 0; i < 30; i++) host.Step(1 / 60f);
        Assert.Equal(2, ears.Started("Detonation"));
        Assert.Equal(0, ears.Started("HitThud"));

        // Minigun ticks a frame apart land as one thud; a rival's hits on a rival make none.
        Hit(rival, player, WeaponKind.MiniGun);
        Hit(rival, player, WeaponKind.MiniGun);
        Hit(rival, other, WeaponKind.Cannon);
        for (int i = 0; i < 30; i++) host.Step(1 / 60f);
        Assert.Equal(1, ears.Started("HitThud"));
        Hit(rival, player, WeaponKind.Cannon);
        Assert.Equal(2, ears.Started("HitThud"));
        Assert.Equal(2, ears.Started("Detonation"));
    }

    [Fact]
    public void TheEnginesFadeToSilenceAtTimeUp()
    {
        using var arena = new PilotedArena("timeup", seed: 5, captureLog: true, matchSeconds: 6f);
        var (host, game) = (arena.host, arena.game);
        var ears = new Ears();
        AudioSystem.For(host).backend = ears;
        game.StartGame();
        while (!game.GameOver && host.Clock.time < 30f)
        {
            arena.pilot.BeforeFrame();
            host.Step(1 / 60f);
        }
        Assert.True(game.GameOver);
        Assert.True(ears.Hears("EngineHum"), "the engines were not heard during the match");
        float over = host.Clock.time;
        while (host.Clock.time < over + 6f) host.Step(1 / 60f);
        Assert.False(ears.Hears("EngineHum"), "an engine still sounds after time-up");
        Assert.False(ears.Hears("SkidScreech"));
    }
}

using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Sound;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Sound;

public sealed class MusicPlayerTests
{
    /// <summary>The music bus as heard after the last frame: each sounding clip's volume and position.</summary>
    private sealed class MusicEars : IAudioBackend
    {
        public readonly Dictionary<string, (float volume, float time)> heard = new();
        public void Start(AudioVoice voice) { }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume)
        {
            heard.Clear();
            foreach (var v in sounding)
                if (v.source.bus == AudioBus.Music && v.volume > 0f) heard[v.clip!.name] = (v.volume, v.time);
        }
    }

    [Fact]
    public void TheMenuLoopGivesWayToTheMatchThenTheFinaleAtTheSameBeatAndNothingUnderTheResults()
    {
        foreach (var track in new[] { MusicTrack.Menu, MusicTrack.Match, MusicTrack.Finale }) MusicLoops.Get(track);
        using var arena = new PilotedArena("music", seed: 2, captureLog: true, matchSeconds: 40f);
        var (host, game) = (arena.host, arena.game);
        var ears = new MusicEars();
        AudioSystem.For(host).backend = ears;
        var entity = new Entity("Music");
        AudioSource Source() => entity.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.bus = AudioBus.Music; });
        var (a, b) = (Source(), Source());
        var music = entity.AddComponent<MusicPlayer>(m => { m.first = a; m.second = b; });
        void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += 1 / 60f)
            {
                arena.pilot.BeforeFrame();
                host.Step(1 / 60f);
            }
        }

        Run(2f);
        Assert.Equal(["MenuMusic"], ears.heard.Keys);
        Assert.Equal(music.menuLevel, ears.heard["MenuMusic"].volume, 3);

        game.StartGame();
        Run(0.5f);
        Assert.Equal(new[] { "MatchMusic", "MenuMusic" }, ears.heard.Keys.Order());   // crossfading
        Run(MusicPlayer.CrossfadeSeconds);
        Assert.Equal(["MatchMusic"], ears.heard.Keys);
        Assert.Equal(music.matchLevel, ears.heard["MatchMusic"].volume, 3);

        while (game.timeRemaining > MusicPlayer.FinaleSeconds) Run(0.5f);
        Run(0.5f);
        var (match, finale) = (ears.heard["MatchMusic"], ears.heard["MatchFinaleMusic"]);
        Assert.Equal(match.time, finale.time, 2);
        Run(MusicPlayer.CrossfadeSeconds);
        Assert.Equal(["MatchFinaleMusic"], ears.heard.Keys);

        while (!game.GameOver && host.Clock.time < 120f) Run(0.5f);
        Assert.True(game.GameOver);
        Run(MusicPlayer.CrossfadeSeconds + 0.1f);
        Assert.Empty(ears.heard);
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
    }
}

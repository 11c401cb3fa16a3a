using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Game.Tests.Content.Sounds;

public class GameSoundsTests
{
    private static IEnumerable<AudioClip> Every() => GameSounds.All().Concat(GameSounds.MoreVariants());

    public static TheoryData<string> ClipNames => new(Every().Select(c => c.name));

    // Each call makes every clip afresh, so two calls compare two separate syntheses.
    private static AudioClip Make(string name) => Every().Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EverySoundIsDeterministicMonoAndNeverClips(string name)
    {
        var a = Make(name);
        var b = Make(name);
        Assert.Equal(a.data32.ToArray(), b.data32.ToArray());
        Assert.Equal(1, a.channels);
        Assert.Equal(SynthKit.SampleRate, a.frequency);
        // A burst of fire lasts the gun's whole run; every other sound is a short one.
        Assert.InRange(a.length, 0.03f, name == "MinigunFire" ? GameSounds.MinigunStart + 10.5f : 2f);
        // Set by level, with the peak kept off full scale (the device's limiter holds the mix).
        Assert.InRange(a.Peak(), 0.05f, 0.951f);
        Assert.DoesNotContain(a.data32.ToArray(), s => !float.IsFinite(s));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void OneShotSoundsStartAndEndInSilenceSoTheyDoNotClick(string name)
    {
        var c = Make(name);
        if (c.seamlessLoop) return;
        Assert.True(Math.Abs(c[0]) < 0.01f, $"first sample {c[0]}");
        Assert.True(Math.Abs(c[c.samples - 1]) < 0.01f, $"last sample {c[c.samples - 1]}");
    }

    [Fact]
    public void TheEngineHumLoopsWithoutASeamAndTheLevelsRankTheSounds()
    {
        var hum = GameSounds.EngineHum();
        Assert.True(hum.seamlessLoop);
        float largestStep = 0f;
        for (int i = 1; i < hum.samples; i++) largestStep = Math.Max(largestStep, Math.Abs(hum[i] - hum[i - 1]));
        float seam = Math.Abs(hum[0] - hum[hum.samples - 1]);
        Assert.True(seam <= largestStep, $"seam {seam} vs largest step {largestStep}");
        var level = GameSounds.All().ToDictionary(c => c.name, c => SynthKit.LevelDb(c.data32, c.frequency));
        // A blast is the loudest thing in the game; the interface sits under the fight.
        Assert.True(level.MaxBy(kv => kv.Value).Key == "Blast", string.Join(", ", level.Select(kv => $"{kv.Key} {kv.Value:0.0}")));
        Assert.True(level["CoinTick"] < level["CannonShot"] - 10f, $"coin {level["CoinTick"]}, cannon {level["CannonShot"]}");
        Assert.True(level["Click"] < level["HitThud"]);
        Assert.True(level["EngineHum"] < level["Detonation"]);
    }

    [Fact]
    public void TheVersionsOfAFrequentSoundDifferButAreEquallyLoud()
    {
        var versions = GameSounds.All().Concat(GameSounds.MoreVariants()).GroupBy(c => c.name.Split(' ')[0]).Where(g => g.Count() > 1).ToList();
        Assert.Equal(["Blast", "BoxPickup", "CannonShot", "Crash", "Detonation", "HitThud"], versions.Select(g => g.Key).Order());
        foreach (var family in versions)
        {
            var clips = family.ToArray();
            Assert.Equal(GameSounds.Variants, clips.Length);
            float level = SynthKit.LevelDb(clips[0].data32, clips[0].frequency);
            for (int i = 1; i < clips.Length; i++)
            {
                Assert.InRange(SynthKit.LevelDb(clips[i].data32, clips[i].frequency), level - 1.5f, level + 1.5f);
                // Normalised correlation of the two waveforms: well short of the same sound again.
                var a = clips[0].data32;
                var b = clips[i].data32;
                double ab = 0, aa = 0, bb = 0;
                for (int k = 0; k < Math.Min(a.Length, b.Length); k++) { ab += a[k] * b[k]; aa += a[k] * a[k]; bb += b[k] * b[k]; }
                Assert.True(ab / Math.Sqrt(aa * bb) < 0.8, $"{clips[i].name} is nearly {clips[0].name}");
            }
        }
    }

    [Fact]
    public void TheCannonsReloadAndTheMinigunsSpinUpAreInThePartsTheWeaponsPlay()
    {
        // The cannon starts its source at the shot: the loading clacks come after it, as it dies away.
        var shot = GameSounds.CannonShot();
        int start = (int)(GameSounds.CannonShotStart * shot.frequency);
        float Peak(AudioClip c, double from, double to)
        {
            float p = 0f;
            for (int i = (int)(from * c.frequency); i < (int)(to * c.frequency); i++) p = Math.Max(p, Math.Abs(c[i]));
            return p;
        }
        double u = GameSounds.CannonShotStart;
        Assert.True(Peak(shot, u + 0.255, u + 0.27) > 3 * Peak(shot, u + 0.22, u + 0.25), "the first clack stands out of the shot's tail");
        Assert.True(Peak(shot, u + 0.255, u + 0.27) > 0.02f);
        // The minigun's motor whines up on its own where the gun starts its source, before the shots.
        var gun = GameSounds.MinigunFire();
        double m = GameSounds.MinigunStart;
        Assert.Equal(0f, Peak(gun, 0, m - 0.01));
        Assert.True(Peak(gun, m + 0.05, m + 0.19) > 0.1f * Peak(gun, m + 1, m + 2), "the spin-up is heard");
    }

    [Fact]
    public void TheCannonShotBeginsWhereTheCannonStartsItsSource()
    {
        var shot = GameSounds.CannonShot();
        int start = (int)(GameSounds.CannonShotStart * shot.frequency);
        double Energy(int from, int to) { double e = 0; for (int i = from; i < to; i++) e += shot[i] * shot[i]; return e / (to - from); }
        double before = Energy(0, start);
        double after = Energy(start, start + shot.frequency / 10);
        Assert.True(after > 100 * before, $"lead-in {before}, shot {after}");
        Assert.True(shot.length - GameSounds.CannonShotStart >= 0.4f);
    }

    [Fact]
    public void ClicksAreShortAnd16BitSamplesMatchTheFloats()
    {
        var click = GameSounds.Click();
        Assert.True(click.length <= 0.05f);
        var pcm = click.ToPcm16();
        Assert.Equal(click.samples, pcm.Length);
        for (int i = 0; i < pcm.Length; i += 97) Assert.Equal(click[i] * short.MaxValue, pcm[i], 0.51f);
    }

    [Fact]
    public void AClipKeepsItsSamplesInRange()
    {
        var c = new AudioClip("Wild", new[] { 2f, -3f, float.NaN, 0.5f }, 8000);
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f }, c.data32.ToArray());
        Assert.Equal(0.0005f, c.length, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Bad", new float[4], 0));
    }
}

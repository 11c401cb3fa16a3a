using Skidfire.Desktop.Audio;

namespace Skidfire.Desktop.Tests.Audio;

public sealed class MasterProcessorTests
{
    private const int Rate = 44100;

    private static float[] Tone(float amplitude, int frames, float hz = 440f)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    [Fact]
    public void QuietSoundGetsTheMakeUpGainAndAPileUpIsHeldUnderTheCeilingWithoutAStep()
    {
        var p = new MasterProcessor(makeUpDb: 6f, Rate, startFade: 1f);
        float makeUp = MathF.Pow(10f, 6f / 20f);
        // 0.2 s quiet, then a burst 12 dB over full scale, then quiet again.
        var quiet = Tone(0.1f, Rate / 5);
        var burst = Tone(4f, Rate / 10);
        var after = Tone(0.1f, Rate / 2);
        p.Process(quiet);
        p.Process(burst);
        p.Process(after);

        // Quiet: delayed by the look-ahead, raised by the make-up gain, otherwise untouched.
        var reference = Tone(0.1f, Rate / 5);
        for (int i = MasterProcessor.LookAhead; i < Rate / 5; i++)
            Assert.Equal(reference[2 * (i - MasterProcessor.LookAhead + 1)] * makeUp, quiet[2 * i], 4);

        var all = quiet.Concat(burst).Concat(after).ToArray();
        Assert.All(all, x => Assert.InRange(x, -MasterProcessor.Ceiling, MasterProcessor.Ceiling));
        // The gain came down ahead of the burst: the loudest frame is at the ceiling, not clipped flat.
        int atCeiling = all.Count(x => MathF.Abs(x) >= MasterProcessor.Ceiling - 1e-4f);
        Assert.InRange(atCeiling, 1, 400);
        // And recovered afterwards: the last of the quiet tail is back near full make-up.
        float tailPeak = after.Skip(after.Length - 4000).Max(MathF.Abs);
        Assert.InRange(tailPeak, 0.1f * makeUp * 0.9f, 0.1f * makeUp * 1.01f);
    }

    [Fact]
    public void TheFaderRampsInAboutFifteenMillisecondsAndReportsSilence()
    {
        var p = new MasterProcessor(makeUpDb: 0f, Rate, startFade: 0f);
        // Starts silent until told how loud: nothing is heard at start-up with the sound off.
        var first = Tone(0.5f, 2048);
        p.Process(first);
        Assert.All(first, x => Assert.Equal(0f, x));
        Assert.True(p.silent);

        p.target = 1f;
        var dc = new float[Rate / 10 * 2];
        Array.Fill(dc, 0.5f);
        p.Process(dc);
        // A DC input shows the fader's path (once the look-ahead has let the earlier tone through):
        // no jump bigger than one ramp step, full after ~15 ms.
        float step = 0.5f / (MasterProcessor.FadeSeconds * Rate);
        for (int i = 2 * MasterProcessor.LookAhead; i < dc.Length; i += 2) Assert.True(dc[i] - dc[i - 2] <= step * 1.01f + 1e-6f, $"jump at frame {i / 2}");
        int full = Array.FindIndex(dc, x => x >= 0.5f - 1e-5f) / 2;
        Assert.InRange(full, (int)(0.014f * Rate), (int)(0.017f * Rate) + MasterProcessor.LookAhead);
        Assert.False(p.silent);

        p.target = 0f;
        Array.Fill(dc, 0.5f);
        p.Process(dc);
        Assert.True(p.silent);
        Assert.Equal(0f, dc[^1]);
        p.target = float.NaN;
        Assert.Equal(0f, p.target);
    }
}

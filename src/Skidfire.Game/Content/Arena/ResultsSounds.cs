using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The results screen's own sounds, made in code: a soft thump for a landing tab, a rising swoosh for
/// the kill panel, a bell for the kill counts, a short fanfare for a new best. Each is made once per
/// run and shared.
/// </summary>
public static class ResultsSounds
{
    private const int Rate = SynthKit.SampleRate;

    private static AudioClip? tabLand, panelSwoosh, killBell, fanfare, burst, merge;

    public static AudioClip TabLand => tabLand ??= Make("TabLand", 0.25, t =>
        Math.Sin(Math.PI * 2 * (150 - 220 * t) * t) * Math.Exp(-t / 0.05) + 0.3 * Math.Sin(Math.PI * 2 * 660 * t) * Math.Exp(-t / 0.02), 0.45f);

    public static AudioClip PanelSwoosh => panelSwoosh ??= Make("PanelSwoosh", 0.6, t =>
    {
        // A chirp rising from 300 to 1200 Hz with a soft swell; the first tenth of a second is lead-in.
        double f = 300 + 1500 * t;
        double swell = Math.Sin(Math.PI * Math.Min(1.0, t / 0.6));
        return Math.Sin(Math.PI * 2 * f * t) * swell * 0.6;
    }, 0.35f);

    public static AudioClip KillBell => killBell ??= Make("KillBell", 0.7, t =>
        (Math.Sin(Math.PI * 2 * 880 * t) + 0.5 * Math.Sin(Math.PI * 2 * 1760 * t) + 0.25 * Math.Sin(Math.PI * 2 * 2640 * t))
        * Math.Exp(-t / 0.18) * Math.Min(1.0, t / 0.003), 0.4f);

    public static AudioClip Fanfare => fanfare ??= Make("Fanfare", 1.1, t =>
    {
        // Three rising notes, the last one held.
        double[] notes = { 523.25, 659.25, 783.99 };
        int n = t < 0.15 ? 0 : t < 0.3 ? 1 : 2;
        double start = n * 0.15;
        double local = t - start;
        double f = notes[n];
        double env = Math.Min(1.0, local / 0.01) * (n < 2 ? Math.Exp(-local / 0.12) : Math.Exp(-local / 0.45));
        return (Math.Sin(Math.PI * 2 * f * t) + 0.4 * Math.Sin(Math.PI * 2 * 2 * f * t) + 0.2 * Math.Sin(Math.PI * 2 * 3 * f * t)) * env;
    }, 0.45f);

    public static AudioClip CoinBurst => burst ??= GameSounds.ConfettiPop();

    public static AudioClip CoinMerge => merge ??= GameSounds.CoinTick();

    private static AudioClip Make(string name, double seconds, Func<double, double> wave, float peak)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)wave(i / (double)Rate);
            max = Math.Max(max, Math.Abs(s[i]));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        // A short fade keeps the end from clicking.
        int fade = Math.Min(s.Length, Rate / 100);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return new AudioClip(name, s, Rate);
    }
}

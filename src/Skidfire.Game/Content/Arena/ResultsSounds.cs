using Skidfire.Engine.Audio;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The results screen's own sounds, made in code: a soft thump for a landing tab, a rising swoosh for
/// the kill panel, a bell for the kill counts, a short fanfare for a new best. Each is made on first
/// use and shared, like the clips of the sound bank. Their peaks keep the whole sequence a little under
/// the loudest moments of a match.
/// </summary>
public static class ResultsSounds
{
    private const int Rate = SynthKit.SampleRate;

    private static readonly Lazy<AudioClip> tabLand = new(() => Make("TabLand", 0.25, t =>
        Math.Sin(Math.PI * 2 * (150 - 220 * t) * t) * Math.Exp(-t / 0.05) + 0.3 * Math.Sin(Math.PI * 2 * 660 * t) * Math.Exp(-t / 0.02), 0.36f));

    private static readonly Lazy<AudioClip> panelSwoosh = new(() => Make("PanelSwoosh", 0.6, t =>
    {
        // A chirp rising from 300 to 1200 Hz with a soft swell; the first tenth of a second is lead-in.
        double f = 300 + 1500 * t;
        double swell = Math.Sin(Math.PI * Math.Min(1.0, t / 0.6));
        return Math.Sin(Math.PI * 2 * f * t) * swell * 0.6;
    }, 0.28f));

    private static readonly Lazy<AudioClip> killBell = new(() => Make("KillBell", 0.7, t =>
        (Math.Sin(Math.PI * 2 * 880 * t) + 0.5 * Math.Sin(Math.PI * 2 * 1760 * t) + 0.25 * Math.Sin(Math.PI * 2 * 2640 * t))
        * Math.Exp(-t / 0.18) * Math.Min(1.0, t / 0.003), 0.32f));

    private static readonly Lazy<AudioClip> fanfare = new(() => Make("Fanfare", 1.1, t =>
    {
        // Three rising notes, the last one held.
        double[] notes = { 523.25, 659.25, 783.99 };
        int n = t < 0.15 ? 0 : t < 0.3 ? 1 : 2;
        double start = n * 0.15;
        double local = t - start;
        double f = notes[n];
        double env = Math.Min(1.0, local / 0.01) * (n < 2 ? Math.Exp(-local / 0.12) : Math.Exp(-local / 0.45));
        return (Math.Sin(Math.PI * 2 * f * t) + 0.4 * Math.Sin(Math.PI * 2 * 2 * f * t) + 0.2 * Math.Sin(Math.PI * 2 * 3 * f * t)) * env;
    }, 0.36f));

    public static AudioClip TabLand => tabLand.Value;
    public static AudioClip PanelSwoosh => panelSwoosh.Value;
    public static AudioClip KillBell => killBell.Value;
    public static AudioClip Fanfare => fanfare.Value;

    private static AudioClip Make(string name, double seconds, Func<double, double> wave, float peak)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)wave(i / (double)Rate);
        SynthKit.Normalize(s, peak);
        SynthKit.FadeOut(s, Rate, 0.01);
        return new AudioClip(name, s, Rate);
    }
}

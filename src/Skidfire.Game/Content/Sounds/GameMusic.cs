using Skidfire.Engine.Audio;
using static Skidfire.Engine.Audio.SynthKit;

namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The game's music, made in code like its sounds: an easy loop for the menus and the garage, a
/// driving loop for the match and a busier version of it for the last half minute. Each loop is
/// eight bars; every note's tail that runs past the end is folded back onto the start, so the loop
/// has no seam. The match's two loops share tempo, key and length, so one can take over from the
/// other at the same point of the bar.
/// </summary>
public static class GameMusic
{
    public const double MenuTempo = 96, MatchTempo = 128;
    public const int Bars = 8;
    /// <summary>Loudness of the loudest 100 ms of each loop (see <see cref="SynthKit.LevelDb"/>).</summary>
    public const float MenuLevel = -16f, MatchLevel = -16f, FinaleLevel = -15f;

    // Chord roots as MIDI notes with their third and fifth: one chord per bar.
    private static readonly int[][] MenuChords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
    private static readonly int[][] MatchChords = [[50, 53, 57], [50, 53, 57], [46, 50, 53], [46, 50, 53], [48, 52, 55], [48, 52, 55], [45, 49, 52], [45, 49, 52]];

    public static AudioClip Menu()
    {
        var song = new Song(MenuTempo, 0x3E41u);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = MenuChords[bar];
            double at = song.Bar(bar);
            // A soft pad holding the chord for the whole bar.
            foreach (int n in chord) song.Pad(at, song.beat * 4, n, 0.10f);
            // The bass on the first and third beats.
            song.Bass(at, song.beat * 1.6, chord[0] - 12, 0.30f);
            song.Bass(at + 2 * song.beat, song.beat * 1.6, chord[0] - 12, 0.24f);
            // A gentle arpeggio in eighths, up and back down the chord.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < 8; k++)
                song.Pluck(at + k * song.beat / 2, song.beat * 0.9, chord[order[k]] + 12 + (k == 4 ? 12 : 0), 0.07f);
            // A brushed hat on the off-beats.
            for (int k = 0; k < 4; k++) song.Hat(at + (k + 0.5) * song.beat, 0.035f, 0.025);
        }
        return song.Finish("MenuMusic", MenuLevel);
    }

    public static AudioClip Match() => MatchLoop("MatchMusic", finale: false, MatchLevel);

    /// <summary>The match's loop for its last half minute: hats in sixteenths, a lead over the top, a heavier beat.</summary>
    public static AudioClip Finale() => MatchLoop("MatchFinaleMusic", finale: true, FinaleLevel);

    private static AudioClip MatchLoop(string name, bool finale, float level)
    {
        var song = new Song(MatchTempo, finale ? 0xF1A1u : 0x3A7Cu);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = MatchChords[bar];
            double at = song.Bar(bar);
            foreach (int n in chord) song.Pad(at, song.beat * 4, n, finale ? 0.07f : 0.06f);
            // A driving bass in eighths, jumping the octave on the off-beats.
            for (int k = 0; k < 8; k++)
                song.Bass(at + k * song.beat / 2, song.beat * 0.45, chord[0] - 12 + (k % 2 == 1 ? 12 : 0), k % 2 == 0 ? 0.32f : 0.22f);
            for (int k = 0; k < 4; k++)
            {
                song.Kick(at + k * song.beat, finale ? 0.55f : 0.45f);
                if (k % 2 == 1) song.Snare(at + k * song.beat, finale ? 0.30f : 0.24f);
            }
            int hats = finale ? 16 : 8;
            for (int k = 0; k < hats; k++)
                song.Hat(at + k * song.beat * 4 / hats, (k % 2 == 0 ? 0.05f : 0.035f) * (finale ? 1.1f : 1f), 0.02);
            if (finale)
            {
                // A lead phrase that climbs the chord, answered an octave up every other bar.
                int[] steps = [0, 2, 1, 2, 0, 1, 2, 2];
                for (int k = 0; k < 8; k++)
                    song.Pluck(at + k * song.beat / 2, song.beat * 0.4, chord[steps[k]] + 12 + (bar % 2 == 1 && k >= 4 ? 12 : 0), 0.09f);
            }
            else if (bar % 2 == 1)
            {
                // A short stab of the chord at the end of every second bar.
                foreach (int n in chord) song.Pluck(at + 3.5 * song.beat, song.beat * 0.4, n + 12, 0.05f);
            }
        }
        return song.Finish(name, level);
    }

    /// <summary>One loop being written: notes are mixed into a buffer a little longer than the loop.</summary>
    private sealed class Song
    {
        private const int Rate = SampleRate;
        private const double Tail = 2.0;
        private readonly float[] mix;
        private readonly int loopFrames;
        private Noise noise;

        public Song(double tempo, uint seed)
        {
            beat = 60.0 / tempo;
            loopFrames = Frames(beat * 4 * Bars, Rate);
            mix = new float[loopFrames + Frames(Tail, Rate)];
            noise = new Noise(seed);
        }

        public readonly double beat;

        public double Bar(int bar) => bar * 4 * beat;

        private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

        private void Add(double at, double seconds, Func<double, int, double> sample)
        {
            int start = Frames(at, Rate);
            int n = Math.Min(Frames(seconds, Rate), mix.Length - start);
            for (int i = 0; i < n; i++) mix[start + i] += (float)sample(i / (double)Rate, i);
        }

        // One cycle of a soft saw (five harmonics falling as 1/k²), read with interpolation.
        private static readonly float[] SoftSaw = MakeSoftSaw(2048);

        private static float[] MakeSoftSaw(int n)
        {
            var table = new float[n + 1];
            for (int i = 0; i <= n; i++)
                for (int k = 1; k <= 5; k++) table[i] += (float)(Math.Sin(TwoPi * k * i / n + k) / (k * k));
            return table;
        }

        private static double Read(float[] table, double cycles)
        {
            int n = table.Length - 1;
            double x = (cycles - Math.Floor(cycles)) * n;
            int i = (int)x;
            return table[i] + (table[i + 1] - table[i]) * (x - i);
        }

        /// <summary>Three slightly detuned soft saws, slow in and out.</summary>
        public void Pad(double at, double seconds, int midi, float level)
        {
            double f = Hz(midi);
            Add(at, seconds + 0.6, (t, _) =>
            {
                double env = Math.Min(1.0, t / 0.4) * (t < seconds ? 1.0 : Math.Exp(-(t - seconds) / 0.15));
                double v = Read(SoftSaw, f * 0.997 * t) + Read(SoftSaw, f * t + 0.3) + Read(SoftSaw, f * 1.004 * t + 0.6);
                return level * env * v / 3;
            });
        }

        /// <summary>A round bass note: a sine with a touch of its octave, plucked.</summary>
        public void Bass(double at, double seconds, int midi, float level)
        {
            double f = Hz(midi);
            Add(at, seconds + 0.05, (t, _) =>
            {
                double env = Math.Min(1.0, t / 0.004) * Math.Exp(-t / (seconds * 0.6)) * (t < seconds ? 1.0 : Math.Exp(-(t - seconds) / 0.01));
                return level * env * (Math.Sin(TwoPi * f * t) + 0.35 * Math.Sin(TwoPi * 2 * f * t) + 0.12 * Math.Sin(TwoPi * 3 * f * t));
            });
        }

        /// <summary>A bright plucked note (a few odd harmonics dying away fast).</summary>
        public void Pluck(double at, double seconds, int midi, float level)
        {
            double f = Hz(midi);
            Add(at, seconds, (t, _) =>
            {
                double env = Math.Min(1.0, t / 0.003) * Math.Exp(-t / (seconds * 0.35));
                return level * env * (Math.Sin(TwoPi * f * t) + 0.3 * Math.Sin(TwoPi * 3 * f * t) * Math.Exp(-t / 0.05) + 0.15 * Math.Sin(TwoPi * 2 * f * t));
            });
        }

        public void Kick(double at, float level)
        {
            double phase = 0;
            Add(at, 0.3, (t, _) =>
            {
                phase += TwoPi * (45 + 90 * Math.Exp(-t / 0.03)) / Rate;
                return level * Math.Min(1.0, t / 0.001) * Math.Sin(phase) * Math.Exp(-t / 0.12);
            });
        }

        public void Snare(double at, float level)
        {
            var bp = new BandPass();
            Add(at, 0.25, (t, _) =>
            {
                double body = Math.Sin(TwoPi * 190 * t) * Math.Exp(-t / 0.04);
                double rattle = bp.Step(noise.Next(), 2200f, 0.6f, Rate) * Math.Exp(-t / 0.07);
                return level * Math.Min(1.0, t / 0.001) * (0.5 * body + 1.4 * rattle);
            });
        }

        public void Hat(double at, float level, double decay)
        {
            var lp = new LowPass();
            Add(at, decay * 5, (t, _) =>
            {
                float n = noise.Next();
                float high = n - lp.Step(n, 6000f, Rate);
                return level * Math.Min(1.0, t / 0.0005) * high * Math.Exp(-t / decay);
            });
        }

        public AudioClip Finish(string name, float level)
        {
            var loop = new float[loopFrames];
            Array.Copy(mix, loop, loopFrames);
            // What rings past the end belongs to the start of the next time round.
            for (int i = loopFrames; i < mix.Length; i++) loop[(i - loopFrames) % loopFrames] += mix[i];
            NormalizeLevel(loop, Rate, level);
            return new AudioClip(name, loop, Rate, seamlessLoop: true);
        }
    }
}

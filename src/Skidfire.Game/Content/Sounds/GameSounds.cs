using Skidfire.Engine;
using Skidfire.Engine.Audio;
using static Skidfire.Engine.Audio.SynthKit;

namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The game's sounds, made in code from the synthesiser's building blocks. Every call gives the same samples (fixed noise seeds), so a match
/// sounds the same every time and tests can compare clips. Peaks are set per sound with headroom so
/// that even several loud sounds together stay below full scale: the engine hum sits quietly under
/// everything, blasts are the loudest, clicks and ticks are short and dry.
/// </summary>
public static class GameSounds
{
    /// <summary>Where the shot itself begins in <see cref="CannonShot"/>: the cannon starts its source here.</summary>
    public const float CannonShotStart = 0.8f;
    /// <summary>Where the minigun's rattle begins in its clip; before it the barrels spin up.</summary>
    public const float MinigunStart = 1.2f;

    /// <summary>
    /// Each sound's level in dBFS (<see cref="SynthKit.LevelDb"/>: the energy of its loudest 100 ms),
    /// set by how loud it should seem rather than by its peak: blasts on top, then shots and crashes,
    /// the engines under them, the interface below the fight.
    /// </summary>
    public const float BlastLevel = -8f, CannonLevel = -11f, DetonationLevel = -11.5f, CrashLevel = -17f,
        MinigunLevel = -14f, MinePopLevel = -15f, HitThudLevel = -17f, HumLevel = -15f, WhooshLevel = -18f,
        ScreechLevel = -19f, ClickLevel = -21f, ConfettiLevel = -21f, CoinLevel = -25f;

    /// <summary>
    /// A one-second idle engine hum at 60 Hz that loops without a seam: every partial and the firing
    /// pulse complete whole cycles in the second, and the rumble's filter is run round the loop twice so
    /// its end flows into its start. Pitch it up for speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        const int rate = SampleRate;
        var s = new float[rate];
        double[] phase = { 0.0, 0.7, 1.9, 0.3, 2.6, 1.1, 0.4, 2.2, 1.5, 0.9, 2.9, 0.2, 1.7, 2.4, 0.6, 1.3 };
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double v = 0;
            // Partials up to 960 Hz falling off gently: small speakers lose the 60 Hz fundamental but
            // still carry the note in its upper harmonics.
            for (int k = 1; k <= phase.Length; k++) v += Math.Sin(TwoPi * 60 * k * t + phase[k - 1]) / Math.Pow(k, 0.75);
            double firing = 1.0 + 0.3 * Math.Sin(TwoPi * 30 * t);
            s[i] = (float)(v * firing);
        }
        // Rumble: low-passed noise, filtered round the loop twice so the seam carries no step.
        var noise = new Noise(0x51u);
        var raw = new float[s.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var lpA = new LowPass();
        var lpB = new LowPass();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < raw.Length; i++)
            {
                float r = lpB.Step(lpA.Step(raw[i], 180f, rate), 180f, rate);
                if (pass == 1) s[i] += r * 3f;
            }
        }
        NormalizeLevel(s, rate, HumLevel);
        return new AudioClip("EngineHum", s, rate, seamlessLoop: true);
    }

    /// <summary>Sounds heard many times a match come in this many versions, so no two in a row are the same.</summary>
    public const int Variants = 3;

    // A variant's own noise and a slightly lighter or darker colour; variant 0 is the original sound.
    private static uint Seed(uint seed, int variant) => seed ^ (uint)variant * 0x9E3779B1u;
    private static float Shade(int variant) => variant switch { 1 => 1.12f, 2 => 0.88f, _ => 1f };
    private static string Named(string name, int variant) => variant == 0 ? name : $"{name} {variant + 1}";

    /// <summary>A car exploding: a falling thump under a noise burst that darkens as it dies away, with crackle.</summary>
    public static AudioClip Blast(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(1.5, rate)];
        var noise = new Noise(Seed(0xB1A57u, variant));
        float shade = Shade(variant);
        var lp1 = new LowPass();
        var lp2 = new LowPass();
        double phase = 0;
        float crackle = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float env = Attack(t, 0.004) * Decay(t - 0.004, 0.32 * shade);
            float cutoff = (300f + 3200f * Decay(t, 0.15)) * shade;
            float body = lp2.Step(lp1.Step(noise.Next(), cutoff, rate), cutoff, rate);
            phase += TwoPi * (35 * shade + 70 * Math.Exp(-t / 0.08)) / rate;
            float thump = (float)Math.Sin(phase) * Attack(t, 0.002) * Decay(t, 0.25);
            crackle *= 0.985f;
            if (t > 0.05 && t < 1.0 && noise.Unit() < 0.0015f) crackle += noise.Next() * 0.8f;
            s[i] = 2.2f * body * env + 0.8f * thump + 0.25f * crackle * Decay(t, 0.5);
        }
        NormalizeLevel(s, rate, BlastLevel);
        FadeOut(s, rate, 0.03);
        return new AudioClip(Named("Blast", variant), s, rate);
    }

    /// <summary>
    /// A cannon shot that begins <see cref="CannonShotStart"/> s into the clip (the cannon starts its
    /// source there, and the lead-in before it is silent), then the two clacks of the next round being
    /// loaded as the shot dies away.
    /// </summary>
    public static AudioClip CannonShot(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(1.3, rate)];
        var noise = new Noise(Seed(0xCA770u, variant));
        var clackNoise = new Noise(Seed(0xC1AC7u, variant));
        var clackBand = new BandPass();
        float shade = Shade(variant);
        var lp = new LowPass();
        var hp = new LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double u = t - CannonShotStart;
            // The loading clacks: a metal tick and a ring, clear of the shot's loudest part.
            float clack = 0f;
            foreach (double at in (ReadOnlySpan<double>)[0.26, 0.38])
            {
                double c = u - at;
                if (c < 0 || c > 0.06) continue;
                float tick = clackBand.Step(clackNoise.Next(), 3200f * shade, 0.3f, rate) * Decay(c, 0.006);
                float ring = (float)Math.Sin(TwoPi * 1850 * shade * c) * Decay(c, 0.012);
                clack += Attack(c, 0.0005) * (0.5f * tick + 0.12f * ring);
            }
            float n = noise.Next();
            float shot = 0f;
            if (u >= 0)
            {
                float onset = Attack(u, 0.0015);
                phase += TwoPi * (50 * shade + 110 * Math.Exp(-u / 0.03)) / rate;
                float thump = (float)Math.Sin(phase) * Decay(u, 0.12);
                float crack = (n - hp.Step(n, 2500f, rate)) * Decay(u, 0.015);
                float body = lp.Step(n, (200f + 1000f * Decay(u, 0.08)) * shade, rate) * Decay(u, 0.18);
                shot = onset * (0.9f * thump + 0.6f * crack + 1.2f * body);
            }
            else hp.Step(n, 2500f, rate);
            s[i] = clack + shot;
        }
        NormalizeLevel(s, rate, CannonLevel);
        FadeOut(s, rate, 0.02);
        return new AudioClip(Named("CannonShot", variant), s, rate);
    }

    /// <summary>
    /// A missile's flight: a steady rushing hiss over a low rocket rumble, one second that loops without
    /// a seam (the filters run round the loop twice and the slight flutter makes whole cycles), so a
    /// flying missile neither pulses nor clicks.
    /// </summary>
    public static AudioClip MissileWhoosh()
    {
        const int rate = SampleRate;
        var s = new float[rate];
        var noise = new Noise(0x3155u);
        var raw = new float[s.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var bp = new BandPass();
        var lp = new LowPass();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < raw.Length; i++)
            {
                double t = i / (double)rate;
                float centre = 1100f + 150f * (float)Math.Sin(TwoPi * 3 * t);
                float whoosh = bp.Step(raw[i], centre, 0.35f, rate);
                float rumble = lp.Step(raw[i], 150f, rate);
                if (pass == 1) s[i] = (float)(1.0 + 0.08 * Math.Sin(TwoPi * 6 * t)) * (whoosh + 1.5f * rumble);
            }
        }
        NormalizeLevel(s, rate, WhooshLevel);
        return new AudioClip("MissileWhoosh", s, rate, seamlessLoop: true);
    }

    /// <summary>A mine dropping out: a quick downward blip with a tick and a faint metallic ring.</summary>
    public static AudioClip MinePop()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.3, rate)];
        var noise = new Noise(0x313Eu);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            phase += TwoPi * (180 + 700 * Math.Exp(-t / 0.02)) / rate;
            float pop = (float)Math.Sin(phase) * Decay(t, 0.06);
            float tick = noise.Next() * Decay(t, 0.004) * 0.5f;
            float ring = (float)Math.Sin(TwoPi * 2400 * t) * Decay(t, 0.05) * 0.15f;
            s[i] = Attack(t, 0.001) * (pop + tick + ring);
        }
        NormalizeLevel(s, rate, MinePopLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip("MinePop", s, rate);
    }

    /// <summary>
    /// A minigun burst that starts <see cref="MinigunStart"/> s into the clip (the gun starts its source
    /// there; the lead-in before it is silent): the barrels' motor whines up alone for a fifth of a
    /// second and on under the first shots, then ten seconds of shots (the gun's whole run) at fifteen
    /// a second over the motor's drone.
    /// </summary>
    public static AudioClip MinigunFire()
    {
        const int rate = SampleRate;
        const double fire = 10.0, rof = 15.0, spinUp = 0.35, firstShot = 0.2;
        var s = new float[Frames(MinigunStart + fire, rate)];
        var noise = new Noise(0x6A61u);
        var lp = new LowPass();
        var hp = new LowPass();
        double phase = 0;
        for (int i = Frames(MinigunStart, rate); i < s.Length; i++)
        {
            double u = Math.Max(0.0, i / (double)rate - MinigunStart);
            double spin = Math.Min(1.0, u / spinUp);
            phase += TwoPi * (90 + 260 * spin) / rate;
            float whine = (float)(Math.Sqrt(spin) * (Math.Sin(phase) + 0.4 * Math.Sin(2 * phase)));
            // The whine stands out while it climbs and settles to a drone under the shots.
            float drone = (0.10f + 0.12f * (float)(1 - spin)) * whine;
            float n = noise.Next();
            float shot = 0f;
            double fired = u - firstShot;
            float crackHp = n - hp.Step(n, 1800f, rate);
            float thudLp = lp.Step(n, 500f, rate);
            if (fired >= 0)
            {
                double local = fired % (1.0 / rof);
                shot = Attack(local, 0.0008) * (0.8f * crackHp * Decay(local, 0.008) + 1.4f * thudLp * Decay(local, 0.02));
            }
            s[i] = Attack(u, 0.003) * (drone + shot);
        }
        NormalizeLevel(s, rate, MinigunLevel);
        FadeOut(s, rate, 0.05);
        return new AudioClip("MinigunFire", s, rate);
    }

    /// <summary>A UI click: 45 ms, short and dry.</summary>
    public static AudioClip Click()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.045, rate)];
        var noise = new Noise(0xC11Cu);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            s[i] = Attack(t, 0.0005) * ((float)Math.Sin(TwoPi * 1700 * t) * Decay(t, 0.006) + 0.3f * noise.Next() * Decay(t, 0.0015));
        }
        NormalizeLevel(s, rate, ClickLevel);
        FadeOut(s, rate, 0.005);
        return new AudioClip("Click", s, rate);
    }

    /// <summary>A coin counted: a bright high tick with a sparkling overtone.</summary>
    public static AudioClip CoinTick()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.2, rate)];
        var noise = new Noise(0xC014u);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float tone = (float)Math.Sin(TwoPi * 2637 * t) * Decay(t, 0.06) + 0.5f * (float)Math.Sin(TwoPi * 5274 * t) * Decay(t, 0.03);
            s[i] = Attack(t, 0.001) * (tone + 0.2f * noise.Next() * Decay(t, 0.002));
        }
        NormalizeLevel(s, rate, CoinLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip("CoinTick", s, rate);
    }

    /// <summary>Confetti: a papery pop and thup followed by a scatter of high sparkles.</summary>
    public static AudioClip ConfettiPop()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.6, rate)];
        var noise = new Noise(0xC0FEu);
        var bp = new BandPass();
        const int sparkles = 10;
        var at = new double[sparkles];
        var hz = new double[sparkles];
        var gain = new float[sparkles];
        for (int k = 0; k < sparkles; k++)
        {
            at[k] = 0.03 + 0.42 * noise.Unit();
            hz[k] = 3000 + 3000 * noise.Unit();
            gain[k] = 0.15f + 0.2f * noise.Unit();
        }
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float pop = bp.Step(noise.Next(), 1500f, 0.5f, rate) * Decay(t, 0.012) * 3f;
            phase += TwoPi * (120 + 100 * Math.Exp(-t / 0.02)) / rate;
            float thup = (float)Math.Sin(phase) * Decay(t, 0.04) * 0.6f;
            float sparkle = 0f;
            for (int k = 0; k < sparkles; k++)
            {
                double u = t - at[k];
                if (u >= 0 && u < 0.2) sparkle += gain[k] * Attack(u, 0.001) * (float)Math.Sin(TwoPi * hz[k] * u) * Decay(u, 0.03);
            }
            s[i] = Attack(t, 0.001) * (pop + thup + sparkle);
        }
        NormalizeLevel(s, rate, ConfettiLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip("ConfettiPop", s, rate);
    }

    /// <summary>A missile or mine going off on a car: a tight crack and thump, shorter and brighter than a wreck's blast.</summary>
    public static AudioClip Detonation(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.7, rate)];
        var noise = new Noise(Seed(0xDE70u, variant));
        float shade = Shade(variant);
        var lp = new LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float n = noise.Next();
            float body = lp.Step(n, (600f + 4000f * Decay(t, 0.05)) * shade, rate) * Decay(t, 0.14);
            phase += TwoPi * (60 * shade + 140 * Math.Exp(-t / 0.04)) / rate;
            float thump = (float)Math.Sin(phase) * Decay(t, 0.12);
            s[i] = Attack(t, 0.002) * (1.8f * body + 0.9f * thump);
        }
        NormalizeLevel(s, rate, DetonationLevel);
        FadeOut(s, rate, 0.03);
        return new AudioClip(Named("Detonation", variant), s, rate);
    }

    /// <summary>A hit landed on another car: a light dull knock with a short metallic tick.</summary>
    public static AudioClip HitThud(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.15, rate)];
        var noise = new Noise(Seed(0x7A0Du, variant));
        float shade = Shade(variant);
        var lp = new LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            phase += TwoPi * (220 * shade - 80 * Math.Min(1.0, t / 0.15)) / rate;
            float knock = (float)Math.Sin(phase) * Decay(t, 0.035);
            float tick = lp.Step(noise.Next(), 3000f, rate) * Decay(t, 0.006);
            s[i] = Attack(t, 0.001) * (knock + 0.6f * tick);
        }
        NormalizeLevel(s, rate, HitThudLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip(Named("HitThud", variant), s, rate);
    }

    /// <summary>Metal meeting metal or a wall: a low noisy crunch; its level follows the impact speed.</summary>
    public static AudioClip Crash(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.35, rate)];
        var noise = new Noise(Seed(0xC2A5u, variant));
        float shade = Shade(variant);
        var lp = new LowPass();
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float n = noise.Next();
            float crunch = lp.Step(n, 900f * shade, rate) * Decay(t, 0.08);
            float clang = bp.Step(n, 1400f * shade, 0.2f, rate) * Decay(t, 0.05);
            s[i] = Attack(t, 0.001) * (2f * crunch + 1.2f * clang);
        }
        NormalizeLevel(s, rate, CrashLevel);
        FadeOut(s, rate, 0.02);
        return new AudioClip(Named("Crash", variant), s, rate);
    }

    /// <summary>
    /// Tyres sliding: a rough squeal (two close band-passed noise voices around 1.1 kHz over a hiss),
    /// one second that loops without a seam; its level follows the skid.
    /// </summary>
    public static AudioClip SkidScreech()
    {
        const int rate = SampleRate;
        var s = new float[rate];
        var noise = new Noise(0x5C1Du);
        var raw = new float[s.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var a = new BandPass();
        var b = new BandPass();
        var hiss = new BandPass();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < raw.Length; i++)
            {
                double t = i / (double)rate;
                float wobble = 40f * (float)Math.Sin(TwoPi * 7 * t);
                float v = a.Step(raw[i], 1050f + wobble, 0.03f, rate) + 0.7f * b.Step(raw[i], 1320f - wobble, 0.03f, rate)
                    + 0.4f * hiss.Step(raw[i], 3000f, 0.5f, rate);
                if (pass == 1) s[i] = v;
            }
        }
        NormalizeLevel(s, rate, ScreechLevel);
        return new AudioClip("SkidScreech", s, rate, seamlessLoop: true);
    }

    public const float BoxPickupLevel = -18f;

    /// <summary>A weapon box taken: a quick climbing sparkle of three notes over a short airy rush.</summary>
    public static AudioClip BoxPickup(int variant = 0)
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.45, rate)];
        var noise = new Noise(Seed(0xB0C5u, variant));
        var bp = new BandPass();
        // Each variant climbs its own way up the same bright chord.
        double[][] runs = [[1318.5, 1760.0, 2637.0], [1568.0, 1975.5, 2637.0], [1318.5, 1975.5, 2349.3]];
        var notes = runs[Math.Clamp(variant, 0, runs.Length - 1)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float rush = bp.Step(noise.Next(), 1500f + 5000f * (float)Math.Min(1.0, t / 0.12), 0.6f, rate) * Attack(t, 0.02) * Decay(t, 0.06);
            float chime = 0f;
            for (int k = 0; k < notes.Length; k++) chime += Bell(t - 0.045 * k, notes[k], 0.07 + 0.03 * k);
            s[i] = Attack(t, 0.001) * (0.9f * rush + 0.5f * chime);
        }
        NormalizeLevel(s, rate, BoxPickupLevel);
        FadeOut(s, rate, 0.02);
        return new AudioClip(Named("BoxPickup", variant), s, rate);
    }

    public const float GarageStepLevel = -23f, GarageBuyLevel = -19f, GarageSelectLevel = -20f, GarageRefusalLevel = -20f;

    /// <summary>Moving to the next car: a light wooden tick with a short airy slide after it.</summary>
    public static AudioClip GarageStep()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.12, rate)];
        var noise = new Noise(0x57E9u);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float tick = (float)Math.Sin(TwoPi * 1100 * t) * Decay(t, 0.008);
            float slide = bp.Step(noise.Next(), 2500f - 1200f * (float)(t / 0.12), 0.7f, rate) * Attack(t, 0.01) * Decay(t, 0.03);
            s[i] = Attack(t, 0.0005) * (tick + 0.8f * slide);
        }
        NormalizeLevel(s, rate, GarageStepLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip("GarageStep", s, rate);
    }

    /// <summary>A car bought: a bright two-note chime climbing a fifth, with a coin's shimmer on the second.</summary>
    public static AudioClip GarageBuy()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.6, rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t - 0.09;
            float low = Bell(t, 1046.5, 0.12);
            float high = u >= 0 ? Bell(u, 1568.0, 0.22) + 0.3f * (float)Math.Sin(TwoPi * 4186 * u) * Decay(u, 0.05) : 0f;
            s[i] = 0.8f * low + high;
        }
        NormalizeLevel(s, rate, GarageBuyLevel);
        FadeOut(s, rate, 0.02);
        return new AudioClip("GarageBuy", s, rate);
    }

    /// <summary>A car chosen to drive: a firm low thunk under one warm note.</summary>
    public static AudioClip GarageSelect()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.35, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            phase += TwoPi * (90 + 120 * Math.Exp(-t / 0.015)) / rate;
            float thunk = (float)Math.Sin(phase) * Attack(t, 0.001) * Decay(t, 0.05);
            s[i] = thunk + 0.6f * Bell(t, 659.25, 0.12);
        }
        NormalizeLevel(s, rate, GarageSelectLevel);
        FadeOut(s, rate, 0.02);
        return new AudioClip("GarageSelect", s, rate);
    }

    /// <summary>Not enough coins: two short low buzzes stepping down, plainly a "no".</summary>
    public static AudioClip GarageRefusal()
    {
        const int rate = SampleRate;
        var s = new float[Frames(0.32, rate)];
        var lp = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            bool second = t >= 0.15;
            double u = second ? t - 0.15 : t;
            double hz = second ? 155.6 : 196.0;
            // A soft square (odd harmonics) gated to 0.12 s, so each buzz starts and ends cleanly.
            double sq = 0;
            for (int k = 1; k <= 9; k += 2) sq += Math.Sin(TwoPi * hz * k * u) / k;
            float gate = Attack(u, 0.004) * (u < 0.12 ? 1f : Decay(u - 0.12, 0.006));
            s[i] = lp.Step((float)sq * gate, 1800f, rate);
        }
        NormalizeLevel(s, rate, GarageRefusalLevel);
        FadeOut(s, rate, 0.01);
        return new AudioClip("GarageRefusal", s, rate);
    }

    // A struck bell-like note: the fundamental with a quieter, faster-dying upper partial.
    private static float Bell(double t, double hz, double tau) =>
        t < 0 ? 0f : Attack(t, 0.002) * (float)(Math.Sin(TwoPi * hz * t) * Math.Exp(-t / tau) + 0.35 * Math.Sin(TwoPi * hz * 2.76 * t) * Math.Exp(-t / (tau * 0.4)));

    /// <summary>Every sound of the game, in a fixed order.</summary>
    public static AudioClip[] All() => new[]
    {
        EngineHum(), Blast(), CannonShot(), MissileWhoosh(), MinePop(), MinigunFire(), Click(), CoinTick(), ConfettiPop(), Detonation(), HitThud(), Crash(), SkidScreech(),
        GarageStep(), GarageBuy(), GarageSelect(), GarageRefusal(), BoxPickup(),
    };

    /// <summary>The further versions of the sounds heard most often (variant 0 of each is in <see cref="All"/>).</summary>
    public static AudioClip[] MoreVariants()
    {
        var list = new List<AudioClip>();
        for (int v = 1; v < Variants; v++)
            list.AddRange([Blast(v), CannonShot(v), Detonation(v), HitThud(v), Crash(v), BoxPickup(v)]);
        return list.ToArray();
    }
}

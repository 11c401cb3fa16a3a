using Skidfire.Engine.Audio;

namespace Skidfire.Game.Hud;

/// <summary>
/// The HUD's two sounds, synthesised once per HUD: the warning beep of an incoming homing missile (its
/// pitch is raised as the missile closes in) and the dull knock of the player's car being hit.
/// </summary>
public static class HudSounds
{
    public const int Rate = 44100;
    public const float BeepPeak = 0.35f, HitPeak = 0.5f;

    /// <summary>A clean 70 ms beep at 1.2 kHz with a soft edge, so pitching it up stays pleasant.</summary>
    public static AudioClip WarningBeep()
    {
        var s = new float[(int)(0.07 * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double edge = Math.Min(1.0, Math.Min(t / 0.004, (s.Length - i) / (0.012 * Rate)));
            s[i] = (float)(BeepPeak * edge * (Math.Sin(2 * Math.PI * 1200 * t) + 0.25 * Math.Sin(2 * Math.PI * 2400 * t)) / 1.25);
        }
        return new AudioClip("HudWarningBeep", s, Rate);
    }

    /// <summary>A short low knock (a falling 140 Hz thump under a brief crack), 180 ms.</summary>
    public static AudioClip HitKnock()
    {
        var s = new float[(int)(0.18 * Rate)];
        uint noise = 0x41E7u;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 140 - 60 * Math.Min(1.0, t / 0.18);
            phase += 2 * Math.PI * f / Rate;
            noise = noise * 1664525u + 1013904223u;
            double crack = ((noise >> 8) / (double)(1 << 24) * 2 - 1) * Math.Exp(-t / 0.008);
            double thump = Math.Sin(phase) * Math.Exp(-t / 0.05);
            double attack = Math.Min(1.0, t / 0.002);
            s[i] = (float)(HitPeak * attack * (0.8 * thump + 0.35 * crack) / 1.15);
        }
        return new AudioClip("HudHitKnock", s, Rate);
    }
}

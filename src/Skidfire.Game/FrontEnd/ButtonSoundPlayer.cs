using Skidfire.Engine;
using Skidfire.Engine.Audio;

namespace Skidfire.Game.FrontEnd;

/// <summary>Plays the click of every button in the game; one instance, kept for the whole run.</summary>
public sealed class ButtonSoundPlayer : Component
{
    public static ButtonSoundPlayer? Instance => HostSingleton<ButtonSoundPlayer>.Instance;

    public AudioSource? audioSource;
    public AudioClip? buttonSound;


    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
        DontDestroyOnLoad(entity);
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    public void PlayButtonSound() => PlaySound(null);

    /// <summary>A button's own sound in place of the click (the garage's buy, select, refusal...); null plays the click.</summary>
    public void PlaySound(AudioClip? sound)
    {
        var clip = sound ?? buttonSound;
        if (audioSource.IsAlive() && clip is not null)
        {
            audioSource.PlayOneShot(clip);
            return;
        }
        Log.Warning("ButtonSoundPlayer: AudioSource or AudioClip not assigned.");
    }

    /// <summary>
    /// The click for callers that must not fail: a scene started without the start scene (a test, a
    /// scene opened by hand) has no player, and a button press must still do its job.
    /// </summary>
    public static void Play()
    {
        var player = Instance;
        if (player.IsAlive()) player.PlayButtonSound();
        else Log.Warning("No ButtonSoundPlayer is running; the click is not played");
    }
}

using System.CommandLine;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// --no-sound: the window opens no sound device at all. On a machine without a sound card (CI, a
/// container) the fallback device never blocks, and the device's thread would spin a core feeding it;
/// without a device the game's sound model runs on, silent, and nothing spins.
/// </summary>
public sealed class SoundCommandLine
{
    private readonly Option<bool> noSound;

    private SoundCommandLine(Option<bool> noSound) { this.noSound = noSound; }

    public static SoundCommandLine Add(RootCommand root)
    {
        var noSound = new Option<bool>("--no-sound")
        {
            Description = "Open no sound device: the game runs silent and no audio thread runs (CI, machines without a sound card)",
        };
        root.Options.Add(noSound);
        return new SoundCommandLine(noSound);
    }

    public DesktopOptions Apply(ParseResult r, DesktopOptions options)
        => r.GetValue(noSound) ? options with { Sound = false } : options;
}

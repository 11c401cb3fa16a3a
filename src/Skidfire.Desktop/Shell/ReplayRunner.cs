using System.Diagnostics;
using System.Globalization;
using Skidfire.Engine.Replays;
using Skidfire.Game.Replays;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// <c>--replay FILE --headless</c>: plays a recorded match as fast as the machine allows, checks
/// every digest and says in one line whether the match played as it was recorded.
/// </summary>
public static class ReplayRunner
{
    public const int Parted = 4;
    public const int Unplayable = 5;

    /// <summary><c>--replay FILE</c> in the window: the match as it was played, with the viewer's controls.</summary>
    public static int Show(string path, DesktopOptions options)
    {
        ReplayFile file;
        try { file = ReplayFile.Load(path, MatchReplays.SimulationVersion); }
        catch (ReplayFileException ex)
        {
            Console.Error.WriteLine("skidfire: " + ex.Message);
            return Unplayable;
        }
        // The window needs a host of its own beside the replay's; it never touches the player's data folder.
        string scratch = Path.Combine(Path.GetTempPath(), "skidfire-viewer-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new Skidfire.Engine.Hosting.GameHost(new Skidfire.Engine.Hosting.GameHostOptions { DataDirectory = scratch, LogToConsole = true });
            return new WindowApp(host, options, file, path).Run();
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine("skidfire: " + ex.Message);
            return Program.RuntimeFailure;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or IOException)
        {
            Console.Error.WriteLine($"skidfire: the replay {path} could not be played: {ex.Message}");
            return Unplayable;
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        ReplayFile file;
        try { file = ReplayFile.Load(path, MatchReplays.SimulationVersion); }
        catch (ReplayFileException ex)
        {
            error.WriteLine("skidfire: " + ex.Message);
            return Unplayable;
        }
        try
        {
            var watch = Stopwatch.StartNew();
            using var playback = new ReplayPlayback(file);
            playback.PlayToEnd();
            watch.Stop();
            string figures = string.Format(CultureInfo.InvariantCulture, "{0} frames, {1:F0} s of play in {2:F2} s ({3:F0}x)",
                playback.FramesPlayed, playback.Seconds, watch.Elapsed.TotalSeconds, playback.Seconds / Math.Max(watch.Elapsed.TotalSeconds, 1e-9));
            if (playback.parted is { } p)
            {
                output.WriteLine($"replay: {path}: {p}; {figures}");
                return Parted;
            }
            output.WriteLine($"replay: {path}: every digest matched ({file.digests.Count} and the end); {figures}");
            return 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or IOException)
        {
            error.WriteLine($"skidfire: the replay {path} could not be played: {ex.Message}");
            return Unplayable;
        }
    }
}

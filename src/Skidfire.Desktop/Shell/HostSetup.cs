using Skidfire.Engine.Services;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;

namespace Skidfire.Desktop.Shell;

/// <summary>Builds the game host the window and the headless runner both step.</summary>
public static class HostSetup
{
    /// <summary>
    /// Holds the data folder (proving it can be written and locked), opens the log file, the saved
    /// settings and the career, and loads the start scene.
    /// </summary>
    /// <exception cref="StartupException">The game cannot start; the message says why in one line.</exception>
    public static GameHost Create(DesktopOptions options)
    {
        string dataFolder;
        try { dataFolder = Path.GetFullPath(options.DataDirectory ?? GameHostOptions.DefaultDataDirectory()); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupException($"Cannot use the data folder {options.DataDirectory}: {ex.Message}", ex);
        }

        GameHost host;
        try
        {
            host = new GameHost(new GameHostOptions
            {
                Seed = options.Seed,
                DataDirectory = dataFolder,
                LogToConsole = true,
                ConsoleLogLevel = options.ConsoleLogLevel,
                LogToFile = true,
                Offline = options.Offline,
                SavedRanges = SavedKeys.RangeOf,
            });
        }
        catch (DataFolderException ex) { throw new StartupException(ex.Message, ex); }
        try
        {
            // Load the saved settings now, so that trouble with them shows at start-up, not mid-game.
            try { host.OpenStore(); }
            catch (DataFolderException ex) { throw new StartupException(ex.Message, ex); }
            Log.Status("Skidfire starting; data folder {0}", host.DataFolder);
            // The career too, so that a damaged one is reported at start-up beside the settings.
            Skidfire.Game.Stats.Career.For(host);
            host.SetService<IUrlLauncher>(new Skidfire.Desktop.Services.SystemBrowser());
            GameScenes.RegisterAll(host);
            Skidfire.Game.Replays.MatchRecorder.Install(host);
            if (host.LoadScene(GameScenes.StartScene) is null)
                throw new StartupException($"The start scene \"{GameScenes.StartScene}\" could not be loaded.");
            return host;
        }
        catch (Exception ex)
        {
            LogQuietly(host, LogLevel.Error, ex is StartupException ? ex.Message : "Could not start: " + ex);
            host.Dispose();
            throw;
        }
    }

    /// <summary>Writes to the host's log but not to its console sink: for a line the caller prints itself.</summary>
    public static void LogQuietly(GameHost host, LogLevel level, string message)
    {
        var console = host.ConsoleSink;
        if (console is not null) host.Logger.RemoveSink(console);
        try { host.Logger.Write(level, message); }
        finally { if (console is not null) host.Logger.AddSink(console); }
    }
}

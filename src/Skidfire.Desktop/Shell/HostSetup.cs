using Skidfire.Engine.Services;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;

namespace Skidfire.Desktop.Shell;

/// <summary>Builds the game host the window and the headless runner both step.</summary>
public static class HostSetup
{
    public static GameHost Create(DesktopOptions options)
    {
        string dataFolder = Path.GetFullPath(options.DataDirectory ?? GameHostOptions.DefaultDataDirectory());
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StartupException($"Cannot use the data folder {dataFolder}: {ex.Message}", ex);
        }

        GameHost host;
        try
        {
            host = new GameHost(new GameHostOptions
            {
                Seed = options.Seed,
                DataDirectory = dataFolder,
                LogToConsole = true,
                LogToFile = true,
                Offline = options.Offline,
            });
        }
        catch (DataFolderInUseException ex) { throw new StartupException(ex.Message, ex); }
        try
        {
            // Load the saved settings now, so that trouble with them shows at start-up, not mid-game.
            try { host.OpenStore(); }
            catch (DataFolderInUseException ex) { throw new StartupException(ex.Message, ex); }
            Log.Info("Skidfire starting; data folder {0}", host.DataFolder);
            host.SetService<IUrlLauncher>(new Skidfire.Desktop.Services.SystemBrowser());
            GameScenes.RegisterAll(host);
            Skidfire.Game.Replays.MatchRecorder.Install(host);
            if (host.LoadScene(GameScenes.StartScene) is null)
                throw new StartupException($"The start scene \"{GameScenes.StartScene}\" could not be loaded.");
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}

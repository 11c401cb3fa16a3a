using Skidfire.Desktop.Shell;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Settings;

namespace Skidfire.Desktop;

public static class Program
{
    public const int RuntimeFailure = 1;

    public static int Main(string[] args)
    {
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is not { } options) return parsed.ExitCode;
        if (options.Simulate is not null) return RunSimulation(options);
        if (options.ReplayPath is { } replay && options.Headless) return ReplayRunner.Run(replay, Console.Out, Console.Error);
        GameHost host;
        try { host = HostSetup.Create(options); }
        catch (Exception ex)
        {
            Console.Error.WriteLine("skidfire: " + (ex is StartupException ? ex.Message : "could not start: " + ex.Message));
            return RuntimeFailure;
        }
        using (host) return Run(host, options);
    }

    // Every simulated match has a host and a data folder of its own; the player's folder is not touched.
    private static int RunSimulation(DesktopOptions options)
    {
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try { return SimulateRunner.Run(options, Console.Out, Console.Error, cancel.Token); }
        catch (Exception ex)
        {
            Console.Error.WriteLine("skidfire: the simulation stopped by an unexpected error: " + ex.Message);
            return RuntimeFailure;
        }
        finally { Console.CancelKeyPress -= onCancel; }
    }

    private static int Run(GameHost host, DesktopOptions options)
    {
        using var cancel = new CancellationTokenSource();
        WindowApp? window = options.Headless ? null : new WindowApp(host, options);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Ctrl+C ends the run the ordinary way, so the window closes and the summary prints.
            e.Cancel = true;
            cancel.Cancel();
            window?.RequestQuit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            if (window is not null) return window.Run();
            if (options.Difficulty is { } rivals) GameSettings.For(host).Set(GameSetting.Difficulty, (int)rivals);
            if (options.Autoplay && options.Matches is int matches) return SoakRunner.Run(host, matches, Console.Out, cancel.Token, options.AutopilotLevel);
            if (options.Autoplay) SoakRunner.Hands(host, options.AutopilotLevel);
            var summary = HeadlessRunner.Run(host, options.Frames ?? DesktopOptions.DefaultHeadlessFrames, cancel.Token);
            Console.WriteLine(summary.ToString());
            return 0;
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine("skidfire: " + ex.Message);
            return RuntimeFailure;
        }
        catch (Exception ex)
        {
            Log.Error("Unexpected failure: {0}", ex);
            Console.Error.WriteLine("skidfire: stopped by an unexpected error: " + ex.Message);
            return RuntimeFailure;
        }
        finally { Console.CancelKeyPress -= onCancel; }
    }
}

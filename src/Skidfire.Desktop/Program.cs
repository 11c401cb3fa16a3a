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
        if (options.ReplayPath is { } replay) return options.Headless ? ReplayRunner.Run(replay, Console.Out, Console.Error) : ReplayRunner.Show(replay, options);
        GameHost host;
        try { host = HostSetup.Create(options); }
        catch (Exception ex)
        {
            // HostSetup has logged it wherever a log could be opened.
            Console.Error.WriteLine("skidfire: " + (ex is StartupException ? ex.Message : "could not start: " + ex.Message));
            return RuntimeFailure;
        }
        int code;
        using (host)
        {
            code = Run(host, options);
            host.Logger.Write(LogLevel.Info, $"Skidfire stopped with exit code {code}.");
        }
        return code;
    }

    /// <summary>
    /// Reports a failure that ends the run: one line on standard error, and the same line in the
    /// log file (not again on the console) of the host running on this thread, if any.
    /// </summary>
    public static void Fail(string message)
    {
        if (GameHost.Current is { } host) HostSetup.LogQuietly(host, LogLevel.Error, message);
        Console.Error.WriteLine("skidfire: " + message);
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
            Fail(ex.Message);
            return RuntimeFailure;
        }
        catch (Exception ex)
        {
            HostSetup.LogQuietly(host, LogLevel.Error, "Unexpected failure: " + ex);
            Console.Error.WriteLine("skidfire: stopped by an unexpected error: " + ex.Message);
            return RuntimeFailure;
        }
        finally { Console.CancelKeyPress -= onCancel; }
    }
}

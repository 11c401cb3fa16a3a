using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Skidfire.Desktop.Tests;

/// <summary>
/// A virtual X server of one test's own. The server picks a free display number itself and says which
/// only once it accepts connections, so suites running side by side never race for a number and no
/// window opens on a server still starting. Stopped on dispose, which lets it remove its lock and socket.
/// </summary>
internal sealed class XServer : IDisposable
{
    /// <summary>Room for the largest window the tests open.</summary>
    public const string LargeScreen = "3440x1440x24";

    /// <summary>A loaded machine can take long to start a server; a dead one says so at once.</summary>
    private const int StartSeconds = 90;

    private readonly Process process;
    private readonly StringBuilder errors;

    private XServer(Process process, StringBuilder errors, string name)
    {
        this.process = process;
        this.errors = errors;
        Name = name;
    }

    /// <summary>What DISPLAY names it, e.g. ":57".</summary>
    public string Name { get; }

    public static string? ExecutablePath => Display.FindOnPath("Xvfb");

    /// <summary>Starts a server with one screen of <paramref name="screen"/> (WxHxDepth) and any further server arguments.</summary>
    /// <exception cref="InvalidOperationException">Xvfb is missing, exits, or does not come up in time; the message has its own words.</exception>
    public static XServer Start(string screen = LargeScreen, params string[] serverArgs)
    {
        string exe = ExecutablePath ?? throw new InvalidOperationException("Xvfb is not on PATH; install xvfb to run the window tests.");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server writes its display number to that descriptor (its standard output
        // here) when it is ready. -noreset: no reset between clients, when a new one could miss it.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset", .. serverArgs])
            start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        bool answered = line.Wait(TimeSpan.FromSeconds(StartSeconds));
        if (answered && int.TryParse(line.Result, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            _ = p.StandardOutput.ReadToEndAsync(); // nothing more is expected; never let a full pipe stall it
            return new XServer(p, errors, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Stop(p);
        string why = answered ? $"Xvfb exited (code {(p.HasExited ? p.ExitCode.ToString() : "none")}) without naming a display"
            : $"Xvfb named no display within {StartSeconds} s";
        string said;
        lock (errors) said = errors.ToString().Trim();
        p.Dispose();
        throw new InvalidOperationException(said.Length > 0 ? $"{why}: {said}" : why);
    }

    /// <summary>What the server has written to its standard error so far (for a failing test's message).</summary>
    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    public void Dispose()
    {
        Stop(process);
        process.Dispose();
    }

    // A polite stop lets the server remove its lock file and socket; a hard kill would leave them.
    private static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            NativeKill(p.Id, SigTerm);
            if (!p.WaitForExit(10_000)) { p.Kill(); p.WaitForExit(10_000); }
        }
        catch (InvalidOperationException) { }
    }

    private const int SigTerm = 15;
    [DllImport("libc", EntryPoint = "kill")] private static extern int NativeKill(int pid, int signal);
}

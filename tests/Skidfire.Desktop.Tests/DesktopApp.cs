using System.Diagnostics;

namespace Skidfire.Desktop.Tests;

/// <summary>Runs the built desktop app as a child process, the way a player or CI starts it.</summary>
internal static class DesktopApp
{
    public readonly record struct Result(int ExitCode, string Output, string Error);

    /// <summary>The app sits next to this test assembly (the project reference copies it here).</summary>
    public static string DllPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Skidfire.Desktop.dll");
            Assert.True(File.Exists(path), $"The desktop app was not built next to the tests: {path}");
            return path;
        }
    }

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>
    /// Runs the app with the arguments; with a wrapper (xvfb-run ...) in front when given. A virtual
    /// display that a loaded machine fails to hand over (the app then says the window could not be
    /// opened) is the machine's fault, not the app's: such a run is tried again, up to three times.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IEnumerable<string>? wrapper = null,
        IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var argList = args.ToList();
        var wrapperList = wrapper?.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(argList, wrapperList, environment, timeoutSeconds);
            bool displayLost = wrapperList is not null && result.ExitCode == 1
                && result.Error.Contains("skidfire: The window could not be opened (", StringComparison.Ordinal);
            if (!displayLost || attempt == 3) return result;
        }
    }

    private static Result RunOnce(List<string> args, List<string>? wrapper, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        // xvfb-run's authority file (see Display) must exist before the run, and is ours to remove after.
        string? auth = wrapper is not null && wrapper.IndexOf("-f") is int f and >= 0 && f + 1 < wrapper.Count ? wrapper[f + 1] : null;
        if (auth is not null) File.WriteAllBytes(auth, []);
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var command = new List<string>();
        if (wrapper is not null) command.AddRange(wrapper);
        command.Add(DotnetHost);
        command.Add(DllPath);
        command.AddRange(args);
        start.FileName = command[0];
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The app did not finish within {timeoutSeconds} s: {string.Join(' ', command)}");
        }
        process.WaitForExit();
        if (auth is not null) try { File.Delete(auth); } catch (IOException) { }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

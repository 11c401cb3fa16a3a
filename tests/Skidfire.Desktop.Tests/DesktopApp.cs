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
    /// Runs the app with the arguments, its window on <paramref name="display"/> when given (a private
    /// server, see <see cref="Display.ForApp"/>), else wherever the environment points.
    /// </summary>
    public static Result Run(IEnumerable<string> args, XServer? display = null,
        IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var command = new List<string> { DotnetHost, DllPath };
        command.AddRange(args);
        start.FileName = command[0];
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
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
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

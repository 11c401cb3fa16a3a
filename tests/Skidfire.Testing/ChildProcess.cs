using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Skidfire.Testing;

/// <summary>
/// A helper program built beside the tests, run in a child dotnet process so that a test can kill it
/// outright; all it prints is gathered line by line.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Starts <paramref name="dllName"/> from the tests' own folder with the arguments. Every line it
    /// prints, standard output or error, goes to <paramref name="output"/>; the standard output lines
    /// go to <paramref name="onLine"/> as well.
    /// </summary>
    public static Process StartBeside(string dllName, StringBuilder output, Action<string>? onLine, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, dllName);
        Xunit.Assert.True(File.Exists(dll), "missing " + dll);
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            onLine?.Invoke(e.Data);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The exit code for a failure message, or "none" while the process still runs.</summary>
    public static string ExitCodeOf(Process p) => p.HasExited ? p.ExitCode.ToString() : "none";

    /// <summary>The dotnet host running these tests, found from the runtime's own folder.</summary>
    public static string DotnetHost()
    {
        string exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileName(self) == exe) return self;
        // .../dotnet/shared/Microsoft.NETCore.App/<version>/
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string candidate = Path.Combine(root, exe);
        return File.Exists(candidate) ? candidate : exe;
    }
}

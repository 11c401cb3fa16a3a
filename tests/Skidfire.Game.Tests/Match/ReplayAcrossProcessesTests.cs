using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Match;

/// <summary>
/// A seeded match must play out the same in every process, not just twice in one: anything that
/// leans on per-process hash seeds, object hash codes or the clock shows up here as two different
/// digests. Each child plays the arena match with the scripted finger and prints a digest of every
/// car's exact pose and velocity once per simulated second. The two children run at the same time.
/// </summary>
public class ReplayAcrossProcessesTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7, "pilot")]   // boxes, cannons, shells, blasts, wrecks and respawns
    [InlineData(3, "coast")]   // the cars alone, pushing crates about
    [InlineData(11, "autopilot")] // a first run from the start scene, the autopilot's hands on the screen, kills digested too
    public async Task TheSameSeedPlaysTheSameMatchInTwoProcesses(int seed, string mode)
    {
        // The first child plays the match twice, one host after the other; the second plays it once.
        var runs = await Task.WhenAll(Play(seed, mode, twice: true), Play(seed, mode, twice: false));
        int again = runs[0].IndexOf("again");
        Assert.True(again > 0, "the first run did not play twice: " + string.Join(" | ", runs[0]));
        var (a, b) = (runs[0].GetRange(0, again), runs[1]);
        Assert.Equal(a, runs[0].GetRange(again + 1, runs[0].Count - again - 1)); // twice in one process
        foreach (var line in a.Where(l => !l.StartsWith("t=", StringComparison.Ordinal))) output.WriteLine(line);
        Assert.True(a.Count > 20, "the first run printed too little: " + string.Join(" | ", a));
        Assert.Contains(a, l => l.StartsWith("final ", StringComparison.Ordinal));
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            Assert.True(a[i] == b[i], $"the runs parted at line {i + 1}: \"{a[i]}\" against \"{b[i]}\"");
        Assert.Equal(a.Count, b.Count);
    }

    private static async Task<List<string>> Play(int seed, string mode, bool twice)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Skidfire.MatchReplay.dll");
        Assert.True(File.Exists(dll), "missing " + dll);
        string data = TestFolder.NewPath("replay");
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "exec", dll, seed.ToString(), "25", data, mode }) psi.ArgumentList.Add(arg);
        if (twice) psi.ArgumentList.Add("twice");
        try
        {
            using var child = Process.Start(psi)!;
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try { await child.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                child.Kill();
                throw new Xunit.Sdk.XunitException("the replay did not finish within two minutes");
            }
            string text = await stdout;
            Assert.True(child.ExitCode == 0, $"the replay exited with {child.ExitCode}: {await stderr}{text}");
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        }
        finally
        {
            TestFolder.Delete(data);
        }
    }
}

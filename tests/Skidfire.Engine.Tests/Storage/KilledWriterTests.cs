using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Skidfire.Engine.Storage;
using Soak = Skidfire.StoreSoak.Program;

namespace Skidfire.Engine.Tests.Storage;

/// <summary>A process killed outright in the middle of its saves must leave a whole, readable file.</summary>
public class KilledWriterTests
{
    [Fact]
    public void WriterKilledMidSaveLeavesAWholeFileWithAValueItWrote()
    {
        using var folder = new StoreFolder();
        int seen = 0;
        bool existed = false; // once the file is there it must never be missing, not even for a moment
        for (int round = 0; round < 4; round++)
        {
            // Kill points spread out so that they land at different moments of a save.
            int target = seen + 150 + 61 * round;
            var output = new StringBuilder();
            using var child = ChildProcess.StartBeside("Skidfire.StoreSoak.dll", output, null, folder.Path);
            try
            {
                var watch = Stopwatch.StartNew();
                while (seen < target)
                {
                    Assert.False(child.HasExited, $"the writer stopped by itself (exit {ChildProcess.ExitCodeOf(child)}): {output}");
                    Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), $"the writer only reached {seen} of {target}: {output}");
                    if (ReadCounter(folder.Prefs, existed) is int c)
                    {
                        existed = true;
                        Assert.True(c >= seen, $"the saved counter went back from {seen} to {c}");
                        seen = c;
                    }
                    else Thread.Sleep(1);
                }
                if (round == 0)
                {
                    // Another process holds the folder: this one is turned away.
                    using var intruder = folder.NewHost();
                    Assert.Throws<DataFolderInUseException>(() => intruder.OpenStore());
                }
            }
            finally
            {
                if (!child.HasExited) child.Kill(); // SIGKILL on Unix: no chance to finish the save
                child.WaitForExit(10_000);
            }

            int after = ReadCounter(folder.Prefs, existed) ?? throw new Xunit.Sdk.XunitException("the killed writer left an unreadable file");
            Assert.True(after >= seen, $"the file lost saves: {after} < {seen}");

            // The next run takes over the folder the dead process held and sees everything it saved.
            using var host = folder.NewHost();
            var store = host.OpenStore();
            Assert.Empty(host.LogCapture!.Entries);
            Assert.Empty(folder.DamagedCopies());
            Assert.Equal(after, store.GetInt("counter"));
            for (int k = 0; k < Soak.PadKeys; k++) Assert.Equal(Soak.PadValue(k), store.GetInt(Soak.PadKey(k), -1));
            Assert.Equal(Soak.PadKeys + 1, store.Count);
            seen = after;
        }
    }

    /// <summary>The saved counter, or null while the file is not there yet. A file that does not parse,
    /// or that has gone missing after it <paramref name="existed"/> (a save that deletes the old file
    /// before renaming the new one in), is the very fault this test hunts, so it fails at once.</summary>
    private static int? ReadCounter(string path, bool existed)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            if (existed) throw new Xunit.Sdk.XunitException("the settings file disappeared between two saves");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.TryGetProperty("counter", out var v) ? v.GetInt32() : null;
        }
        catch (JsonException ex)
        {
            throw new Xunit.Sdk.XunitException($"read a partial settings file ({ex.Message}): \"{Encoding.UTF8.GetString(bytes)}\"");
        }
    }
}

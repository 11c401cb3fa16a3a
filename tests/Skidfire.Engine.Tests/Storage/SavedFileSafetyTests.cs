using System.Diagnostics;
using System.Text;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Storage;

/// <summary>
/// What the game finds at the names of its two saved files (the settings and the reminder schedule)
/// cannot stop it from starting: broken text, a pipe, a device or a huge file is set aside with one
/// error, the game starts from nothing, and the next save writes a good file.
/// </summary>
public class SavedFileSafetyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidfire-safety-" + Guid.NewGuid().ToString("N"));

    public SavedFileSafetyTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public enum SavedFile { Prefs, Notifications }

    private static string NameOf(SavedFile f) => f == SavedFile.Prefs ? "prefs.json" : "notifications.json";

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] WithByte(string before, byte b, string after) => [.. Bytes(before), b, .. Bytes(after)];

    private const string Entry = "{\"id\": 1, \"channel\": \"game_reminders\", \"title\": \"T\", \"text\": \"X\", \"fireTime\": \"2027-01-02T18:30:00\"}";

    public static TheoryData<string, SavedFile, byte[]> BrokenText => new()
    {
        { "invalid UTF-8 in a key", SavedFile.Prefs, WithByte("{\"Co", 0xFF, "ins\": 15}") },
        { "invalid UTF-8 in a value", SavedFile.Prefs, WithByte("{\"Coins\": \"", 0xC3, "\", \"BestKills\": 2}") },
        { "a lone surrogate in a key", SavedFile.Prefs, Bytes("{\"Co\\ud800ins\": 15}") },
        { "a lone surrogate in a value", SavedFile.Prefs, Bytes("{\"Coins\": \"\\udc00\"}") },
        { "invalid UTF-8 in a key", SavedFile.Notifications, WithByte("{\"nextId\": 2, \"x", 0xFE, "\": 1, \"scheduled\": []}") },
        { "invalid UTF-8 in a value", SavedFile.Notifications, WithByte("{\"nextId\": 2, \"scheduled\": [" + Entry[..Entry.IndexOf("\"T\"")] + "\"T", 0xFF, Entry[(Entry.IndexOf("\"T\"") + 2)..] + "]}") },
        { "a lone surrogate in a key", SavedFile.Notifications, Bytes("{\"nextId\": 2, \"\\ud800\": 1, \"scheduled\": [" + Entry + "]}") },
        { "a lone surrogate in a value", SavedFile.Notifications, Bytes("{\"nextId\": 2, \"scheduled\": [" + Entry.Replace("\"T\"", "\"\\ud800\"") + "]}") },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void BrokenTextIsSetAsideWithOneErrorAndTheGameStarts(string what, SavedFile file, byte[] content)
    {
        string path = Path.Combine(dir, NameOf(file));
        File.WriteAllBytes(path, content);

        using var host = Open(file);

        var error = Assert.Single(host.LogCapture!.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
        string aside = Assert.Single(Directory.GetFiles(dir, Path.GetFileNameWithoutExtension(path) + ".damaged-*.json"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what + ": the damaged bytes are kept as they were");
        SaveAgain(host, file, path);
    }

    public static TheoryData<string, SavedFile> NotAFile => new()
    {
        { "fifo", SavedFile.Prefs }, { "device", SavedFile.Prefs }, { "huge", SavedFile.Prefs },
        { "fifo", SavedFile.Notifications }, { "device", SavedFile.Notifications }, { "huge", SavedFile.Notifications },
    };

    [LinuxTheory]
    [MemberData(nameof(NotAFile))]
    public void APipeADeviceOrAHugeFileIsRefusedWithoutHanging(string what, SavedFile file)
    {
        string path = Path.Combine(dir, NameOf(file));
        switch (what)
        {
            case "fifo": Run("mkfifo", path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                // Valid JSON, just far beyond anything the game writes.
                File.WriteAllText(path, "{\"Coins\": 1, \"pad\": \"" + new string('x', Skidfire.Engine.Storage.BoundedFile.MaxBytes) + "\"}");
                break;
        }

        // A read that blocks (a FIFO with no writer) or never ends (/dev/zero) fails here instead of hanging the suite.
        var opened = Task.Run(() =>
        {
            var host = Open(file);
            return host;
        });
        Assert.True(opened.Wait(TimeSpan.FromSeconds(30)), what + ": opening the saved file did not return");
        using var host = opened.Result;
        host.MakeCurrent();

        var error = Assert.Single(host.LogCapture!.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
        Assert.Contains(what == "huge" ? "more than the 1 MB" : "not a regular file", error.Message);
        Assert.Single(Directory.GetFiles(dir, Path.GetFileNameWithoutExtension(path) + ".damaged-*.json"));
        SaveAgain(host, file, path);
    }

    private GameHost Open(SavedFile file)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });
        if (file == SavedFile.Prefs) Assert.Equal(0, host.OpenStore().Count);
        else Assert.Empty(LocalNotifications.Of(host).scheduled);
        return host;
    }

    // The game goes on from nothing, and its next save is a good regular file.
    private static void SaveAgain(GameHost host, SavedFile file, string path)
    {
        if (file == SavedFile.Prefs) host.Store.SetInt("Coins", 7);
        else
        {
            var n = LocalNotifications.Of(host);
            n.RegisterChannel(new NotificationChannel { id = "game_reminders", name = "Reminders" });
            n.SendNotification(new LocalNotification { title = "T", text = "X", fireTime = new DateTime(2027, 1, 2) }, "game_reminders");
            host.Step(1f / 60f);
        }
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error).Skip(1));
        var info = new FileInfo(path);
        Assert.True(info.Exists && info.LinkTarget is null && info.Length < 10_000, "the next save wrote a plain file");
    }

    private static void Run(string program, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(0, p.ExitCode);
    }
}

using Raylib_cs;
using Skidfire.Desktop.Shell;
using Skidfire.Desktop.Tests.Rendering;

namespace Skidfire.Desktop.Tests.Shell;

[Collection("Raylib")]
public sealed class RaylibCaptureGuardTests
{
    [WindowFact]
    public void RaylibsOwnF12CaptureWritesNothingOnceTheGuardIsIn()
    {
        using var display = XvfbDisplay.Acquire();
        string started = Directory.CreateTempSubdirectory("skidfire-cwd-").FullName;
        string data = Directory.CreateTempSubdirectory("skidfire-capture-").FullName;
        string previous = Environment.CurrentDirectory;
        // Raylib notes the folder the game was started from when the window opens.
        Environment.CurrentDirectory = started;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "capture guard test");
        try
        {
            Environment.CurrentDirectory = previous;
            Assert.True(Raylib.IsWindowReady());
            // What F12 does inside raylib, called directly: unguarded it lands where the game started.
            Draw(() => Raylib.TakeScreenshot("screenshot-control.png"));
            Assert.True(File.Exists(Path.Combine(started, "screenshot-control.png")), "raylib's capture writes where the game was started");

            Assert.True(RaylibCaptureGuard.Install(data));
            Draw(() => Raylib.TakeScreenshot("screenshot000.png"));
            Assert.Equal(["screenshot-control.png"], Directory.GetFiles(started).Select(Path.GetFileName));
            Assert.Empty(Directory.GetFileSystemEntries(data));
            Assert.False(File.Exists(Path.Combine(previous, "screenshot000.png")));
        }
        finally
        {
            Environment.CurrentDirectory = previous;
            Raylib.CloseWindow();
            Directory.Delete(started, true);
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("FILEIO: [/dev/null/no-raylib-screenshots/screenshot000.png] Failed to open file", true)]
    [InlineData("FILEIO: [/dev/null/no-raylib-screenshots/screenshot000.png] Failed to export image", true)]
    [InlineData("SYSTEM: [/dev/null/no-raylib-screenshots/screenshot001.png] Screenshot could not be saved", true)]
    [InlineData(@"FILEIO: [C:\Users\p\AppData\Local\Skidfire\skidfire.lock\no-raylib-screenshots\screenshot000.png] Failed to open file", true)]
    // The game's own capture into a folder it cannot write is a real failure, and stays in the log.
    [InlineData("FILEIO: [/home/p/.local/share/Skidfire/Screenshot/Screenshot_2027-01-02_18-30-00.png] Failed to open file", false)]
    [InlineData("TEXTURE: [ID 3] Unloaded texture data from VRAM (GPU)", false)]
    public void OnlyTheMessagesOfARefusedRaylibCaptureAreKeptQuiet(string message, bool quiet)
        => Assert.Equal(quiet, RaylibCaptureGuard.IsRefusal(message));

    private static void Draw(Action during)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        during();
        Raylib.EndDrawing();
    }
}

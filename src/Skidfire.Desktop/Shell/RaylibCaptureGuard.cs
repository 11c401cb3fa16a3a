using System.Text;
using Raylib_cs;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Raylib takes its own screenshot on F12 ("screenshotNNN.png" in the folder the game was started
/// from), beside the game's own capture on the same key, and the native library offers no switch for
/// it. It writes into the folder it noted at window start, kept in the buffer that
/// GetWorkingDirectory returns; pointing that at a path that can never be a folder makes every such
/// write fail harmlessly, so nothing lands outside the data folder.
/// </summary>
internal static class RaylibCaptureGuard
{
    /// <summary>The folder that can never be made, named in every path raylib's own capture tries.</summary>
    public const string NoFolder = "no-raylib-screenshots";

    /// <summary>
    /// True for raylib's messages about a capture the guard refused (the file that could not be
    /// opened, the image not exported, the screenshot not saved): expected on every F12, so not worth
    /// a warning. The game's own captures name real paths and are still reported.
    /// </summary>
    public static bool IsRefusal(string message) => message.Contains(NoFolder, StringComparison.Ordinal);

    /// <summary>Call once, right after the window opens; true when raylib's capture can no longer write.</summary>
    public static unsafe bool Install(string dataFolder)
    {
        // Under a regular file (the lock the game holds, or the null device) no file can be made.
        string target = OperatingSystem.IsWindows()
            ? Path.Combine(dataFolder, Skidfire.Engine.Storage.DataFolderLock.FileName, NoFolder)
            : "/dev/null/" + NoFolder;
        byte[] bytes = Encoding.UTF8.GetBytes(target);
        // The buffer is raylib's own: 4096 bytes on Linux and macOS, 260 on Windows.
        if (bytes.Length + 1 > 259) return false;
        sbyte* buffer = Raylib.GetWorkingDirectory();
        if (buffer == null) return false;
        for (int i = 0; i < bytes.Length; i++) buffer[i] = (sbyte)bytes[i];
        buffer[bytes.Length] = 0;
        return true;
    }
}

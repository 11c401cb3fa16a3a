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
    /// <summary>The text raylib logs when its own capture is refused; expected, so not worth a warning.</summary>
    public const string RefusedMessage = "Screenshot could not be saved";

    /// <summary>Call once, right after the window opens; true when raylib's capture can no longer write.</summary>
    public static unsafe bool Install(string dataFolder)
    {
        // Under a regular file (the lock the game holds, or the null device) no file can be made.
        string target = OperatingSystem.IsWindows()
            ? Path.Combine(dataFolder, Skidfire.Engine.Storage.DataFolderLock.FileName, "no-raylib-screenshots")
            : "/dev/null/no-raylib-screenshots";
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

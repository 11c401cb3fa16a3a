using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG. Call between drawing and EndDrawing: after
/// the buffer swap the back buffer's content is undefined. (Raylib's own screenshot call drops the
/// folder part of the path, so it is not used.)
/// </summary>
internal static class ScreenCapture
{
    /// <summary>The same folder the game's S key saves into.</summary>
    public static readonly string FolderName = ScreenshotTaker.FolderName.Trim('/');

    /// <summary>
    /// Writes the shot to <paramref name="path"/>. A failure is always logged; success only when
    /// <paramref name="announce"/> is set, since a game that asked for the shot says so itself.
    /// </summary>
    public static bool Save(string path, bool announce = true)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool ok;
            try { ok = Raylib.ExportImage(image, full); }
            finally { Raylib.UnloadImage(image); }
            ok = ok && File.Exists(full);
            if (ok) { if (announce) Log.Status("Screenshot saved to {0}", full); }
            else Log.Error("The screenshot could not be written to {0}", full);
            return ok;
        }
        catch (Exception ex)
        {
            Log.Error("The screenshot {0} could not be saved: {1}", path, ex.Message);
            return false;
        }
    }

    /// <summary>A new file name under the data folder's screenshot folder, never one that exists.</summary>
    public static string NextPath(string dataFolder, DateTime localNow)
        => ScreenshotTaker.FreeFileFor(Path.Combine(dataFolder, FolderName), localNow);
}

using System.Collections;
using System.Globalization;
using Skidfire.Engine;
using Skidfire.Game.Bindings;
using Skidfire.Engine.Input;
using Skidfire.Engine.Services;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The S debug key: freezes the game, saves a screenshot into the data folder's screenshot folder,
/// and lets the game run on again.
/// </summary>
public sealed class ScreenshotTaker : Component
{
    public const string FolderName = "/Screenshot/";
    public const string FilePrefix = "Screenshot_";
    public const string TimeFormat = "yyyy-MM-dd_HH-mm-ss";

    public bool isTakingScreenshot;

    private static readonly WaitForSecondsRealtime settle = new(0.3f);

    protected override void Update()
    {
        if (Controls.Current.Pressed(GameAction.Screenshot) && !isTakingScreenshot) StartRoutine(TakeScreenshot());
    }

    /// <summary>The file a shot taken at that local time is saved as, inside the given folder.</summary>
    public static string FileFor(string folder, DateTime localNow)
        => Path.Combine(folder, FilePrefix + localNow.ToString(TimeFormat, CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// <see cref="FileFor"/>, or with "_2", "_3" ... added when a shot of the same second is already
    /// there: names only go down to the second, and a second shot must not replace the first.
    /// </summary>
    public static string FreeFileFor(string folder, DateTime localNow)
    {
        string path = FileFor(folder, localNow);
        string stem = Path.GetFileNameWithoutExtension(path);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}.png");
        return path;
    }

    private IEnumerator TakeScreenshot()
    {
        isTakingScreenshot = true;
        Time.timeScale = 0f;
        yield return settle;

        // Every way out below ends in Resume: a shot that cannot be written must not leave the game frozen.
        string? folder = DataFolder.Ensure(FolderName);
        if (folder is null)
        {
            Log.Error("Screenshot not taken: the folder " + FolderName + " could not be created in " + DataFolder.path);
            Resume();
            yield break;
        }
        string file = FreeFileFor(folder, LocalClock.Current.now);
        bool queued = ScreenCapture.CaptureScreenshot(file);
        // A window writes the shot once the frame is drawn: only a file that is there counts as saved.
        yield return null;
        if (queued && File.Exists(file)) Log.Info("Screenshot saved to: " + file);
        else Log.Error("Screenshot could not be saved to: " + file);
        Resume();
    }

    private void Resume()
    {
        Time.timeScale = 1f;
        isTakingScreenshot = false;
    }

    // Switched off mid-capture (its entity hidden or destroyed) the routine never finishes.
    protected override void OnDisable()
    {
        if (isTakingScreenshot) Resume();
    }
}

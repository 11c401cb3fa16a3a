namespace Skidfire.Engine.Services;

/// <summary>Saves what the screen shows as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the current frame to be written to <paramref name="path"/> (the folder must exist).
    /// True when the capture was taken or is queued for the end of the frame; false, with a warning,
    /// when there is nothing to capture or the path is unusable.
    /// </summary>
    bool Capture(string path);
}

/// <summary>A host with no window: nothing is written and each request is logged.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    private readonly List<string> requests = new();

    /// <summary>Every path asked for, in order.</summary>
    public IReadOnlyList<string> Requests => requests;

    public bool Capture(string path)
    {
        requests.Add(path);
        Log.Warning("No window to capture; {0} was not written", path);
        return false;
    }
}

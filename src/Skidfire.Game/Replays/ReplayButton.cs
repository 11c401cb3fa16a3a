using Skidfire.Engine;
using Skidfire.Engine.Hosting;

namespace Skidfire.Game.Replays;

/// <summary>
/// The results screen's REPLAY button: it shows only where a viewer exists and once the match just
/// played is saved, and pressing it shows that match.
/// </summary>
public sealed class ReplayButton : Component
{
    public Entity? button;
    private string? shownFor;

    protected override void Update()
    {
        if (!button.IsAlive()) return;
        bool available = Path() is not null && GameHost.RequireCurrent().GetService<IReplayViewer>() is not null;
        if (button.activeSelf != available) button.SetActive(available);
    }

    private string? Path()
    {
        var recorder = MatchRecorder.Of(GameHost.RequireCurrent());
        // This arena's own match, once its recording is saved.
        if (recorder is null || recorder.IsRecording || recorder.LastSaved is null) return null;
        return recorder.LastSavedScene == GameHost.RequireCurrent().ActiveScene ? recorder.LastSaved : null;
    }

    public void OnReplayClicked()
    {
        string? path = Path();
        var viewer = GameHost.RequireCurrent().GetService<IReplayViewer>();
        if (path is null || viewer is null)
        {
            Log.Warning("No replay of this match to show");
            return;
        }
        if (shownFor != path) Log.Info("Showing the replay {0}", path);
        shownFor = path;
        viewer.Show(path);
    }
}

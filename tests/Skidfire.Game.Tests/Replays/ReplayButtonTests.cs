/*
 * Plays a recorded match to its results screen and checks that the REPLAY button stays hidden
 * until a viewer service is registered, then hands the saved match's path to that viewer. The
 * viewer is a stub that collects the paths it is given.
 */
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Replays;

namespace Skidfire.Game.Tests.Replays;

public class ReplayButtonTests
{
    private sealed class Viewer : IReplayViewer
    {
        public readonly List<string> shown = new();
        public void Show(string replayPath) => shown.Add(replayPath);
    }

    [Fact]
    public void The_results_REPLAY_button_shows_where_there_is_a_viewer_once_the_match_is_saved_and_shows_that_match()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidfire-replay-button-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new RecordedRun.Run(dir, seed: 4, matchSeconds: 8f);
            // Hands that get into the match but leave the results screen alone.
            run.hands.buttonsToPress.Remove(Autopilot.ContinueButtonName);
            run.hands.buttonsToPress.Remove(Autopilot.NoThanksButtonName);
            Button? replay = null;
            // Runs until the match is saved and the button exists, as both are needed below. The
            // limit of 5400 steps keeps a match that never ends from hanging the test.
            for (int f = 0; f < 90 * 60 && (run.saved.Count == 0 || replay is null); f++)
            {
                run.Step();
                // Inactive objects are included because the button is hidden at this point and an
                // ordinary search would miss it.
                replay ??= SceneObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.entity.name == ResultsCanvas.ReplayButtonName);
            }
            Assert.Single(run.saved);
            Assert.NotNull(replay);
            for (int f = 0; f < 10 * 60; f++) run.Step(); // the results screen is up
            Assert.False(replay.entity.activeInHierarchy, "no window, no viewer: no button");

            var viewer = new Viewer();
            // The service is added while the results are already up, so the button has to notice
            // it within the next step and not just when the screen is built.
            run.host.SetService<IReplayViewer>(viewer);
            run.Step();
            Assert.True(replay.entity.activeInHierarchy);
            replay.onClick.Invoke();
            // Comparing whole lists checks both that the path is the saved one and that one click
            // shows it once.
            Assert.Equal(run.saved, viewer.shown);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/*
 * Exercises scene loading through the static SceneManager: holding activation back, refusing an
 * unknown name and spreading a load over time. A load climbs to 0.9 progress and waits there until
 * allowSceneActivation is true; the next step then swaps the scenes. Scenes must be registered on
 * the host before they are loaded by name.
 */
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Tests.Core;

namespace Skidfire.Engine.Tests;

public class SceneLoadTests
{
    [Fact]
    public void HeldLoadKeepsTheOldSceneUntilAllowedAndKeepsSurvivingEntities()
    {
        using var t = new TestHost();
        t.Host.RegisterScene("Next", _ => new Entity("next-thing").AddComponent<Probe>(p => p.label = "next"));
        Entity keeper = null!, old = null!;
        t.Load(_ =>
        {
            old = new Entity("old-thing");
            keeper = new Entity("keeper");
        }, "First");
        // Marked while First is still active, since the swap destroys whatever isn't marked, as
        // happens to old.
        SceneObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        // Subscribed after First has loaded, so the list should end up holding Next alone.
        SceneManager.sceneLoaded += s => loaded.Add(s.name);

        var op = SceneManager.LoadSceneAsync("Next")!;
        op.allowSceneActivation = false;
        t.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.True(old.IsAlive());
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Null(SceneObject.FindObjectOfType<Probe>()); // built but not yet awake

        op.allowSceneActivation = true;
        t.Step();
        Assert.True(op.isDone);
        Assert.False(old.IsAlive());
        Assert.True(keeper.IsAlive() && keeper.activeInHierarchy);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Next" }, loaded);
        Assert.NotNull(SceneObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void AMissingSceneNameLogsAnErrorAndLoadsNothing()
    {
        using var t = new TestHost();
        t.Load(_ => new Entity("stay"), "First");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        t.Step(3);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\""));
    }

    [Fact]
    public void ASlowLoadClimbsTowardsNinetyPercentAndBuildsOnceItsTimeHasPassed()
    {
        var dir = TestFolder.NewPath("test");
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir, CaptureLog = true, SceneLoadSeconds = 1f });
        host.Own(new FolderRemoval(dir));
        host.RegisterScene("First", _ => new Entity("old"));
        host.RegisterScene("Next", _ => new Entity("new"));
        host.LoadScene("First");
        var op = SceneManager.LoadSceneAsync("Next")!;
        op.allowSceneActivation = false;
        host.RunFor(0.5f);
        // Half of the one-second load gives 0.5 × 0.9 = 0.45, and the range leaves room for a
        // frame's difference.
        Assert.InRange(op.progress, 0.40f, 0.46f);
        host.RunFor(0.4f);
        Assert.True(op.progress < 0.9f);
        // The total is now 1.1 seconds, past the configured second; the check above at 0.9 seconds
        // still had to be short of 0.9.
        host.RunFor(0.2f);
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        host.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    private sealed class FolderRemoval(string dir) : IDisposable
    {
        public void Dispose()
        {
            // A folder that is locked or can't be deleted is left behind, so cleanup doesn't turn
            // a passing test into a failing one.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

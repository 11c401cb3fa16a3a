/*
 * Follows asynchronous scene loads on a TestHost: one held back and then released, and one with an
 * unregistered name. While a load is held, the old scene stays active and the new one is built but
 * asleep. The swap takes both allowSceneActivation and a further frame.
 */
namespace Skidfire.Engine.Tests.Core;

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
        SceneObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        // Subscribed after the first scene has loaded, so the list should hold just the second.
        SceneManager.sceneLoaded += s => loaded.Add(s.name);

        var op = SceneManager.LoadSceneAsync("Next")!;
        // Set before any frame runs, so the load cannot activate early.
        op.allowSceneActivation = false;
        t.Step(5);
        // Progress rests at 0.9 while activation is held.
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
        // An unknown name gives null instead of an operation to wait on.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        t.Step(3);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\""));
    }
}

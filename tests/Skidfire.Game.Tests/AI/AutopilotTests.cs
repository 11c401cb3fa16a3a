using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.AI;

public class AutopilotTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host;
        public readonly Autopilot Hands = new();
        private readonly string dir = TestFolder.NewPath("autopilot");

        public Fixture(Action? furnish = null)
        {
            Host = new GameHost(new GameHostOptions { Seed = 2, DataDirectory = dir, CaptureLog = true, InputSource = Hands });
            TouchPointerBridge.Install(Host);
            Host.RegisterScene("Hud", _ => { ArenaHud.Build(); furnish?.Invoke(); });
            Host.LoadScene("Hud");
        }

        public void Dispose()
        {
            Host.Dispose();
            TestFolder.Delete(dir);
        }
    }

    [Fact]
    public void TheHandsTapTheStartButtonOnceAndTheMatchStarts()
    {
        using var f = new Fixture();
        Assert.True(f.Host.RunUntil(() => GameManager.Instance!.hasStarted, 2f));
        f.Host.RunFor(4f);
        Assert.Equal(1, f.Hands.buttonTaps);
        Assert.Equal(1, f.Host.LogCapture!.Count("Game started via start button"));
    }

    [Fact]
    public void OnceTheMatchRunsAFingerIsHeldAndDraggedTowardTheNearestBox()
    {
        Entity? car = null;
        using var f = new Fixture(() =>
        {
            car = new Entity("You") { tag = "Player" };
            var box = new Entity("Box") { tag = "MysteryBox" };
            box.transform.position = new Vector3(20f, 0f, 20f); // ahead and to the right
            box.AddComponent<Skidfire.Engine.Physics.BoxCollider>(c => c.isTrigger = true);
        });
        Assert.True(f.Host.RunUntil(() => GameManager.Instance!.hasStarted, 2f));
        f.Host.RunFor(1f);
        Assert.Equal(1, Input.touchCount);
        var touch = Input.GetTouch(0);
        Assert.True(touch.phase is TouchPhase.Moved or TouchPhase.Stationary);
        Assert.True(touch.position.X > Screen.width * 0.5f + 100f, "the finger should be right of where it went down");
        Assert.Equal(1f, f.Hands.steering, 3); // 45° off: full lock
        Assert.NotNull(car);
    }

    [Fact]
    public void HandsWhoseCarIsStoppedNoseOnToARivalSteerAwayFromItInsteadOfPressingOn()
    {
        using var f = new Fixture(() =>
        {
            // A car that does not move, a rival just ahead and to its right.
            new Entity("You") { tag = "Player" }.AddComponent<Skidfire.Engine.Physics.PhysicsBody>(b => b.isKinematic = true);
            new Entity("Rival") { tag = "Enemy" }.transform.position = new Vector3(1.5f, 0f, 4f);
        });
        Assert.True(f.Host.RunUntil(() => GameManager.Instance!.hasStarted, 2f));
        f.Host.RunFor(0.5f);
        Assert.True(f.Hands.steering > 0.3f, $"first it steers at the rival ({f.Hands.steering:F2})");
        f.Host.RunFor(1.5f);
        Assert.Equal(-1f, f.Hands.steering, 3);
    }
}

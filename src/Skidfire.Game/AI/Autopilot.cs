using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.AI;

/// <summary>
/// A pair of hands for demos and soak runs. It looks at the arena the way a player looks at the
/// screen (where the player's car is, where the walls, boxes and rivals are) and answers only with
/// what a finger can do: tap the start button, hold a finger down and drag it sideways to steer, lift
/// it and tap to fire. It never calls game code, so it exercises exactly the path a player's hands do.
/// </summary>
public sealed class Autopilot : IInputSource
{
    public const string StartButtonName = "Start Button";
    public const string AcceptButtonName = "Accept Button";
    public const string ContinueButtonName = "Continue Button";
    public const string NoThanksButtonName = "No Thanks Button";
    public const string ObstacleLayerName = "Obstacle";

    private const int SteerFinger = 0;
    private const int TapFinger = 1;
    // Rivals this close and this nearly ahead are worth a tap.
    private const float FireRange = 30f;
    private const float FireCone = 12f;
    private const float TapInterval = 0.8f;
    // How long the finger takes to swing from straight to full lock.
    private const float SteerSeconds = 0.15f;
    private const float FullLockAngle = 35f;
    // How far a finger can slide in a second, in screen widths: quick, but not a teleport.
    private const float FingerSpeed = 6f;
    // A car that has not moved for this long is pressed against something: the hands give way.
    private const float HeldSeconds = 1f;
    private const float GiveWaySeconds = 1.5f;
    private const float StillSpeed = 2f;
    private const float GiveWayRetrySeconds = 1.5f;

    private enum Hand { Off, Steering, TapLift, TapDown, TapUp, StartUp }

    private readonly List<Entity> found = new(32);
    private readonly List<Transform> rivals = new(16);
    private readonly List<Transform> boxes = new(16);
    private Hand hand = Hand.Off;
    private Entity? car;
    private Vector2 startPoint;
    private float fingerX;
    private float steer;
    private int frames;
    private float lastTap = float.NegativeInfinity;
    private float lastStartTry = float.NegativeInfinity;
    private int obstacleMask = -1;
    private float heldFor;
    private float giveWayUntil = float.NegativeInfinity;
    private float giveWaySteer;

    /// <summary>
    /// Buttons the hands press whenever one shows while no match is running, in this order of
    /// preference: what a player taps to get into a match and on to the next one.
    /// </summary>
    public readonly List<string> buttonsToPress = new() { AcceptButtonName, StartButtonName, ContinueButtonName, NoThanksButtonName };

    /// <summary>
    /// How well the hands play, from the computer drivers' own table: at Normal as they always have;
    /// a level's reaction time slows the finger, its aim scale widens or narrows the cone it fires
    /// in, and its time to fire spaces the taps.
    /// </summary>
    public Difficulty level = Difficulty.Normal;

    /// <summary>Taps sent at rivals so far.</summary>
    public int tapsFired { get; private set; }

    /// <summary>Button taps made so far (start, accept and the like).</summary>
    public int buttonTaps { get; private set; }

    /// <summary>The steering the finger is asking for this frame, −1 full left .. +1 full right.</summary>
    public float steering => steer;

    public void Poll(InputFrame frame)
    {
        frames++;
        float w = frame.screenWidth, h = frame.screenHeight;
        var steerRest = new Vector2(w * 0.5f, h * 0.35f);
        float now = Time.time;
        var gm = GameManager.Instance;
        bool running = gm.IsAlive() && gm.hasStarted && !gm.GameOver;

        if (hand == Hand.StartUp)
        {
            hand = Hand.Off; // the finger lifts: the button's click
            return;
        }

        if (!running)
        {
            hand = Hand.Off;
            steer = 0f;
            // Between matches the last one's cars are let go: held here, they kept its whole arena alive.
            car = null;
            rivals.Clear();
            boxes.Clear();
            if (now - lastStartTry > 0.5f)
            {
                lastStartTry = now;
                if (FindButton(out startPoint))
                {
                    buttonTaps++;
                    frame.AddContact(TapFinger, startPoint);
                    hand = Hand.StartUp;
                }
            }
            return;
        }

        if (!car.IsAlive() && !FindCar()) { hand = Hand.Off; return; }
        if (frames % 10 == 0 || rivals.Count == 0) RefreshScene();

        float desired = Decide(out bool wantsTap);
        var skill = DifficultyTable.For(level);
        steer = MoveTowards(steer, desired, 1f / (SteerSeconds + skill.reactionSeconds) * Time.deltaTime);

        switch (hand)
        {
            case Hand.Off:
                fingerX = steerRest.X;
                frame.AddContact(SteerFinger, steerRest);
                hand = Hand.Steering;
                break;
            case Hand.Steering:
                if (wantsTap && now - lastTap > TapInterval + skill.fireSeconds)
                {
                    lastTap = now;
                    hand = Hand.TapLift; // this frame the finger is up
                    break;
                }
                float target = steerRest.X + steer * w * 0.5f * 0.98f;
                fingerX = MoveTowards(fingerX, target, FingerSpeed * w * Time.deltaTime);
                // A screen reports a finger in whole pixels (and so it packs small in a replay).
                frame.AddContact(SteerFinger, new Vector2(MathF.Round(fingerX), MathF.Round(steerRest.Y)));
                break;
            case Hand.TapLift:
                frame.AddContact(TapFinger, steerRest);
                hand = Hand.TapDown;
                break;
            case Hand.TapDown:
                tapsFired++;
                hand = Hand.TapUp; // up: a tap of one frame
                break;
            case Hand.TapUp:
                fingerX = steerRest.X;
                frame.AddContact(SteerFinger, steerRest);
                hand = Hand.Steering;
                break;
        }
    }

    // ---- looking at the arena ----

    private bool FindButton(out Vector2 point)
    {
        point = default;
        foreach (var name in buttonsToPress)
        {
            var button = SceneObject.Find(name);
            if (!button.IsAlive() || !button.activeInHierarchy) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect is null || button.GetComponent<Button>() is not { interactable: true }) continue;
            var r = rect.screenRect;
            point = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            return true;
        }
        return false;
    }

    private bool FindCar()
    {
        SceneObject.FindEntitiesWithTag(GameTags.Player, found);
        car = found.Count > 0 ? found[0] : null;
        found.Clear();
        rivals.Clear();
        boxes.Clear();
        obstacleMask = -1;
        return car is not null;
    }

    private void RefreshScene()
    {
        rivals.Clear();
        SceneObject.FindEntitiesWithTag(GameTags.Enemy, found);
        for (int i = 0; i < found.Count; i++) rivals.Add(found[i].transform);
        boxes.Clear();
        SceneObject.FindEntitiesWithTag(GameTags.MysteryBox, found);
        for (int i = 0; i < found.Count; i++) boxes.Add(found[i].transform);
        found.Clear();
        if (obstacleMask < 0)
        {
            int layer = LayerMask.NameToLayer(ObstacleLayerName);
            obstacleMask = layer >= 0 ? 1 << layer : 0;
        }
    }

    /// <summary>
    /// Where the finger should be: away from a wall that is coming up, else toward the nearest rival
    /// in reach (and a tap when it is dead ahead), else toward the nearest box.
    /// </summary>
    private float Decide(out bool wantsTap)
    {
        wantsTap = false;
        var t = car!.transform;
        Vector3 position = t.position, forward = Flat(t.forward);
        if (forward == Vector3.Zero) return 0f;

        var body = car.GetComponent<PhysicsBody>();
        if (GivingWay(position, forward, body)) return giveWaySteer;
        float avoid = Avoidance(position + Mathx.Up * 0.3f, forward, body);
        if (avoid != 0f) return avoid;

        Transform? rival = Nearest(rivals, position, out float rivalDistance, openBoxesOnly: false);
        if (rival is not null && rivalDistance < FireRange)
        {
            float angle = Mathx.SignedAngle(forward, Flat(rival.position - position), Mathx.Up);
            wantsTap = MathF.Abs(angle) < FireCone * DifficultyTable.For(level).aimScale;
            return Mathx.Clamp(angle / FullLockAngle, -1f, 1f);
        }
        Transform? box = Nearest(boxes, position, out _, openBoxesOnly: true);
        var goal = box ?? rival;
        if (goal is null) return 0f;
        return Mathx.Clamp(Mathx.SignedAngle(forward, Flat(goal.position - position), Mathx.Up) / FullLockAngle, -1f, 1f);
    }

    /// <summary>
    /// A player whose car has stopped against a rival or a wall does not keep pressing: the finger
    /// swings to full lock away from what is ahead and holds it there a moment, firing at nothing.
    /// </summary>
    private bool GivingWay(Vector3 position, Vector3 forward, PhysicsBody? body)
    {
        float now = Time.time;
        if (now < giveWayUntil) return true;
        var v = body is not null ? body.velocity : Vector3.Zero;
        // Held on the line for the countdown is no reason to give way.
        bool lined = car!.GetComponent<CarController>() is { } c && (c.carLocked || c.isBurnoutActive);
        if (lined || v.X * v.X + v.Z * v.Z >= StillSpeed * StillSpeed)
        {
            heldFor = 0f;
            return false;
        }
        heldFor += Time.deltaTime;
        if (heldFor < HeldSeconds) return false;
        heldFor = 0f;
        // Held again straight after giving way: that side did not free the car, so try the other.
        bool retry = now - giveWayUntil < GiveWayRetrySeconds;
        giveWayUntil = now + GiveWaySeconds;
        if (retry)
        {
            giveWaySteer = -giveWaySteer;
            return true;
        }
        Transform? rival = Nearest(rivals, position, out float distance, openBoxesOnly: false);
        float side;
        if (rival is not null && distance < 8f)
            side = Mathx.SignedAngle(forward, Flat(rival.position - position), Mathx.Up) >= 0f ? -1f : 1f;
        else
        {
            var origin = position + Mathx.Up * 0.3f;
            side = Ray(origin, forward, -60f, 12f) > Ray(origin, forward, 60f, 12f) ? -1f : 1f;
        }
        giveWaySteer = side;
        return true;
    }

    private float Avoidance(Vector3 origin, Vector3 forward, PhysicsBody? body)
    {
        if (obstacleMask == 0) return 0f;
        float speed = body is not null ? body.velocity.Length() : 0f;
        float reach = 7f + speed * 0.35f;
        float left = Ray(origin, forward, -30f, reach);
        float ahead = Ray(origin, forward, 0f, reach);
        float right = Ray(origin, forward, 30f, reach);
        if (ahead < reach)
        {
            // A wall ahead: turn hard toward the side with more room.
            return left > right ? -1f : 1f;
        }
        if (left < reach * 0.7f) return 0.7f;
        if (right < reach * 0.7f) return -0.7f;
        return 0f;
    }

    private float Ray(Vector3 origin, Vector3 forward, float yaw, float reach)
    {
        var direction = Mathx.Rotate(Mathx.AngleAxis(yaw, Mathx.Up), forward);
        return Physics.Raycast(origin, direction, out RaycastHit hit, reach, obstacleMask) ? hit.distance : reach;
    }

    private Transform? Nearest(List<Transform> list, Vector3 from, out float distance, bool openBoxesOnly)
    {
        Transform? best = null;
        distance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsAlive() || !t.entity.activeInHierarchy) continue;
            if (openBoxesOnly && t.entity.GetComponent<BoxCollider>() is { enabled: false }) continue;
            if (!openBoxesOnly && !t.entity.CompareTag(GameTags.Enemy)) continue;
            float d = Vector3.Distance(t.position, from);
            if (d < distance)
            {
                distance = d;
                best = t;
            }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-5f ? Vector3.Zero : v / l;
    }

    private static float MoveTowards(float current, float target, float maxDelta) => Mathx.MoveTowards(current, target, maxDelta);
}

/*
 * Times one simulated arena in three worlds and prints the cost per step, per ray and in bytes
 * allocated. Run builds a GameArena on the full game host and two BareArena worlds straight on the
 * solver, warms them up together, then times them in alternating rounds and reports medians. The
 * places of boxes, cars and projectiles and the pushes on the cars depend on index and step number
 * alone, and both kinds of world read them from the same functions, which keeps the figures
 * comparable. A change to the scene or the scripts in one world therefore needs the same change in
 * the other.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using PhysicsApi = Skidfire.Engine.Physics.Physics;

namespace Skidfire.Bench;

/// <summary>
/// An arena-sized world: a floor, 40 static boxes, 4 dynamic cars pushed around and casting 4 rays
/// each every 0.1 s, and 30 kinematic trigger projectiles moved by setting their position. The
/// game's host steps it 10,000 times and is compared with bare solver worlds holding the same
/// bodies: one that only teleports the projectiles and never looks for trigger overlaps, and one
/// that does what the game must do (moves them by velocity, as the game sweeps short kinematic
/// moves, and tests every projectile's overlaps after each step).
/// </summary>
public static class PhysicsArenaBench
{
    /// <summary>
    /// Steps is split evenly over Rounds, so a timed round is 10,000 / 5 = 2,000 steps. Keep it a
    /// multiple of Rounds, because the bytes per step are divided by Steps.
    /// </summary>
    private const int Steps = 10_000, Rounds = 5, Cars = 4, Boxes = 40, Shots = 30;
    // The JIT only recompiles hot code with full optimisation after it has run for a while, so a
    // short warm-up timed whichever world ran first half-compiled (and the other one, sharing the
    // solver's code, fully compiled). Every world runs this long before any timing, and the rounds
    // alternate between them so drift on a shared machine falls on all alike.
    private const double WarmupSeconds = 2.0;
    /// <summary>
    /// On a slow machine the time limit could pass after few steps, so warm-up needs this many as
    /// well: at 250 a pass, at least 8 passes.
    /// </summary>
    private const int MinWarmupSteps = 2_000;
    private const float Dt = 0.02f;

    /// <summary>
    /// Spreads the boxes 9 degrees apart over rings of radius 22, 29 and 36, taken in turn by i %
    /// 3. Box 0 lands at (22, 1, 0) with its near face at x 21, which the timed ray relies on.
    /// </summary>
    private static Vector3 BoxPosition(int i)
    {
        float a = i * MathF.Tau / Boxes;
        float r = 22f + (i % 3) * 7f;
        return new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r);
    }

    /// <summary>
    /// Indices 0 to 3 give the corners (-6, -6), (6, -6), (-6, 6) and (6, 6) in x and z. A height
    /// of 0.5 rests the one-unit-high car on the floor's top at y 0.
    /// </summary>
    private static Vector3 CarStart(int i) => new((i % 2 == 0 ? -6f : 6f), 0.5f, (i < 2 ? -6f : 6f));

    /// <summary>
    /// The force turns at 0.3 radians per second, a full circle in about 1,047 steps, and each car
    /// is a quarter turn ahead of the one before. On a mass of 1500 it gives an acceleration of 2
    /// before drag and friction.
    /// </summary>
    private static Vector3 Push(int car, int step)
    {
        float a = step * Dt * 0.3f + car * MathF.PI / 2f;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 3000f;
    }

    /// <summary>
    /// Each projectile keeps its own lane in z, from -22.5 to 21 at a spacing of 1.5, and swings
    /// between x -30 and 30. The place is worked out from the step number, not added up, so no
    /// error accumulates. The fastest move is 30 * 0.7 = 21 units per second, or 0.42 per step.
    /// </summary>
    private static Vector3 ShotPosition(int shot, int step)
        => new(MathF.Sin(step * Dt * 0.7f + shot) * 30f, 0.6f, (shot - Shots / 2) * 1.5f);

    /// <summary>A ray from here along +x passes over the cars and shots and meets the first box at x 21.</summary>
    private static readonly Vector3 RayOrigin = new(12f, 1.5f, 0.3f);

    private static readonly Vector3[] RayDirections = { Mathx.Forward, Mathx.Back, Mathx.Left, Mathx.Right };

    /// <summary>
    /// The car script of the game world. BareArena.StepOnce repeats its push and rays inline, so
    /// the two have to be changed together.
    /// </summary>
    private sealed class Driver : Component
    {
        public int index;
        public int step;
        public int hits, enters, collisions;
        private PhysicsBody body = null!;

        protected override void Awake() => body = GetComponent<PhysicsBody>()!;

        protected override void FixedUpdate()
        {
            body.AddForce(Push(index, step));
            // Five steps of 0.02 s make one volley per 0.1 s, with the first at step 0.
            if (step % 5 == 0)
            {
                var origin = transform.position + new Vector3(0, 0.5f, 0);
                // Starting 2.5 units out clears the car's own 2 by 4 box at any heading, since its
                // half diagonal is about 2.24. The directions belong to the world and do not turn
                // with the car.
                foreach (var d in RayDirections)
                    if (PhysicsApi.Raycast(origin + d * 2.5f, d, out _, 20f)) hits++;
            }
            step++;
        }

        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnCollisionEnter(Collision collision) => collisions++;
    }

    private sealed class Shot : Component
    {
        public int index;
        public int step;
        /// <summary>
        /// Counts up before moving, because the scene already placed the projectile for step 0. The
        /// first update goes to step 1, matching the step + 1 of the bare world.
        /// </summary>
        protected override void FixedUpdate() => transform.position = ShotPosition(index, ++step);
    }

    public static void Run()
    {
        using var game = new GameArena();
        using var bare = new BareArena(sweepShots: false, detectTriggers: false);
        using var fair = new BareArena(sweepShots: true, detectTriggers: true);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmupSeconds || game.steps < MinWarmupSteps)
        {
            // Equal chunks keep the three worlds at the same step count, so each timed round
            // covers the same stretch of the simulation.
            game.Run(250);
            bare.Run(250);
            fair.Run(250);
        }

        var gameUs = new double[Rounds];
        var bareUs = new double[Rounds];
        var fairUs = new double[Rounds];
        long bytes = 0;
        const int perRound = Steps / Rounds;
        // Collects the warm-up's garbage now, so that it is less likely to be collected inside a
        // timed round.
        GC.Collect();
        for (int r = 0; r < Rounds; r++)
        {
            // This counter does not go down when garbage is collected, so the difference is what
            // this thread allocated during the game's round. The bare rounds stay outside it.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            gameUs[r] = game.Run(perRound);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            bareUs[r] = bare.Run(perRound);
            fairUs[r] = fair.Run(perRound);
        }
        double g = Median(gameUs), b = Median(bareUs), f = Median(fairUs);
        // A query's own cost, between steps as game code would make it (the layer first brings
        // itself up to date with the scene), against the same ray on the swept world's tree.
        game.RayUs(1000);
        fair.RayUs(1000);
        // The 1,000-ray runs above only warm up the ray code and their results are dropped; these
        // longer runs give the printed figures.
        double gameRay = game.RayUs(20_000), bareRay = fair.RayUs(20_000);

        Console.WriteLine("physics-arena: floor, 40 static boxes, 4 dynamic cars (16 rays / 0.1 s), 30 kinematic trigger projectiles");
        Console.WriteLine($"  ({Rounds} alternating rounds of {perRound} steps after {warm.Elapsed.TotalSeconds:F1} s of warm-up; medians, round range in brackets)");
        Console.WriteLine($"  game host step       {g,8:F1} µs  [{gameUs.Min():F1}-{gameUs.Max():F1}]  (whole frame: scripts, sync, solver, triggers, events)");
        Console.WriteLine($"  bare, teleports only {b,8:F1} µs  [{bareUs.Min():F1}-{bareUs.Max():F1}]  (projectiles set by position, no trigger tests)");
        Console.WriteLine($"  bare, game's work    {f,8:F1} µs  [{fairUs.Min():F1}-{fairUs.Max():F1}]  (projectiles swept by velocity, overlaps tested)");
        Console.WriteLine($"  ratio                {g / b,8:F2}     (to teleports only; goal ≤ 1.5)");
        Console.WriteLine($"  ratio, like for like {g / f,8:F2}     (to the game's work)");
        Console.WriteLine($"  one ray, game        {gameRay * 1000,8:F0} ns   (bare tree ray {bareRay * 1000:F0} ns)");
        Console.WriteLine($"  allocated/step       {bytes / (double)Steps,8:F2} B   (goal 0)");
        // These totals count from the first warm-up step. The game's enters come from the car
        // scripts alone, while the bare count also takes in projectiles meeting boxes, so the two
        // need not agree.
        Console.WriteLine($"  game: ray hits {game.hits}, trigger enters {game.enters}, collisions {game.collisions}; bare with triggers: ray hits {fair.hits}, overlap starts (any pair) {fair.enters}");
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's array in round order. With 5 rounds it returns the third
    /// smallest; an even count would give the upper of the two middle values.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private sealed class GameArena : IDisposable
    {
        private readonly TestFolder folder = new("bench-physics");
        private readonly GameHost host;
        private readonly List<Driver> drivers = new();
        public int steps;

        public GameArena()
        {
            host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path, FrameSeconds = Dt });
            host.RegisterScene("Arena", _ =>
            {
                var floor = new Entity("Floor");
                floor.transform.position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>(c => c.size = new Vector3(200, 1, 200));
                for (int i = 0; i < Boxes; i++)
                {
                    var box = new Entity("Box" + i);
                    box.transform.position = BoxPosition(i);
                    box.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 2));
                }
                for (int i = 0; i < Cars; i++)
                {
                    var car = new Entity("Car" + i);
                    car.transform.position = CarStart(i);
                    car.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 4));
                    // drag close to the bare solver's default damping, so both worlds play out alike
                    car.AddComponent<PhysicsBody>(b => { b.mass = 1500f; b.drag = 0.1f; b.angularDrag = 0.25f; });
                    // A for loop has one variable shared by all its passes, so the callback
                    // captures a copy that stays right whenever it runs.
                    int index = i;
                    drivers.Add(car.AddComponent<Driver>(d => d.index = index));
                }
                for (int i = 0; i < Shots; i++)
                {
                    var shot = new Entity("Shot" + i);
                    shot.transform.position = ShotPosition(i, 0);
                    shot.AddComponent<SphereCollider>(c => { c.radius = 0.25f; c.isTrigger = true; });
                    shot.AddComponent<PhysicsBody>(b => b.isKinematic = true);
                    int index = i;
                    shot.AddComponent<Shot>(s => s.index = index);
                }
            });
            host.LoadScene("Arena");
        }

        public int hits => drivers.Sum(d => d.hits);
        public int enters => drivers.Sum(d => d.enters);
        public int collisions => drivers.Sum(d => d.collisions);

        /// <summary>Steps the host; returns µs per step.</summary>
        public double Run(int count)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) host.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            steps += count;
            // Turns timer ticks into microseconds and shares them over the steps, so count must be
            // above zero.
            return (t1 - t0) * 1e6 / Stopwatch.Frequency / count;
        }

        /// <summary>Casts game code's ray at the first box, past the cars' and shots' lanes; returns µs per ray.</summary>
        public double RayUs(int count)
        {
            int hit = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
                if (PhysicsApi.Raycast(RayOrigin, Mathx.Right, out _, 20f)) hit++;
            long t1 = Stopwatch.GetTimestamp();
            if (hit != count) throw new InvalidOperationException("the timed ray missed the box");
            return (t1 - t0) * 1e6 / Stopwatch.Frequency / count;
        }

        public void Dispose()
        {
            // The host goes first because its data directory lies in this folder.
            host.Dispose();
            folder.Dispose();
        }
    }

    private sealed class NoShots : IBroadPhaseFilter
    {
        /// <summary>
        /// False drops the pair before any contact is made. Testing for spheres is enough because
        /// only the projectiles use that shape here; DetectTriggers finds their overlaps by
        /// querying the tree itself.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => !(a is SphereShape || b is SphereShape);
    }

    /// <summary>The same bodies straight on the solver, with the scripts' work done inline.</summary>
    private sealed class BareArena : IDisposable
    {
        private readonly World world = new();
        private readonly RigidBody[] cars = new RigidBody[Cars];
        private readonly RigidBody[] shots = new RigidBody[Shots];
        private readonly SphereShape[] shotShapes = new SphereShape[Shots];
        /// <summary>
        /// One ray filter per car, built once so that casting does not allocate a new closure each
        /// time.
        /// </summary>
        private readonly DynamicTree.RayCastFilterPre[] notSelf = new DynamicTree.RayCastFilterPre[Cars];
        private readonly bool sweepShots, detectTriggers;
        /// <summary>
        /// Shape pairs touching after the previous step and after the current one. DetectTriggers
        /// compares the two sets and then swaps them.
        /// </summary>
        private HashSet<(ulong, ulong)> overlapping = new(), overlappingNow = new();
        private int step;
        public int hits, enters, exits;

        public BareArena(bool sweepShots, bool detectTriggers)
        {
            this.sweepShots = sweepShots;
            this.detectTriggers = detectTriggers;
            world.BroadPhaseFilter = new NoShots(); // the projectiles are sensors: they push nothing
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(200, 1, 200));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < Boxes; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(2, 2, 2));
                var p = BoxPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < Cars; i++)
            {
                var b = cars[i] = world.CreateRigidBody();
                b.AddShape(new BoxShape(2, 1, 4));
                // Set after the shape is added, because the inertia for this mass is worked out
                // from the body's shapes.
                b.SetMassInertia(1500f);
                var p = CarStart(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                // True lets the ray test a proxy, so only shapes of this car are skipped. The body
                // is declared inside the loop, which gives each filter its own car.
                notSelf[i] = proxy => proxy is not RigidBodyShape s || s.RigidBody != b;
            }
            for (int i = 0; i < Shots; i++)
            {
                var b = shots[i] = world.CreateRigidBody();
                b.AddShape(shotShapes[i] = new SphereShape(0.25f));
                b.MotionType = MotionType.Kinematic;
                var p = ShotPosition(i, 0);
                b.Position = new JVector(p.X, p.Y, p.Z);
            }
        }

        /// <summary>
        /// Receives each proxy the tree query finds and passes it on with the projectile being
        /// tested. As a struct handed over by ref it needs no heap allocation.
        /// </summary>
        private struct OverlapSink : ISink<IDynamicTreeProxy>
        {
            public BareArena arena;
            public RigidBodyShape shape;
            public void Add(in IDynamicTreeProxy proxy) => arena.Consider(shape, proxy);
        }

        private void Consider(RigidBodyShape shape, IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape other || other == shape) return;
            // The smaller id goes first, so a pair has one key whichever shape the query began
            // from: 7 and 12 give (7, 12) both ways.
            var key = shape.ShapeId < other.ShapeId ? (shape.ShapeId, other.ShapeId) : (other.ShapeId, shape.ShapeId);
            if (overlappingNow.Contains(key)) return;
            var ra = shape.RigidBody;
            var rb = other.RigidBody;
            JQuaternion oa = ra.Data.Orientation, ob = rb.Data.Orientation;
            JVector pa = ra.Data.Position, pb = rb.Data.Position;
            // The tree only matched bounding boxes, so the exact shapes are tested at their
            // current poses before the pair counts.
            if (NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) overlappingNow.Add(key);
        }

        /// <summary>
        /// Gathers this step's pairs, then counts those that are new as enters and those that are
        /// gone as exits. It has to run after the solver step, so that it sees the moved bodies.
        /// </summary>
        private void DetectTriggers()
        {
            var sink = new OverlapSink { arena = this };
            for (int i = 0; i < Shots; i++)
            {
                sink.shape = shotShapes[i];
                world.DynamicTree.Query(ref sink, shotShapes[i].WorldBoundingBox);
            }
            foreach (var k in overlappingNow) if (!overlapping.Contains(k)) enters++;
            foreach (var k in overlapping) if (!overlappingNow.Contains(k)) exits++;
            (overlapping, overlappingNow) = (overlappingNow, overlapping);
            // After the swap this is the older set; emptying it keeps its storage for the next
            // step.
            overlappingNow.Clear();
        }

        private void StepOnce()
        {
            for (int i = 0; i < Shots; i++)
            {
                var p = ShotPosition(i, step + 1);
                var target = new JVector(p.X, p.Y, p.Z);
                // The velocity that covers the remaining gap in exactly one step: 0.42 units over
                // 0.02 s is 21 per second. Measuring from the actual position also corrects any
                // error left by the step before.
                if (sweepShots) shots[i].Velocity = (target - shots[i].Position) * (1f / Dt);
                else shots[i].Position = target;
            }
            for (int i = 0; i < Cars; i++)
            {
                var f = Push(i, step);
                cars[i].AddForce(new JVector(f.X, f.Y, f.Z));
                if (step % 5 == 0)
                {
                    var c = cars[i].Position + new JVector(0, 0.5f, 0);
                    foreach (var d in RayDirections)
                    {
                        var dir = new JVector(d.X, d.Y, d.Z);
                        if (world.DynamicTree.RayCast(c + dir * 2.5f, dir, 20f, notSelf[i], null, out _, out _, out _)) hits++;
                    }
                }
            }
            // False keeps the solver on the calling thread.
            world.Step(Dt, false);
            if (detectTriggers) DetectTriggers();
            step++;
        }

        /// <summary>The same ray straight on the tree; returns µs per ray.</summary>
        public double RayUs(int count)
        {
            var origin = new JVector(RayOrigin.X, RayOrigin.Y, RayOrigin.Z);
            int hit = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
                if (world.DynamicTree.RayCast(origin, JVector.UnitX, 20f, null, null, out _, out _, out _)) hit++;
            long t1 = Stopwatch.GetTimestamp();
            if (hit != count) throw new InvalidOperationException("the timed ray missed the box");
            return (t1 - t0) * 1e6 / Stopwatch.Frequency / count;
        }

        /// <summary>Steps the world; returns µs per step.</summary>
        public double Run(int count)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) StepOnce();
            long t1 = Stopwatch.GetTimestamp();
            return (t1 - t0) * 1e6 / Stopwatch.Frequency / count;
        }

        public void Dispose() => world.Dispose();
    }
}

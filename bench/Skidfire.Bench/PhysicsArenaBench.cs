using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
/// game's host steps it 10,000 times; a bare solver world with the same bodies does the same work.
/// </summary>
public static class PhysicsArenaBench
{
    private const int Warmup = 500, Steps = 10_000, Cars = 4, Boxes = 40, Shots = 30;
    private const float Dt = 0.02f;

    private static Vector3 BoxPosition(int i)
    {
        float a = i * MathF.Tau / Boxes;
        float r = 22f + (i % 3) * 7f;
        return new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r);
    }

    private static Vector3 CarStart(int i) => new((i % 2 == 0 ? -6f : 6f), 0.5f, (i < 2 ? -6f : 6f));

    private static Vector3 Push(int car, int step)
    {
        float a = step * Dt * 0.3f + car * MathF.PI / 2f;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 3000f;
    }

    private static Vector3 ShotPosition(int shot, int step)
        => new(MathF.Sin(step * Dt * 0.7f + shot) * 30f, 0.6f, (shot - Shots / 2) * 1.5f);

    private static readonly Vector3[] RayDirections = { Mathx.Forward, Mathx.Back, Mathx.Left, Mathx.Right };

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
            if (step % 5 == 0)
            {
                var origin = transform.position + new Vector3(0, 0.5f, 0);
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
        protected override void FixedUpdate() => transform.position = ShotPosition(index, ++step);
    }

    public static void Run()
    {
        var (gameUs, bytes, drivers) = RunGame();
        double bareUs = RunBare();
        Console.WriteLine("physics-arena: floor, 40 static boxes, 4 dynamic cars (16 rays / 0.1 s), 30 kinematic trigger projectiles");
        Console.WriteLine($"  game host step   {gameUs,8:F1} µs   (whole frame: scripts, sync, solver, triggers, events)");
        Console.WriteLine($"  bare solver step {bareUs,8:F1} µs");
        Console.WriteLine($"  ratio            {gameUs / bareUs,8:F2}     (goal ≤ 1.5)");
        Console.WriteLine($"  allocated/step   {bytes,8:F2} B   (goal 0)");
        Console.WriteLine($"  ray hits {drivers.Sum(d => d.hits)}, trigger enters {drivers.Sum(d => d.enters)}, collisions {drivers.Sum(d => d.collisions)}");
    }

    private static (double us, double bytesPerStep, List<Driver> drivers) RunGame()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = Path.GetTempPath(), FrameSeconds = Dt });
        var drivers = new List<Driver>();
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
        for (int i = 0; i < Warmup; i++) host.Step(Dt);
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) host.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMicroseconds / Steps, bytes / (double)Steps, drivers);
    }

    private sealed class NoShots : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => !(a is SphereShape || b is SphereShape);
    }

    private static double RunBare()
    {
        using var world = new World();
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
        var cars = new RigidBody[Cars];
        var notSelf = new DynamicTree.RayCastFilterPre[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var b = cars[i] = world.CreateRigidBody();
            b.AddShape(new BoxShape(2, 1, 4));
            b.SetMassInertia(1500f);
            var p = CarStart(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            notSelf[i] = proxy => proxy is not RigidBodyShape s || s.RigidBody != b;
        }
        var shots = new RigidBody[Shots];
        for (int i = 0; i < Shots; i++)
        {
            var b = shots[i] = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.25f));
            b.MotionType = MotionType.Kinematic;
        }
        int hits = 0;
        void StepOnce(int step)
        {
            for (int i = 0; i < Shots; i++)
            {
                var p = ShotPosition(i, step + 1);
                shots[i].Position = new JVector(p.X, p.Y, p.Z);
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
            world.Step(Dt, false);
        }
        for (int i = 0; i < Warmup; i++) StepOnce(i);
        var sw = Stopwatch.StartNew();
        for (int i = Warmup; i < Warmup + Steps; i++) StepOnce(i);
        sw.Stop();
        GC.KeepAlive(hits);
        return sw.Elapsed.TotalMicroseconds / Steps;
    }
}

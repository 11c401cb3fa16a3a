using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Engine.Physics;

namespace Skidfire.Engine.Tests.Physics;

public class SolverReserveTests
{
    /// <summary>A floor and a stack of crates dropped on it from staggered heights, so contacts and islands come and merge over many steps.</summary>
    private static World Pile(bool reserve, int crates)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (reserve) SolverReserve.Prepare(world);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.MotionType = MotionType.Static;
        if (reserve) SolverReserve.Prepare(floor, SolverReserve.CarrierContacts);
        for (int i = 0; i < crates; i++)
        {
            var crate = world.CreateRigidBody();
            if (reserve) SolverReserve.Prepare(crate);
            crate.AddShape(new BoxShape(1f));
            crate.Position = new JVector((i % 4) * 1.05f - 1.6f, 1.5f + i * 0.6f, (i / 4 % 2) * 1.05f);
        }
        return world;
    }

    private static long StepBytes(World world, int steps)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) world.Step(1f / 50f, false);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheShippedSolverHasEverythingTheReserveSizesAndAPileUpInAPreparedWorldMakesNothing()
    {
        Assert.Empty(SolverReserve.Missing);
        // The solver's per-thread collision scratch is made once per thread: warm it on a world of its own.
        using (var warm = Pile(reserve: false, crates: 2)) StepBytes(warm, 120);

        using var plain = Pile(reserve: false, crates: 24);
        using var prepared = Pile(reserve: true, crates: 24);
        Assert.True(StepBytes(plain, 300) > 0);        // the fault: growth as contacts and islands first appear
        Assert.Equal(0, StepBytes(prepared, 300));
    }
}

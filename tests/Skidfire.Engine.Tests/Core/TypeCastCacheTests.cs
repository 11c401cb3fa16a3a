namespace Skidfire.Engine.Tests.Core;

public class TypeCastCacheTests
{
    [Fact]
    public void OnceFilledTheRuntimesTypeCheckTableIsAtItsLargestAndNewChecksAllocateNothing()
    {
        TypeCastCache.Fill();
        Assert.True(TypeCastCache.IsFull);

        // Questions the fill never asked (the base library's types, not the engine's): with the table
        // short of its largest size, some of these would make it grow (49 KB or 98 KB at once).
        var sources = typeof(object).Assembly.GetExportedTypes().Where(t => !t.ContainsGenericParameters).Take(400).ToArray();
        var targets = sources.Where(t => t.IsInterface).Take(40).ToArray();
        Assert.True(sources.Length * targets.Length > 2 * TypeCastCache.MaxEntries);
        Ask(sources[..2], targets[..2]);   // the loop's own first run
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ask(sources, targets);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(TypeCastCache.IsFull);
    }

    private static void Ask(Type[] sources, Type[] targets)
    {
        foreach (var s in sources)
            foreach (var t in targets)
                t.IsAssignableFrom(s);
    }
}

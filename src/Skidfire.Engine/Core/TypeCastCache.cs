using System.Reflection;

namespace Skidfire.Engine;

/// <summary>
/// The runtime remembers the answers of its type checks (an interface cast, a variant generic, an
/// array) in one table for the whole process. The table starts small and is replaced by one twice
/// the size, on whichever thread's check finds its slot full: 49 KB at 2,048 entries, 98 KB at 4,096,
/// its largest. Where that happens depends on where the runtime's types sit in memory, so about
/// every other match allocated it somewhere in its first minutes, at a different spot each run.
/// <see cref="Fill"/> asks enough distinct questions while the arena loads to bring the table to its
/// largest size; from then on a new answer replaces an old one and nothing is allocated.
/// </summary>
public static class TypeCastCache
{
    /// <summary>The largest table the runtime makes (entries), and the ints its array then holds.</summary>
    public const int MaxEntries = 4096;
    private const int FullLength = (MaxEntries + 1) * 6;

    private static readonly FieldInfo? table = typeof(object).Assembly
        .GetType("System.Runtime.CompilerServices.CastHelpers")?
        .GetField("s_table", BindingFlags.NonPublic | BindingFlags.Static);
    private static bool filled;

    /// <summary>
    /// True when the table is at its largest; null when this runtime keeps it where it cannot be
    /// read (then <see cref="Fill"/> asks every question it has, which fills the table all the same).
    /// </summary>
    public static bool? IsFull => table?.GetValue(null) is int[] t ? t.Length >= FullLength : null;

    /// <summary>Brings the table to its largest size, once per process (a few milliseconds).</summary>
    public static void Fill()
    {
        if (filled) return;
        filled = true;
        var sources = new List<Type>(1024);
        AddTypes(typeof(TypeCastCache).Assembly, sources);
        AddTypes(typeof(Jitter2.World).Assembly, sources);
        var targets = sources.FindAll(t => t.IsInterface);
        // Each pair is a question the table has not seen; about 1,500 of them fill it, the rest are spare.
        foreach (var source in sources)
        {
            foreach (var target in targets) target.IsAssignableFrom(source);
            if (IsFull == true) return;
        }
        if (IsFull == false) Log.Warning("The runtime's type-check table did not reach its largest size: a match may still grow it");
    }

    private static void AddTypes(Assembly assembly, List<Type> into)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t is not null && !t.ContainsGenericParameters) into.Add(t);
    }
}

using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

/// <summary>
/// The solver grows its working lists, dictionaries and pools as a match first needs them (the
/// first pile-up, the first car that touches four crates), and every match starts a new solver
/// world. These reach into the solver, which offers no setting for it, and size those up front,
/// while the arena loads. Only capacities and spare objects change, never what is in them, so the
/// simulation is the same. A name the solver no longer has is skipped and reported once: the match
/// then grows them as before, and <see cref="Missing"/> says which.
/// </summary>
internal static class SolverReserve
{
    /// <summary>Contacts (pairs of touching shapes) a busy match has at once.</summary>
    public const int Contacts = 1024;
    /// <summary>Bodies awake at once, with room for every projectile in flight.</summary>
    public const int Bodies = 256;
    /// <summary>Spare islands (groups of touching bodies), and the bodies one island starts with room for.</summary>
    public const int Islands = 64, IslandBodies = 32;
    /// <summary>
    /// Contacts and neighbours one body starts with room for; a carrier of the arena's static
    /// colliders touches everything that lies or drives on it, so it starts with more.
    /// </summary>
    public const int BodyContacts = 16, CarrierContacts = 128;
    /// <summary>Nodes of the broad phase's tree an arena reaches (its floor and walls are many small shapes).</summary>
    public const int TreeNodes = 8192;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly List<string> missing = new();
    private static readonly Type worldType = typeof(World);
    private static readonly FieldInfo? arbiters = Find(worldType, "arbiters");
    private static readonly FieldInfo? arbiterPool = Find(worldType, "arbiterPool");
    private static readonly FieldInfo? islandPool = Find(worldType, "islandPool");
    private static readonly (FieldInfo? field, int size)[] worldLists =
    {
        (Find(worldType, "handleToIsland"), Bodies),
        (Find(worldType, "islandRanges"), Bodies),
        (Find(worldType, "sortedContacts"), Contacts),
        (Find(worldType, "sortedSmallConstraints"), 16),
        (Find(worldType, "sortedConstraints"), 16),
        (Find(worldType, "deferredArbiters"), Contacts),
        (Find(worldType, "brokenArbiters"), Contacts),
        (Find(worldType, "dispatchArbiters"), Contacts),
        (Find(worldType, "retiredArbiters"), Contacts),
        (Find(worldType, "inactivateIslands"), Islands),
    };
    private static readonly FieldInfo? movedProxies = Find(typeof(Jitter2.Collision.DynamicTree), "movedProxies");
    private static readonly FieldInfo? treeScratch = Find(typeof(Jitter2.Collision.DynamicTree), "tempList");
    private static readonly FieldInfo? freeNodes = Find(typeof(Jitter2.Collision.DynamicTree), "freeNodes");
    private static readonly FieldInfo? shards = Find(arbiters?.FieldType, "dictionaries");
    // The island bookkeeping's search scratch, shared by every world on the thread.
    private static readonly PropertyInfo?[] islandScratch = FindStatic(typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper"),
        "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight");
    private static readonly FieldInfo? islandBodies = Find(typeof(Jitter2.Collision.Island), "InternalBodies");
    private static readonly FieldInfo? bodyContacts = Find(typeof(RigidBody), "InternalContacts");
    private static readonly FieldInfo? bodyConnections = Find(typeof(RigidBody), "InternalConnections");
    private static readonly FieldInfo? bodyShapes = Find(typeof(RigidBody), "InternalShapes");

    /// <summary>The solver's names these looked for and did not find (empty with the solver version the game ships with).</summary>
    public static IReadOnlyList<string> Missing => missing;

    private static bool reported;

    [ThreadStatic] private static bool threadWarmed;

    /// <summary>
    /// The narrow phase keeps scratch buffers per thread (some 35 KB), made at the thread's first
    /// deep overlap: one overlap of two boxes made now makes them before the match does.
    /// </summary>
    private static void WarmThread()
    {
        if (threadWarmed) return;
        threadWarmed = true;
        var box = new SupportPrimitives.Box(new JVector(0.5f));
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.3f, 0.2f, 0.1f);
        NarrowPhase.Collision(box, box, orientation, offset, out _, out _, out _, out _);
    }

    public static void Prepare(World world)
    {
        WarmThread();
        foreach (var (field, size) in worldLists) Grow(field?.GetValue(world), size);
        if (shards?.GetValue(arbiters!.GetValue(world)) is Array dictionaries)
            foreach (var d in dictionaries) Grow(d, Contacts / dictionaries.Length + 8);
        Grow(movedProxies?.GetValue(world.DynamicTree), Bodies);
        Grow(treeScratch?.GetValue(world.DynamicTree), Bodies);
        // Every moved shape leaves the tree and joins it again, through this list of free nodes.
        Grow(freeNodes?.GetValue(world.DynamicTree), TreeNodes);
        foreach (var p in islandScratch) Grow(p?.GetValue(null), Bodies);
        Fill(arbiterPool?.GetValue(world), Contacts, null);
        Fill(islandPool?.GetValue(world), Islands, island => Grow(islandBodies?.GetValue(island), IslandBodies));
        if (missing.Count > 0 && !reported)
        {
            reported = true;
            Log.Warning("The physics solver lacks {0}: a match will size them as it goes", string.Join(", ", missing));
        }
    }

    /// <summary>Room for a new body's first contacts, so touching its first crates makes nothing.</summary>
    public static void Prepare(RigidBody body, int contacts = BodyContacts)
    {
        Grow(bodyContacts?.GetValue(body), contacts);
        Grow(bodyConnections?.GetValue(body), contacts);
    }

    /// <summary>Room for this many shapes on a body, for colliders that join it later (a weapon's volume).</summary>
    public static void PrepareShapes(RigidBody body, int shapes) => Grow(bodyShapes?.GetValue(body), shapes);

    private static FieldInfo? Find(Type? type, string name)
    {
        var f = type?.GetField(name, Fields);
        if (f is null) missing.Add((type?.Name ?? "?") + "." + name);
        return f;
    }

    private static PropertyInfo?[] FindStatic(Type? type, params string[] names)
    {
        var found = new PropertyInfo?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            found[i] = type?.GetProperty(names[i], BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
            if (found[i] is null) missing.Add((type?.Name ?? "IslandHelper") + "." + names[i]);
        }
        return found;
    }

    /// <summary>Raises a list's capacity, or any collection's through its EnsureCapacity, to at least <paramref name="size"/>.</summary>
    private static void Grow(object? collection, int size)
    {
        if (collection is null) return;
        var type = collection.GetType();
        if (type.GetProperty("Capacity") is { CanWrite: true } capacity && capacity.PropertyType == typeof(int))
        {
            if ((int)capacity.GetValue(collection)! < size) capacity.SetValue(collection, size);
            return;
        }
        type.GetMethod("EnsureCapacity", Members, new[] { typeof(int) })?.Invoke(collection, new object[] { size });
    }

    /// <summary>Pushes new spare objects onto a pool (a stack) until it holds <paramref name="count"/>.</summary>
    private static void Fill(object? pool, int count, Action<object>? prepare)
    {
        if (pool is null) return;
        var type = pool.GetType();
        var item = type.GetGenericArguments()[0];
        var push = type.GetMethod("Push");
        var size = type.GetProperty("Count");
        if (push is null || size is null) return;
        Grow(pool, count);
        for (int n = (int)size.GetValue(pool)!; n < count; n++)
        {
            var spare = Activator.CreateInstance(item, nonPublic: true)!;
            prepare?.Invoke(spare);
            push.Invoke(pool, new[] { spare });
        }
    }
}

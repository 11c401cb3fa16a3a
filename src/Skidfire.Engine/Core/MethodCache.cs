using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skidfire.Engine;

[Flags]
internal enum HandlerMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

/// <summary>Reflection look-ups done once per type: which handlers a type overrides, methods by name.</summary>
internal static class MethodCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, HandlerMask> masks = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    public static HandlerMask HandlersOf(Type type) => masks.GetOrAdd(type, static t =>
    {
        var mask = HandlerMask.None;
        if (Overrides(t, "Update")) mask |= HandlerMask.Update;
        if (Overrides(t, "FixedUpdate")) mask |= HandlerMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) mask |= HandlerMask.LateUpdate;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, Instance, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public static MethodInfo? Find(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2) return m;
        }
        return null;
    });

    public static Action? CreateAction(Component target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m is null || m.GetParameters().Length != 0) return null;
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    public static IEnumerator? CreateRoutine(Component target, string name, object? argument)
    {
        var m = Find(target.GetType(), name);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        var ps = m.GetParameters();
        if (ps.Length == 0) return (IEnumerator?)m.Invoke(target, null);
        if (ps.Length == 1) return (IEnumerator?)m.Invoke(target, new[] { argument });
        return null;
    }

    /// <summary>The name of the iterator method behind a compiler-made routine ("&lt;Name&gt;d__3" gives "Name").</summary>
    public static string RoutineName(IEnumerator routine) => RoutineName(routine.GetType());

    private static string RoutineName(Type type)
    {
        var n = type.Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }

    private static readonly ConcurrentDictionary<Type, string> routineNames = new();
    public static string RoutineNameCached(IEnumerator routine) => routineNames.GetOrAdd(routine.GetType(), static t => RoutineName(t));
}

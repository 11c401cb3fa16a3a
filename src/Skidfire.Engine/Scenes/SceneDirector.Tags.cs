namespace Skidfire.Engine;

// Look-ups by tag without walking the scene: the computer drivers and the autopilot ask for every
// car or box several times a second, and a walk visits every live entity of the arena (a few
// thousand) for a dozen answers. Entities are listed by tag as tags are set; a look-up filters the
// list as the walk would (live, active unless asked, in the active scene or the kept one) and sorts
// it into the walk's order, depth first by sibling index, so callers see exactly what a walk finds.
internal sealed partial class SceneDirector
{
    public const string UntaggedTag = "Untagged";

    private readonly Dictionary<string, List<Entity>> byTag = new(StringComparer.Ordinal);
    private readonly List<Entity> tagScratch = new(16);
    // Each candidate's place in the walk: which root list, then sibling indices from its root down.
    private readonly List<int> pathDigits = new(64);
    private readonly List<(int start, int length)> paths = new(16);
    private readonly List<int> orderScratch = new(16);
    private readonly List<Entity> sortScratch = new(16);

    // Almost every entity is untagged: that one is still found by walking.
    private static bool IsIndexed(string tag) => !string.Equals(tag, UntaggedTag, StringComparison.Ordinal);

    internal void Retagged(Entity e, string old, string now)
    {
        if (IsIndexed(old) && byTag.TryGetValue(old, out var was)) was.Remove(e);
        if (!IsIndexed(now)) return;
        if (!byTag.TryGetValue(now, out var list)) byTag[now] = list = new List<Entity>(8);
        list.Add(e);
    }

    /// <summary>Makes the list for a tag that entities only take later (a wreck's), so setting it then makes nothing.</summary>
    internal void ReserveTag(string tag)
    {
        if (IsIndexed(tag) && !byTag.ContainsKey(tag)) byTag[tag] = new List<Entity>(8);
    }

    private void CollectIndexed(string tag, List<Entity> into, bool includeInactive)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        pathDigits.Clear();
        paths.Clear();
        sortScratch.Clear();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.destroyed) { list[i] = list[^1]; list.RemoveAt(list.Count - 1); continue; }
            if (!includeInactive && !e.activeInHierarchy) continue;
            int start = pathDigits.Count;
            if (!TryPath(e, includeInactive)) { pathDigits.RemoveRange(start, pathDigits.Count - start); continue; }
            paths.Add((start, pathDigits.Count - start));
            sortScratch.Add(e);
        }
        // Insertion sort of the few candidates by their place in the walk.
        orderScratch.Clear();
        for (int i = 0; i < sortScratch.Count; i++)
        {
            int j = orderScratch.Count;
            orderScratch.Add(i);
            while (j > 0 && ComparePaths(paths[orderScratch[j - 1]], paths[i]) > 0)
            {
                orderScratch[j] = orderScratch[j - 1];
                j--;
            }
            orderScratch[j] = i;
        }
        for (int i = 0; i < orderScratch.Count; i++) into.Add(sortScratch[orderScratch[i]]);
        sortScratch.Clear();
    }

    /// <summary>Appends the entity's place in the walk; false when the walk would not reach it.</summary>
    private bool TryPath(Entity e, bool includeInactive)
    {
        int depthStart = pathDigits.Count;
        var t = e.transform;
        while (t.parent is { } parent)
        {
            if (parent.entity.destroyed || (!includeInactive && !parent.entity.activeInHierarchy)) return false;
            int index = parent.ChildList.IndexOf(t);
            if (index < 0) return false;
            pathDigits.Add(index);
            t = parent;
        }
        var root = t.entity;
        if (root.destroyed) return false;
        int rootIndex;
        int group;
        if (Active is not null && Active.activated && (rootIndex = Active.roots.IndexOf(root)) >= 0) group = 0;
        else if ((rootIndex = persistent.roots.IndexOf(root)) >= 0) group = 1;
        else return false;
        pathDigits.Add(rootIndex);
        pathDigits.Add(group);
        pathDigits.Reverse(depthStart, pathDigits.Count - depthStart);
        return true;
    }

    private int ComparePaths((int start, int length) a, (int start, int length) b)
    {
        int n = Math.Min(a.length, b.length);
        for (int i = 0; i < n; i++)
        {
            int d = pathDigits[a.start + i].CompareTo(pathDigits[b.start + i]);
            if (d != 0) return d;
        }
        // An ancestor comes before what is below it.
        return a.length.CompareTo(b.length);
    }
}

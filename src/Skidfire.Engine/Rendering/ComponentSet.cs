namespace Skidfire.Engine.Rendering;

/// <summary>
/// An unordered list of live render components with O(1) add and remove (the last item fills the
/// hole). Index it with a for loop; nothing here allocates once the list has grown.
/// </summary>
public sealed class ComponentSet<T> where T : RenderComponent
{
    private T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
    }

    internal void Add(T item)
    {
        if (item.registrySlot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.registrySlot = Count;
        items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.registrySlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(items[slot], item)) return;
        var last = items[--Count];
        items[slot] = last;
        last.registrySlot = slot;
        items[Count] = null!;
        item.registrySlot = -1;
    }
}

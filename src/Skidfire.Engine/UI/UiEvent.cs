namespace Skidfire.Engine.UI;

/// <summary>
/// A list of listeners a UI element calls (a button's click). A listener that throws is logged and
/// the others still run; listeners may add or remove listeners while being called.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool snapshotStale;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke()
    {
        if (snapshotStale)
        {
            snapshot = listeners.ToArray();
            snapshotStale = false;
        }
        var calling = snapshot;
        for (int i = 0; i < calling.Length; i++)
        {
            try { calling[i](); }
            catch (Exception ex) { Log.Error("A UI listener ({0}) failed: {1}", calling[i].Method.Name, ex); }
        }
    }
}

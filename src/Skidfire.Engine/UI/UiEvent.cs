namespace Skidfire.Engine.UI;

/// <summary>
/// A list of listeners a UI element calls (a button's click). A listener that throws is logged and
/// the others still run; listeners may add or remove listeners while being called.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    // What a call goes through: remade when the listeners change (a screen being built), so a click
    // makes nothing, and a listener added or removed during a call takes effect from the next one.
    private Action[] snapshot = Array.Empty<Action>();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = listeners.ToArray();
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshot = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = Array.Empty<Action>();
    }

    public void Invoke()
    {
        var calling = snapshot;
        for (int i = 0; i < calling.Length; i++)
        {
            try { calling[i](); }
            catch (Exception ex) { Log.Error("A UI listener ({0}) failed: {1}", calling[i].Method.Name, ex); }
        }
    }
}

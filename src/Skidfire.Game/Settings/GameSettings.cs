using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Settings;

/// <summary>
/// The player's settings of one host, read from and written to its store. A stored value outside the
/// setting's range (or not one of its choices) is used as the default, with one warning per run; a
/// missing one is the default, silently. A change is saved at once and announced through
/// <see cref="changed"/>, so what it drives (volume, frame cap, camera) follows at once.
/// </summary>
public sealed class GameSettings
{
    private readonly KeyValueStore store;
    private readonly Dictionary<Setting, int> values = new();

    private GameSettings(KeyValueStore store) { this.store = store; }

    public static GameSettings For(GameHost host)
    {
        var s = host.GetService<GameSettings>();
        if (s is null)
        {
            s = new GameSettings(host.Store);
            host.SetService(s);
        }
        return s;
    }

    /// <summary>The settings of the host running on this thread.</summary>
    public static GameSettings Current => For(GameHost.RequireCurrent());

    // Listeners come and go all match long (an explosion's flash listens while it shows), and a
    // multicast delegate is rebuilt at every change of its list: these are kept in a plain list.
    private readonly List<Action<Setting>> listeners = new(32);

    /// <summary>Raised after a setting changed (or was put back to its default).</summary>
    public event Action<Setting>? changed
    {
        add { if (value is not null) listeners.Add(value); }
        remove
        {
            if (value is null) return;
            int at = listeners.LastIndexOf(value);
            if (at >= 0) listeners.RemoveAt(at);
        }
    }

    public int Get(Setting setting)
    {
        if (values.TryGetValue(setting, out int v)) return v;
        v = setting.defaultValue;
        if (store.HasKey(setting.key))
        {
            int stored = store.GetInt(setting.key, setting.defaultValue);
            if (setting.Accepts(stored)) v = stored;
            else Log.Warning("The setting \"{0}\" holds {1}, which it cannot take; using {2}", setting.key, stored, setting.defaultValue);
        }
        values[setting] = v;
        return v;
    }

    public bool GetBool(Setting setting) => Get(setting) != 0;

    /// <summary>A percent setting as a fraction (100 → 1).</summary>
    public float GetFraction(Setting setting) => Get(setting) / 100f;

    /// <summary>Stores the nearest value the setting accepts; returns what was stored.</summary>
    public int Set(Setting setting, int value)
    {
        int v = setting.Nearest(value);
        if (values.TryGetValue(setting, out int old) && old == v && store.HasKey(setting.key)) return v;
        values[setting] = v;
        store.SetInt(setting.key, v);
        Raise(setting);
        return v;
    }

    public void SetBool(Setting setting, bool on) => Set(setting, on ? 1 : 0);

    /// <summary>Puts the settings back to their defaults (all saved in one write).</summary>
    public void ResetToDefaults(IReadOnlyList<Setting> settings)
    {
        var entries = new (string, int)[settings.Count];
        for (int i = 0; i < settings.Count; i++)
        {
            entries[i] = (settings[i].key, settings[i].defaultValue);
            values[settings[i]] = settings[i].defaultValue;
        }
        store.SetInts(entries);
        for (int i = 0; i < settings.Count; i++) Raise(settings[i]);
    }

    private void Raise(Setting setting)
    {
        if (listeners.Count == 0) return;
        // A listener may come or go while it hears the change: the ones listening now all hear it.
        foreach (var h in listeners.ToArray())
        {
            // One broken listener must not keep the others from hearing of the change.
            try { h(setting); }
            catch (Exception ex) { Log.Error("Applying the setting \"{0}\" failed: {1}", setting.key, ex); }
        }
    }
}

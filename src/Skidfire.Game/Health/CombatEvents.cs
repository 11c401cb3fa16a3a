using Skidfire.Engine;
using Skidfire.Engine.Hosting;

namespace Skidfire.Game.Health;

/// <summary>
/// What happens in a fight, for the scoreboard, the HUD, statistics and sound to listen to: one
/// <see cref="Damaged"/> per hit that takes health (also the hit that wrecks), one <see cref="Wrecked"/>
/// per wreck (after its Damaged), one <see cref="Taken"/> per weapon taken and one <see cref="Fired"/>
/// per shot. One per host, made on first use and kept across scene loads, so listeners subscribe in
/// Awake/OnEnable/Start and unsubscribe in OnDestroy/OnDisable. Raised synchronously on the main thread;
/// a listener that throws is reported and the others still hear the event.
/// </summary>
public sealed class CombatEvents
{
    private readonly Listeners<CarDamaged> damaged = new();
    private readonly Listeners<CarWrecked> wrecked = new();
    private readonly Listeners<WeaponTaken> taken = new();
    private readonly Listeners<ShotFired> fired = new();

    /// <summary>The running host's events.</summary>
    public static CombatEvents Current => For(GameHost.RequireCurrent());

    public static CombatEvents For(GameHost host)
    {
        var events = host.GetService<CombatEvents>();
        if (events is null)
        {
            events = new CombatEvents();
            host.SetService(events);
        }
        return events;
    }

    public event Action<CarDamaged>? Damaged { add => damaged.Add(value); remove => damaged.Remove(value); }
    public event Action<CarWrecked>? Wrecked { add => wrecked.Add(value); remove => wrecked.Remove(value); }
    public event Action<WeaponTaken>? Taken { add => taken.Add(value); remove => taken.Remove(value); }
    public event Action<ShotFired>? Fired { add => fired.Add(value); remove => fired.Remove(value); }

    internal void Raise(in CarDamaged e) => damaged.Raise(e);
    internal void Raise(in CarWrecked e) => wrecked.Raise(e);
    internal void Raise(in WeaponTaken e) => taken.Raise(e);
    internal void Raise(in ShotFired e) => fired.Raise(e);

    /// <summary>
    /// Copy-on-write: subscribing is rare, raising is per hit, so a raise walks a snapshot without
    /// allocating, and a listener that unsubscribes (or subscribes) while one is raised is safe.
    /// </summary>
    private sealed class Listeners<T>
    {
        private Action<T>[] all = Array.Empty<Action<T>>();

        public void Add(Action<T>? listener)
        {
            if (listener is null) return;
            var next = new Action<T>[all.Length + 1];
            all.CopyTo(next, 0);
            next[^1] = listener;
            all = next;
        }

        public void Remove(Action<T>? listener)
        {
            if (listener is null) return;
            int at = Array.LastIndexOf(all, listener);
            if (at < 0) return;
            var next = new Action<T>[all.Length - 1];
            Array.Copy(all, 0, next, 0, at);
            Array.Copy(all, at + 1, next, at, all.Length - at - 1);
            all = next;
        }

        public void Raise(T e)
        {
            var now = all;
            for (int i = 0; i < now.Length; i++)
            {
                try { now[i](e); }
                catch (Exception ex) { Log.Error("A " + typeof(T).Name + " listener failed: " + ex.Message); }
            }
        }
    }
}

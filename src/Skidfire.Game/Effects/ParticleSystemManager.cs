using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Effects;

/// <summary>
/// The one service that shows short particle effects (blasts). Each kind of effect has a pool of
/// copies made at start-up; a request takes one, places and plays it, and the copy comes back by
/// itself once it has stopped. Lives for the whole run.
/// </summary>
public class ParticleSystemManager : Component
{
    /// <summary>One kind of effect and its copies.</summary>
    [Serializable]
    public sealed class ParticleEffectPool
    {
        public string effectName = "";
        public EntityTemplate? effectTemplate;
        public int initialPoolSize = 10;
        public Transform? poolParent;
        public readonly List<ParticleSystem> activeEffects = new(16);
        public readonly Queue<ParticleSystem> availableEffects = new();

        /// <summary>Every copy this pool has made, handed out or idle.</summary>
        public int Count => activeEffects.Count + availableEffects.Count;
    }

    public readonly List<ParticleEffectPool> effectPools = new();
    public bool autoExpandPools = true;
    public int expandAmount = 5;
    public readonly Dictionary<string, ParticleEffectPool> poolDictionary = new(StringComparer.Ordinal);
    public readonly Dictionary<ParticleSystem, Transform> originalParents = new(ReferenceEqualityComparer.Instance);

    public static ParticleSystemManager Instance
    {
        get
        {
            var current = HostSingleton<ParticleSystemManager>.Instance;
            if (current.IsAlive()) return current;
            current = FindObjectOfType<ParticleSystemManager>(true);
            if (current is null)
            {
                var e = new Entity("ParticleSystemManager");
                current = e.AddComponent<ParticleSystemManager>();
            }
            HostSingleton<ParticleSystemManager>.Instance = current;
            return current;
        }
    }

    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
        DontDestroyOnLoad(entity);
        InitializePools();
        SceneManager.sceneUnloading += OnSceneUnloading;
        subscribedToUnloads = true;
    }

    private bool subscribedToUnloads;

    protected override void OnDestroy()
    {
        if (subscribedToUnloads) SceneManager.sceneUnloading -= OnSceneUnloading;
        subscribedToUnloads = false;
        HostSingleton.Release(this);
    }

    // An effect riding on a car would die with it when the arena goes, and the pool would shrink by
    // it for the rest of the run: every effect comes home before the old scene is destroyed.
    private void OnSceneUnloading(Scene old) => ReturnAllEffects();

    private void InitializePools()
    {
        foreach (var pool in effectPools)
        {
            if (pool.poolParent is null)
            {
                var holder = new Entity(pool.effectName + "Pool", transform);
                pool.poolParent = holder.transform;
            }
            int count = Math.Max(1, pool.initialPoolSize);
            for (int i = 0; i < count; i++) CreateNewEffectInPool(pool);
            poolDictionary[pool.effectName] = pool;
        }
    }

    internal ParticleSystem? CreateNewEffectInPool(ParticleEffectPool pool)
    {
        if (pool.effectTemplate is null || !pool.poolParent.IsAlive())
        {
            Log.Error("Template " + (pool.effectTemplate?.name ?? "null") + " doesn't have a ParticleSystem component!");
            return null;
        }
        var copy = pool.effectTemplate.Instantiate(pool.poolParent);
        var effect = copy.GetComponent<ParticleSystem>();
        if (effect is null)
        {
            Log.Error("Template " + pool.effectTemplate.name + " doesn't have a ParticleSystem component!");
            return null;
        }
        copy.SetActive(false);
        pool.availableEffects.Enqueue(effect);
        originalParents[effect] = pool.poolParent;
        return effect;
    }

    private ParticleSystem? GetNextAvailableEffect(ParticleEffectPool pool)
    {
        if (pool.availableEffects.Count > 0) return pool.availableEffects.Dequeue();
        if (!autoExpandPools)
        {
            Log.Warning("No available effects in pool '" + pool.effectName + "' and auto-expand is disabled!");
            return null;
        }
        Log.Warning("Expanding pool '{0}' by {1} effects", pool.effectName, expandAmount);
        for (int i = 0; i < expandAmount; i++) CreateNewEffectInPool(pool);
        return pool.availableEffects.Count > 0 ? pool.availableEffects.Dequeue() : null;
    }

    /// <summary>Plays one effect of the named pool at a place, optionally riding on <paramref name="parent"/>.</summary>
    public ParticleSystem? PlayEffect(string effectName, Vector3 position, Transform? parent = null, Quaternion? rotation = null)
    {
        if (effectName is null || !poolDictionary.TryGetValue(effectName, out var pool))
        {
            Log.Error("Effect pool '" + effectName + "' not found!");
            return null;
        }
        var effect = GetNextAvailableEffect(pool);
        if (effect is null) return null;
        var t = effect.transform;
        var r = rotation is { } q && q != default ? q : Quaternion.Identity;
        t.SetPositionAndRotation(position, r);
        if (parent.IsAlive()) t.SetParent(parent, true);
        effect.entity.SetActive(true);
        effect.Play();
        pool.activeEffects.Add(effect);
        return effect;
    }

    // One look per frame at every handed-out effect replaces a watching routine per effect: the same
    // "at most one frame late" return, with nothing allocated per blast.
    protected override void Update()
    {
        for (int p = 0; p < effectPools.Count; p++)
        {
            var pool = effectPools[p];
            var active = pool.activeEffects;
            for (int i = active.Count - 1; i >= 0; i--)
            {
                if (i >= active.Count) continue;
                var effect = active[i];
                if (!effect.IsAlive() || !effect.isPlaying) ReturnToPool(effect, pool);
            }
        }
    }

    private void ReturnToPool(ParticleSystem effect, ParticleEffectPool pool)
    {
        if (!pool.activeEffects.Contains(effect)) return;
        if (!effect.IsAlive())
        {
            // Destroyed with the object it rode on: the pool forgets it.
            pool.activeEffects.Remove(effect);
            originalParents.Remove(effect);
            return;
        }
        if (originalParents.TryGetValue(effect, out var home) && home.IsAlive()) effect.transform.SetParent(home, true);
        effect.entity.SetActive(false);
        pool.activeEffects.Remove(effect);
        pool.availableEffects.Enqueue(effect);
    }

    /// <summary>Stops every effect that is playing and takes it back at once.</summary>
    public void ReturnAllEffects()
    {
        foreach (var pool in effectPools)
        {
            var playing = pool.activeEffects.ToArray();
            foreach (var effect in playing)
            {
                if (effect.IsAlive()) effect.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                ReturnToPool(effect, pool);
            }
        }
    }
}

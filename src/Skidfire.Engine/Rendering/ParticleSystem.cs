using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// A particle effect simulated on the CPU with the host's seeded generator, so a seeded run repeats.
/// <see cref="isPlaying"/> holds from <see cref="Play"/> until the effect has ended: a non-looping effect
/// ends when its duration is over and its last particle has died; <see cref="Stop"/> ends it at once
/// (its particles fade out on their own unless cleared). <see cref="onFinished"/> is raised once per
/// play, when the effect has ended and no particle is left. Deactivating the entity drops the effect's
/// particles and abandons the play without raising it.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] buffer = new Particle[16];
    private int count;
    private bool playing;
    private bool emittingNow;
    private bool finishPending;
    private float cycleTime;
    private float delayLeft;
    private float emitCarry;
    private int[] burstCycles = new int[4];
    private int burstVersionSeen = -1;
    private Vector3 lastEmitterPosition;

    public ParticleMainModule main { get; } = new();
    public ParticleEmissionModule emission { get; } = new();
    public ParticleShapeModule shape { get; } = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime { get; } = new();
    public ParticleColorOverLifetimeModule colorOverLifetime { get; } = new();

    public ParticleRenderMode renderMode = ParticleRenderMode.SoftDisc;
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    /// <summary>Raised once per play, after the effect has ended and its last particle is gone.</summary>
    public event Action<ParticleSystem>? onFinished;

    public bool isPlaying => playing;
    public bool isEmitting => playing && emittingNow;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, in simulation space (see <see cref="particleToWorld"/>).</summary>
    public ReadOnlySpan<Particle> particles => new(buffer, 0, count);

    public ParticleSystemSimulationSpace simulationSpace => main.simulationSpace;

    /// <summary>Row-vector matrix from particle positions to the world.</summary>
    public Matrix4x4 particleToWorld
        => main.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (main.playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        count = 0;
        playing = false;
        emittingNow = false;
        finishPending = false;
    }

    /// <summary>
    /// Sizes the particle buffer for <see cref="ParticleMainModule.maxParticles"/> now, when the look is
    /// built, so that emitting in a running match never grows it.
    /// </summary>
    public void ReserveParticles()
    {
        int max = Math.Max(0, main.maxParticles);
        if (buffer.Length < max) Array.Resize(ref buffer, max);
    }

    /// <summary>
    /// Starts the effect (and those on child entities) from the beginning; a playing effect goes on
    /// untouched, and an effect on an inactive entity or a disabled component stays as it is.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (!isActiveAndEnabled) return;
        if (!playing)
        {
            playing = true;
            emittingNow = true;
            finishPending = true;
            cycleTime = 0f;
            emitCarry = 0f;
            delayLeft = Math.Max(0f, main.startDelay);
            ResetBursts();
            lastEmitterPosition = transform.position;
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        playing = false;
        emittingNow = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren) ForChildren(behavior == ParticleSystemStopBehavior.StopEmitting ? static p => p.Stop(false) : static p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
    }

    /// <summary>Removes every live particle; the effect keeps playing if it was.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>
    /// True while the effect plays or has particles left (its children too when asked). Not the
    /// liveness check of a scene object: a destroyed effect is told by <c>IsAlive()</c>.
    /// </summary>
    public bool IsShowing(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        return AnyChildShowing(transform);
    }

    /// <summary>Emits particles now, whatever the emission settings.</summary>
    public void Emit(int particles)
    {
        var m = main.simulationSpace == ParticleSystemSimulationSpace.World ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < particles; i++) Spawn(m, Vector3.Zero);
    }

    /// <summary>One simulation step; true when the effect ended in this step and a finish is owed.</summary>
    internal bool Advance(float frameSeconds)
    {
        float dt = frameSeconds * Math.Max(0f, main.simulationSpeed);
        if (!playing && count == 0) return TakeFinish();
        UpdateParticles(dt);
        if (playing) EmitStep(dt);
        if (playing && !emittingNow && count == 0) playing = false;
        return !playing && count == 0 && TakeFinish();
    }

    private bool TakeFinish()
    {
        if (!finishPending) return false;
        finishPending = false;
        return true;
    }

    internal void RaiseFinished()
    {
        var handler = onFinished;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception ex) { Log.Error("A finish callback of particle effect {0} failed: {1}", name, ex); }
    }

    private void UpdateParticles(float dt)
    {
        var gravity = Gravity * main.gravityModifier;
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = transform.InverseTransformDirection(gravity);
        float damp = main.drag > 0f ? 1f / (1f + main.drag * dt) : 1f;
        bool sizeCurve = sizeOverLifetime.enabled, colorCurve = colorOverLifetime.enabled;
        var sizes = sizeOverLifetime.size;
        var colors = colorOverLifetime.color;
        int i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * damp;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = sizeCurve ? p.startSize * sizes.Evaluate(t) : p.startSize;
            p.color = colorCurve ? p.startColor * colors.Evaluate(t) : p.startColor;
            i++;
        }
    }

    private void EmitStep(float dt)
    {
        var world = transform.localToWorldMatrix;
        var emitter = world.Translation;
        var emitterMove = lastEmitterPosition - emitter;
        lastEmitterPosition = emitter;
        if (!emittingNow) return;
        var spawnSpace = main.simulationSpace == ParticleSystemSimulationSpace.World ? world : Matrix4x4.Identity;
        bool worldSpace = main.simulationSpace == ParticleSystemSimulationSpace.World;

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }

        float duration = Math.Max(1e-3f, main.duration);
        float to = cycleTime + dt;
        if (emission.enabled && emission.rateOverTime > 0f)
        {
            emitCarry += emission.rateOverTime * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int k = 0; k < n; k++)
            {
                // Spread the frame's particles along the emitter's path so a fast emitter leaves a line, not clumps.
                var lag = worldSpace ? emitterMove * (1f - (k + 1f) / n) : Vector3.Zero;
                Spawn(spawnSpace, lag);
            }
        }
        FireBursts(spawnSpace, Math.Min(to, duration));
        if (to >= duration)
        {
            if (main.loop)
            {
                to -= duration;
                ResetBursts();
                FireBursts(spawnSpace, to);
            }
            else
            {
                to = duration;
                emittingNow = false;
            }
        }
        cycleTime = to;
    }

    private void ResetBursts()
    {
        int n = emission.burstCount;
        if (burstCycles.Length < n) burstCycles = new int[Math.Max(n, burstCycles.Length * 2)];
        Array.Clear(burstCycles, 0, burstCycles.Length);
        burstVersionSeen = emission.burstVersion;
    }

    private void FireBursts(Matrix4x4 spawnSpace, float upTo)
    {
        if (!emission.enabled) return;
        if (burstVersionSeen != emission.burstVersion) ResetBursts();
        var rnd = entity.host.EffectsRandom;
        for (int b = 0; b < emission.burstCount; b++)
        {
            var burst = emission.GetBurst(b);
            float interval = Math.Max(1e-3f, burst.repeatInterval);
            while ((burst.cycleCount <= 0 || burstCycles[b] < burst.cycleCount) && burst.time + burstCycles[b] * interval <= upTo)
            {
                burstCycles[b]++;
                if (burst.probability < 1f && rnd.Value > burst.probability) continue;
                for (int k = 0; k < burst.count; k++) Spawn(spawnSpace, Vector3.Zero);
            }
        }
    }

    private void Spawn(Matrix4x4 spawnSpace, Vector3 offset)
    {
        int max = Math.Max(0, main.maxParticles);
        if (count >= max) return;
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(max, buffer.Length * 2));
        var rnd = entity.host.EffectsRandom;
        shape.Sample(rnd, out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(rnd);
        ref var p = ref buffer[count++];
        p.position = Vector3.Transform(pos, spawnSpace) + offset;
        p.velocity = Mathx.NormalizeSafe(Vector3.TransformNormal(dir, spawnSpace)) * speed;
        p.age = 0f;
        p.lifetime = Math.Max(1e-3f, main.startLifetime.Evaluate(rnd));
        p.startSize = main.startSize.Evaluate(rnd);
        p.startColor = main.startColor.Evaluate(rnd);
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(0f) : p.startSize;
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(0f) : p.startColor;
    }

    private void ForChildren(Action<ParticleSystem> action) => ForChildren(transform, action);

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.entity.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            ForChildren(child, action);
        }
    }

    private static bool AnyChildShowing(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.entity.GetComponent<ParticleSystem>();
            if (ps is not null && (ps.playing || ps.count > 0)) return true;
            if (AnyChildShowing(child)) return true;
        }
        return false;
    }
}

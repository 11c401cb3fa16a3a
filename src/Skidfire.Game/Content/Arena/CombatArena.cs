using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Combat;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Effects;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// What the fight adds to the arena: a mystery box on every box point, the kill volumes' rule, the
/// pooled blast effects and the player's respawn countdown label.
/// </summary>
public static class CombatArena
{
    public const string KillVolumePrefix = "DeathCube";
    public const string CountdownLabelName = "Respawn Countdown Text";
    public const string MissileBlast = "MissileBlast";
    public const string MineBlast = "MineBlast";
    public const string MissileExpiry = HomingMissile.ExpiryEffect;
    public const float BoxSize = 1.4f;

    /// <summary>
    /// Builds the fight's part of the arena being built in <paramref name="scene"/>; box points default
    /// to the spawner's (the arena's authored ones).
    /// </summary>
    public static void Build(Scene scene, IReadOnlyList<Transform>? boxPoints = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MatchSounds.Prepare();
        var roots = scene.GetRootEntities();
        boxPoints ??= FindBoxPoints(roots);
        var boxes = new Transform[boxPoints.Count];
        for (int i = 0; i < boxPoints.Count; i++) boxes[i] = MysteryBox("Mystery Box " + i, boxPoints[i].position).transform;
        // Computer cars seek the boxes themselves, not the bare points: a box's trigger going off is
        // how a driver sees that another car took it.
        var spawner = Spawner(roots);
        if (spawner is not null) spawner.mysteryBoxes = boxes;

        foreach (var root in roots)
            foreach (var volume in root.GetComponentsInChildren<BoxCollider>(true))
                if (volume.isTrigger && volume.entity.name.StartsWith(KillVolumePrefix, StringComparison.Ordinal) && volume.entity.GetComponent<DeathCube>() is null)
                    volume.entity.AddComponent<DeathCube>();

        EffectPools();
        // The spawner hands the label to the player's car; nothing searches the scene for it by name.
        var countdown = CountdownLabel();
        if (spawner is not null) spawner.respawnCountdown = countdown;
    }

    private static SpawnPointManager? Spawner(Entity[] roots)
    {
        foreach (var root in roots)
            if (root.GetComponentInChildren<SpawnPointManager>(true) is { } spawner) return spawner;
        return null;
    }

    // The scene is still being built, so scene look-ups see none of it: the points come from the
    // spawner among the new roots, which holds them for the computer cars too.
    private static IReadOnlyList<Transform> FindBoxPoints(Entity[] roots)
    {
        foreach (var root in roots)
            if (root.GetComponentInChildren<SpawnPointManager>(true) is { mysteryBoxes.Length: > 0 } spawner) return spawner.mysteryBoxes;
        Log.Warning("No mystery box points in the arena; no boxes placed");
        return Array.Empty<Transform>();
    }

    /// <summary>One box: a spinning glowing crate with its trigger, sound, burst and two feedback sequences.</summary>
    public static Mystery_Box MysteryBox(string name, Vector3 position)
    {
        var holder = new Entity(name);
        holder.transform.position = position;

        var burst = new Entity("Box Burst", holder.transform).AddComponent<ParticleSystem>(CombatLooks.BoxBurst);

        var box = new Entity("Box", holder.transform) { tag = GameTags.MysteryBox, layer = GameLayers.Pickup };
        box.AddComponent<BoxCollider>(c => { c.size = new Vector3(BoxSize, BoxSize, BoxSize); c.isTrigger = true; });
        // A gold question-mark crate with a soft glow, floating and turning.
        var material = new Material("Mystery box") { color = Color.white, emissionColor = CombatLooks.BoxGlow * 0.3f };
        material.EnableKeyword(Material.EmissionKeyword);
        // The crate floats on a child: the trigger under it keeps its place, so the bob changes nothing a car meets.
        var crate = new Entity("Crate", box.transform);
        crate.AddComponent<MeshRenderer>(r => { r.mesh = CrateLook.Build(BoxSize); r.sharedMaterial = material; });
        crate.AddComponent<Bob>();
        box.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = 0.6f; });

        // The crate shrinks away and grows back, not the box: a trigger that changed size every frame
        // would be rebuilt in the physics every frame, and a car meets the same box all the while.
        var down = box.AddComponent<FeedbackPlayer>();
        down.Add(new ScaleStep { target = crate.transform, mode = ScaleStepMode.To, to = Vector3.Zero, duration = 0.3f, ease = Ease.InQuad });
        var up = box.AddComponent<FeedbackPlayer>();
        up.Add(new ScaleStep { target = crate.transform, mode = ScaleStepMode.To, useFrom = true, from = Vector3.Zero, to = Vector3.One, duration = 0.5f, ease = Ease.OutBack });

        var spt = box.AddComponent<Mystery_BoxSPT>(s => s.triggerParticleSystem = burst);
        // The same two pops, for anything in the scene that wants to play them by hand.
        box.AddComponent<CubeScaler>(c => { c.scaleDownFeedback = down; c.scaleUpFeedback = up; });
        return box.AddComponent<Mystery_Box>(m =>
        {
            m.MystryBoxActivated = SoundBank.BoxPickup;
            m.scaleDownFeedback = down;
            m.scaleUpFeedback = up;
            m.mystery_BoxSPT = spt;
        });
    }

    /// <summary>The run-long effect service with the blast pools the missiles and mines ask for.</summary>
    public static ParticleSystemManager EffectPools()
    {
        var e = new Entity("ParticleSystemManager");
        return e.AddComponent<ParticleSystemManager>(m =>
        {
            m.effectPools.Add(new ParticleSystemManager.ParticleEffectPool
            {
                effectName = MissileBlast,
                effectTemplate = BlastTemplate(MissileBlast, CombatLooks.BlastCore, CombatLooks.BlastFlame, BlastSize(Cars.WeaponLoadout.HomingFuseRadius)),
                initialPoolSize = 10,
            });
            m.effectPools.Add(new ParticleSystemManager.ParticleEffectPool
            {
                effectName = MineBlast,
                effectTemplate = BlastTemplate(MineBlast, CombatLooks.BlastCore, CombatLooks.BlastFlame, BlastSize(Cars.WeaponLoadout.MineFuseRadius)),
                initialPoolSize = 10,
            });
            // A homing missile that met nothing goes off where its fuel ran out, smaller and paler.
            m.effectPools.Add(new ParticleSystemManager.ParticleEffectPool
            {
                effectName = MissileExpiry,
                effectTemplate = WeaponLooks.Explosion("Missile Expiry", 0.8f, Color.Hex("#FFD166"), Color.Hex("#EF476F")),
                initialPoolSize = 4,
            });
        });
    }

    /// <summary>
    /// A blast's size from its fuse: its fire reaches as far as a car can be and still take the hit
    /// (the fuse's reach and half a car beyond it). The explosion's look is drawn for a reach of 1.1.
    /// </summary>
    public static float BlastSize(float fuseRadius) => (fuseRadius + HalfCar) / 1.1f;

    private const float HalfCar = 1.1f;

    private static EntityTemplate BlastTemplate(string name, Color hot, Color cool, float size)
        => WeaponLooks.Explosion(name, size, hot, cool);

    /// <summary>The big "3" "2" "1" in the middle of the screen while the player's car waits to respawn.</summary>
    private static Text CountdownLabel()
    {
        var canvas = UiKit.Canvas("Combat Canvas", sortOrder: 5);
        var label = UiKit.Label(CountdownLabelName, canvas.transform, "", UiKit.NumberSize * 2f, bold: true);
        var rect = label.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(400, 300);
        rect.anchoredPosition = new Vector2(0, 40);
        label.outlineWidth = 4f;
        label.outlineColor = Palette.PanelSolid;
        label.entity.SetActive(false);
        return label;
    }

}

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.AI;

/// <summary>
/// Keeping out of the player's weapons. The player's car is as fast as the rivals, so a rival that
/// only turns away once the player's minigun or spike ring reaches it never gets clear: a driver
/// that has it starts its escape while the player's car is still that much farther off, and bears
/// off sideways, out of the path the player's car is driving along, rather than straight ahead of
/// it, and while it is unarmed it leaves the boxes there for later. It also steers out of the line
/// ahead of a player holding a cannon or a straight missile. It shies only from the player: other
/// computer cars' weapons it meets as before. Dodges come first, and so do walls close on the side
/// it would escape to. It is a driving skill only, from the level's
/// <see cref="DifficultyTable.Row.playerEvasion"/>; at a level without it the driver does not look.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>Half-angle of the cone ahead of the player's car that counts as its line of fire.</summary>
    public float playerLineCone = 20f;

    /// <summary>The way the driver is escaping the player's weapon; zero while it need not.</summary>
    public Vector3 evadeHeading;

    // Sphere radius to the centre of a car inside it: about half a car length more.
    private const float CarReach = 2f;
    // The player's car changes course slowly next to a look every few frames.
    private const int EvadeLookInterval = 4;
    // Within this of the heading it wants, the escape holds the wheel straight.
    private const float EvadeSteerAngle = 30f;
    // Avoidance steering at least this hard against the escape means a wall on that side.
    private const float WalledSteer = 0.5f;
    // The escape turns the car for about this long before it is heading clear, so it starts this
    // much sooner at the speed the two cars close.
    private const float EvadeLeadSeconds = 0.6f;
    // A weapon about to switch itself off is no longer worth running from.
    private const float SpentSeconds = 0.5f;

    /// <summary>True while keeping out of the player's weapon steers the car.</summary>
    public bool IsEvadingPlayer => evadeHeading != Vector3.Zero;

    private void UpdatePlayerEvasion()
    {
        float margin = Skill.playerEvasion;
        if (margin <= 0f)
        {
            evadeHeading = Vector3.Zero;
            return;
        }
        if (frameCounter % EvadeLookInterval == 0) evadeHeading = HeadingAwayFromPlayer(margin);
        if (!IsEvadingPlayer || IsDodging) return;
        float angle = Mathx.SignedAngle(Level(cachedForward), evadeHeading, Mathx.Up);
        float steer = Mathx.Clamp(angle / EvadeSteerAngle, -1f, 1f) * maxSteerInput;
        if (Time.time - lastAvoidTime <= AvoidHoldSeconds)
        {
            bool sameWay = MathF.Sign(avoidSteer) == MathF.Sign(steer);
            // Avoidance turning hard the other way means something close on the side of the escape:
            // that comes first. Avoidance that only edges off a wall farther away gives way.
            if (!sameWay && MathF.Abs(avoidSteer) >= WalledSteer * maxSteerInput) return;
            if (sameWay && MathF.Abs(avoidSteer) > MathF.Abs(steer)) steer = avoidSteer;
        }
        targetSteerInput = steer;
    }

    /// <summary>The flat heading that takes the car out of the player's weapon; zero when it is not in danger.</summary>
    private Vector3 HeadingAwayFromPlayer(float margin)
    {
        if (!PlayerWeapon(out var player, out var weapons, out var status)) return Vector3.Zero;
        Vector3 fromPlayer = Level(transform.position - player.transform.position);
        float d = fromPlayer.Length();
        if (d < TinyLength) return Vector3.Zero;
        Vector3 away = fromPlayer / d;
        Vector3 playerNose = Level(player.transform.forward);
        if (playerNose.LengthSquared() < TinyLength) playerNose = -away;
        else playerNose = Vector3.Normalize(playerNose);
        // Square off the player's path, on the side of it this car is already on.
        Vector3 across = away - Vector3.Dot(away, playerNose) * playerNose;
        across = across.LengthSquared() < TinyLength ? Vector3.Cross(Mathx.Up, playerNose) : Vector3.Normalize(across);

        switch (status.Kind)
        {
            case WeaponKind.MiniGun or WeaponKind.Spikes:
                if (status.SecondsLeft < SpentSeconds) return Vector3.Zero;
                if (d - Closing(player, away) * EvadeLeadSeconds >= ReachOf(weapons, status.Kind) + margin) return Vector3.Zero;
                return Vector3.Normalize(away + across);
            case WeaponKind.Cannon or WeaponKind.Missile:
                float range = status.Kind == WeaponKind.Cannon ? CannonShootRange : MissileShootRange;
                if (d >= range + margin || Mathx.Angle(playerNose, away) > playerLineCone) return Vector3.Zero;
                return across;
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// Where the player's running minigun or spike ring makes the arena unsafe, at this level: its
    /// centre and how far off it is still worth keeping; false when nowhere is.
    /// </summary>
    private bool PlayerDanger(out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        float margin = Skill.playerEvasion;
        if (margin <= 0f) return false;
        if (!PlayerWeapon(out var player, out var weapons, out var status)) return false;
        if (status.Kind is not (WeaponKind.MiniGun or WeaponKind.Spikes) || status.SecondsLeft < SpentSeconds) return false;
        centre = player.transform.position;
        radius = ReachOf(weapons, status.Kind) + margin;
        return true;
    }

    /// <summary>The player's car and what its weapon slot holds; false when there is none to fear.</summary>
    private bool PlayerWeapon([NotNullWhen(true)] out Entity? player, [NotNullWhen(true)] out WeaponManager? weapons, out WeaponStatus status)
    {
        SceneObject.FindEntitiesWithTag(GameTags.Player, taggedPlayers);
        player = taggedPlayers.Count > 0 ? taggedPlayers[0] : null;
        taggedPlayers.Clear();
        weapons = player?.GetComponent<WeaponManager>();
        status = weapons is not null && player != entity && !weapons.isDead ? weapons.Status : WeaponStatus.Empty;
        return status.Kind != WeaponKind.None;
    }

    /// <summary>How fast this car and the player's car are coming together along the line between them.</summary>
    private float Closing(Entity player, Vector3 away)
    {
        var body = player.GetComponent<PhysicsBody>();
        Vector3 relative = cachedVelocity - (body.IsAlive() ? body.velocity : Vector3.Zero);
        return MathF.Max(0f, -Vector3.Dot(relative, away));
    }

    /// <summary>How near the centre of a car must come to the player's car for its minigun or spike ring to reach it.</summary>
    private static float ReachOf(WeaponManager weapons, WeaponKind kind)
    {
        SphereCollider? sphere = kind == WeaponKind.MiniGun ? weapons.miniGun?.minigunCollider : weapons.spikesRotation?.spikesCollider;
        return (sphere.IsAlive() ? sphere.radius : 0f) + CarReach;
    }

    /// <summary>
    /// How much farther the player's car seems as a target while it holds a weapon, at this level:
    /// the driver would sooner go after a rival that cannot shoot back.
    /// </summary>
    private float ArmedPlayerFactor(Entity player)
    {
        float shy = Skill.armedPlayerShyness;
        if (shy <= 0f) return 1f;
        var weapons = player.GetComponent<WeaponManager>();
        return weapons is not null && weapons.Status.Kind != WeaponKind.None ? 1f + shy : 1f;
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0f, v.Z);
}

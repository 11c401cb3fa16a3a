using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;

namespace Skidfire.Game;

/// <summary>
/// The game's named layers and which of them collide. Wrecked and protected cars ("DeadCar") ghost
/// through other cars (shots vanish on them unspent) but still rest on the floor, hit walls and can fall into a pit.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Obstacle = 9;
    public const int Prop = 10;
    public const int Player = 11;
    public const int Enemy = 12;
    public const int DeadCar = 13;
    public const int Projectile = 14;
    public const int Pickup = 15;
    public const int KillVolume = 16;

    public const string GroundName = "Ground";
    public const string ObstacleName = "Obstacle";
    public const string PropName = "Prop";
    public const string PlayerName = "Player";
    public const string EnemyName = "Enemy";
    public const string DeadCarName = "DeadCar";
    public const string ProjectileName = "Projectile";
    public const string PickupName = "Pickup";
    public const string KillVolumeName = "KillVolume";

    /// <summary>Surfaces a car's suspension rays stand on.</summary>
    public const int DrivableMask = 1 << Ground;

    public static int Mask(int layer) => 1 << layer;

    public static void Define(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var table = host.Layers;
        table.Define(Ground, GroundName);
        table.Define(Obstacle, ObstacleName);
        table.Define(Prop, PropName);
        table.Define(Player, PlayerName);
        table.Define(Enemy, EnemyName);
        table.Define(DeadCar, DeadCarName);
        table.Define(Projectile, ProjectileName);
        table.Define(Pickup, PickupName);
        table.Define(KillVolume, KillVolumeName);

        var physics = host.Physics;
        physics.IgnoreLayerCollision(DeadCar, Player, true);
        physics.IgnoreLayerCollision(DeadCar, Enemy, true);
        physics.IgnoreLayerCollision(DeadCar, DeadCar, true);
        // Shells still meet wrecks and protected cars (as triggers only): they vanish on them, unspent.
        physics.IgnoreLayerCollision(DeadCar, Pickup, true);
        physics.IgnoreLayerCollision(Projectile, Projectile, true);
        physics.IgnoreLayerCollision(Projectile, Pickup, true);
        physics.IgnoreLayerCollision(Pickup, Ground, true);
        physics.IgnoreLayerCollision(Pickup, Obstacle, true);
        physics.IgnoreLayerCollision(Pickup, Pickup, true);
        physics.IgnoreLayerCollision(KillVolume, Ground, true);
        physics.IgnoreLayerCollision(KillVolume, Obstacle, true);
        physics.IgnoreLayerCollision(KillVolume, KillVolume, true);
    }
}

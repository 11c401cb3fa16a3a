using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

/// <summary>Small helpers over the fight fixture: arming a weapon as a box would, walls, taps, health and blasts.</summary>
internal static class Armory
{
    /// <summary>Arms <paramref name="weapon"/> on the car through its weapon manager.</summary>
    public static void Arm(Entity car, string weapon)
    {
        var wm = car.GetComponent<WeaponManager>()!;
        wm._currentWeapon = weapon;
        wm.CallFunction(weapon);
    }

    public static T Arm<T>(Entity car, string weapon) where T : Component
    {
        Arm(car, weapon);
        return car.GetComponent<T>()!;
    }

    public static WeaponManager Manager(Entity car) => car.GetComponent<WeaponManager>()!;

    public static CarHealth HealthOf(Entity car) => (CarHealth?)car.GetComponent<EnemyHealth>() ?? car.GetComponent<PlayerHealth>()!;

    public static Entity Wall(Vector3 at, Vector3 size)
    {
        var wall = new Entity("Wall") { tag = "Obastacle", layer = GameLayers.Obstacle };
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>(c => c.size = size);
        return wall;
    }

    /// <summary>A touch held for <paramref name="frames"/> frames, then lifted, then two frames for the lift to be read.</summary>
    public static void Tap(CombatFixture f, int frames = 6)
    {
        f.Touches.TouchDown(new Vector2(900, 500));
        f.Step(frames);
        f.Touches.TouchUp();
        f.Step(2);
    }

    /// <summary>Blasts of the named effect pool handed out and still playing.</summary>
    public static int Blasts(string effect) => ParticleSystemManager.Instance.poolDictionary[effect].activeEffects.Count;

    /// <summary>Keeps a car where it is (the fixture's cars float; a wreck is flung).</summary>
    public static void Pin(Entity car)
    {
        var body = car.GetComponent<PhysicsBody>()!;
        body.isKinematic = true;
    }

    public static Vector3 At(float x, float z) => new(x, 1f, z);
}

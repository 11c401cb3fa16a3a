namespace Skidfire.Game.Weapons;

/// <summary>
/// What a computer car's driver offers the weapon manager: one behaviour per weapon and the way back
/// to plain driving. The driver is a component on the car; the manager finds it through this interface
/// so that a car without a driver (the player's) simply skips these steps.
/// </summary>
public interface IWeaponBehaviours
{
    void ActivateHomingMissileBehaviour();
    void ActivateSpikesBehaviour();
    void ActivateMineBehaviour();
    void ActivateMiniGunBehaviour();
    void ActivateCannonBehaviour();
    void ActivateMissileBehaviour();
    void SetNormalBehaviour();

    /// <summary>The driver component's switch: off while the car is a wreck or the match is over.</summary>
    bool enabled { get; set; }
}

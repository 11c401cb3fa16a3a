namespace Skidfire.Game.Weapons;

/// <summary>
/// The straight-missile launcher as a computer car's driver fires it: one launch, if it is ready. The driver finds it on its car by this type, so a car without the weapon is a clear miss, not
/// a rename that breaks at run time.
/// </summary>
public interface IComputerMissile
{
    void AIShoot();
}

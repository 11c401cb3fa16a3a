namespace Skidfire.Game.Weapons;

/// <summary>
/// The cannon as a computer car's driver fires it: one salvo, if it is ready. The driver finds it on its car by this type, so a car without the weapon is a clear miss, not
/// a rename that breaks at run time.
/// </summary>
public interface IComputerCannon
{
    void AIShoot();
}

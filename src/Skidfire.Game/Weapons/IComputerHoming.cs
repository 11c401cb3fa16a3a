namespace Skidfire.Game.Weapons;

/// <summary>
/// The targeting system as a computer car's driver uses it: launch the ready homing missile at the locked target. The driver finds it on its car by this type, so a car without the weapon is a clear miss, not
/// a rename that breaks at run time.
/// </summary>
public interface IComputerHoming
{
    void AILaunch();
}

namespace Skidfire.Game.Weapons;

/// <summary>
/// The mine layer as a computer car's driver uses it: lay this pickup's mines, unless they are being laid. The driver finds it on its car by this type, so a car without the weapon is a clear miss, not
/// a rename that breaks at run time.
/// </summary>
public interface IComputerMines
{
    void AiDeploy();
}

using Skidfire.Engine;

namespace Skidfire.Game.Weapons;

/// <summary>Which weapon a car holds. This half holds what the match needs: ceasing all fire at time-up.</summary>
public partial class WeaponManager : Component
{
    /// <summary>Implemented by every weapon component: stop firing at once.</summary>
    public interface IWeapon
    {
        void CeaseFire();
    }

    public bool hasCeasedFire;
    private readonly List<IWeapon> weaponBuffer = new();

    public void CeaseFire()
    {
        hasCeasedFire = true;
        weaponBuffer.Clear();
        entity.GetComponentsInChildren(true, weaponBuffer);
        foreach (var w in weaponBuffer) w.CeaseFire();
    }
}

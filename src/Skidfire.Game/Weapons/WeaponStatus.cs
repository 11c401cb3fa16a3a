using Skidfire.Engine;

namespace Skidfire.Game.Weapons;

/// <summary>A car's weapon slot as the HUD and the statistics read it; see <see cref="WeaponPhase"/>.</summary>
public readonly record struct WeaponStatus(WeaponKind Kind, WeaponPhase Phase, Entity? Target, float SecondsLeft, int CountLeft)
{
    public static readonly WeaponStatus Empty = new(WeaponKind.None, WeaponPhase.Empty, null, 0f, 0);
}

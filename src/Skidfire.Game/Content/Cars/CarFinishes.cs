using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// The materials of one car, one per <see cref="CarFinish"/>, made when a part first needs them: the
/// model's paint and trim, glass, bare metal, tyres, hubs and the glowing tail and head lights.
/// </summary>
public sealed class CarFinishes
{
    public static readonly Color TyreColor = Color.Hex("#22252B");
    public static readonly Color HubColor = Color.Hex("#C0C7D1");
    public static readonly Color GlassColor = Color.Hex("#1B2A41");
    public static readonly Color TailLightColor = Color.Hex("#B3121C");
    public static readonly Color TailLightGlow = new(1f, 0.12f, 0.08f, 1f);
    public static readonly Color HeadLightColor = Color.Hex("#FFF6D5");

    private readonly CarModel model;
    private readonly Material?[] made = new Material?[Enum.GetValues<CarFinish>().Length];

    public CarFinishes(CarModel model) { this.model = model; }

    public Material this[CarFinish finish] => made[(int)finish] ??= Make(finish);

    private Material Make(CarFinish finish)
    {
        switch (finish)
        {
            case CarFinish.Paint: return new Material(model.name + " paint") { color = model.color };
            case CarFinish.Trim: return new Material(model.name + " trim") { color = model.trimColor };
            case CarFinish.Glass: return new Material("Glass") { color = GlassColor };
            case CarFinish.Metal: return new Material("Engine") { color = HubColor };
            case CarFinish.Tyre: return new Material("Tyre") { color = TyreColor };
            case CarFinish.Hub: return new Material("Hub") { color = HubColor };
            case CarFinish.TailLight:
                var tail = new Material("Tail light") { color = TailLightColor, emissionColor = TailLightGlow };
                tail.EnableKeyword(Material.EmissionKeyword);
                return tail;
            case CarFinish.HeadLight: return new Material("Head light") { color = HeadLightColor, emissionColor = HeadLightColor };
            default: throw new ArgumentOutOfRangeException(nameof(finish), finish, "no such finish");
        }
    }
}

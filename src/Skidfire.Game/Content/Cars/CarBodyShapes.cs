using System.Numerics;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// The blocks each silhouette adds to a car's main block: cabins, screens, spoilers, rails, wings,
/// cages. The main block comes first and is always named "Body" (a wreck paints it burnt).
/// </summary>
public static class CarBodyShapes
{
    public const string BodyName = "Body";

    public static CarPart[] Parts(CarModel model)
    {
        var b = model.bodySize;
        var c = model.cabinSize;
        var o = model.cabinOffset;
        var body = new CarPart(BodyName, Vector3.Zero, b, CarFinish.Paint);
        return model.silhouette switch
        {
            CarSilhouette.Hatch =>
            [
                body,
                new("Cabin", o, c, CarFinish.Paint),
                new("Windscreen", o + new Vector3(0f, 0.02f, c.Z * 0.5f + 0.01f), new(c.X - 0.15f, c.Y - 0.12f, 0.04f), CarFinish.Glass),
                new("Spoiler", new(0f, o.Y + c.Y * 0.5f + 0.05f, o.Z - c.Z * 0.5f), new(c.X, 0.06f, 0.35f), CarFinish.Trim),
                new("Stripe", new(0f, b.Y * 0.5f + 0.005f, b.Z * 0.25f), new(0.35f, 0.02f, b.Z * 0.48f), CarFinish.Trim),
            ],
            CarSilhouette.Van =>
            [
                body,
                new("Cab", o, c, CarFinish.Paint),
                new("Windscreen", o + new Vector3(0f, 0.1f, c.Z * 0.5f + 0.01f), new(c.X - 0.2f, c.Y * 0.5f, 0.04f), CarFinish.Glass),
                new("Bed rail L", new(-b.X * 0.5f + 0.06f, b.Y * 0.5f + 0.15f, -b.Z * 0.22f), new(0.1f, 0.3f, b.Z * 0.5f), CarFinish.Trim),
                new("Bed rail R", new(b.X * 0.5f - 0.06f, b.Y * 0.5f + 0.15f, -b.Z * 0.22f), new(0.1f, 0.3f, b.Z * 0.5f), CarFinish.Trim),
                new("Bull bar", new(0f, 0f, b.Z * 0.5f + 0.1f), new(b.X * 0.9f, b.Y * 0.6f, 0.12f), CarFinish.Trim),
            ],
            CarSilhouette.Sports =>
            [
                body,
                new("Canopy", o, c, CarFinish.Glass),
                new("Nose", new(0f, -0.05f, b.Z * 0.5f + 0.2f), new(b.X * 0.8f, b.Y * 0.6f, 0.4f), CarFinish.Paint),
                new("Wing", new(0f, b.Y * 0.5f + 0.45f, -b.Z * 0.5f + 0.25f), new(b.X + 0.1f, 0.06f, 0.45f), CarFinish.Trim),
                new("Wing post L", new(-0.55f, b.Y * 0.5f + 0.22f, -b.Z * 0.5f + 0.25f), new(0.06f, 0.45f, 0.12f), CarFinish.Trim),
                new("Wing post R", new(0.55f, b.Y * 0.5f + 0.22f, -b.Z * 0.5f + 0.25f), new(0.06f, 0.45f, 0.12f), CarFinish.Trim),
            ],
            CarSilhouette.Buggy =>
            [
                body,
                new("Roof", o, c, CarFinish.Trim),
                CageBar(b, c, o, -1f, -1f), CageBar(b, c, o, -1f, 1f), CageBar(b, c, o, 1f, -1f), CageBar(b, c, o, 1f, 1f),
                new("Seat", new(0f, b.Y * 0.5f + 0.2f, -0.3f), new(0.6f, 0.4f, 0.5f), CarFinish.Trim),
                new("Engine", new(0f, b.Y * 0.5f + 0.15f, -b.Z * 0.5f + 0.3f), new(0.9f, 0.3f, 0.5f), CarFinish.Metal),
            ],
            CarSilhouette.Muscle =>
            [
                body,
                new("Cabin", o, c, CarFinish.Paint),
                new("Windscreen", o + new Vector3(0f, 0.02f, c.Z * 0.5f + 0.01f), new(c.X - 0.15f, c.Y - 0.12f, 0.04f), CarFinish.Glass),
                new("Hood scoop", new(0f, b.Y * 0.5f + 0.1f, b.Z * 0.22f), new(0.6f, 0.2f, 0.9f), CarFinish.Trim),
                new("Stripe L", new(-0.25f, b.Y * 0.5f + 0.005f, 0f), new(0.18f, 0.02f, b.Z * 0.98f), CarFinish.Trim),
                new("Stripe R", new(0.25f, b.Y * 0.5f + 0.005f, 0f), new(0.18f, 0.02f, b.Z * 0.98f), CarFinish.Trim),
            ],
            _ => [body],
        };
    }

    /// <summary>One upright of the buggy's roll cage, at a corner of the roof, from the body up to it.</summary>
    private static CarPart CageBar(Vector3 b, Vector3 c, Vector3 o, float side, float end) =>
        new("Cage bar", new(side * c.X * 0.5f, (b.Y * 0.5f + o.Y) * 0.5f, o.Z + end * c.Z * 0.5f), new(0.08f, o.Y - b.Y * 0.5f, 0.08f), CarFinish.Trim);
}

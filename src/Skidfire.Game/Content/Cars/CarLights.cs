using System.Numerics;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// A car's lamps: a red tail light (the controller flares it) and a head light on each side, at
/// three fifths of the body's height, just outside its rear and front faces. Left side first.
/// </summary>
public static class CarLights
{
    public static readonly Vector3 TailSize = new(0.42f, 0.16f, 0.06f);
    public static readonly Vector3 HeadSize = new(0.36f, 0.14f, 0.05f);

    public static CarPart[] Parts(CarModel model)
    {
        var body = model.bodySize;
        float y = -body.Y * 0.5f + body.Y * 0.6f;
        float rearZ = -body.Z * 0.5f - 0.02f;
        var parts = new CarPart[4];
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (body.X * 0.5f - 0.3f);
            string side = i == 0 ? "L" : "R";
            parts[2 * i] = new CarPart("TailLight " + side, new Vector3(x, y, rearZ), TailSize, CarFinish.TailLight);
            parts[2 * i + 1] = new CarPart("HeadLight " + side, new Vector3(x, y, -rearZ), HeadSize, CarFinish.HeadLight);
        }
        return parts;
    }
}

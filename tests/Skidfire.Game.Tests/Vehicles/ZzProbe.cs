using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Content.Cars;
using Xunit.Abstractions;
namespace Skidfire.Game.Tests.Vehicles;
public class ZzProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var host = new GameTestHost();
        Skidfire.Game.Vehicles.CarController? car = null;
        host.Load(_ => { GameTestHost.Floor(); car = GameTestHost.Car(CarModels.Hornet, false, new Vector3(0f, 1.2f, 0f)); });
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (i % 6 == 0) o.WriteLine($"{i} y={car!.transform.position.Y:F3} g={string.Join("", car.wheelsIsGrounded)} v={car.rb!.velocity} e={Mathx.ToEuler(car.transform.rotation)} mi={car.moveInput}");
        }
        foreach (var e in host.Log.Entries) o.WriteLine(e.Level + " " + e.Message);
    }
}

using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Garage;

namespace Skidfire.GarageBuyer;

/// <summary>
/// Usage: Skidfire.GarageBuyer &lt;data folder&gt; &lt;car id&gt;. Opens the garage on that folder, steps to the
/// car, prints "BUYING", taps its buy button, prints "BOUGHT", then keeps the game running (the coin
/// label counting down) until it is killed. Gives up by itself after two minutes so that a runner
/// that dies before killing it leaves nothing spinning.
/// </summary>
public static class Program
{
    public const string Buying = "BUYING";
    public const string Bought = "BOUGHT";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int carId))
        {
            Console.Error.WriteLine("usage: Skidfire.GarageBuyer <data folder> <car id>");
            return 2;
        }
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = args[0] });
            GameScenes.RegisterAll(host);
            host.LoadScene(GarageScene.Name);
            host.Step(1 / 60f);
            var store = SceneObject.FindObjectOfType<CarStore>()!;
            for (int i = 0; i < carId; i++) store.rightArrow!.Click();
            host.RunFor(0.5f);

            var tab = store.tabs![carId]!;
            Console.Out.WriteLine(Buying);
            Console.Out.Flush();
            if (!tab.buyButton!.Click())
            {
                Console.Error.WriteLine("the buy button was not showing");
                return 4;
            }
            Console.Out.WriteLine(Bought + " " + Prefs.GetInt("Coins"));
            Console.Out.Flush();

            var until = DateTime.UtcNow.AddMinutes(2);
            while (DateTime.UtcNow < until) host.Step(1 / 60f);
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine(ex);
            return 3;
        }
    }
}

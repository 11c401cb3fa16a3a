using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.StoreSoak;

/// <summary>
/// Usage: Skidfire.StoreSoak &lt;data folder&gt;. Fills a block of fixed settings, then raises "counter"
/// by one per save, as fast as the disk allows, until it is killed. Gives up by itself after two
/// minutes so that a runner that dies before killing it leaves nothing spinning.
/// </summary>
public static class Program
{
    public const int PadKeys = 40;

    public static string PadKey(int k) => "pad" + k;
    public static int PadValue(int k) => k * 1_000_003;

    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Skidfire.StoreSoak <data folder>"); return 2; }
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = args[0], LogToConsole = true });
            var store = host.OpenStore();
            for (int k = 0; k < PadKeys; k++)
                if (!store.HasKey(PadKey(k))) store.SetInt(PadKey(k), PadValue(k));
            int i = store.GetInt("counter", 0);
            var until = DateTime.UtcNow.AddMinutes(2);
            while (DateTime.UtcNow < until)
            {
                store.SetInt("counter", ++i);
            }
            return 0;
        }
        catch (DataFolderInUseException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
    }
}

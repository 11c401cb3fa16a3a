using System.Diagnostics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Bench;

/// <summary>
/// What one saved-settings write costs (serialise, write, flush to disk, rename) with the game's
/// handful of keys, and opening the store from a file. Writes happen on events (a purchase, the end
/// of a match), never per frame, so the figure to watch is milliseconds per write.
/// </summary>
public static class StoreSaveBench
{
    public static void Run()
    {
        const int keys = 12, writes = 500;
        string dir = TestFolder.NewPath("bench-store");
        try
        {
            double writeUs;
            long bytesPerWrite;
            using (var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir }))
            {
                var store = host.OpenStore();
                for (int k = 0; k < keys; k++) store.SetInt("CarBought_" + k, 1);
                for (int i = 0; i < 20; i++) store.SetInt("Coins", i);

                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < writes; i++) store.SetInt("Coins", 1000 + i);
                sw.Stop();
                bytesPerWrite = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / writes;
                writeUs = sw.Elapsed.TotalMicroseconds / writes;
            }

            var open = Stopwatch.StartNew();
            const int opens = 50;
            for (int i = 0; i < opens; i++)
            {
                using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir });
                host.OpenStore();
            }
            open.Stop();

            Console.WriteLine($"store-save: {keys + 1} keys, {writes} writes in {dir}");
            Console.WriteLine($"  write (flushed to disk, renamed): {writeUs / 1000.0,8:F3} ms   {bytesPerWrite,6} B allocated");
            Console.WriteLine($"  open (lock + read + parse):       {open.Elapsed.TotalMilliseconds / opens,8:F3} ms");
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }
}

using Skidfire.Engine;
using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Runs the desktop layers in order and keeps one layer's failure from ending the frame: a layer
/// that throws is logged (first time, then every few hundred times) and tried again next frame.
/// </summary>
public sealed class LayerStack : IDisposable
{
    private const int ReportEvery = 600;
    private readonly List<IDesktopLayer> layers = new();
    private readonly List<int> failures = new();

    public IReadOnlyList<IDesktopLayer> Layers => layers;

    /// <summary>Attaches each layer; a layer whose attach fails is disposed and left out.</summary>
    public void Attach(IEnumerable<IDesktopLayer> candidates, GameHost host)
    {
        var ordered = candidates.Select((layer, index) => (layer, index))
            .OrderBy(p => p.layer.Order).ThenBy(p => p.index).Select(p => p.layer);
        foreach (var layer in ordered)
        {
            try
            {
                layer.Attach(host);
                layers.Add(layer);
                failures.Add(0);
            }
            catch (Exception ex)
            {
                Log.Error("Desktop layer {0} failed to start and is left out: {1}", layer.GetType().Name, ex);
                TryDispose(layer);
            }
        }
    }

    public void Draw(GameHost host)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw(host); }
            catch (Exception ex)
            {
                int n = ++failures[i];
                if (n == 1 || n % ReportEvery == 0)
                    Log.Error("Desktop layer {0} failed to draw ({1} times so far): {2}", layers[i].GetType().Name, n, ex);
            }
        }
    }

    public void Dispose()
    {
        for (int i = layers.Count - 1; i >= 0; i--) TryDispose(layers[i]);
        layers.Clear();
        failures.Clear();
    }

    private static void TryDispose(IDesktopLayer layer)
    {
        try { layer.Dispose(); }
        catch (Exception ex) { Log.Warning("Desktop layer {0} failed to shut down: {1}", layer.GetType().Name, ex.Message); }
    }
}

using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;

namespace Skidfire.Bench;

/// <summary>
/// A HUD-sized UI (one canvas, 40 panels of 8 elements: images, labels, buttons) stepped headless:
/// the per-frame layout pass, a hover hit test every frame, and a label whose text changes each frame
/// (a ticking timer) measured apart.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        const int panels = 40, perPanel = 8, warmup = 3000, frames = 3000;
        using var folder = new TestFolder("bench-ui");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path });
        host.RegisterScene("Bench", _ => { });
        host.LoadScene("Bench");
        var ui = UiSystem.For(host);
        ui.screenSize = new Vector2(1280, 720);
        var canvas = new Entity("Canvas").AddComponent<Canvas>();
        Text? timer = null;
        for (int p = 0; p < panels; p++)
        {
            var panel = new Entity("Panel" + p, canvas.transform).AddComponent<RectTransform>(r =>
            {
                r.anchorMin = r.anchorMax = new Vector2((p % 8) / 8f + 0.06f, (p / 8) / 5f + 0.1f);
                r.sizeDelta = new Vector2(200, 180);
            });
            panel.entity.AddComponent<Image>(i => i.shape = ImageShape.RoundedRect);
            panel.entity.AddComponent<CanvasGroup>();
            for (int k = 0; k < perPanel; k++)
            {
                var e = new Entity("Item" + k, panel.transform);
                e.AddComponent<RectTransform>(r => { r.anchoredPosition = new Vector2(0, 70 - k * 20); r.sizeDelta = new Vector2(180, 18); });
                if (k % 3 == 0) e.AddComponent<Image>().entity.AddComponent<Button>();
                else timer = e.AddComponent<Text>(t => t.text = "<color=#FFC300>" + k + "</color> label " + k);
            }
        }
        var hover = new Vector2(640, 360);
        // Long enough for the JIT to settle on its optimised code.
        for (int i = 0; i < warmup; i++) { host.Step(1f / 60f); ui.PointerMove(hover + new Vector2(i % 7, 0)); ui.UpdateLayout(); }
        Thread.Sleep(200);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
            ui.PointerMove(hover + new Vector2(i % 7, 0));
            _ = timer!.layout;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        var sw3 = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) ui.UpdateLayout();
        sw3.Stop();
        var sw4 = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) ui.PointerMove(hover + new Vector2(i % 7, 0));
        sw4.Stop();

        var texts = new string[60];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"<color=#FFFFFF>2:{i:00}</color>";
        long tb0 = GC.GetAllocatedBytesForCurrentThread();
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { timer!.text = texts[i % texts.Length]; _ = timer.layout; }
        sw2.Stop();
        long tbytes = GC.GetAllocatedBytesForCurrentThread() - tb0;

        int elements = panels * (perPanel + 1) + 1;
        Console.WriteLine($"ui: {elements} elements, layout pass + hover hit test every frame");
        Console.WriteLine($"  frame           {sw.Elapsed.TotalMicroseconds / frames,8:F2} µs");
        Console.WriteLine($"  allocated/frame {bytes / (double)frames,8:F1} B");
        Console.WriteLine($"  of which layout {sw3.Elapsed.TotalMicroseconds / frames,8:F2} µs, hit test {sw4.Elapsed.TotalMicroseconds / frames,8:F2} µs");
        Console.WriteLine($"  text change + relayout {sw2.Elapsed.TotalMicroseconds / frames,8:F2} µs, {tbytes / (double)frames,6:F1} B each");
    }
}

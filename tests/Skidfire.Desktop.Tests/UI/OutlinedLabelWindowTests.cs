using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop.Tests.Rendering;
using Skidfire.Desktop.UI;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Color = Skidfire.Engine.Color;

namespace Skidfire.Desktop.Tests.UI;

/// <summary>
/// Outlined labels shown from their cached pictures look as they do drawn glyph by glyph: over a
/// coloured panel, with a styled run in its own colour, after the text changes and while it fades;
/// a moving label keeps its picture.
/// </summary>
[Collection("Raylib")]
public sealed class OutlinedLabelWindowTests
{
    private const int W = 640, H = 360;

    [InProcessWindowFact]
    public void PicturesMatchTheGlyphsThroughChangesMovesAndFades()
    {
        using var display = XvfbDisplay.Acquire();
        var data = TestFolder.NewPath("outlined-labels");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, CaptureLog = true });
        Text? label = null;
        CanvasGroup? fade = null;
        host.RegisterScene("labels", _ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            UiKit.Panel("Panel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 300), Color.Hex("#2E5FA8"));
            label = UiKit.Label("Label", canvas.transform, "Score <color=#FFC300>12</color> Ok", 96f, bold: true, color: Color.white);
            label.outlineWidth = 4f;
            label.outlineColor = Color.Hex("#14213D");
            fade = label.entity.AddComponent<CanvasGroup>();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "outlined label test");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened");
        var ui = new UiLayer();
        try
        {
            ui.Attach(host);
            host.LoadScene("labels");
            Draw(host, ui, true);

            AssertSame(host, ui, "as first drawn");
            label!.text = "Score <color=#FFC300>340</color> Go";
            AssertSame(host, ui, "after the text changed");

            // A tag following a car moves by fractions of a pixel: it keeps its picture, shown on whole pixels.
            var before = Draw(host, ui, true);
            // Only the label's own pixels: the panel under it stays put.
            var unlabelled = Draw(host, ui, true, hideLabel: true);
            int lx0 = W, ly0 = H, lx1 = 0, ly1 = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (Differing(before, unlabelled, 0, 0, x, y, x + 1, y + 1) > 0)
                    {
                        lx0 = Math.Min(lx0, x - 3); ly0 = Math.Min(ly0, y - 3);
                        lx1 = Math.Max(lx1, x + 4); ly1 = Math.Max(ly1, y + 4);
                    }
            long drawn = ui.OutlinedLabelPictures.drawn;
            var rt = label.rectTransform;
            var start = rt.anchoredPosition;
            var moved = before;
            for (int i = 1; i <= 5; i++)
            {
                rt.anchoredPosition = start + new Vector2(0.37f * i, -0.29f * i);
                moved = Draw(host, ui, true);
            }
            Assert.Equal(drawn, ui.OutlinedLabelPictures.drawn);
            int best = int.MaxValue;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                    best = Math.Min(best, Differing(before, moved, dx, dy, lx0, ly0, lx1, ly1));
            Assert.True(best == 0, $"the moved label is not its picture on whole pixels ({best} pixels differ)");
            rt.anchoredPosition = start;

            // Fading: the outline shows through half-strength letters as it does glyph by glyph; at nothing, nothing shows.
            fade!.alpha = 0.5f;
            AssertSame(host, ui, "at half strength");
            fade.alpha = 0f;
            var background = Draw(host, ui, true, hideLabel: true);
            Assert.Equal(0, Draw(host, ui, true).CentroidOfChange(background, 0).count);
            Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            ui.Dispose();
            Raylib.CloseWindow();
            TestFolder.Delete(data);
        }
    }

    /// <summary>The label from its picture against the same label drawn glyph by glyph.</summary>
    private static void AssertSame(GameHost host, UiLayer ui, string when)
    {
        var pictured = Draw(host, ui, true);
        var glyphs = Draw(host, ui, false);
        int changed = glyphs.CentroidOfChange(Draw(host, ui, false, hideLabel: true)).count;
        Assert.True(changed > 500, $"{when}: the label drew only {changed} pixels");
        int bad = Differing(pictured, glyphs, 0, 0);
        Assert.True(bad == 0, $"{when}: {bad} pixels of the picture differ from the glyphs ({changed} drawn)");
    }

    /// <summary>Pixels of a that differ from b shifted by (dx, dy), inside the given rows and columns (else all but the border).</summary>
    private static int Differing(Frame a, Frame b, int dx, int dy, int x0 = 4, int y0 = 4, int x1 = W - 4, int y1 = H - 4)
    {
        int bad = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Raylib_cs.Color p = a.At(x, y), q = b.At(x + dx, y + dy);
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 4) bad++;
            }
        return bad;
    }

    private static Frame Draw(GameHost host, UiLayer ui, bool pictures, bool hideLabel = false)
    {
        var label = SceneObject.Find("Label")!;
        label.SetActive(!hideLabel);
        ui.outlinedLabelPictures = pictures;
        host.Step(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 90, 40, 255));
        ui.Draw(host);
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        label.SetActive(true);
        var frame = Frame.From(shot);
        Raylib.UnloadImage(shot);
        return frame;
    }
}

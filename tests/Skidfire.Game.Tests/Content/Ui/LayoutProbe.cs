using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Content.Ui;

public class LayoutProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    public void Dump(int w, int h)
    {
        using var host = new GameTestHost(seed: 2, screenWidth: w, screenHeight: h);
        GameScenes.RegisterAll(host.Host);
        host.Host.LoadScene(ArenaScene.Name);
        UiSystem.For(host.Host).screenSize = new Vector2(w, h);
        host.RunFor(4f);
        foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (!c.isRootCanvas) continue;
            Walk(c.transform, 0);
        }
    }

    private void Walk(Transform t, int depth)
    {
        if (!t.entity.activeInHierarchy) return;
        var rt = t.entity.GetComponent<RectTransform>();
        string extra = "";
        if (t.entity.GetComponent<Text>() is { } tx) extra = $" text '{tx.text}' {tx.fontSize * (rt!.screenRect.height / MathF.Max(1e-3f, rt.rect.height)):0.0}px";
        if (rt is not null) output.WriteLine($"{new string(' ', depth * 2)}{t.entity.name} {rt.screenRect}{extra}");
        if (depth < 3) for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), depth + 1);
    }
}

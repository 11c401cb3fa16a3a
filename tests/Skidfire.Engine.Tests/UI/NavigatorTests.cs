using System.Numerics;
using Skidfire.Engine.UI;
using static Skidfire.Engine.Tests.UI.UiFixture;

namespace Skidfire.Engine.Tests.UI;

public class NavigatorTests
{
    [Fact]
    public void FocusStaysOnTheTopPanelShowsOnTheFirstMoveAndHidesWhenThePointerMoves()
    {
        using var f = new UiFixture(1280, 720);
        var clicks = new List<string>();
        var nav = f.Ui.navigation;
        var a = ButtonBox(f.Canvas.transform, "A", new(-300, 200), new(200, 80), clicks);
        ButtonBox(f.Canvas.transform, "B", new(300, 200), new(200, 80), clicks);
        var c = ButtonBox(f.Canvas.transform, "C", new(-300, -200), new(200, 80), clicks);
        c.isDefault = true;

        nav.Move(Vector2.Zero);                 // the first move only shows the ring, on the default button
        Assert.Same(c, nav.ringTarget);
        nav.Move(Vector2.UnitY);
        Assert.Same(a, nav.ringTarget);
        nav.Move(Vector2.UnitX);
        Assert.Equal("B", nav.ringTarget!.entity.name);
        Assert.True(nav.Submit());
        Assert.Equal(new[] { "B" }, clicks);

        // The pointer moves: no ring, and Enter presses the default button instead.
        f.Ui.PointerMove(f.Screen(new(0, 0)));
        Assert.Null(nav.ringTarget);
        nav.Submit();
        Assert.Equal("C", clicks[^1]);

        // A panel on top covering A and B: only its own button can take the focus.
        var popup = new Entity("Popup").AddComponent<Canvas>(p => p.sortOrder = 5);
        Box(popup.transform, "Cover", new(0, 200), new(1400, 300));
        var ok = ButtonBox(popup.transform, "OK", new(0, 200), new(200, 80), clicks);
        nav.Move(Vector2.UnitX);
        nav.Move(Vector2.UnitX);
        nav.Move(-Vector2.UnitX);
        Assert.True(nav.ringTarget == ok || nav.ringTarget == c, nav.ringTarget?.entity.name);
        Assert.NotEqual("A", nav.ringTarget?.entity.name);
        Assert.NotEqual("B", nav.ringTarget?.entity.name);
    }
}

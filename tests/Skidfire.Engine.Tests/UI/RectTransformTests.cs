/*
 * Checks where anchors, pivots, offsets and transforms put an element, in pixels from the
 * bottom-left of the screen. The tests place elements through UiFixture.Element, then change the
 * screen size, the rectangle or the transform and compare with positions worked by hand. Layout
 * happens in two ways: reading a rectangle property such as screenRect lays the element out on the
 * spot, while transform.position is up to date only after the pass that T.Step runs. Which of the
 * two a test reads therefore decides what it proves. The scale is the screen height over 1080, so
 * 1280 by 720 multiplies reference units by 2/3.
 */
using System.Numerics;
using Skidfire.Engine.UI;
using static Skidfire.Engine.Tests.UI.UiFixture;

namespace Skidfire.Engine.Tests.UI;

public class RectTransformTests
{
    // A coin panel in the top-right corner inside the safe margin, and a panel stretched over the
    // screen with insets (left 48, bottom 100 for the banner, right 48, top 48).
    [Theory]
    [InlineData(1920, 1080, 1572, 932, 300, 100, 48, 100, 1824, 932)]
    [InlineData(1280, 720, 1048, 621.3333, 200, 66.6667, 32, 66.6667, 1216, 621.3333)]
    [InlineData(1440, 1080, 1092, 932, 300, 100, 48, 100, 1344, 932)]   // 4:3: same height, narrower canvas
    [InlineData(2560, 1080, 2212, 932, 300, 100, 48, 100, 2464, 932)]   // 21:9
    public void AnchorsAndInsetsPlaceElementsOnTheScreen(float w, float h,
        float cx, float cy, float cw, float ch, float px, float py, float pw, float ph)
    {
        using var f = new UiFixture(w, h);
        // With anchor and pivot at the top-right, the left edge is 1920 - 48 - 300 = 1572 and the
        // bottom 1080 - 48 - 100 = 932. At 1280 by 720 both are multiplied by 2/3, giving 1048 and
        // 621.3333.
        var coins = Element(f.Canvas.transform, "Coins", Vector2.One, Vector2.One, Vector2.One, new(-48, -48), new(300, 100));
        var panel = Element(f.Canvas.transform, "Panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.offsetMin = new Vector2(48, 100);
        panel.offsetMax = new Vector2(-48, -48);

        Near(new Rect(cx, cy, cw, ch), coins.screenRect);
        Near(new Rect(px, py, pw, ph), panel.screenRect);
        // Insets read back as set; the size follows the canvas, which is the screen at reference height.
        Near(new Vector2(48, 100), panel.offsetMin);
        Near(new Vector2(-48, -48), panel.offsetMax);
        // For stretched anchors sizeDelta is offsetMax minus offsetMin: -48 - 48 = -96 and -48 -
        // 100 = -148. It is the difference from the parent's size, so negative means smaller.
        Near(new Vector2(-96, -148), panel.sizeDelta);
        // Dividing the width by the scale gives the canvas width in reference units: 1280 / (2/3)
        // = 1920, less the 96 of insets. The height is 1080 - 148 = 932 at any screen size.
        Near(new Vector2(w / (h / 1080f) - 96, 932), panel.rect.size);
        Assert.Equal(h / 1080f, f.Canvas.scaleFactor, 5);
    }

    [Fact]
    public void AHiddenElementSkippedByTheLayoutPassIsInPlaceWhenReadOrShown()
    {
        using var f = new UiFixture(1920, 1080);
        var corner = Element(f.Canvas.transform, "Corner", Vector2.One, Vector2.One, Vector2.One, new(-48, -48), new(300, 100));
        // Anchored to the corner element's bottom-left, so its place depends on a parent that is
        // hidden too; the read must bring the parent up to date first.
        var child = Element(corner.transform, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50));
        corner.entity.SetActive(false);

        f.Ui.screenSize = new Vector2(1280, 720);
        f.T.Step();
        // Read while hidden: the read lays it out.
        Near(new Rect(1048 + 10 * 2 / 3f, 621.3333f + 20 * 2 / 3f, 50 * 2 / 3f, 50 * 2 / 3f), child.screenRect);

        f.Ui.screenSize = new Vector2(1920, 1080);
        // The size changed while the branch was hidden, so the pass must catch up on a change made
        // before the element was shown.
        corner.entity.SetActive(true);
        f.T.Step();
        // Shown: the next pass puts it where the drawing (which reads the transforms) expects it.
        var p = child.transform.position;
        Near(new Vector2(1572 + 10, 932 + 20), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void TheLayoutPassFollowsAResizeDownItsBranchAndIntoAPartShownLater()
    {
        // Read through the transforms, as the drawing does, not through the rectangle's own reads
        // (which lay out on the spot): only the frame's pass puts these in place.
        using var f = new UiFixture(1920, 1080);
        var panel = Element(f.Canvas.transform, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        var fill = Element(panel.transform, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Corner is two levels below the panel and pinned to the top-right of a stretched fill, so
        // it moves only if the panel's new size is carried down through the fill.
        var corner = Element(fill.transform, "Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(20, 20));
        var later = Element(fill.transform, "Later", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(10, 10));
        var untouched = Element(f.Canvas.transform, "Untouched", Vector2.One, Vector2.One, Vector2.One, new(-48, -48), new(300, 100));
        later.entity.SetActive(false);
        f.T.Step();
        static Vector2 At(RectTransform r) => new(r.transform.position.X, r.transform.position.Y);
        // The panel starts at (100, 100) and is 400 by 200, so its top-right is (500, 300). At 600
        // by 300 below, it becomes (700, 400).
        Near(new Vector2(500, 300), At(corner));

        panel.sizeDelta = new Vector2(600, 300);
        f.T.Step();
        Near(new Vector2(700, 400), At(corner));
        Near(new Vector2(1872, 1032), At(untouched));

        later.entity.SetActive(true);
        f.T.Step();
        // Later was hidden when the panel was resized, yet must land at the new corner less its
        // own offset: 700 - 5 and 400 - 5.
        Near(new Vector2(695, 395), At(later));

        f.Ui.screenSize = new Vector2(1280, 720);
        f.T.Step();
        Near(new Vector2(1872, 1032) * (2 / 3f), At(untouched));
        Near(new Vector2(700, 400) * (2 / 3f), At(corner));
    }

    [Fact]
    public void ResizingTheScreenKeepsAnchoredPositionsAndCodeMovesWin()
    {
        using var f = new UiFixture(1920, 1080);
        var panel = Element(f.Canvas.transform, "Panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.offsetMin = new Vector2(48, 100);
        panel.offsetMax = new Vector2(-48, -48);
        var child = Element(panel.transform, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50));
        // The panel's bottom-left is at (48, 100), and the child's own (10, 20) is added to it.
        Near(new Rect(58, 120, 50, 50), child.screenRect);

        f.Ui.screenSize = new Vector2(1280, 720);
        Near(new Vector2(10, 20), child.anchoredPosition);
        Near(new Rect(58 * 2 / 3f, 80, 50 * 2 / 3f, 50 * 2 / 3f), child.screenRect);

        // A move in world space (a tween of the position, say) becomes the new anchored position.
        f.Ui.screenSize = new Vector2(1920, 1080);
        child.transform.position = new Vector3(500, 400, 0);
        // The world position less the anchor point gives the new value: 500 - 48 = 452 and 400 -
        // 100 = 300. The next resize scales from there and does not return to (10, 20).
        Near(new Vector2(452, 300), child.anchoredPosition);
        f.Ui.screenSize = new Vector2(1280, 720);
        Near(new Rect(500 * 2 / 3f, 400 * 2 / 3f, 50 * 2 / 3f, 50 * 2 / 3f), child.screenRect);

        // Changing the anchors keeps the anchored position: the element follows its new anchor.
        child.anchorMin = child.anchorMax = Vector2.One;
        Near(new Vector2(452, 300), child.anchoredPosition);
        // The new anchor is the panel's top-right, 1920 - 48 = 1872 and 1080 - 48 = 1032, so the
        // unchanged (452, 300) now puts the child beyond the screen's edge.
        Near(new Vector2(1872 + 452, 1032 + 300) * (2 / 3f), child.screenRect.position);
    }

    [Fact]
    public void LocalScaleAndRotationComeFromTheTransform()
    {
        using var f = new UiFixture(1920, 1080);
        var box = Element(f.Canvas.transform, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        box.transform.localScale = new Vector3(2, 2, 1);
        // Scale acts about the pivot, here the centre (960, 540): 400 by 200 starts at 960 - 200 =
        // 760 and 540 - 100 = 440.
        Near(new Rect(760, 440, 400, 200), box.screenRect);

        box.transform.localScale = Vector3.One;
        box.transform.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Rect(910, 440, 100, 200), box.screenRect);
        // These two points tell the turned box from the unturned one. y 630 is outside the
        // unturned range of 490 to 590 but inside 440 to 640; x 1050 is inside the unturned 860 to
        // 1060 but outside 910 to 1010.
        Assert.True(box.ContainsScreenPoint(new Vector2(960, 630)));
        Assert.False(box.ContainsScreenPoint(new Vector2(1050, 540)));
        // rect stays in the element's own space, so neither scale nor rotation changes its size.
        Assert.Equal(new Vector2(200, 100), box.rect.size);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithAWarning()
    {
        using var f = new UiFixture();
        var box = Element(f.Canvas.transform, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(5, 5), new(200, 100));
        box.anchoredPosition = new Vector2(float.NaN, 0);
        // One bad part refuses the whole vector: the finite 1 is not taken over either.
        box.sizeDelta = new Vector2(float.PositiveInfinity, 1);
        // Zero is finite, but a screen size without width is refused in the same way.
        f.Ui.screenSize = new Vector2(0, 720);
        Assert.Equal(new Vector2(5, 5), box.anchoredPosition);
        Assert.Equal(new Vector2(200, 100), box.sizeDelta);
        Assert.Equal(new Vector2(1920, 1080), f.Ui.screenSize);
        // One warning for each of the three refused values.
        Assert.Equal(3, f.T.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}

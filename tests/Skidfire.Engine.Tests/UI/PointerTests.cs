/*
 * Exercises pointer input on buttons: which element a tap hits, when a press and release become a
 * click, what canvas groups change, and how queued input waits for a frame. The tests build their
 * scene through UiFixture and hang named buttons on its canvas. A button's listener adds its name
 * to a shared clicks list, so that list shows both the order and the number of clicks. Tap and the
 * direct Pointer calls act at once, while the Queue calls take effect in the next T.Step.
 * Positions are reference units from the canvas centre, which f.Screen turns into pixels.
 */
using System.Numerics;
using Skidfire.Engine.UI;
using static Skidfire.Engine.Tests.UI.UiFixture;

namespace Skidfire.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void TapsGoToTheTopMostElementInDrawOrder()
    {
        using var f = new UiFixture(1280, 720);
        var clicks = new List<string>();
        // Under spans x -200 to 200 and Over spans -100 to 300, so x 150 lies in both and x -150
        // only in Under.
        var under = ButtonBox(f.Canvas.transform, "Under", Vector2.Zero, new(400, 200), clicks);
        var over = ButtonBox(f.Canvas.transform, "Over", new(100, 0), new(400, 200), clicks);
        // A label inside a button passes its taps to the button.
        var label = Box(over.transform, "Label", Vector2.Zero, new(100, 50)).entity.AddComponent<Text>();

        f.Tap(f.Screen(new(150, 0)));        // both overlap here: the later sibling is on top
        f.Tap(f.Screen(new(-150, 0)));       // only the first
        f.Tap(f.Screen(new(100, 0)));        // on the label
        Assert.Equal(new[] { "Over", "Under", "Over" }, clicks);

        // First sibling means drawn first, so Under now covers Over where they overlap and the
        // same point changes owner.
        over.transform.SetAsFirstSibling();
        f.Tap(f.Screen(new(150, 0)));
        Assert.Equal("Under", clicks[^1]);

        // A canvas with a higher sort order is on top of the whole first canvas.
        var popup = new Entity("Popup").AddComponent<Canvas>(c => c.sortOrder = 5);
        // The blocker has an image but no button: it takes the tap and has nothing to click, so
        // the count stays at the four clicks made so far.
        var blocker = Box(popup.transform, "Blocker", Vector2.Zero, new(2000, 2000));
        f.Tap(f.Screen(new(150, 0)));
        Assert.Equal(4, clicks.Count);
        Assert.Equal(blocker.entity, f.Ui.Raycast(f.Screen(new(150, 0))));
        // x 900 is outside both buttons (Over ends at 300) but inside the blocker, which reaches
        // 1000, so only the popup canvas can make this true.
        Assert.True(f.Ui.IsPointerOverUi(f.Screen(new(900, 0))));
        _ = label;
    }

    [Fact]
    public void CanvasGroupsFadeLockAndLetTapsThrough()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // Back is an earlier sibling of the panel and larger than Front, so the centre point lies
        // on Front, Panel and Back in that order from the top. Whichever name is recorded tells
        // how far down the hit test went.
        var back = ButtonBox(f.Canvas.transform, "Back", Vector2.Zero, new(400, 200), clicks);
        var panel = Box(f.Canvas.transform, "Panel", Vector2.Zero, new(600, 400));
        var front = ButtonBox(panel.transform, "Front", Vector2.Zero, new(200, 100), clicks);
        var outer = panel.entity.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var inner = front.entity.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var centre = f.Screen(Vector2.Zero);

        // Alphas multiply up the parents: 0.5 * 0.5 = 0.25. With ignoreParentGroups the inner
        // group stops the walk and only its own 0.5 counts.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(front.entity), 5);
        inner.ignoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(front.entity), 5);
        inner.ignoreParentGroups = false;

        f.Tap(centre);
        Assert.Equal(new[] { "Front" }, clicks);

        // Not interactable: the tap is caught but does nothing, and nothing below gets it.
        outer.interactable = false;
        f.Tap(centre);
        Assert.Single(clicks);
        Assert.False(front.IsInteractable());
        // Click from code obeys the parent group as well, and its false result reports that no
        // listener ran.
        Assert.False(front.Click());

        // Not blocking: the panel and its button are invisible to the hit test.
        outer.interactable = true;
        outer.blocksRaycasts = false;
        f.Tap(centre);
        Assert.Equal(new[] { "Front", "Back" }, clicks);

        // A disabled group counts for nothing.
        outer.enabled = false;
        // blocksRaycasts is still false on the outer group here, so Front can only get this tap if
        // the disabled group is skipped. Its alpha drops out too, leaving the inner 0.5.
        f.Tap(centre);
        Assert.Equal("Front", clicks[^1]);
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(front.entity), 5);
        _ = back;
    }

    /// <summary>
    /// Guards against stale group lookups: the first tap runs before any group exists, so a result
    /// remembered from it would be wrong for the second tap, and one remembered from the second
    /// would be wrong for the third.
    /// </summary>
    [Fact]
    public void ACanvasGroupAddedOrDestroyedCountsFromTheNextTap()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var button = ButtonBox(f.Canvas.transform, "Button", Vector2.Zero, new(400, 200), clicks);
        var centre = f.Screen(Vector2.Zero);
        f.Tap(centre);
        var group = button.entity.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        f.Tap(centre);
        SceneObject.Destroy(group);
        // The step lets the destruction take effect before the third tap. Three taps with two
        // clicks means only the middle one was let through.
        f.T.Step();
        f.Tap(centre);
        Assert.Equal(new[] { "Button", "Button" }, clicks);
    }

    /// <summary>
    /// Follows one pointer over two buttons that don't overlap (A spans x -400 to -200, B 200 to
    /// 400), so each assertion depends on where the press began and where the pointer is now.
    /// </summary>
    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameButtonAndStatesFollowThePointer()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var a = ButtonBox(f.Canvas.transform, "A", new(-300, 0), new(200, 100), clicks);
        var b = ButtonBox(f.Canvas.transform, "B", new(300, 0), new(200, 100), clicks);
        var pa = f.Screen(new(-300, 0));
        var pb = f.Screen(new(300, 0));

        f.Ui.PointerMove(pa);
        Assert.True(a.isHovered);
        f.Ui.PointerDown(pa);
        Assert.True(a.isPressed);
        f.Ui.PointerMove(pb);                 // dragged off: no longer shown pressed, B hovered
        Assert.False(a.isPressed);
        Assert.True(b.isHovered);
        Assert.False(a.isHovered);
        f.Ui.PointerUp(pb);
        // Neither button clicks: A had the press but not the release, and B had the release but
        // not the press.
        Assert.Empty(clicks);

        f.Ui.PointerDown(pa);
        f.Ui.PointerMove(pb);
        f.Ui.PointerMove(pa);                 // back over A before letting go
        Assert.True(a.isPressed);
        f.Ui.PointerUp(pa);
        Assert.Equal(new[] { "A" }, clicks);
        Assert.False(a.isPressed);

        // A button that goes away between press and release does not click.
        f.Ui.PointerDown(pb);
        // The release lands where the press did, so only the button's inactive state can stop the
        // click; the count stays at the one from A.
        b.entity.SetActive(false);
        f.Ui.PointerUp(pb);
        Assert.Single(clicks);

        a.interactable = false;
        // Hover is worked out again on a move, and a button that is not interactable does not
        // count as hovered even with the pointer on it.
        f.Ui.PointerMove(pa);
        Assert.False(a.isHovered);
        Assert.Null(f.Ui.hoveredButton);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var a = ButtonBox(f.Canvas.transform, "A", Vector2.Zero, new(200, 100), clicks);
        // Added after the listener from ButtonBox, so "A" is recorded before the throw and the two
        // listeners below come after it.
        a.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Declared before it is assigned because the lambda refers to itself in order to remove
        // itself.
        Action removeSelf = null!;
        removeSelf = () => { clicks.Add("once"); a.onClick.RemoveListener(removeSelf); };
        a.onClick.AddListener(removeSelf);
        a.onClick.AddListener(() => clicks.Add("last"));

        f.Tap(f.Screen(Vector2.Zero));
        f.Tap(f.Screen(Vector2.Zero));
        // The first tap gives A, once, last: removing a listener during the call must not make the
        // next one be skipped. The second gives A, last, as "once" is gone. The throwing listener
        // stays, hence two logged errors.
        Assert.Equal(new[] { "A", "once", "last", "A", "last" }, clicks);
        Assert.Equal(2, f.T.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }

    [Fact]
    public void TheDefaultButtonIsTheTopMostShowingOneAndEnterWaitsForTheNextFrame()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var start = ButtonBox(f.Canvas.transform, "Start", new(0, -200), new(200, 100), clicks);
        start.isDefault = true;
        var panel = Box(f.Canvas.transform, "Results", Vector2.Zero, new(800, 600));
        var group = panel.entity.AddComponent<CanvasGroup>(g => g.alpha = 0);
        // Continue comes later in draw order than Start, so it wins as default whenever its panel
        // shows; Start is the fallback when it is faded out or not interactable.
        var next = ButtonBox(panel.transform, "Continue", Vector2.Zero, new(200, 100), clicks);
        next.isDefault = true;

        Assert.Same(start, f.Ui.FindDefaultButton());   // the results panel is faded out
        group.alpha = 1;
        Assert.Same(next, f.Ui.FindDefaultButton());
        next.interactable = false;
        Assert.Same(start, f.Ui.FindDefaultButton());
        next.interactable = true;

        // True means a button was found and its press queued; the click itself comes with the
        // step, as the empty list shows.
        Assert.True(f.Ui.QueueDefaultPress());
        Assert.Empty(clicks);
        f.T.Step();
        Assert.Equal(new[] { "Continue" }, clicks);

        panel.entity.SetActive(false);
        start.entity.SetActive(false);
        Assert.Null(f.Ui.FindDefaultButton());
        Assert.False(f.Ui.PressDefaultButton());
    }

    [Fact]
    public void EscPressesOnlyAShowingBackButton()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var close = ButtonBox(f.Canvas.transform, "Close", Vector2.Zero, new(200, 100), clicks);
        close.isBack = true;
        // Start is a default button that shows throughout, so it would be picked by mistake if the
        // back search fell through to default buttons.
        var start = ButtonBox(f.Canvas.transform, "Start", new(0, -200), new(200, 100), clicks);
        start.isDefault = true;
        Assert.Same(close, f.Ui.FindBackButton());
        Assert.True(f.Ui.QueueBackPress());
        f.T.Step();
        Assert.Equal(new[] { "Close" }, clicks);

        close.entity.SetActive(false);
        Assert.Null(f.Ui.FindBackButton());     // the default button is never taken for a back button
        Assert.False(f.Ui.QueueBackPress());
    }

    [Fact]
    public void QueuedPointerEventsArriveAtTheStartOfTheNextFrameWithTheTapPosition()
    {
        using var f = new UiFixture();
        // The probe sits on the same entity as the box's image, which is what the hit test finds.
        // There is no Button here, so the handlers are called on a plain component.
        var label = Box(f.Canvas.transform, "Link", Vector2.Zero, new(400, 100)).entity.AddComponent<ClickProbe>();
        var p = f.Screen(new(50, 10));

        f.Ui.QueuePointerMove(p);
        f.Ui.QueuePointerDown(p);
        f.Ui.QueuePointerUp(p);
        Assert.Empty(label.seen);
        f.T.Step();
        // One frame delivers the whole queue in order, with the click after the up. The move has
        // no handler on the probe and leaves no entry.
        Assert.Equal(new[] { "down", "up", "click" }, label.seen);
        Assert.Equal(p, label.clickPosition);
    }

    /// <summary>
    /// Records the order of the callbacks and the position given with the click, so the test can
    /// compare it with the queued point.
    /// </summary>
    private sealed class ClickProbe : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> seen = new();
        public Vector2 clickPosition;
        public void OnPointerClick(PointerEventData e) { seen.Add("click"); clickPosition = e.position; }
        public void OnPointerDown(PointerEventData e) => seen.Add("down");
        public void OnPointerUp(PointerEventData e) => seen.Add("up");
    }
}

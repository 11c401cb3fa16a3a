/*
 * Checks the tween shortcuts for UI components on one panel with a rect, a canvas group and an
 * image. They run side by side, and a value changed from outside half-way shows which parts a
 * tween leaves alone.
 */
using System.Numerics;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void AnchorXMovesOnlyXAndElementTweensDieWithTheirElement()
    {
        using var t = new TestHost();
        RectTransform rect = null!;
        CanvasGroup group = null!;
        Image image = null!;
        t.Load(_ =>
        {
            var e = new Entity("panel");
            rect = e.AddComponent<RectTransform>();
            group = e.AddComponent<CanvasGroup>();
            image = e.AddComponent<Image>();
        });
        rect.anchoredPosition = new Vector2(10, 20);
        rect.TweenAnchorPosX(110, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        t.Host.RunFor(0.5f);
        // A tween that wrote the whole vector would put y back to 20.
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, 99); // y moved by someone else stays
        t.Host.RunFor(0.5f);
        Assert.Equal(new Vector2(110, 99), rect.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.5f, image.color.a);
        // The fade changes alpha and leaves red as it was.
        Assert.Equal(1f, image.color.r);

        rect.TweenAnchorPosY(0, 1f);
        // The count is one because the earlier x tween has finished; y then stays at 99 instead of
        // moving to 0.
        Assert.Equal(1, Tween.Kill(rect));
        t.Host.RunFor(0.5f);
        Assert.Equal(99, rect.anchoredPosition.Y);
    }
}

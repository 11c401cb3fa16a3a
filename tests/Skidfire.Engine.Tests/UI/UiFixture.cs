/*
 * Sets up what the UI tests share: a test host with an empty scene, its UiSystem at a chosen
 * screen size, and one canvas. The static helpers build on one another: ButtonBox makes a Box,
 * which makes an Element. Screen and Tap turn canvas positions into input, and the Near overloads
 * compare results with a tolerance. A test owns its fixture and must dispose it, which disposes
 * the host.
 */
using System.Numerics;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Tests.UI;

/// <summary>A loaded empty scene with one screen canvas and helpers to hang elements under it.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestHost T = new();
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;

    public UiFixture(float width = 1920, float height = 1080)
    {
        // The scene is loaded before the canvas entity is created, as the entity is made without
        // naming a scene or parent.
        T.Load(_ => { });
        Ui = UiSystem.For(T.Host);
        Ui.screenSize = new Vector2(width, height);
        Canvas = new Entity("Canvas").AddComponent<Canvas>();
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var e = new Entity(name, parent);
        return e.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = pivot;
            r.anchoredPosition = anchoredPosition;
            r.sizeDelta = sizeDelta;
        });
    }

    /// <summary>A centred element of that size at that anchored position, with a plain image (so it takes taps).</summary>
    public static Image Box(Transform parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), anchoredPosition, size);
        return rt.entity.AddComponent<Image>();
    }

    public static Button ButtonBox(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, List<string> clicks)
    {
        var img = Box(parent, name, anchoredPosition, size);
        var b = img.entity.AddComponent<Button>();
        // This is the button's first listener, so the name is recorded ahead of what a test adds
        // later.
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Screen pixels of a point given in reference units from the canvas centre.</summary>
    public Vector2 Screen(Vector2 fromCentre) => Ui.screenSize * 0.5f + fromCentre * Canvas.scaleFactor;

    /// <summary>
    /// Presses and releases at one point with no move and no frame between, so listeners have run
    /// by the time it returns.
    /// </summary>
    public void Tap(Vector2 screenPoint)
    {
        Ui.PointerDown(screenPoint);
        Ui.PointerUp(screenPoint);
    }

    public void Dispose() => T.Dispose();

    public static void Near(Rect expected, Rect actual, float eps = 1e-3f)
    {
        // The comparisons are written so that NaN fails: it is not less than eps.
        bool ok = MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
            && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content.FrontEnd;

/// <summary>
/// The loading screen: a full-screen canvas with the game's name, the bar and its percentage, carried
/// by the <see cref="LoadingScreenManager"/>'s own entity so that it survives every scene load.
/// </summary>
public static class LoadingCanvas
{
    public const string EntityName = "Loading Screen";
    public const string CanvasName = "Loading Canvas";
    /// <summary>Drawn over every other canvas.</summary>
    public const int SortOrder = 1000;
    /// <summary>The bar track is a hair wider than the empty fill's left inset, so the empty bar shows nothing.</summary>
    public static readonly Vector2 TrackSize = new(582f, 40f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static LoadingScreenManager Build()
    {
        var root = new Entity(EntityName);
        var canvas = UiKit.Canvas(CanvasName, SortOrder);
        canvas.transform.SetParent(root.transform, false);

        var backdrop = new Entity("Backdrop");
        UiKit.Stretch(backdrop, canvas.transform);
        backdrop.AddComponent<Image>(i => i.color = Palette.PanelSolid); // takes every tap while loading

        var title = UiKit.Label("Title", canvas.transform, "SKIDFIRE", UiKit.TitleSize, bold: true);
        Place(title.rectTransform, new Vector2(0, 140), new Vector2(1200, 120));
        var tagline = UiKit.Label("Tagline", canvas.transform, "Race. Drift. Dominate.", UiKit.BodySize, color: Palette.TextSecondary);
        Place(tagline.rectTransform, new Vector2(0, 60), new Vector2(1200, 60));

        // The fill's right edge stays put while its left inset shrinks; the track is turned half a
        // circle so that on screen the bar grows from left to right.
        var track = UiKit.Panel("Bar Track", canvas.transform, Centre, Centre, new Vector2(0, -60), TrackSize,
            Palette.Text.WithAlpha(0.18f));
        track.cornerRadius = TrackSize.Y * 0.5f;
        track.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var fillEntity = new Entity("Bar Fill");
        UiKit.Stretch(fillEntity, track.transform);
        var fill = fillEntity.AddComponent<Image>(i =>
        {
            i.color = Palette.Gold;
            i.shape = ImageShape.RoundedRect;
            i.cornerRadius = TrackSize.Y * 0.5f;
            i.raycastTarget = false;
        });

        var percent = UiKit.Label("Loading Text", canvas.transform, "Loading... 0%", UiKit.BodySize, bold: true);
        Place(percent.rectTransform, new Vector2(0, -140), new Vector2(800, 60));

        return root.AddComponent<LoadingScreenManager>(m =>
        {
            m.loadingCanvas = canvas;
            m.foregroundImage = fill;
            m.loadingText = percent;
        });
    }

    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = Centre;
        rt.pivot = Centre;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}

using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content;

/// <summary>
/// The garage's place in the scene flow: for now a plain room with a way back to the arena, so that
/// every route of the game already works.
/// </summary>
public static class CarStoreScene
{
    public const string Name = SceneRouter.Garage;
    public const string BackButtonName = "Back Button";

    public static void Build(Scene scene)
    {
        new Entity("Lighting").AddComponent<SceneLighting>(l => l.ambientLight = Palette.DaylightAmbient);

        var canvas = UiKit.Canvas("Garage Canvas");
        var backdrop = new Entity("Backdrop");
        UiKit.Stretch(backdrop, canvas.transform);
        backdrop.AddComponent<Image>(i => i.color = Palette.Sky);

        var centre = new Vector2(0.5f, 0.5f);
        var title = UiKit.Label("Title", canvas.transform, "GARAGE", UiKit.TitleSize, bold: true);
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = centre;
        title.rectTransform.sizeDelta = new Vector2(1200, 140);
        title.rectTransform.anchoredPosition = new Vector2(0, 120);
        title.outlineWidth = 3f;
        title.outlineColor = Palette.PanelSolid;

        UiKit.Button(BackButtonName, canvas.transform, "BACK", new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(UiKit.Margin, -UiKit.Margin), new Vector2(280, 112),
            onClick: () =>
            {
                ButtonSoundPlayer.Play();
                SceneRouter.Load(SceneRouter.Arena);
            }, isDefault: true);
    }
}

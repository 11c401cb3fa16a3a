using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content;

/// <summary>The privacy page shown on a first run: the text, a link to the full policy and the accept button.</summary>
public static class PrivacyScene
{
    public const string Name = SceneRouter.PrivacyPolicy;
    public const string AcceptButtonName = "Accept Button";
    public const string BodyName = "Privacy Text";
    public const string PolicyUrl = "https://skidfire.example/privacy";

    public const string Body =
        "Skidfire keeps your coins, cars, best score and settings on this computer only. "
        + "We do not ask for your name, e-mail or location, and we never sell your data.\n\n"
        + "Adverts are shown by our advertising partners, who may use an advertising identifier "
        + "to choose and count the adverts you see. Reminders are local notifications: you can "
        + "switch them off in your system settings at any time.\n\n"
        + "Read the whole policy at <link=\"" + PolicyUrl + "\"><color=#FFC300>skidfire.example/privacy</color></link>";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        new Entity("Lighting").AddComponent<SceneLighting>(l => l.ambientLight = Palette.DaylightAmbient);

        var canvas = UiKit.Canvas("Privacy Canvas");
        var backdrop = new Entity("Backdrop");
        UiKit.Stretch(backdrop, canvas.transform);
        backdrop.AddComponent<Image>(i => i.color = Palette.Sky);

        // Above the 100 px kept for the banner at the bottom.
        var panel = UiKit.Panel("Privacy Panel", canvas.transform, Centre, Centre, new Vector2(0, 50), new Vector2(1500, 860));
        // A 4:3 window is narrower than the panel: it shrinks to keep its margins.
        panel.entity.AddComponent<FitWidth>(f => f.contentWidth = 1500f);

        var title = UiKit.Label("Title", panel.transform, "Privacy Policy", UiKit.NumberSize, TextAnchor.UpperCenter, bold: true, inset: 48f);
        _ = title;

        var body = UiKit.Label(BodyName, panel.transform, Body, UiKit.BodySize, TextAnchor.UpperLeft, color: Palette.TextSecondary);
        var bodyRect = body.rectTransform;
        bodyRect.offsetMin = new Vector2(72, 200);
        bodyRect.offsetMax = new Vector2(-72, -150);
        body.wrap = true;
        body.lineSpacing = 1.15f;
        // Taps on the text reach the link opener.
        body.raycastTarget = true;
        body.entity.AddComponent<LinkOpener>();

        var privacy = new Entity("Privacy Policy").AddComponent<PrivacyPolicy>(p => p.PrivacyPolicyCanvas = canvas);
        UiKit.Button(AcceptButtonName, panel.transform, "ACCEPT", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 56),
            new Vector2(480, 112), Palette.Action, onClick: () => { if (privacy.IsAlive()) privacy.AcceptPrivacyPolicy(); },
            isDefault: true);
    }
}

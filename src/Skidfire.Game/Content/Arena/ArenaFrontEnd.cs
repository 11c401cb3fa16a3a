using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The arena's front-end pieces: its lighting, the garage button's route, the settings panel and the
/// merged static decoration. Called once the HUD is built, since it hooks into the HUD's buttons.
/// </summary>
public static class ArenaFrontEnd
{
    public const string SettingsButtonName = "Settings Button";
    public const string StoreButtonName = "Store Button";
    public const string GearName = "Gear";

    public static void Build(Scene scene)
    {
        new Entity("Lighting").AddComponent<SceneLighting>(l => l.ambientLight = Palette.DaylightAmbient);

        var store = SceneSearch.Find(scene, StoreButtonName)?.GetComponent<Button>();
        if (store is not null)
        {
            var route = store.entity.AddComponent<StoreButton>();
            store.onClick.AddListener(() => { if (route.IsAlive()) route.OnStoreButtonClicked(); });
        }
        else
        {
            Log.Warning("The arena has no \"{0}\"; the garage cannot be reached", StoreButtonName);
        }

        var settings = SceneSearch.Find(scene, SettingsButtonName)?.GetComponent<Button>();
        var gear = settings is null ? null : SceneSearch.Find(settings.transform, GearName)?.GetComponent<RectTransform>();
        SettingsPanel.Build(settings, gear);

        ArenaDecoration.Build();
    }
}

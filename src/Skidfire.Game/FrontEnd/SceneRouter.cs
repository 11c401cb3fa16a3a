using Skidfire.Engine;

namespace Skidfire.Game.FrontEnd;

/// <summary>The game's scene names and the one call the front end uses to change scene.</summary>
public static class SceneRouter
{
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string Arena = "SampleScene";
    public const string Garage = "CarStore";

    /// <summary>
    /// Loads behind the loading screen. Without one (a scene started on its own, in a test or by hand)
    /// the scene still loads, straight away, so the player is never stuck.
    /// </summary>
    public static void Load(string sceneName)
    {
        var loading = LoadingScreenManager.Instance;
        if (loading.IsAlive())
        {
            loading.LoadSceneAsync(sceneName);
            return;
        }
        Log.Warning("No loading screen is running; loading {0} directly", sceneName);
        SceneManager.LoadScene(sceneName);
    }
}

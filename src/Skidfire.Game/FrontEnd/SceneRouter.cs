using Skidfire.Engine;

namespace Skidfire.Game.FrontEnd;

/// <summary>The game's scene names and the one call the front end uses to change scene.</summary>
public static class SceneRouter
{
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string Arena = "SampleScene";
    public const string Garage = "CarStore";

    /// <summary>
    /// Loads behind the loading screen. A request while a change is already under way is dropped:
    /// the old scene's buttons are still there under the loading canvas, and Enter presses a default
    /// button whether or not it is covered, so a second press must not start a second load. Without
    /// a loading screen (a scene started on its own, in a test or by hand) the scene still loads,
    /// straight away, so the player is never stuck.
    /// </summary>
    public static void Load(string sceneName)
    {
        var loading = LoadingScreenManager.Instance;
        if (loading.IsAlive())
        {
            if (loading.activeLoads > 0)
            {
                Log.Info("Already changing scene; {0} was not loaded", sceneName);
                return;
            }
            loading.LoadSceneAsync(sceneName);
            return;
        }
        Log.Warning("No loading screen is running; loading {0} directly", sceneName);
        SceneManager.LoadScene(sceneName);
    }
}

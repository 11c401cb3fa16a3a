using Skidfire.Engine;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.FrontEnd;

/// <summary>The privacy page's accept button: records the acceptance and goes on to the arena.</summary>
public sealed class PrivacyPolicy : Component
{
    public Entity? PrivacyPolicyCanvas;

    /// <summary>Bound to the accept button.</summary>
    public void AcceptPrivacyPolicy()
    {
        if (PrivacyPolicyCanvas.IsAlive()) PrivacyPolicyCanvas.SetActive(false);
        Prefs.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
        Prefs.Save();
        SceneRouter.Load(SceneRouter.Arena);
    }
}

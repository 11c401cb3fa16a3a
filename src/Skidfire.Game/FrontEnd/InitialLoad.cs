using Skidfire.Engine;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// Routes the start scene: a player who has not accepted the privacy text goes to the privacy page,
/// everyone else to the arena.
/// </summary>
public sealed class InitialLoad : Component
{
    public const string PRIVACY_ACCEPTED_KEY = "PrivacyAccepted";

    protected override void Awake()
    {
        if (!Prefs.HasKey(PRIVACY_ACCEPTED_KEY))
        {
            Prefs.SetInt(PRIVACY_ACCEPTED_KEY, 0);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        int accepted = Prefs.GetInt(PRIVACY_ACCEPTED_KEY, 0);
        if (accepted == 1)
        {
            SceneRouter.Load(SceneRouter.Arena);
            return;
        }
        // Anything but a clean "accepted" asks again: a damaged or hand-edited value must not leave
        // the player on an empty start screen with no way on.
        if (accepted != 0)
            Log.Warning("\"{0}\" holds {1}, not 0 or 1; showing the privacy page again", PRIVACY_ACCEPTED_KEY, accepted);
        SceneRouter.Load(SceneRouter.PrivacyPolicy);
    }
}

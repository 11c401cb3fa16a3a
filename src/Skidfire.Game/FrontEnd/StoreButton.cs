using Skidfire.Engine;

namespace Skidfire.Game.FrontEnd;

/// <summary>The arena's garage button.</summary>
public sealed class StoreButton : Component
{
    /// <summary>Bound to the garage button.</summary>
    public void OnStoreButtonClicked()
    {
        ButtonSoundPlayer.Play();
        SceneRouter.Load(SceneRouter.Garage);
    }
}

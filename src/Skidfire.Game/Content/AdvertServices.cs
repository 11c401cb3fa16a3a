using Skidfire.Engine;
using Skidfire.Game.Ads;

namespace Skidfire.Game.Content;

/// <summary>
/// The advert controller and its on-screen overlay: scene-surviving singletons, so a scene that adds
/// them again simply keeps the ones already running.
/// </summary>
public static class AdvertServices
{
    public static void Add()
    {
        new Entity("Ads").AddComponent<AdManager>();
        new Entity("Ad Overlay").AddComponent<AdOverlay>();
    }
}

namespace Skidfire.Game.Ads;

/// <summary>
/// Whatever pays out a watched rewarded advert: the results screen, which doubles the match coins.
/// The advert controller finds it in the scene when a reward arrives.
/// </summary>
public interface IRewardedAdvertReceiver
{
    void GrantReward();
}


namespace Flagflow.Game.Platform;

/// <summary>One rewarded ad: loaded once, shown once.</summary>
public interface IRewardedAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    event Action? OnAdLoaded;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;
}

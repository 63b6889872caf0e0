
/*
 * Reports load results and closing through events, as its methods return nothing.
 */
namespace Flagflow.Game.Platform;

/// <summary>One interstitial: loaded, shown, then destroyed.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    /// <summary>
    /// Unlike IRewardedAd there is no IsLoaded to ask, so readiness comes from OnAdLoaded.
    /// </summary>
    void Show();
    void Destroy();
    event Action? OnAdLoaded;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;
}

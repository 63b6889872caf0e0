
namespace Flagflow.Game.Platform;

/// <summary>
/// The ads SDK as the game uses it, and nothing more: a bottom banner, rewarded ads and interstitials, an empty
/// request for every load. Events arrive on the main thread at the start of a frame.
/// </summary>
public interface IAdsSdk
{
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IRewardedAd CreateRewardedAd(string adUnitId);
    IInterstitialAd CreateInterstitialAd(string adUnitId);
    /// <summary>A request with no targeting, keywords or extras.</summary>
    AdRequest BuildEmptyRequest();
}

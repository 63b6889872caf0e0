using Flagflow.Engine;

namespace Flagflow.Game;

/// <summary>
/// Why the current rewarded ad is watched, whether one is ready, and the interstitial cadence. The ad network
/// adapter is not part of this build yet: no rewarded ad is ever ready, so every ad button answers with the ad tip.
/// </summary>
public sealed class ADManager : Component
{
    public enum ADType { AdMob = 0, Network1 = 1, Network2 = 2, Network3 = 3 }
    public enum RewardADType { Money = 0, Double = 1, SkipLevel = 2, SkipTask = 3, Reissue = 4 }

    public static ADManager instance = null!;

    public bool isTestMode;
    public ADType currentADType;
    public int interstitialNum;
    public RewardADType thisRewardADType;

    /// <summary>Interstitials asked for so far (shown once an adapter exists to show them).</summary>
    public int interstitialRequests;

    protected override void OnCreate()
    {
        if (!CrossScene.Claim(ref instance, this)) return;
        currentADType = ADType.AdMob;
    }

    /// <summary>Without an ad network adapter nothing is ever loaded.</summary>
    public bool isRewardADLoaded => false;

    public void ShowRewardedAd(RewardADType rewardADType)
    {
        thisRewardADType = rewardADType;
        if (!isRewardADLoaded)
        {
            Tip.ShowADTip();
            return;
        }
    }

    public void ShowInterstitialAd()
    {
        if (currentADType == ADType.AdMob) interstitialRequests++;
    }

    public void InterstitialCount()
    {
        interstitialNum++;
        if (interstitialNum >= 3)
        {
            interstitialNum = 0;
            ShowInterstitialAd();
        }
    }
}

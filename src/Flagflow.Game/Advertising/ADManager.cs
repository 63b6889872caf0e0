using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Advertising;

/// <summary>
/// Why the current rewarded ad is watched, whether one is ready, what it pays when it was watched to the end,
/// the interstitial after every third level result, and the ad buttons' looks in the scene on screen.
/// </summary>
public sealed class ADManager : Component
{
    public enum ADType { AdMob = 0, Network1 = 1, Network2 = 2, Network3 = 3 }
    public enum RewardADType { Money = 0, Double = 1, SkipLevel = 2, SkipTask = 3, Reissue = 4 }

    public static ref ADManager instance => ref PlayerState.Current.adManager;

    public bool isTestMode;
    public ADType currentADType;
    public int interstitialNum;
    public RewardADType thisRewardADType;
    /// <summary>Kept for the account's records; nothing reads them.</summary>
    public string AndroidAppID = "", iOSAppID = "";

    protected override void OnCreate()
    {
        if (!CrossScene.Claim(ref instance, this)) return;
        currentADType = ADType.AdMob;
    }

    public bool isRewardADLoaded => currentADType switch
    {
        ADType.AdMob => AdMobManager.instance?.isRewardADLoaded ?? false,
        ADType.Network1 or ADType.Network2 or ADType.Network3 => true,
        _ => false,
    };

    public void ShowRewardedAd(RewardADType rewardADType)
    {
        thisRewardADType = rewardADType;
        if (!isRewardADLoaded)
        {
            Tip.ShowADTip();
            return;
        }
        if (currentADType == ADType.AdMob) AdMobManager.instance?.ShowRewardedAd();
        ADWaitState();
    }

    public void ShowInterstitialAd()
    {
        if (currentADType == ADType.AdMob) AdMobManager.instance?.RequestAndLoadInterstitialAd();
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

    public void ADLoadState()
    {
        if (InHub) Live(MainUIState.instance)?.ADLoadState();
        else Live(GameUIState.instance)?.ADLoadState();
    }

    public void ADWaitState()
    {
        if (InHub) Live(MainUIState.instance)?.ADWaitState();
        else Live(GameUIState.instance)?.ADWaitState();
    }

    /// <summary>
    /// After a rewarded ad has closed: pays its reason's reward once if the ad was watched to the end, then asks
    /// for the next ad and lets the game run again.
    /// </summary>
    public void RewardRouting()
    {
        var adapter = AdMobManager.instance;
        if (adapter is null) return;
        if (adapter.isRewardADEnd)
        {
            PayOut(thisRewardADType);
            // Every ad watched to the end counts for the "watch videos" task, whatever it paid.
            Live(Task.instance)?.ADEvent();
        }
        adapter.isRewardADEnd = false;
        adapter.RequestAndLoadRewardedAd();
        adapter.ADClose();
    }

    private static void PayOut(RewardADType reason)
    {
        switch (reason)
        {
            case RewardADType.Money: Live(AssetManager.instance)?.AddMoney(); break;
            case RewardADType.Double: Live(Game.instance)?.Double(); break;
            case RewardADType.SkipLevel: Live(Game.instance)?.NextLevel(); break;
            case RewardADType.SkipTask: Live(Task.instance)?.SkipTask(); break;
            case RewardADType.Reissue: Live(DailySignIn.instance)?.SignIn(); break;
        }
    }

    private bool InHub => Runtime.Scenes.Active.Name == Scenes.MainScene.Name;

    /// <summary>The component if it belongs to what is on screen now, not to a scene already gone.</summary>
    private static T? Live<T>(T? component) where T : Component => component is { IsDestroyed: false } ? component : null;
}

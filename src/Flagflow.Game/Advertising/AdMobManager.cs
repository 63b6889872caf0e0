using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;

namespace Flagflow.Game.Advertising;

/// <summary>
/// The one component that talks to the ads SDK: a banner at the bottom for the whole run, one rewarded ad kept
/// loaded, interstitials shown as soon as they load, and the game's reactions to the SDK's events (time frozen
/// and sound silenced while an ad covers the screen, the ad buttons' looks, the reward and its payout).
/// </summary>
public sealed class AdMobManager : Component
{
    public const float BANNER_RETRY_DELAY = 5f;
    public const float REWARD_FAIL_DELAY = 0.5f;
    public const float REWARD_RETRY_DELAY = 5f;
    /// <summary>The payout waits this long after the close, so it always runs in a frame update of its own.</summary>
    public const float REWARD_PAYOUT_DELAY = 0.01f;

    public static ref AdMobManager? instance => ref PlayerState.Current.adMobManager;

    public IBannerView? bannerView;
    public IRewardedAd? rewardedAd;
    public IInterstitialAd? interstitialAd;
    public bool isRewardADEnd;
    /// <summary>An ad covers the screen: from its opening to its close.</summary>
    public bool isAdOnScreen;

    private static IAdsSdk Sdk => Ads.Sdk ?? throw new InvalidOperationException("No ads SDK was set up for this run.");

    private static AdsConfig.AdUnits Units
    {
        get
        {
            var config = Ads.Config ?? throw new InvalidOperationException("No ad settings were loaded for this run.");
            // Read at every request: switching test mode takes effect with the next load.
            return config.Units(ADManager.instance?.isTestMode ?? false);
        }
    }

    protected override void OnCreate()
    {
        if (instance is not null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes(Object);
    }

    protected override void OnStart()
    {
        instance = this;
        RequestBanner();
        RequestAndLoadRewardedAd();
    }

    // A scene switch that ends under an ad lets time go again; the ad still holds the screen, so hold time too.
    protected override void OnUpdate()
    {
        if (isAdOnScreen && Runtime.Clock.TimeScale != 0f) Runtime.Clock.TimeScale = 0f;
    }

    public bool isRewardADLoaded => rewardedAd is not null && rewardedAd.IsLoaded();

    public void ShowRewardedAd() => rewardedAd?.Show();

    public void RequestBanner()
    {
        var id = Units.banner;
        bannerView?.Destroy();
        bannerView = Sdk.CreateBannerView(id, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.OnAdFailedToLoad += _ => BannerFailLoad();
        bannerView.LoadAd(Sdk.BuildEmptyRequest());
    }

    private void BannerFailLoad() => ScheduleCall(nameof(RequestBanner), BANNER_RETRY_DELAY, RequestBanner);

    public void RequestAndLoadRewardedAd()
    {
        var id = Units.rewarded;
        var ad = Sdk.CreateRewardedAd(id);
        rewardedAd = ad;
        // A dropped ad's late events are not this ad's business.
        ad.OnAdLoaded += () => { if (ad == rewardedAd) RewardLoaded(); };
        ad.OnAdOpening += () => { if (ad == rewardedAd) RewardOpen(); };
        ad.OnAdFailedToLoad += _ => { if (ad == rewardedAd) ScheduleCall(nameof(RewardFailLoad), REWARD_FAIL_DELAY, RewardFailLoad); };
        ad.OnUserEarnedReward += () => { if (ad == rewardedAd) RewardAdEnd(); };
        ad.OnAdClosed += () => { if (ad == rewardedAd) RewardAdClose(); };
        ad.LoadAd(Sdk.BuildEmptyRequest());
    }

    public void RequestAndLoadInterstitialAd()
    {
        var id = Units.interstitial;
        var ad = Sdk.CreateInterstitialAd(id);
        interstitialAd = ad;
        ad.OnAdLoaded += ad.Show;
        ad.OnAdOpening += InterstitialAdOpen;
        ad.OnAdFailedToLoad += _ => { };
        ad.OnAdClosed += InterstitialAdClose;
        ad.OnAdClosed += ad.Destroy;
        ad.LoadAd(Sdk.BuildEmptyRequest());
    }

    private void RewardLoaded() => ADManager.instance?.ADLoadState();

    private void RewardFailLoad() => ScheduleCall(nameof(RequestAndLoadRewardedAd), REWARD_RETRY_DELAY, RequestAndLoadRewardedAd);

    private void RewardOpen() => CoverScreen();

    private void RewardAdEnd()
    {
        isRewardADEnd = true;
        AudioManager.instance?.ContinueBGM();
    }

    public void RewardAdClose()
    {
        isAdOnScreen = false;
        AudioManager.instance?.UpdateSoundState();
        Transform.TweenScale(1f, REWARD_PAYOUT_DELAY).SetUnscaled().OnComplete(() => ADManager.instance?.RewardRouting());
    }

    private void InterstitialAdOpen() => CoverScreen();

    private void InterstitialAdClose()
    {
        isAdOnScreen = false;
        AudioManager.instance?.UpdateSoundState();
        ADClose();
    }

    public void ADClose()
    {
        // An open pause menu holds time by the same rule, so the ad's close does not let it go.
        Runtime.Clock.TimeScale = PauseMenu.instance is { isOpen: true } ? 0f : 1f;
        AudioManager.instance?.ContinueBGM();
    }

    private void CoverScreen()
    {
        isAdOnScreen = true;
        Runtime.Clock.TimeScale = 0f;
        AudioManager.instance?.PauseBGM();
        AudioManager.instance?.MuteSound();
    }
}

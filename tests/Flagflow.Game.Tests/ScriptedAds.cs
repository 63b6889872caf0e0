/*
 * Stands in for the ads SDK without any network or timing of its own. The factory methods record
 * each ad they hand to the game, and the ads only count or flag the calls the game makes on them.
 * Nothing is raised in answer to those calls: a test picks an ad from the lists and calls Load,
 * Fail, Open, Earn or Close to raise the matching event at once, on its own thread.
 */
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

/// <summary>
/// An ads SDK whose loads wait until the test answers them, so a test drives every event of an ad's life by
/// hand. What the game asked for is kept, in order.
/// </summary>
public sealed class ScriptedAds : IAdsSdk
{
    public readonly List<ScriptedBanner> Banners = new();
    public readonly List<ScriptedRewarded> Rewarded = new();
    public readonly List<ScriptedInterstitial> Interstitials = new();
    public int Requests;

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var r = new ScriptedRewarded(adUnitId);
        Rewarded.Add(r);
        return r;
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        var i = new ScriptedInterstitial(adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public AdRequest BuildEmptyRequest()
    {
        Requests++;
        return new AdRequest();
    }

    /// <summary>
    /// The ad the game created latest; throws when it has not created one yet.
    /// </summary>
    public ScriptedRewarded LastRewarded => Rewarded[^1];
}

public sealed class ScriptedBanner : IBannerView
{
    public ScriptedBanner(string id, AdSize size, AdPosition position) { AdUnitId = id; Size = size; Position = position; }
    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int Loads;
    public bool Destroyed;
    public event Action<string>? OnAdFailedToLoad;
    public void LoadAd(AdRequest request) => Loads++;
    public void Destroy() => Destroyed = true;
    /// <summary>
    /// Raises the event only, so whether the game loads again or destroys the banner shows in Loads
    /// and Destroyed.
    /// </summary>
    public void Fail() => OnAdFailedToLoad?.Invoke("scripted failure");
}

/// <summary>
/// Show uses up the loaded ad, so IsLoaded stays false until the test calls Load again. Opening,
/// reward and closing are raised separately, which lets a test close an ad without a reward.
/// </summary>
public sealed class ScriptedRewarded : IRewardedAd
{
    public ScriptedRewarded(string id) { AdUnitId = id; }
    public string AdUnitId { get; }
    public int Loads, Shows;
    public bool Loaded;
    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public void LoadAd(AdRequest request) => Loads++;
    public bool IsLoaded() => Loaded;
    public void Show() { Shows++; Loaded = false; }

    /// <summary>
    /// The flag is set before the event, so a handler that asks IsLoaded or calls Show at once
    /// finds the ad ready.
    /// </summary>
    public void Load() { Loaded = true; OnAdLoaded?.Invoke(); }
    public void Fail() => OnAdFailedToLoad?.Invoke("scripted failure");
    public void Open() => OnAdOpening?.Invoke();
    public void Earn() => OnUserEarnedReward?.Invoke();
    public void Close() => OnAdClosed?.Invoke();
}

/// <summary>
/// Unlike the rewarded ad it keeps no loaded state: Show only counts, whether or not Load was
/// called before.
/// </summary>
public sealed class ScriptedInterstitial : IInterstitialAd
{
    public ScriptedInterstitial(string id) { AdUnitId = id; }
    public string AdUnitId { get; }
    public int Loads, Shows;
    public bool Destroyed;
    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public void LoadAd(AdRequest request) => Loads++;
    public void Show() => Shows++;
    public void Destroy() => Destroyed = true;

    public void Load() => OnAdLoaded?.Invoke();
    public void Fail() => OnAdFailedToLoad?.Invoke("scripted failure");
    public void Open() => OnAdOpening?.Invoke();
    public void Close() => OnAdClosed?.Invoke();
}

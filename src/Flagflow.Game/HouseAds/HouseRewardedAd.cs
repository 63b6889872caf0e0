using Flagflow.Game.Platform;

namespace Flagflow.Game.HouseAds;

/// <summary>
/// A house rewarded ad: it covers the window with a countdown; reaching the end earns the reward, and the close
/// button works at any moment (before the end it simply earns nothing).
/// </summary>
public sealed class HouseRewardedAd : IRewardedAd
{
    private readonly HouseAdNetwork _network;
    private bool _loaded, _shown;

    internal HouseRewardedAd(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => _network.Load(filled =>
    {
        if (filled) { _loaded = true; OnAdLoaded?.Invoke(); }
        else OnAdFailedToLoad?.Invoke("No fill");
    });

    public bool IsLoaded() => _loaded && !_shown;

    public void Show()
    {
        // An ad plays once, and never over another one.
        if (!IsLoaded() || _network.Showing is not null) return;
        _shown = true;
        _network.Showing = new HouseAdView(_network, HouseAdView.Kind.Rewarded, _network.IsTestUnit(AdUnitId),
            earned: () => OnUserEarnedReward?.Invoke(),
            closed: () => _network.Post(() => OnAdClosed?.Invoke()));
        _network.Post(() => OnAdOpening?.Invoke());
    }
}

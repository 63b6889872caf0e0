/*
 * Carries one interstitial from load to close: a filled load allows a single Show, which hands the
 * window to a HouseAdView and passes its events on through the network's queue.
 */
using Flagflow.Game.Platform;

namespace Flagflow.Game.HouseAds;

/// <summary>A house interstitial: it covers the window and can be closed once a few seconds have passed.</summary>
public sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdNetwork _network;
    private bool _loaded, _shown, _destroyed;

    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed => _destroyed;

    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => _network.Load(filled =>
    {
        if (_destroyed) return;
        if (filled) { _loaded = true; OnAdLoaded?.Invoke(); }
        else OnAdFailedToLoad?.Invoke("No fill");
    });

    public void Show()
    {
        // Returns without any event when not loaded, already shown, destroyed or blocked by
        // another ad; in the last case _shown stays false, so a later call can still succeed.
        if (!_loaded || _shown || _destroyed || _network.Showing is not null) return;
        _shown = true;
        _network.Showing = new HouseAdView(_network, HouseAdView.Kind.Interstitial, _network.IsTestUnit(AdUnitId),
            earned: null, closed: () => _network.Post(() => OnAdClosed?.Invoke()));
        // Queued before the user can close the view, so OnAdOpening arrives ahead of OnAdClosed.
        _network.Post(() => OnAdOpening?.Invoke());
    }

    public void Destroy() => _destroyed = true;
}

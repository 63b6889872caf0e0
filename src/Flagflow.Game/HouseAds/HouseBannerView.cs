/*
 * Puts up a banner strip once a load fills and keeps it until Destroy, which also silences loads
 * still waiting for their answer.
 */
using Flagflow.Game.Platform;

namespace Flagflow.Game.HouseAds;

/// <summary>A house banner: a strip along the bottom of the window, in every scene, until destroyed.</summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetwork _network;
    private HouseBannerStrip? _strip;
    private bool _destroyed;

    internal HouseBannerView(HouseAdNetwork network, string adUnitId, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public bool IsShowing => _strip is not null;

    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        _network.Load(filled =>
        {
            if (_destroyed) return;
            if (!filled) { OnAdFailedToLoad?.Invoke("No fill"); return; }
            // Loading again while a strip is up keeps that strip and its rotation instead of
            // stacking a second one.
            _strip ??= new HouseBannerStrip(_network, _network.IsTestUnit(AdUnitId));
        });
    }

    public void Destroy()
    {
        // A pending load cannot be withdrawn from the network, so its answer checks this flag.
        _destroyed = true;
        _strip?.Remove();
        _strip = null;
    }
}

using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;

namespace Flagflow.Game.HouseAds;

/// <summary>
/// The ad network the desktop game ships with. A desktop window has no ads SDK, so the game serves its own
/// house ads (its levels, the daily tasks, the sign-in) through the same seam a real network would use, and
/// behaves like one: loads take a while and do not always fill, a full-screen ad holds the window for its
/// length, and every event reaches the game at the start of a frame. Nothing leaves the machine.
/// </summary>
public sealed class HouseAdNetwork : IAdsSdk
{
    private readonly List<Action> _queue = new();
    private readonly List<(double due, Action done)> _loads = new();
    private readonly List<Action> _tickers = new();

    public HouseAdNetwork(Runtime runtime, AdsConfig config, int seed)
    {
        Runtime = runtime;
        Config = config;
        Random = new Random(seed);
        runtime.FrameStarted += OnFrameStarted;
    }

    public Runtime Runtime { get; }
    public AdsConfig Config { get; }
    internal Random Random { get; }
    internal double Now => Runtime.Clock.UnscaledTime;

    /// <summary>Loads asked for so far and how many of them filled: what a tester looks at to check the fill rate.</summary>
    public int LoadsRequested { get; private set; }
    public int LoadsFilled { get; private set; }

    /// <summary>The full-screen ad now covering the window, if any.</summary>
    public HouseAdView? Showing { get; internal set; }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this, adUnitId, position);
    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewardedAd(this, adUnitId);
    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new HouseInterstitialAd(this, adUnitId);
    public AdRequest BuildEmptyRequest() => new();

    /// <summary>Whether a unit belongs to the test set: test ads say so on screen.</summary>
    internal bool IsTestUnit(string adUnitId) => Array.IndexOf(new[] { Config.test.banner, Config.test.rewarded, Config.test.interstitial }, adUnitId) >= 0;

    /// <summary>Answers a load after the network's latency: filled or not, by the fill rate.</summary>
    internal void Load(Action<bool> answer)
    {
        LoadsRequested++;
        var latency = Config.latencyMin + (Config.latencyMax - Config.latencyMin) * Random.NextDouble();
        bool filled = Random.NextDouble() < Config.fillRate;
        if (filled) LoadsFilled++;
        _loads.Add((Now + latency, () => answer(filled)));
    }

    /// <summary>Delivers an event at the start of the next frame, never inside the caller's own call.</summary>
    internal void Post(Action raise) => _queue.Add(raise);

    /// <summary>Something to run at the start of every frame while it is registered (countdowns, banner rotation).</summary>
    internal void AddTicker(Action tick) => _tickers.Add(tick);
    internal void RemoveTicker(Action tick) => _tickers.Remove(tick);

    private void OnFrameStarted()
    {
        if (_queue.Count > 0)
        {
            var due = _queue.ToArray();
            _queue.Clear();
            foreach (var raise in due) raise();
        }
        for (int i = 0; i < _loads.Count; i++)
        {
            if (_loads[i].due > Now) continue;
            var done = _loads[i].done;
            _loads.RemoveAt(i--);
            done();
        }
        // By index, so a quiet frame allocates nothing; a ticker that goes away mid-loop only shortens it.
        for (int i = 0; i < _tickers.Count; i++) _tickers[i]();
    }
}

/*
 * Drives the house ad network inside a stepped test game: loads and their latency, the rewarded
 * and interstitial windows, and the ads as the running hub uses them. Settings builds the ad
 * configuration, WithHouseAds boots a GameFixture around it, and Network reads the resulting
 * network back from the static Ads.Sdk, so a fixture has to exist before Network or Ads.Config is
 * touched. Tests subscribe to an ad's events, call LoadAd or Show, advance g.Host and then look at
 * what arrived, because events are delivered at a frame start and not inside the call.
 */
using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

/// <summary>The desktop's own ad network: fill, latency, the full-window ads and the banner.</summary>
public class HouseAdNetworkTests
{
    /// <summary>
    /// The default latency ends at 1.5 s, and the tests that wait 1.6 s for a load depend on that;
    /// a longer maximum needs longer waits. The 15 s reward time and 3 s close wait are likewise
    /// built into the timings and the countdown text checked below.
    /// </summary>
    private static AdsConfig Settings(float fill, float latencyMin = 0.5f, float latencyMax = 1.5f)
    {
        var c = AdsConfig.NeverFills();
        c.fillRate = fill;
        c.latencyMin = latencyMin;
        c.latencyMax = latencyMax;
        c.rewardedSeconds = 15f;
        c.interstitialCloseAfterSeconds = 3f;
        return c;
    }

    /// <summary>
    /// The fixed seed goes to the network's constructor, so a test does not get a different
    /// sequence of fills and latencies on each run.
    /// </summary>
    private static GameFixture WithHouseAds(AdsConfig config, int seed = 3) =>
        new(ads: (rt, cfg) => new HouseAdNetwork(rt, cfg, seed), adsConfig: config);

    private static HouseAdNetwork Network => (HouseAdNetwork)Ads.Sdk!;

    /// <summary>
    /// At a rate of 0.3, 200 loads should fill about 60 times; the band of 40 to 80 leaves room for
    /// chance, while rates 0 and 1 must be exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 200, 200)]
    [InlineData(0.3f, 40, 80)]
    public void The_share_of_loads_that_fill_follows_the_fill_rate(float fill, int least, int most)
    {
        using var g = WithHouseAds(Settings(fill));
        int loaded = 0, failed = 0;
        for (int i = 0; i < 200; i++)
        {
            var ad = Network.CreateRewardedAd(Ads.Config!.production.rewarded);
            ad.OnAdLoaded += () => loaded++;
            ad.OnAdFailedToLoad += _ => failed++;
            ad.LoadAd(Network.BuildEmptyRequest());
        }
        // Two seconds outlast the longest latency of 1.5 s, so no load may still be pending when
        // the totals are compared.
        g.Host.RunSeconds(2f);
        Assert.Equal(200, loaded + failed);
        Assert.InRange(loaded, least, most);
    }

    [Fact]
    public void A_load_answers_within_the_latency_range_at_a_frame_start_even_under_frozen_game_time()
    {
        using var g = WithHouseAds(Settings(1f, 1f, 2f));
        g.Host.Step();
        // With game time stopped, answers can only arrive if the latency is counted on unscaled
        // time.
        g.Runtime.Clock.TimeScale = 0f;
        var answers = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var ad = Network.CreateInterstitialAd(Ads.Config!.production.interstitial);
            ad.OnAdLoaded += () => answers.Add(g.Runtime.Clock.UnscaledTime);
            ad.LoadAd(Network.BuildEmptyRequest());
        }
        // No frame has run since the first LoadAd, so this one reading is the start time of all
        // twenty loads.
        var asked = g.Runtime.Clock.UnscaledTime;
        Assert.Empty(answers);
        g.Host.RunSeconds(2.1f);
        Assert.Equal(20, answers.Count);
        // The extra 1/60 s is one frame: a load due just after a frame start is answered at the
        // next one, up to a frame late.
        Assert.All(answers, t => Assert.InRange(t - asked, 1.0, 2.0 + 1.0 / 60));
        Assert.True(answers.Max() - answers.Min() > 0.3, "latencies spread over the range");
    }

    /// <summary>
    /// Returns the live event list, not a snapshot: the handlers keep appending to it after the
    /// return, so callers compare the whole history, starting with "loaded".
    /// </summary>
    private static (HouseRewardedAd ad, List<string> events) LoadedRewarded(GameFixture g)
    {
        var events = new List<string>();
        var ad = (HouseRewardedAd)Network.CreateRewardedAd(Ads.Config!.production.rewarded);
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnUserEarnedReward += () => events.Add("earned");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd(Network.BuildEmptyRequest());
        g.Host.RunSeconds(1.6f);
        Assert.True(ad.IsLoaded());
        return (ad, events);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_earns_nothing_and_its_events_come_at_the_next_frame_start()
    {
        using var g = WithHouseAds(Settings(1f));
        var (ad, events) = LoadedRewarded(g);
        ad.Show();
        // Show has returned, yet "opening" is missing until the next frame.
        Assert.Equal(new[] { "loaded" }, events);
        g.Host.Step();
        Assert.Equal(new[] { "loaded", "opening" }, events);
        var view = Network.Showing!;
        Assert.Equal("Reward in 15", view.Root.Transform.Find("HouseAdCountdown")!.Find("HouseAdCountdownText")!.Object.GetComponent<Text>()!.Content);
        // Showing an ad uses up its load.
        Assert.False(ad.IsLoaded());
        // Every text of the ad is in the game's language.
        Assert.All(view.Root.GetComponentsInChildren<Localize>(), l => Assert.Equal(
            l.args.Length == 0 ? Localization.Text(l.term) : string.Format(CultureInfo.InvariantCulture, Localization.Text(l.term), l.args), l.GetComponent<Text>()!.Content));
        Assert.All(view.Root.GetComponentsInChildren<Localize>(), l => Assert.NotEqual("", l.term));

        g.Host.RunSeconds(3f);
        // Closing after about 3 of the 15 seconds destroys the window at once, while "closed"
        // waits for the next frame and "earned" never comes.
        view.Close();
        Assert.True(view.Root.IsDestroyed);
        Assert.Equal(new[] { "loaded", "opening" }, events);
        g.Host.Step();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_earns_then_waits_for_the_player_to_close_it()
    {
        using var g = WithHouseAds(Settings(1f));
        var (ad, events) = LoadedRewarded(g);
        ad.Show();
        // The two waits straddle the 15 s mark: nothing is earned at 14.9 s, and the reward is
        // there by 15.1 s.
        g.Host.RunSeconds(14.9f);
        Assert.DoesNotContain("earned", events);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { "loaded", "opening", "earned" }, events);
        var view = Network.Showing!;
        Assert.True(view.RewardEarned);
        g.Host.RunSeconds(5f);
        // Five idle seconds add no event, so the ad neither closes itself nor pays twice.
        Assert.Equal(3, events.Count);
        view.Close();
        g.Host.Step();
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_wait_and_shows_the_seconds_left()
    {
        using var g = WithHouseAds(Settings(1f));
        var closed = 0;
        var ad = Network.CreateInterstitialAd(Ads.Config!.production.interstitial);
        ad.OnAdLoaded += ad.Show;
        ad.OnAdClosed += () => closed++;
        ad.LoadAd(Network.BuildEmptyRequest());
        // The ad shows itself as soon as it loads, after 0.5 to 1.5 s, so it has been open for
        // roughly 0.1 to 1.1 s here, still short of its 3 s wait. Another 3 s then carries it past
        // the wait whatever the latency was.
        g.Host.RunSeconds(1.6f);
        var view = Network.Showing!;
        Assert.Equal(HouseAdView.Kind.Interstitial, view.AdKind);
        var count = view.Root.Transform.Find("HouseAdCloseBtn")!.Find("HouseAdCloseCount")!.Object;
        Assert.True(count.ActiveSelf);
        // A close during the wait is ignored, not queued: the view stays open and needs a second
        // call later.
        view.Close();
        Assert.True(view.IsOpen);
        g.Host.RunSeconds(3f);
        Assert.False(count.ActiveSelf);
        view.Close();
        g.Host.Step();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Watching_the_add_coins_ad_in_the_game_freezes_time_then_pays_500_when_closed_at_the_end()
    {
        using var g = WithHouseAds(Settings(1f));
        // Stored before the hub is reached, so the calendar does not open over the button tapped
        // below.
        Hub.SignedInOn(g, g.Runtime.WallClock.Now);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.RunSeconds(1.6f);
        Assert.True(ADManager.instance!.isRewardADLoaded);
        Assert.NotNull(SceneObject.Find("HouseBanner"));

        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.25f);
        Hub.Tap(g, "ConfirmBtn");
        g.Host.Step();
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        // The ad takes the pointer: the window under it does not hear a tap.
        Hub.Tap(g, "AddMoneyCloseBtn");
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);

        // The countdown runs on although TimeScale is 0.
        g.Host.RunSeconds(15.1f);
        Hub.PressEscape(g);
        g.Host.Run(3);
        Assert.Equal(500, DataManager.moneyCount);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
    }

    [Fact]
    public void The_banner_stays_along_the_bottom_through_scene_changes()
    {
        using var g = WithHouseAds(Settings(1f));
        Hub.SignedInOn(g, g.Runtime.WallClock.Now);
        Assert.True(g.Host.RunUntil(() => SceneObject.Find("HouseBanner") is not null, 600));
        // Keeping this reference across the switch proves that the same banner survived, not that
        // a new one was made.
        var banner = SceneObject.Find("HouseBanner")!;
        g.AddLevel(28);
        g.EnterLevel(28);
        Hub.WaitForSwitch(g);
        Assert.False(banner.IsDestroyed);
        Assert.Equal("Ad", SceneObject.Find("HouseBannerBadgeText")!.GetComponent<Text>()!.Content);
        var back = banner.Transform.Find("HouseBannerBack")!.Object.GetComponent<Image>()!;
        // The canvas bottom is at y = -960, so a back 100 high has its centre at -910.
        Assert.Equal(-960f + back.Height * 0.5f, back.Transform.Position.Y);
    }
}

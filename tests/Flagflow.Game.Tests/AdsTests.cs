/*
 * Drives rewarded, interstitial and banner ads through the running game by raising network events
 * by hand: Load, Fail, Open, Earn and Close. A test brings the game to the hub or a level, asks
 * for an ad through a button or a manager, raises the events, and runs frames so that delayed work
 * such as payouts and retries can happen. For gives each reward reason its setup, its request and
 * the value it changes, so the payout tests put every reason through the same steps. The managers
 * are static singletons, so the fixture has to exist before they are read.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;
using RewardADType = Flagflow.Game.Advertising.ADManager.RewardADType;
using TaskBoard = Flagflow.Game.Task;

namespace Flagflow.Game.Tests;

/// <summary>The whole life of the game's ads, driven event by event through a scripted network behind the SDK seam.</summary>
public class AdsTests
{
    /// <summary>
    /// Read afresh on each use, not kept in a field: each test builds its own game, and an instance
    /// held from an earlier one would be stale.
    /// </summary>
    private static AdMobManager Adapter => AdMobManager.instance!;
    private static ADManager Dispatcher => ADManager.instance!;
    private static Game G => Game.instance!;

    /// <summary>
    /// The caller owns the fixture and disposes it. alsoInBuild adds further levels, so that a
    /// skipped level has one to move on to.
    /// </summary>
    private static GameFixture LevelAt(int number, int flags, params int[] alsoInBuild)
    {
        var g = new GameFixture();
        g.AddLevel(number, b => { b.Flags = flags; b.ResultWaitTime = 0.5f; });
        foreach (var n in alsoInBuild) g.AddLevel(n);
        g.EnterLevel(number);
        g.Host.Step();
        return g;
    }

    /// <summary>Plays the level to its result and waits until the panel offers its buttons.</summary>
    private static void ToResult(GameFixture g)
    {
        G.PlayBtnOnclick();
        // The limit is 1200 frames, 20 s at 60 a second, so a level that never ends fails here and
        // does not hang. isEnd is set before the panel offers its buttons, hence the further wait.
        Assert.True(g.Host.RunUntil(() => G.isEnd, 60 * 20));
        g.Host.RunSeconds(3.7f);
    }

    [Fact]
    public void A_failed_rewarded_load_is_asked_again_after_five_and_a_half_seconds_of_running_game_time_only()
    {
        using var g = Hub.AtMain();
        var ads = g.Ads;
        Assert.Single(ads.Rewarded);
        Assert.Equal(1, ads.LastRewarded.Loads);

        ads.LastRewarded.Fail();
        // 5.4 s is just short of the 5.5 s delay, and 0.15 s more passes it. The retry is a new ad
        // object with one Load of its own, not a second Load on the failed one.
        g.Host.RunSeconds(5.4f);
        Assert.Single(ads.Rewarded);
        g.Host.RunSeconds(0.15f);
        Assert.Equal(2, ads.Rewarded.Count);
        Assert.Equal(1, ads.LastRewarded.Loads);

        // Under frozen game time the retry waits, however long the player looks at the screen.
        ads.LastRewarded.Fail();
        g.Runtime.Clock.TimeScale = 0f;
        g.Host.RunSeconds(20f);
        Assert.Equal(2, ads.Rewarded.Count);
        g.Runtime.Clock.TimeScale = 1f;
        g.Host.RunSeconds(5.6f);
        Assert.Equal(3, ads.Rewarded.Count);
    }

    /// <summary>How each reason is set up, asked for, and seen to pay.</summary>
    private sealed record Reason(RewardADType Type, Func<GameFixture> Setup, Action Ask, Func<GameFixture, object> Paid);

    /// <summary>
    /// The default arm serves SkipLevel, so a new reason needs its own arm here as well as an entry
    /// in Reasons, or it would be tested as a level skip.
    /// </summary>
    private static Reason For(RewardADType type) => type switch
    {
        RewardADType.Money => new(type,
            () =>
            {
                var g = Hub.AtMain();
                Hub.Tap(g, "MainMoneyBtn");
                g.Host.RunSeconds(0.25f);
                return g;
            },
            () => AssetManager.instance!.ConfirmBtnOnclick(),
            _ => DataManager.moneyCount),
        RewardADType.Reissue => new(type,
            () =>
            {
                var g = Hub.AtMain(signedInToday: false);
                Hub.CloseCalendar(g);
                return g;
            },
            () => Dispatcher.ShowRewardedAd(RewardADType.Reissue),
            _ => (DailySignIn.instance!.signInData.signInCount, DataManager.moneyCount)),
        RewardADType.SkipTask => new(type,
            () => Hub.AtMain(),
            () => TaskBoard.instance!.selectTaskGrid.SkipBtnOnclick(),
            _ => TaskBoard.instance!.selectTaskData.curCount),
        RewardADType.Double => new(type,
            () =>
            {
                var g = LevelAt(23, flags: 0);
                ToResult(g);
                return g;
            },
            () => G.DoubleBtnOnclick(),
            _ => DataManager.moneyCount),
        _ => new(type,
            () =>
            {
                // This level has to end in failure, as the assert below confirms, because the skip
                // is asked for from a failed result. Level 25 is there to skip to.
                var g = LevelAt(24, flags: 1, 25);
                ToResult(g);
                Assert.True(G.failPanel.ActiveSelf);
                return g;
            },
            () => G.SkipBtnOnclick(),
            _ => Config.curLevelNum),
    };

    public static TheoryData<RewardADType> Reasons => new()
    {
        RewardADType.Money, RewardADType.Double, RewardADType.SkipLevel, RewardADType.SkipTask, RewardADType.Reissue,
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void An_ad_watched_to_the_end_pays_its_reason_once_a_hundredth_after_closing_then_asks_again(RewardADType type)
    {
        var reason = For(type);
        using var g = reason.Setup();
        var ads = g.Ads;
        var ad = ads.LastRewarded;
        ad.Load();
        // The value comes back as a boxed number or a tuple, and both compare by value, so one
        // check before and after fits every reason.
        var before = reason.Paid(g);

        reason.Ask();
        Assert.Equal(type, Dispatcher.thisRewardADType);
        Assert.Equal(1, ad.Shows);
        ad.Open();
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.True(AudioManager.instance!.BGMSource.IsPaused);
        ad.Earn();
        Assert.True(Adapter.isRewardADEnd);
        Assert.False(AudioManager.instance.BGMSource.IsPaused);
        // Counted after Earn and before Close, so the rise by one below is the request that
        // follows closing.
        var asked = ads.Rewarded.Count;
        ad.Close();
        // Close itself pays nothing yet. The payout is due a hundredth of a second later, which
        // the next frame of 1/60 s covers.
        Assert.Equal(before, reason.Paid(g));

        g.Host.Step();
        var after = reason.Paid(g);
        Assert.NotEqual(before, after);
        Assert.False(Adapter.isRewardADEnd);
        Assert.Equal(asked + 1, ads.Rewarded.Count);
        Assert.Equal(1, ads.LastRewarded.Loads);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);

        // Once only, however long the game runs on.
        if (type != RewardADType.SkipLevel) g.Host.RunSeconds(2f);
        Assert.Equal(after, reason.Paid(g));
        Assert.Equal(asked + 1, ads.Rewarded.Count);
    }

    [Theory]
    [MemberData(nameof(Reasons))]
    public void An_ad_closed_before_its_end_pays_nothing_asks_again_and_lets_time_run(RewardADType type)
    {
        var reason = For(type);
        using var g = reason.Setup();
        var ad = g.Ads.LastRewarded;
        ad.Load();
        var before = reason.Paid(g);
        var panel = Main.curUIPanel;
        reason.Ask();
        ad.Open();
        // Closing without Earn is what makes the ad unfinished. The second run afterwards is far
        // longer than the payout delay, so a late payment would show.
        ad.Close();
        g.Host.RunSeconds(1f);
        Assert.Equal(before, reason.Paid(g));
        Assert.Equal(panel, Main.curUIPanel);
        Assert.Equal(2, g.Ads.Rewarded.Count);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_hub_ad_buttons_wait_after_a_show_and_are_ready_again_when_the_next_ad_loads()
    {
        using var g = Hub.AtMain();
        var looks = MainUIState.instance!;
        var buttons = new[] { looks.reissueBtn!, looks.addBtn!, looks.skipTaskBtn! };
        var waits = new[] { looks.reissueWaitImg!, looks.addWaitImg!, looks.skipTaskWaitImg! };
        // Buttons, wait images and the marks on the calendar days must all agree, so one element
        // missed by a refresh fails the test.
        void Waiting(bool waiting)
        {
            foreach (var b in buttons) Assert.Equal(waiting ? looks.waitColor : Color.White, b.GetComponent<Image>()!.Tint);
            Assert.All(waits, w => Assert.Equal(waiting, w.ActiveSelf));
            Assert.All(DailySignIn.instance!.dayBtnList, d => Assert.Equal(waiting, d.ADWaitImg.ActiveSelf));
            // Both looks keep the buttons pressable.
            Assert.All(buttons, b => Assert.True(b.Interactable));
        }

        Assert.Equal(Color.FromBytes(200, 200, 200, 128), looks.waitColor);
        Waiting(true);
        g.Ads.LastRewarded.Load();
        Waiting(false);
        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.25f);
        Hub.Tap(g, "ConfirmBtn");
        // Asking for the show already uses the ad up: the buttons grey before it opens and stay
        // grey after it closes, since its replacement has only been requested. The last Load below
        // is raised on that replacement, not on the ad shown.
        Waiting(true);
        g.Ads.LastRewarded.Open();
        g.Ads.LastRewarded.Close();
        g.Host.Step();
        Waiting(true);
        g.Ads.LastRewarded.Load();
        Waiting(false);
    }

    [Fact]
    public void A_level_entered_with_an_ad_loaded_shows_skip_and_double_ready_at_once()
    {
        using var g = new GameFixture();
        g.AddLevel(26, b => b.ResultWaitTime = 0.5f);
        // The ad loads before the level's scene exists, so its buttons cannot learn of it from the
        // load event and have to take up the state when they appear. LevelAt would enter the level
        // too early for this.
        Assert.True(g.Host.RunUntil(() => AdMobManager.instance is not null && g.Ads.Rewarded.Count > 0, 600));
        g.Ads.LastRewarded.Load();
        g.EnterLevel(26);
        g.Host.Step();
        var looks = GameUIState.instance!;
        Assert.Equal(Color.White, looks.skipLevelBtn!.GetComponent<Image>()!.Tint);
        Assert.Equal(Color.White, looks.doubleBtn!.GetComponent<Image>()!.Tint);
        Assert.False(looks.skipLevelWaitImg!.ActiveSelf);
        Assert.False(looks.doubleWaitImg!.ActiveSelf);

        // The ad used from the level greys them until the next one arrives.
        ToResult(g);
        G.DoubleBtnOnclick();
        Assert.Equal(looks.waitColor, looks.doubleBtn.GetComponent<Image>()!.Tint);
        Assert.True(looks.doubleWaitImg.ActiveSelf);
    }

    [Fact]
    public void Three_results_with_the_hub_between_ask_for_one_interstitial_which_shows_after_a_scene_change()
    {
        using var g = Hub.AtMain();
        g.AddLevel(27);
        // InterstitialCount is told no result, so the three passes are alike and the words only
        // label them. The count has to survive the scene changes for the third call to make the
        // single request.
        foreach (var _ in new[] { "win", "fail", "win" })
        {
            g.EnterLevel(27);
            Hub.WaitForSwitch(g);
            Dispatcher.InterstitialCount();
            SceneLoader.instance!.LoadScene("Main");
            Hub.WaitForSwitch(g);
        }
        var ad = Assert.Single(g.Ads.Interstitials);
        Assert.Equal(Ads.Config!.production.interstitial, ad.AdUnitId);
        // The request alone shows nothing. The ad is shown as soon as it loads, here after one
        // more scene change, with no further call.
        Assert.Equal(0, ad.Shows);

        g.EnterLevel(27);
        Hub.WaitForSwitch(g);
        ad.Load();
        Assert.Equal(1, ad.Shows);
        ad.Open();
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.True(AudioManager.instance!.BGMSource.IsPaused);
        Assert.False(AudioManager.instance.soundSourceParent.ActiveSelf);
        ad.Close();
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.False(AudioManager.instance.BGMSource.IsPaused);
        Assert.True(AudioManager.instance.soundSourceParent.ActiveSelf);
        Assert.True(ad.Destroyed);
    }

    [Fact]
    public void A_scene_switch_ending_under_an_interstitial_leaves_time_frozen_until_the_ad_closes()
    {
        using var g = Hub.AtMain();
        g.AddLevel(29);
        Dispatcher.ShowInterstitialAd();
        var ad = g.Ads.Interstitials[^1];
        // The ad opens in the middle of the switch, so frozen time must not keep the switch from
        // finishing, and the switch must not set the time scale back to 1 when it ends. Otherwise
        // the new level would run on beneath the ad.
        SceneLoader.instance!.LoadScene("Level29");
        g.Host.Step();
        ad.Load();
        ad.Open();
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance.LoadAble, 600));
        g.Host.Step();
        Assert.Equal("Level29", g.Runtime.Scenes.Active.Name);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        ad.Close();
        g.Host.Step();
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sound_effects_come_back_after_an_ad_as_the_settings_say(bool muted)
    {
        using var g = Hub.AtMain();
        if (muted) { DataManager.SwitchSoundData(); AudioManager.instance!.UpdateSoundState(); }
        var effects = AudioManager.instance!.soundSourceParent;
        var ad = g.Ads.LastRewarded;
        ad.Load();
        Dispatcher.ShowRewardedAd(RewardADType.Money);
        ad.Open();
        Assert.False(effects.ActiveSelf);
        ad.Earn();
        ad.Close();
        g.Host.Step();
        // Effects are off in both cases while the ad is open. Turning them on regardless
        // afterwards would undo the player's mute, so the end state has to follow the setting.
        Assert.Equal(!muted, effects.ActiveSelf);
    }

    [Fact]
    public void The_test_switch_moves_all_three_formats_to_the_test_units_with_the_next_requests()
    {
        using var g = Hub.AtMain();
        var cfg = Ads.Config!;
        Assert.Equal(cfg.production.banner, g.Ads.Banners[^1].AdUnitId);
        Assert.Equal(AdSize.SmartBanner, g.Ads.Banners[^1].Size);
        Assert.Equal(AdPosition.Bottom, g.Ads.Banners[^1].Position);
        Assert.Equal(cfg.production.rewarded, g.Ads.LastRewarded.AdUnitId);

        // The flag counts when a request picks its unit, so all three formats are asked for again
        // before their ids are checked.
        Dispatcher.isTestMode = true;
        Adapter.RequestBanner();
        Adapter.RequestAndLoadRewardedAd();
        Dispatcher.ShowInterstitialAd();
        Assert.Equal(cfg.test.banner, g.Ads.Banners[^1].AdUnitId);
        Assert.Equal(cfg.test.rewarded, g.Ads.LastRewarded.AdUnitId);
        Assert.Equal(cfg.test.interstitial, g.Ads.Interstitials[^1].AdUnitId);
        // The old banner goes before the new one comes.
        Assert.True(g.Ads.Banners[^2].Destroyed);
    }

    [Fact]
    public void A_failed_banner_is_asked_for_again_with_a_new_view_five_seconds_later()
    {
        using var g = Hub.AtMain();
        var first = g.Ads.Banners[^1];
        var count = g.Ads.Banners.Count;
        first.Fail();
        // 4.9 s and 5.1 s bracket the 5 s delay, which is half a second shorter than that of a
        // rewarded ad.
        g.Host.RunSeconds(4.9f);
        Assert.Equal(count, g.Ads.Banners.Count);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(count + 1, g.Ads.Banners.Count);
        Assert.True(first.Destroyed);
        Assert.Equal(1, g.Ads.Banners[^1].Loads);
    }

    [Fact]
    public void A_late_event_of_a_dropped_rewarded_ad_changes_nothing()
    {
        using var g = Hub.AtMain();
        var old = g.Ads.LastRewarded;
        Adapter.RequestAndLoadRewardedAd();
        // The second request has replaced this ad. Accepting its event would light the buttons
        // while the current ad is still loading.
        old.Load();
        Assert.False(Dispatcher.isRewardADLoaded);
        Assert.True(MainUIState.instance!.addWaitImg!.ActiveSelf);
    }
}

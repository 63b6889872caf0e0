/*
 * Plays levels in a running scene and checks what their end brings: when the result comes, whether
 * it is a win, and what it pays, unlocks, shows or loads. A test builds a GameFixture, enters a
 * level, presses play and runs until Game.isEnd is set. Some tests write flag hits or a border
 * move straight into Game's fields and then call GetPlayResultInAdvance, so no ball has to fall.
 * Outcomes are read from static state such as Game.instance, DataManager and Config, so a level
 * must be entered before G is used. The result stops the game clock, which shapes how later waits
 * are written.
 */
using Flagflow.Engine;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

public class LevelFlowTests
{
    /// <summary>
    /// Only the level under test gets the flag count and wait; the numbers in alsoInBuild are added
    /// with default data. They matter where a test depends on a next level existing, because
    /// unlocking and Next behave differently on the last level.
    /// </summary>
    private static GameFixture Level(int number, int flags, float wait, params int[] alsoInBuild)
    {
        var g = new GameFixture();
        g.AddLevel(number, b => { b.Flags = flags; b.ResultWaitTime = wait; });
        foreach (var n in alsoInBuild) g.AddLevel(n);
        g.EnterLevel(number);
        return g;
    }

    /// <summary>
    /// Looked up afresh on each use, so after a scene switch it gives the new scene's Game and not
    /// the one the test started with.
    /// </summary>
    private static Game G => Game.instance!;

    /// <summary>Presses play and returns the game time of the press.</summary>
    private static double Play(GameFixture g)
    {
        // The press goes through the pointer at the button's pixel, so a covered or misplaced
        // button fails here. The time is read after the tap, which makes it the zero point for the
        // result times measured below.
        g.Host.Tap(Hub.PixelOf(G.playBtn));
        Assert.True(G.isPlay);
        return g.Runtime.Clock.Time;
    }

    /// <summary>
    /// The limit of 60 * 20 steps turns a result that never comes into a failed assertion instead
    /// of an endless loop. The time returned is game time, so it can be subtracted from what Play
    /// returned.
    /// </summary>
    private static double RunUntilEnd(GameFixture g)
    {
        Assert.True(g.Host.RunUntil(() => G.isEnd, 60 * 20));
        return g.Runtime.Clock.Time;
    }

    [Theory]
    [InlineData(0f, 7f)]
    [InlineData(4.5f, 4.5f)]
    public void The_result_comes_at_the_level_wait_or_seven_seconds_when_it_sets_none(float wait, float expected)
    {
        using var g = Level(31, flags: 0, wait);
        var t0 = Play(g);
        var t1 = RunUntilEnd(g);
        // Both sides are rounded to one decimal, which leaves room for the result landing on a
        // frame just after its due time: 7.04 passes as 7.0, while 7.06 rounds to 7.1 and fails.
        Assert.Equal(expected, t1 - t0, 1);
        // A level with no flags is won unless a border moved.
        Assert.True(G.victoryPanel.ActiveSelf);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void All_flags_hit_early_gives_the_result_three_seconds_after_the_last_hit()
    {
        // The wait of 10 s is far beyond the early result, so the two cannot be confused: the hits
        // are set at 2 s, three more seconds give 5 s, and the level's own time would have given
        // 10 s.
        using var g = Level(32, flags: 2, wait: 10f);
        var t0 = Play(g);
        g.RunGameSeconds(2f);
        G.curFlagNum = 2;
        G.GetPlayResultInAdvance();
        var t1 = RunUntilEnd(g);
        Assert.Equal(5f, t1 - t0, 1);
        Assert.True(G.victoryPanel.ActiveSelf);
        // The level's own result time passing later changes nothing.
        g.Runtime.Clock.TimeScale = 1f;
        // The result froze the clock at about 5 s, so the scale had to go back to 1 first. Eight
        // more seconds reach 13 s, past the level's own result time of 10 s, and a second verdict
        // would show the failure panel.
        g.RunGameSeconds(8f);
        Assert.False(G.failPanel.ActiveSelf);
    }

    [Fact]
    public void A_last_hit_one_second_before_the_result_time_is_won_at_the_result_time()
    {
        // Three seconds after the hit at 6 s would be 9 s, later than the level's own time of 7 s.
        // The earlier of the two decides, and the flag already counts by then.
        using var g = Level(33, flags: 1, wait: 7f);
        var t0 = Play(g);
        g.RunGameSeconds(6f);
        G.curFlagNum = 1;
        G.GetPlayResultInAdvance();
        var t1 = RunUntilEnd(g);
        Assert.Equal(7f, t1 - t0, 1);
        Assert.True(G.victoryPanel.ActiveSelf);
    }

    [Fact]
    public void A_border_moving_before_play_fails_the_level_three_seconds_later()
    {
        // Play is not pressed, so the ordinary result timer has no part in this and the three
        // seconds run from the moment the failure is reported. That is why t0 is taken here and
        // not from Play.
        using var g = Level(34, flags: 1, wait: 0f);
        var t0 = g.Runtime.Clock.Time;
        G.isFail = true;
        G.GetPlayResultInAdvance();
        var t1 = RunUntilEnd(g);
        Assert.Equal(3f, t1 - t0, 1);
        Assert.False(G.isPlay);
        Assert.True(G.failPanel.ActiveSelf);
        Assert.False(G.victoryPanel.ActiveSelf);
        // The failure panel's dimmer fades in and its window grows on unscaled time, then its buttons grow. The
        // window is opaque all the while: nothing of the level shows through it.
        for (int i = 0; i < 60; i++)
        {
            g.Host.Step();
            // The draw list is checked because it holds the alpha that is really drawn. While the
            // window is still growing from nothing, items at most one unit wide are passed over.
            foreach (var item in Engine.UI.UIDrawList.Build(g.Runtime))
                if (item.Graphic.Object == G.failWindow && item.Size.X > 1f) Assert.Equal(1f, item.Alpha, 3);
        }
        // Waits in host seconds, since the game clock stands still after a result and the panel's
        // animation runs without it.
        g.Host.RunSeconds(0.6f);
        Assert.Equal(Game.FailDimAlpha, G.failPanel.GetComponent<Engine.UI.Image>()!.Color.A, 3);
        Assert.Equal(1f, G.failWindow.Transform.LocalScale.X, 3);
        Assert.Equal(1f, G.skipBtn.Transform.LocalScale.X, 3);
        Assert.Equal(1f, G.failReplayBtn.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_border_after_all_flags_but_before_the_result_is_a_failure_and_nothing_is_paid()
    {
        // Level 36 is in the build on purpose: a win here would unlock it, so an unlock number
        // still at 1 shows that the failure held it back and not the lack of a next level.
        using var g = Level(35, flags: 1, wait: 7f, alsoInBuild: 36);
        Play(g);
        g.RunGameSeconds(1f);
        G.curFlagNum = 1;
        G.GetPlayResultInAdvance();
        // The hit at 1 s has an early win due at 4 s. The border moves at 2 s, inside that gap,
        // and the second call must turn the pending win into a loss.
        g.RunGameSeconds(1f);
        G.isFail = true;
        G.GetPlayResultInAdvance();
        RunUntilEnd(g);
        Assert.True(G.failPanel.ActiveSelf);
        Assert.Equal(0, DataManager.moneyCount);
        Assert.Equal(1, DataManager.unlockLevelNum);
    }

    [Fact]
    public void Victory_pays_the_reward_unlocks_the_next_level_and_doubling_pays_it_again()
    {
        // The reward and the unlock are checked straight after the result, before any button is
        // pressed, and in the saved prefs as well as in memory. Level 3 pays 215, and doubling
        // adds the same again to make 430.
        using var g = new GameFixture();
        g.AddLevel(3);
        g.AddLevel(4);
        g.EnterLevel(3);
        Play(g);
        RunUntilEnd(g);
        Assert.Equal(215, DataManager.moneyCount);
        Assert.Equal(4, DataManager.unlockLevelNum);
        Assert.Equal(215, g.Runtime.Prefs.GetInt("moneyCount"));
        Assert.Equal(4, g.Runtime.Prefs.GetInt("unlockLevelNum"));
        // The window grows over 1 s, then the reward line shows and the decline button follows 1.5 s later.
        g.Host.RunSeconds(1.1f);
        Assert.Equal("+215", G.rewardCountText.Content);
        Assert.Equal(0f, G.singleBtn.Transform.LocalScale.X);
        // Together with the 1.1 s above this is 3.7 s after the result. The decline button starts
        // at about 2.5 s, which leaves it over a second to reach full size.
        g.Host.RunSeconds(2.6f);
        Assert.Equal(1f, G.singleBtn.Transform.LocalScale.X, 3);
        G.Double();
        g.Host.Step();
        Assert.Equal(430, DataManager.moneyCount);
        Assert.Equal("+430", G.rewardCountText.Content);
        Assert.False(G.doubleBtn.ActiveSelf);
        Assert.False(G.singleBtn.ActiveSelf);
    }

    [Fact]
    public void Double_without_a_ready_ad_shows_the_ad_tip_and_keeps_the_offer()
    {
        using var g = Level(5, flags: 0, wait: 1f);
        Play(g);
        RunUntilEnd(g);
        g.Host.RunSeconds(3.6f);
        // Goes through the button's handler, which asks for an ad first; calling Double directly,
        // as the test above does, would pay without one.
        G.DoubleBtnOnclick();
        Assert.True(G.doubleBtn.ActiveSelf);
        Assert.Equal(ADManager.RewardADType.Double, ADManager.instance!.thisRewardADType);
        Assert.Contains(Localization.Text("ADTip"), ToastTexts(g));
    }

    /// <summary>
    /// Returns the texts of the tips now showing, skipping inactive objects of the same name. Equal
    /// texts stay in the list separately, so callers can count repeats. The map tests use it too.
    /// </summary>
    internal static List<string> ToastTexts(GameFixture g)
    {
        var list = new List<string>();
        g.Runtime.ForEachObject(o => { if (o.Name == "TipTemplate" && o.ActiveSelf) list.Add(o.GetComponent<Engine.UI.Text>()!.Content); });
        return list;
    }

    [Fact]
    public void On_the_last_level_next_and_skip_show_coming_soon_and_nothing_unlocks_past_it()
    {
        // Level 40 is the only one in this build, so there is no level 41 to unlock or load. Both
        // buttons must leave the level number alone and start no switch, which LoadAble still
        // being true shows.
        using var g = Level(40, flags: 0, wait: 1f);
        Play(g);
        RunUntilEnd(g);
        Assert.Equal(1, DataManager.unlockLevelNum);
        G.NextBtnOnclick();
        G.SkipBtnOnclick();
        Assert.Equal(2, ToastTexts(g).Count(t => t == Localization.Text("ComingSoon")));
        Assert.Equal(40, Config.curLevelNum);
        Assert.True(SceneLoader.instance!.LoadAble);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_open_a_level_from_the_map_leave_a_piece_whole_and_press_play()
    {
        using var g = Hub.AtMain();
        // A touchpad's tap: press and release both arrive before the frame that reads the pointer.
        g.Host.ShortClick(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        Hub.WaitForSwitch(g);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        g.Host.RunSeconds(0.5f);

        // A short click on a piece takes hold of it and lets go: the solution still sets every piece after it.
        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        var driver = new LevelDriver(g.Host);
        // Solutions count devices from 0 while the scene's object names count from 1, so solution
        // device 0 is the object Device1.
        var device = LevelDriver.Devices().First(d => d.Object.Name == $"Device{level.Solution[0].Device + 1}");
        float yaw = device.Transform.Yaw;
        g.Host.ShortClick(LevelDriver.PickPixel(device));
        g.Host.RunSeconds(0.5f);
        Assert.Null(GameControler.instance!.selectDevice);
        Assert.Equal(yaw, device.Transform.Yaw, 3);
        // Apply returns null when the step succeeded. A piece still held from the short click
        // would spoil these drags, so they also prove that it was let go.
        foreach (var step in level.Solution) Assert.Null(driver.Apply(step));

        g.Host.ShortClick(Hub.PixelOf(G.playBtn));
        Assert.True(G.isPlay);
        Assert.True(g.Host.RunUntil(() => G.isEnd, 60 * 12));
        Assert.False(G.isFail);
    }

    [Fact]
    public void Play_pressed_twice_opens_the_emitters_once()
    {
        using var g = new GameFixture();
        g.AddLevel(37, b => { b.BallNum = 10; b.Emitters.Add(new EmitterData(0f, 5f, 180f)); });
        g.EnterLevel(37);
        // Taken before the press, so sounds played while entering the level are left out of the
        // difference.
        var sources = AudioManager.instance!.OneShotCount;
        Play(g);
        G.PlayBtnOnclick();
        g.RunGameSeconds(1f);
        // Each opening plays its own emission sound.
        Assert.Equal(sources + 1, AudioManager.instance.OneShotCount);
        Assert.Equal(10, EmitterManager.instance!.emitterList[0].Emitter.Emitted);
    }

    [Fact]
    public void Every_third_result_asks_for_an_interstitial()
    {
        using var g = new GameFixture();
        g.AddLevel(38, b => b.ResultWaitTime = 0.5f);
        var requests = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The same level is entered six times in one fixture, so the result count carries over
            // between plays. The third and sixth results each add one request, which gives 0, 0,
            // 1, 1, 1, 2.
            g.EnterLevel(38);
            Play(g);
            RunUntilEnd(g);
            g.Runtime.Clock.TimeScale = 1f;
            requests.Add(g.Ads.Interstitials.Count);
        }
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2 }, requests);
    }

    [Theory]
    [InlineData("English", "Level 12")]
    [InlineData("Chinese", "第12关")]
    [InlineData("Arabic", "المستوى 12")]
    public void The_title_comes_from_the_level_number_and_follows_the_language(string language, string title)
    {
        using var g = new GameFixture(language: language);
        g.AddLevel(12);
        g.EnterLevel(12);
        Assert.Equal(title, G.levelNumText.Content);
        // Switched from the pause menu's settings, the title changes with the rest.
        Localization.Current!.CurrentLanguage = language == "English" ? "Chinese" : "English";
        // The new language has to be set before this call, and the title is read only after two
        // more frames.
        Config.UpdateLanguage();
        g.Host.Run(2);
        Assert.Equal(language == "English" ? "第12关" : "Level 12", G.levelNumText.Content);
        Assert.Equal(260, G.rewardCount);
    }

    [Fact]
    public void A_shipped_level_entered_by_its_scene_alone_becomes_the_level_its_title_and_reward_show()
    {
        using var g = Hub.AtMain(unlockLevelNum: 3);
        // A number left behind by an earlier play must not pay this level as that one.
        Config.curLevelNum = 7;
        SceneLoader.instance!.LoadScene("Level3");
        Hub.WaitForSwitch(g);
        Assert.Equal(3, Config.curLevelNum);
        Assert.Equal("Level 3", G.levelNumText.Content);
        // The list starts at level 1, so level 3 is at index 2. The stale 7 would have picked
        // index 6.
        Assert.Equal(Config.levelRewardCountList[2], G.rewardCount);
    }

    [Fact]
    public void Next_raises_the_level_and_switches_behind_the_transition()
    {
        using var g = Level(6, flags: 0, wait: 0.5f, alsoInBuild: 7);
        Play(g);
        RunUntilEnd(g);
        G.NextBtnOnclick();
        // The number goes up at once, while the scene changes only later; LoadAble stays false
        // until the switch is over. The new level must start with the clock running again,
        // although the result had stopped it.
        Assert.Equal(7, Config.curLevelNum);
        Assert.False(SceneLoader.instance!.LoadAble);
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance.LoadAble, 600));
        Assert.Equal("Level7", g.Runtime.Scenes.Active.Name);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.False(G.isPlay);
    }
}

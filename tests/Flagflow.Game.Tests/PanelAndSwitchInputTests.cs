/*
 * Sends taps, held presses and Esc at moments when a scene switch is running or a result panel is
 * up, and checks which of them the game hears. The tests drive a simulated host frame by frame:
 * SceneLoader's LoadAble or Hub.WaitForSwitch tells when a switch is over, and the active scene,
 * the current level number, the toasts and the haptics record show what got through.
 */
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

/// <summary>What the pointer and keys reach while a scene switch runs, and over the result panels.</summary>
public class PanelAndSwitchInputTests
{
    /// <summary>
    /// Looked up at each use, because a switch to another level brings another Game; a reference
    /// kept from before would be the old one.
    /// </summary>
    private static Game G => Game.instance!;

    /// <summary>
    /// Wins a built level by pressing play alone, with the result wait cut to half a second. The
    /// levels in alsoInBuild are added before entering, so that Next has a scene to load.
    /// </summary>
    private static GameFixture WonLevel(int number, params int[] alsoInBuild)
    {
        var g = new GameFixture();
        g.AddLevel(number, b => b.ResultWaitTime = 0.5f);
        foreach (var n in alsoInBuild) g.AddLevel(n);
        g.EnterLevel(number);
        g.Host.Tap(Hub.PixelOf(G.playBtn));
        Assert.True(g.Host.RunUntil(() => G.isEnd, 600));
        return g;
    }

    [Fact]
    public void Next_tapped_twice_a_frame_apart_loads_the_next_level_under_its_own_number()
    {
        using var g = WonLevel(11, 12, 13);
        g.Host.RunSeconds(3.6f);
        Hub.Tap(g, "SingleBtn");
        g.Host.RunSeconds(0.6f);
        // Taken once before the first tap, so the second tap lands on the same spot even if the
        // button has changed by then.
        var next = Hub.PixelOf(G.nextBtn);
        // Haptics.Played is a static record that may hold earlier requests, so the test counts the
        // difference: one more means that just one of the two taps was heard.
        var clicks = Haptics.Played.Count(k => k == Haptics.Kind.Selection);
        g.Host.Tap(next);
        g.Host.Step();
        g.Host.Tap(next);
        // Esc on the way out is not heard either (it would press the home button).
        Hub.PressEscape(g);
        Hub.WaitForSwitch(g);

        Assert.Equal(clicks + 1, Haptics.Played.Count(k => k == Haptics.Kind.Selection));

        Assert.Equal("Level12", g.Runtime.Scenes.Active.Name);
        Assert.Equal(12, Config.curLevelNum);
        // The list counts from zero, so index 11 is the reward of level 12.
        Assert.Equal(Config.levelRewardCountList[11], G.rewardCount);
    }

    [Fact]
    public void A_tap_on_a_locked_level_while_level_one_loads_changes_nothing()
    {
        using var g = Hub.AtMain();
        var map = Hub.Map();
        // Both places are worked out before the first tap starts the switch; index 1 is level two,
        // still locked here.
        var two = Hub.PixelOf(map.levelBtnList[1].Object);
        g.Host.Tap(Hub.PixelOf(map.levelBtnList[0].Object));
        g.Host.Tap(two);
        Hub.WaitForSwitch(g);

        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        Assert.Equal(1, Config.curLevelNum);
        Assert.Empty(LevelFlowTests.ToastTexts(g));
    }

    [Fact]
    public void A_press_held_through_a_switch_does_not_land_in_the_new_scene()
    {
        using var g = Hub.AtMain();
        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        // Held down over where the home button of the level will be, and let go only after the switch.
        var home = GameFixture.Pixel(-420, 860);
        g.Host.Press(home);
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance!.LoadAble, 600));
        g.Host.Release(home);
        // Three frames give a wrongly delivered click time to act: it would start a switch to the
        // hub, and LoadAble would then be false below.
        g.Host.Run(3);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        Assert.True(SceneLoader.instance!.LoadAble);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_home_button_takes_a_mouse_click_over_either_result_panel(bool won)
    {
        using var g = new GameFixture();
        // With no flags the run is won, with one flag it is lost, so a single builder gives either
        // panel.
        g.AddLevel(14, b => { b.ResultWaitTime = 0.5f; b.Flags = won ? 0 : 1; });
        g.EnterLevel(14);
        g.Host.Tap(Hub.PixelOf(G.playBtn));
        Assert.True(g.Host.RunUntil(() => G.isEnd, 600));
        g.Host.RunSeconds(2f);
        Assert.True((won ? G.victoryPanel : G.failPanel).ActiveSelf);

        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
    }
}

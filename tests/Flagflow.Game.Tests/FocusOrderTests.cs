using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Tests;

/// <summary>
/// The focus keeps to the panel on top and walks it in reading order: left to right in English, right to left
/// in Arabic, where the layout is mirrored too, so a row that the layout mirrors reads alike in both and one it
/// does not reads backwards. Right and Left move the way they point on screen.
/// </summary>
public class FocusOrderTests
{
    private static GameFixture At(string language)
    {
        var g = Hub.AtMain();
        SetLanguage(g, language);
        return g;
    }

    private static void SetLanguage(GameFixture g, string language)
    {
        Localization.Current!.CurrentLanguage = language;
        Config.UpdateLanguage();
        g.Host.Run(2);
    }

    private static List<string> Order(GameFixture g)
    {
        g.Host.Key("Tab");
        return g.Runtime.Focus.Candidates().Select(c => c.Name).ToList();
    }

    /// <summary>Opens a hub panel as a player would and lets it grow in.</summary>
    private static void OpenHubPanel(GameFixture g, string panel)
    {
        if (panel is not ("MainMoneyBtn" or "Quit") && !Menu.isShow) { Hub.Tap(g, "MenuBtn"); g.Host.RunSeconds(0.15f); }
        if (panel == "Quit") g.Host.Key("Escape");
        else Hub.Tap(g, panel);
        g.Host.RunSeconds(0.4f);
    }

    // The coin counter stays lifted (and pressable) over the panels that pay out.
    [Theory]
    [InlineData("SettingBtn", "English", "SettingCloseBtn,MusicBtn,SoundBtn,VibrationBtn,MusicVolume,SoundVolume,BackgroundPauseBtn,EnglishBtn,ChineseBtn,ArabicBtn")]
    [InlineData("SettingBtn", "Arabic", "SettingCloseBtn,MusicBtn,SoundBtn,VibrationBtn,MusicVolume,SoundVolume,BackgroundPauseBtn,EnglishBtn,ChineseBtn,ArabicBtn")]
    [InlineData("SignInBtn", "English", "SignInCloseBtn")]
    [InlineData("SignInBtn", "Arabic", "SignInCloseBtn")]
    [InlineData("TaskBtn", "English", "MainMoneyBtn,TaskCloseBtn,PageBtn1,PageBtn2,PageBtn3,SkipBtn")]
    [InlineData("TaskBtn", "Arabic", "MainMoneyBtn,TaskCloseBtn,PageBtn1,PageBtn2,PageBtn3,SkipBtn")]
    [InlineData("MainMoneyBtn", "English", "MainMoneyBtn,AddMoneyCloseBtn,ConfirmBtn")]
    [InlineData("MainMoneyBtn", "Arabic", "MainMoneyBtn,AddMoneyCloseBtn,ConfirmBtn")]
    [InlineData("Quit", "English", "QuitYesBtn,QuitNoBtn")]
    [InlineData("Quit", "Arabic", "QuitYesBtn,QuitNoBtn")]
    public void Each_hub_panel_keeps_the_focus_to_itself_in_reading_order(string panel, string language, string order)
    {
        using var g = At(language);
        OpenHubPanel(g, panel);
        Assert.Equal(order.Split(','), Order(g));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void Tab_on_the_hub_takes_the_map_as_one_stop_and_comes_back_to_its_level(string language)
    {
        using var g = Hub.AtMain(unlockLevelNum: 12);
        SetLanguage(g, language);
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.4f);
        g.Host.Key("Tab");
        var focus = g.Runtime.Focus;
        // Put the focus on a level as a player would, then walk away from the map with Tab.
        focus.Focus(Hub.Object("LevelBtn9"));
        var walked = new List<string>();
        for (int i = 0; i < 40 && (walked.Count == 0 || focus.Focused?.Name != "LevelBtn9"); i++)
        {
            g.Host.Key("Tab");
            walked.Add(focus.Focused!.Name);
        }
        Assert.Equal("LevelBtn9", walked[^1]);
        var others = walked.Take(walked.Count - 1).ToList();
        Assert.DoesNotContain(others, n => n.StartsWith("LevelBtn", StringComparison.Ordinal));
        Assert.Contains("SettingBtn", others);
        Assert.Equal(others.Count, others.Distinct().Count());
        // Shift+Tab walks the same stops backwards.
        var back = new List<string>();
        for (int i = 0; i < others.Count + 1; i++) { g.Host.Key("Shift+Tab"); back.Add(focus.Focused!.Name); }
        Assert.Equal(Enumerable.Reverse(others).Append("LevelBtn9"), back);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_panel_built_from_the_standard_widgets_gets_the_focus_with_no_code_of_its_own(string language)
    {
        // The shop was built with no thought of keys: its controls are the focus walk all the same.
        using var g = At(language);
        OpenHubPanel(g, "ShopBtn");
        var shop = Hub.Object("ShopPanel");
        var order = g.Runtime.Focus.Candidates();
        Assert.Contains(order, c => c.Name == "ShopCloseBtn");
        Assert.True(order.Count > 3);
        Assert.All(order, c => Assert.True(c.Name == "MainMoneyBtn" || IsUnder(c, shop), c.Name + " is not on the shop"));
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (t.Object == root) return true;
        return false;
    }

    [Theory]
    [InlineData("English", "Right")]
    [InlineData("Arabic", "Left")]
    public void Arrows_move_the_way_they_point_over_a_mirrored_row(string language, string towardsSound)
    {
        using var g = At(language);
        OpenHubPanel(g, "SettingBtn");
        g.Host.Key("Tab");
        g.Runtime.Focus.Focus(Hub.Object("MusicBtn"));
        // Music leads its row from the side the language reads from: Sound lies the other way.
        g.Host.Key(towardsSound == "Right" ? "Left" : "Right");
        Assert.NotEqual("SoundBtn", g.Runtime.Focus.Focused?.Name);
        g.Runtime.Focus.Focus(Hub.Object("MusicBtn"));
        g.Host.Key(towardsSound);
        Assert.Equal("SoundBtn", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Down");
        Assert.Equal("MusicVolume", g.Runtime.Focus.Focused?.Name);
        // Tab past the end comes round to the first.
        for (int i = 0; i < 4; i++) g.Host.Key("Shift+Tab");
        Assert.Equal("SettingCloseBtn", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Shift+Tab");
        Assert.Equal("ArabicBtn", g.Runtime.Focus.Focused?.Name);
    }

    [Theory]
    [InlineData("English", "PauseRestartBtn,PauseSettingBtn,PauseHomeBtn", "HomeBtn,VictoryReplayBtn,NextBtn")]
    [InlineData("Arabic", "PauseRestartBtn,PauseSettingBtn,PauseHomeBtn", "HomeBtn,VictoryReplayBtn,NextBtn")]
    public void The_level_s_pause_menu_and_victory_panel_walk_in_reading_order(string language, string pauseRest, string victory)
    {
        using var g = At(language);
        Hub.Tap(g, "LevelBtn1");
        Hub.WaitForSwitch(g);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.Equal("ResumeBtn", g.Runtime.Focus.Focused?.Name);
        Assert.Equal(new[] { "ResumeBtn" }.Concat(pauseRest.Split(',')), Order(g));
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.Null(g.Runtime.Focus.Focused);

        var keys = new InputPlayer(g, pad: false);
        keys.Win(1);
        var game = Game.instance!;
        Assert.True(g.Host.RunUntil(() => game.singleBtn.Transform.LocalScale.X >= 0.999f, 60 * 6));
        Assert.Equal("DoubleBtn", g.Runtime.Focus.Focused?.Name);
        keys.Press(FocusSystem.Down);
        keys.Press(FocusSystem.Submit);
        g.Host.RunSeconds(0.6f);
        Assert.Equal("NextBtn", g.Runtime.Focus.Focused?.Name);
        Assert.Equal(victory.Split(','), Order(g));
    }

    [Theory]
    [InlineData(true, "DoubleBtn")]
    [InlineData(false, "FailReplayBtn")]
    public void A_result_panel_gives_the_keys_to_its_own_first_control_never_to_home_while_it_grows_in(bool won, string first)
    {
        using var g = new GameFixture();
        g.AddLevel(14, b => { b.ResultWaitTime = 0.5f; b.Flags = won ? 0 : 1; });
        g.EnterLevel(14);
        var game = Game.instance!;
        g.Host.Tap(Hub.PixelOf(game.playBtn));
        Assert.True(g.Host.RunUntil(() => game.isEnd, 600));
        var seen = new List<string?>();
        while (seen.LastOrDefault() != first && seen.Count < 60 * 4)
        {
            // Enter on every frame of the fade-in: none of them may press what stands over the dimmer.
            g.Host.Key("Enter");
            seen.Add(g.Runtime.Focus.Focused?.Name);
        }
        Assert.Contains(first, seen);
        Assert.All(seen, name => Assert.True(name is null || name == first, name + " had the focus first"));
        // The last Enter pressed the panel's own control (Replay reloads the level); none of them went home.
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance is { LoadAble: true }, 600));
        Assert.Equal("Level14", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void The_pause_menu_opens_on_resume_whatever_was_pressed_on_it_before()
    {
        using var g = At("English");
        Hub.Tap(g, "LevelBtn1");
        Hub.WaitForSwitch(g);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        g.Host.Key("Down");
        g.Host.Key("Down");
        Assert.Equal("PauseSettingBtn", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Enter");
        g.Host.RunSeconds(0.3f);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        // Back from the settings the menu still has the player's place.
        Assert.Equal("PauseSettingBtn", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.False(PauseMenu.instance!.isOpen);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.True(PauseMenu.instance.isOpen);
        Assert.Equal("ResumeBtn", g.Runtime.Focus.Focused?.Name);
    }

    [Fact]
    public void A_panel_closing_hands_the_focus_back_to_the_control_that_opened_it()
    {
        using var g = At("English");
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.15f);
        g.Host.Key("Tab");
        g.Runtime.Focus.Focus(Hub.Object("SettingBtn"));
        g.Host.Key("Enter");
        g.Host.RunSeconds(0.3f);
        // Over the map, whose nodes keep their place in the focus walk even off screen.
        Assert.Equal("SettingCloseBtn", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Escape");
        g.Host.RunSeconds(0.3f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.Equal("SettingBtn", g.Runtime.Focus.Focused?.Name);
    }

    [Fact]
    public void On_the_map_the_keys_walk_the_nodes_in_order_scroll_with_them_and_a_locked_one_answers_with_its_toast()
    {
        using var g = Hub.AtMain(unlockLevelNum: 3);
        var map = Hub.Map();
        // The first key shows the focus where it is: on the level to play next.
        g.Host.Key("Up");
        Assert.Equal("LevelBtn3", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Home");
        Assert.Equal("LevelBtn1", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Up");
        Assert.Equal("LevelBtn2", g.Runtime.Focus.Focused?.Name);
        float y0 = map.levelSelectContentTrans.LocalPosition.Y;
        g.Host.Key("End");
        var last = g.Runtime.Focus.Focused!;
        Assert.Equal("LevelBtn40", last.Name);
        // Scrolled so the last node is on screen, clear of the top bar.
        Assert.True(map.levelSelectContentTrans.LocalPosition.Y < y0);
        Assert.InRange(last.Transform.Position.Y, -960f + Scenes.MainScene.BannerHeight, 960f - 200f);
        g.Host.Key("PageDown");
        Assert.Equal("LevelBtn35", g.Runtime.Focus.Focused?.Name);
        g.Host.Key("Enter");
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.Contains(Localization.Text("UnlockLevelTip"), LevelFlowTests.ToastTexts(g));
    }
}

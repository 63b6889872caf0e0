/*
 * Drives the settings panel through a booted hub: opening and closing, window size, switches,
 * languages and full screen. Helpers tap buttons by name and then run the host long enough for the
 * animation to end, since the panel's state settles over several frames. Results are read both
 * from the panel's objects and from class-level state such as Main.curUIPanel, DataManager and
 * Config. Tests about remembered choices boot again on the same folder, after which those
 * class-level names answer for the newest game.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

public class SettingTests
{
    private static Setting Panel() => Setting.instance!;

    /// <summary>
    /// The mark is read as the button's first child, so a child placed before it would be taken for
    /// the mark.
    /// </summary>
    private static bool MarkShown(SceneObject button) => button.Transform.GetChild(0).Object.ActiveSelf;

    /// <summary>
    /// The menu comes first because the settings button is reached through it; 0.25 s then covers
    /// the opening animation.
    /// </summary>
    private static void Open(GameFixture g)
    {
        OpenMenu(g);
        Hub.Tap(g, "SettingBtn");
        g.Host.RunSeconds(0.25f);
    }

    private static void OpenMenu(GameFixture g)
    {
        // A menu already open is left alone, so this can be called before each opening in the same
        // run.
        if (Menu.isShow) return;
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.15f);
    }

    private static string TextOf(string name) => Hub.Object(name).GetComponent<Text>()!.Content;

    [Fact]
    public void The_panel_opens_and_closes_on_unscaled_time_and_a_double_close_still_ends_hidden()
    {
        using var g = Hub.AtMain();
        var s = Panel();
        Assert.False(s.settingPanel.ActiveSelf);
        OpenMenu(g);
        // Frozen only after the menu is open, so from here on the panel's own animations must
        // finish without game time.
        g.Runtime.Clock.TimeScale = 0f;

        Hub.Tap(g, "SettingBtn");
        Assert.Equal(Main.UIPanel.Setting, Main.curUIPanel);
        g.Host.RunSeconds(0.25f);
        Assert.Equal(new Vector3(Config.UI_SCARE_M), s.settingWindow.Transform.LocalScale);
        Assert.Equal(Config.UI_BG_ALPHA, s.settingPanel.GetComponent<Image>()!.Color.A, 3);

        var clicks = Haptics.Played.Count;
        Hub.Tap(g, "SettingCloseBtn");
        // The second tap lands while the first close is still running. Both give a click, yet the
        // current panel stays Setting until the animation ends, and the late tap must not leave it
        // half open.
        Hub.Tap(g, "SettingCloseBtn");
        Assert.Equal(clicks + 2, Haptics.Played.Count);
        Assert.Equal(Main.UIPanel.Setting, Main.curUIPanel);
        g.Host.RunSeconds(0.15f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(s.settingPanel.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.settingWindow.Transform.LocalScale);

        // With time running again, a second opening shows that the double close left nothing
        // stuck, and Esc closes as the button does.
        g.Runtime.Clock.TimeScale = 1f;
        Open(g);
        Hub.PressEscape(g);
        g.Host.RunSeconds(0.15f);
        Assert.False(s.settingPanel.ActiveSelf);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
    }

    [Fact]
    public void On_a_wide_screen_both_windows_grow_only_as_far_as_the_screen_height_allows()
    {
        using var g = Hub.AtMain();
        Config.ComputeScreenFigures(2560, 1080);
        // Makes sure the case is a real one: on this screen the plain scale exceeds 2, so the
        // height limit has something to cut.
        Assert.True(Config.UI_SCARE_M > 2f);
        Open(g);
        var settings = Panel().settingWindow;
        // Scale times image height is the height on screen, which must equal the room for a panel
        // to one decimal.
        Assert.Equal(Main.PanelRoom, settings.Transform.LocalScale.Y * settings.GetComponent<Image>()!.Height, 1);
        // Settings has to be closed first, as the add-coins button is ignored while another panel
        // is open.
        Hub.Tap(g, "SettingCloseBtn");
        g.Host.RunSeconds(0.15f);

        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.25f);
        var coins = AssetManager.instance!.addMoneyWindow;
        Assert.Equal(Main.PanelRoom, coins.Transform.LocalScale.Y * coins.GetComponent<Image>()!.Height, 1);
    }

    [Fact]
    public void Settings_and_add_coins_each_ignore_their_button_while_the_other_or_any_panel_is_open()
    {
        using var g = Hub.AtMain();
        OpenMenu(g);
        var clicks = Haptics.Played.Count;
        foreach (var panel in new[] { Main.UIPanel.Task, Main.UIPanel.SignIn })
        {
            // Only the current panel's value is set, without opening that panel, so the refusal
            // can come from nothing but this value.
            Main.curUIPanel = panel;
            Hub.Tap(g, "SettingBtn");
            g.Host.RunSeconds(0.25f);
            Assert.False(Panel().settingPanel.ActiveSelf);
            Assert.Equal(panel, Main.curUIPanel);
        }
        // A refused tap gives no haptic click either.
        Assert.Equal(clicks, Haptics.Played.Count);

        Main.curUIPanel = Main.UIPanel.Main;
        Open(g);
        // Calls the handler directly, so it is the handler's own check that refuses, not something
        // covering the button.
        AssetManager.instance!.MainMoneyBtnOnclick();
        Assert.False(AssetManager.instance.Object.ActiveSelf);
        Assert.Equal(Main.UIPanel.Setting, Main.curUIPanel);
    }

    public static TheoryData<string> Switches => new() { "MusicBtn", "SoundBtn", "VibrationBtn" };

    /// <summary>The stored flag of a switch and whether its effect is in force now.</summary>
    private static (bool stored, bool applied) State(string button) => button switch
    {
        "MusicBtn" => (DataManager.isMusicMute, AudioManager.instance!.BGMSource.Mute),
        "SoundBtn" => (DataManager.isSoundMute, !AudioManager.instance!.soundSourceParent.ActiveSelf),
        _ => (DataManager.isVibrationOff, !Haptics.Enabled),
    };

    /// <summary>
    /// Any name other than the music and sound buttons means vibration, matching the last arm of
    /// State.
    /// </summary>
    private static SceneObject SwitchOf(string button) => button switch
    {
        "MusicBtn" => Panel().musicBtn,
        "SoundBtn" => Panel().soundBtn,
        _ => Panel().vibrationBtn,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_stored_applied_at_once_marked_and_still_so_after_a_restart(string button)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-setting-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = WalletTests.BootIn(folder);
            Open(g);
            // A fresh folder starts with nothing muted or off, both in the stored flag and in its
            // effect.
            Assert.Equal((false, false), State(button));
            Assert.False(MarkShown(SwitchOf(button)));

            // Vibration has no volume bar, so its slider is null and the colour checks are
            // skipped.
            var slider = button switch { "MusicBtn" => Panel().musicSlider, "SoundBtn" => Panel().soundSlider, _ => null };
            var full = slider?.FillColor;
            Hub.Tap(g, button);
            Assert.Equal((true, true), State(button));
            Assert.True(MarkShown(SwitchOf(button)));
            // A muted volume's bar goes grey, and takes its colour again with the sound.
            if (slider is not null) Assert.Equal(Scenes.UiKit.Muted, slider.FillColor);
            Hub.Tap(g, button);
            if (slider is not null) Assert.Equal(full, slider.FillColor);
            // The third tap leaves the switch muted or off (on, off, on), so the restart below has
            // a non-default value to bring back.
            Hub.Tap(g, button);

            WalletTests.BootIn(folder);
            Assert.Equal((true, true), State(button));
            // Checked before the panel is opened, so the mark must already be right from the boot.
            Assert.True(MarkShown(SwitchOf(button)));

            var again = WalletTests.BootIn(folder);
            Open(again);
            // One tap after the restart must undo the stored value, which shows that the switch
            // starts from what was loaded.
            Hub.Tap(again, button);
            Assert.Equal((false, false), State(button));
            Assert.False(MarkShown(SwitchOf(button)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Turning_vibration_off_gives_no_buzz_of_its_own_and_turning_it_on_does()
    {
        using var g = Hub.AtMain();
        Open(g);
        var before = Haptics.Played.Count;
        Hub.Tap(g, "VibrationBtn");
        Assert.Equal(before, Haptics.Played.Count);
        // The tap is still answered by the switch sound, so the missing buzz does not mean a
        // missed tap.
        Assert.True(AudioManager.instance!.switchSource.IsPlaying);

        Hub.Tap(g, "VibrationBtn");
        // Skipping the entries counted before leaves just this tap's buzz: exactly one, of medium
        // strength.
        Assert.Equal(Haptics.Kind.MediumImpact, Assert.Single(Haptics.Played.Skip(before)));
    }

    [Fact]
    public void A_language_button_relocalizes_the_hub_moves_the_mark_and_is_remembered()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-setting-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = WalletTests.BootIn(folder);
            Open(g);
            var s = Panel();
            Assert.Equal("Settings", TextOf("SettingTitle"));
            Assert.True(MarkShown(s.EnglishBtn));

            Hub.Tap(g, "ChineseBtn");
            Assert.Equal(Config.Language.Chinese, Config.curLanguage);
            Assert.Equal("设置", TextOf("SettingTitle"));
            // This label belongs to the hub and not to the panel, so the change must reach texts
            // outside the settings window.
            Assert.Equal("签到", TextOf("SignInBtnLabel"));
            // The order is English, Chinese, Arabic, and just one mark may show.
            Assert.Equal(new[] { false, true, false }, new[] { s.EnglishBtn, s.ChineseBtn, s.ArabicBtn }.Select(MarkShown));

            Hub.Tap(g, "ArabicBtn");
            Assert.Equal(Localization.Text("Setting"), TextOf("SettingTitle"));
            Assert.Equal(new[] { false, false, true }, new[] { s.EnglishBtn, s.ChineseBtn, s.ArabicBtn }.Select(MarkShown));

            // Boots on the same folder, so the language can only come from what the last tap
            // stored.
            WalletTests.BootIn(folder);
            Assert.Equal(Config.Language.Arabic, Config.curLanguage);
            Assert.True(MarkShown(Panel().ArabicBtn));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_language_without_a_button_shows_the_english_mark()
    {
        using var g = Hub.AtMain();
        var s = Panel();
        // Korean has no button here, so it is set directly and the marks are refreshed by hand.
        Config.curLanguage = Config.Language.Korean;
        s.UpdateLanguageBtn();
        Assert.Equal(new[] { true, false, false }, new[] { s.EnglishBtn, s.ChineseBtn, s.ArabicBtn }.Select(MarkShown));
    }

    private sealed class FakeWindow : IWindowMode
    {
        public bool IsFullscreen { get; set; }
        /// <summary>
        /// Flips the flag and tells nobody, so the panel has to look at the window itself to notice
        /// a change.
        /// </summary>
        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    }

    [Fact]
    public void With_a_window_the_panel_switches_full_screen_and_follows_a_switch_made_from_the_keyboard()
    {
        var window = new FakeWindow();
        try
        {
            // The host hands its window to the run; a new run forgets the last one's.
            using var g = Hub.AtMain(beforeBoot: _ => WindowMode.Current = window);
            Open(g);
            var btn = Hub.Object("FullscreenBtn");
            // The mark means off, as on the other switches: it shows while the window is not full
            // screen.
            Assert.True(MarkShown(btn));
            Hub.Tap(g, "FullscreenBtn");
            Assert.True(window.IsFullscreen);
            Assert.False(MarkShown(btn));
            // As F11 would, behind the panel's back.
            window.ToggleFullscreen();
            // One frame is enough for the panel to pick up the new mode.
            g.Host.Step();
            Assert.True(MarkShown(btn));
            Assert.Equal("Version " + GameVersion.Text, TextOf("VersionText"));
        }
        finally { WindowMode.Current = null; }

        // The window was cleared above, so this second hub boots without one and must not contain
        // the button at all.
        using var headless = Hub.AtMain();
        Assert.Null(SceneObject.Find("FullscreenBtn"));
    }
}

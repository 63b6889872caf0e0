/*
 * Drives the settings sliders and the quit question in a headless game, with keys and pointer
 * going in through GameFixture and results read from the static game state (DataManager, Main,
 * Menu). Where a value has to outlive the run, two fixtures open the same temporary folder one
 * after the other, and the first is disposed before the second boots, so the second can only know
 * what was stored. Panels move in game time, so a test runs the host for a fraction of a second
 * before it relies on the next state.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Tests;

/// <summary>The two volume sliders beside the mute switches, and leaving the game.</summary>
public class VolumeAndQuitTests
{
    /// <summary>
    /// Expects the hub with no panel open. MenuBtn is tapped only while the menu is folded in,
    /// because SettingBtn is reached through the open menu.
    /// </summary>
    private static void OpenSettings(GameFixture g)
    {
        if (!Menu.isShow) { Hub.Tap(g, "MenuBtn"); g.Host.RunSeconds(0.15f); }
        Hub.Tap(g, "SettingBtn");
        g.Host.RunSeconds(0.3f);
    }

    /// <summary>The window pixel at a fraction of the way along a slider.</summary>
    private static Vector2 Along(Slider s, float fraction)
    {
        var t = s.Transform;
        // The position is taken as the slider's middle, so half the scaled width is subtracted to
        // reach the left end. With a world width of 200 centred on x = 100, a fraction of 0.41
        // gives 100 - 100 + 82 = 82.
        float w = s.Width * t.WorldScale.X;
        return GameFixture.Pixel(t.Position.X - w / 2f + w * fraction, t.Position.Y);
    }

    [Fact]
    public void Volumes_move_by_keys_and_pointer_in_steps_are_stored_applied_to_both_tracks_and_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-volume-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new GameFixture(dataFolder: folder))
            {
                Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
                // Escape closes whatever panel the boot opened. The panel is checked before each
                // press, since Escape on the bare hub would open the quit question instead. The
                // clock limit ends the loop if a panel will not close.
                while (Main.curUIPanel != Main.UIPanel.Main && g.Runtime.Clock.UnscaledTime < 60) { Hub.PressEscape(g); g.Host.Run(30); }
                OpenSettings(g);
                var s = Setting.instance!;
                var audio = AudioManager.instance;
                Assert.Equal(0.4f, audio.BGMSource.Volume, 4);
                // Read while the sound volume is still untouched, so the later check can expect
                // exactly a tenth of it.
                float clickBase = audio.clickSource.Volume;

                // Keys: the focused bar takes Left and Right, one 5 % step each (the first press only shows the focus).
                g.Runtime.Focus.Focus(s.musicSlider!.Object);
                // The first Left is used up by showing the focus, the next three go 95, 90, 85,
                // and Right brings it back to 90.
                foreach (var k in new[] { "Left", "Left", "Left", "Left", "Right" }) g.Host.Key(k);
                Assert.Equal(90, DataManager.musicVolume);
                Assert.Equal(90, g.Runtime.Prefs.GetInt("musicVolume"));
                Assert.Equal(0.4f * 0.9f, audio.BGMSource.Volume, 4);
                Assert.Equal("90%", s.musicVolumeText!.Content);
                Assert.False(DataManager.isMusicMute);

                // Pointer: pressed near 40 % and dragged to 12 %, which lands on the 10 % step.
                g.Host.Press(Along(s.soundSlider!, 0.41f));
                // Checked before the release: the press alone already moves the value, and 41 %
                // snaps to 40.
                Assert.Equal(40, DataManager.soundVolume);
                g.Host.Drag(Along(s.soundSlider!, 0.12f));
                g.Host.Release();
                Assert.Equal(10, DataManager.soundVolume);
                Assert.Equal(clickBase * 0.1f, audio.clickSource.Volume, 4);
                audio.PlayFlagSound();
                // The flag sound's source is expected to be the last AudioSource on the manager's
                // object. At a setting of 10 % it must play at 0.1, so its own level is 1.
                Assert.Equal(0.1f, audio.Object.GetComponents<Engine.Audio.AudioSource>().Last().Volume, 4);
            }
            // Booting straight into level 1 makes the stored setting meet a different track, which
            // shows that the volume scales each track's own level and does not replace it.
            using (var g = new GameFixture(dataFolder: folder, startLevel: 1))
            {
                g.Host.Step();
                Assert.Equal(90, DataManager.musicVolume);
                Assert.Equal(10, DataManager.soundVolume);
                // The level track's own 0.2, scaled.
                Assert.Equal(0.2f * 0.9f, AudioManager.instance.BGMSource.Volume, 4);
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Values go to the nearest multiple of 5 (37 is 2 from 35 and 3 from 40, 38 the other way
    /// round), and those beyond the ends are held to 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(37, 35)]
    [InlineData(38, 40)]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    public void A_stored_volume_off_its_steps_or_its_scale_reads_back_onto_them(int stored, int read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-volume-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writes the raw number to the preferences, past DataManager, so nothing rounds it on
            // the way in and the second boot has to do so when it reads.
            using (var g = new GameFixture(dataFolder: folder)) g.Runtime.Prefs.SetInt("soundVolume", stored);
            using (var g = new GameFixture(dataFolder: folder)) Assert.Equal(read, DataManager.soundVolume);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void Esc_with_the_hub_menu_folded_out_folds_it_and_only_the_next_asks_to_quit()
    {
        using var g = Hub.AtMain();
        if (!Menu.isShow) { Hub.Tap(g, "MenuBtn"); g.Host.RunSeconds(0.15f); }
        var keys = new InputPlayer(g, pad: false);
        keys.Press(Controls.Cancel);
        g.Host.RunSeconds(0.15f);
        // The first Esc is spent on the menu and leaves the panel state at Main, which is what
        // lets the second one reach the quit question.
        Assert.False(Menu.isShow);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        keys.Press(Controls.Cancel);
        Assert.Equal(Main.UIPanel.Quit, Main.curUIPanel);
    }

    [Fact]
    public void Esc_on_the_bare_hub_asks_to_quit_No_stays_and_Yes_in_the_frame_of_a_save_loses_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = Hub.AtMain(beforeBoot: null))
            {
                var keys = new InputPlayer(g, pad: false);
                keys.Press(Controls.Cancel);
                Assert.Equal(Main.UIPanel.Quit, Main.curUIPanel);
                g.Host.RunSeconds(0.3f);
                // No takes the focus, and Esc answers it.
                Assert.Equal("QuitNoBtn", g.Runtime.Focus.Focused?.Name);
                keys.Press(Controls.Cancel);
                g.Host.RunSeconds(0.2f);
                Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
                Assert.False(g.Runtime.QuitRequested);

                keys.Press(Controls.Cancel);
                g.Host.RunSeconds(0.3f);
                // No holds the focus when the question opens, so one step to the left reaches Yes.
                keys.Press(FocusSystem.Left);
                Assert.Equal("QuitYesBtn", g.Runtime.Focus.Focused?.Name);
                // Yes pressed in the very frame in which coins are saved.
                g.Runtime.FrameStarted += () => { if (!g.Runtime.QuitRequested) DataManager.UpdateAndSaveMoneyData(777); };
                // The handler above saves 777 at the start of each frame until the quit is
                // requested, so the frame that handles Yes has a save of its own just before it.
                keys.Press(FocusSystem.Submit);
                Assert.True(g.Runtime.QuitRequested);
                // Copied while the fixture is still alive, so a write made only on disposal would
                // be missing from the copy. CreateDirectory does nothing when the folder is
                // already there, so it can run for each file.
                foreach (var f in Directory.GetFiles(g.Folder)) File.Copy(f, Path.Combine(Directory.CreateDirectory(folder).FullName, Path.GetFileName(f)));
            }
            // A leftover .tmp file would mean that a write was still half done when the quit was
            // requested.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
            using (var g = new GameFixture(dataFolder: folder)) Assert.Equal(777, DataManager.moneyCount);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}

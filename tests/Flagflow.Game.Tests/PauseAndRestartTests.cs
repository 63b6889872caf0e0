/*
 * Covers the pause menu, loss of window focus, restart and replay, key steps on a device and the
 * button prompts, all inside real levels run by a simulated host. Most tests start with InLevel,
 * send keys, pad buttons or pointer presses, and then run frames until the effect can be seen.
 * Input and focus changes take effect as frames run, so the Step and RunSeconds calls between an
 * action and its assertion are part of the test. Time is held by the pause menu and by an open ad
 * independently, and it runs only when neither holds it.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

/// <summary>The level's pause menu, the window going to the background, and restarting a run.</summary>
public class PauseAndRestartTests
{
    /// <summary>
    /// Starts straight in level n and returns only when the scene loader is free again, since input
    /// sent during a switch is not heard.
    /// </summary>
    private static GameFixture InLevel(int n = 1)
    {
        var g = new GameFixture(startLevel: n);
        g.Host.Step();
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance!.LoadAble, 600));
        return g;
    }

    /// <summary>
    /// Adds one at once and then one per 0.1 s of game time, without end. The count sits in an
    /// array because an iterator cannot take a ref parameter, and the caller has to read it while
    /// the routine runs.
    /// </summary>
    private static IEnumerator<object?> Count(int[] ticks)
    {
        while (true) { ticks[0]++; yield return new WaitSeconds(0.1f); }
    }

    [Fact]
    public void Pause_freezes_game_time_routines_and_the_result_and_an_ad_still_holds_time_after_it_closes()
    {
        using var g = InLevel();
        var game = Game.instance!;
        g.Host.Key("Space");
        Assert.True(game.isPlay);
        var ticks = new int[1];
        game.StartRoutine(Count(ticks));
        g.Host.RunSeconds(1f);

        g.Host.Key("Escape");
        var pause = PauseMenu.instance!;
        Assert.True(pause.isOpen);
        // Taken after the pause has opened. A frozen clock adds nothing at all, so the comparisons
        // below can ask for exact equality.
        double time = g.Runtime.Clock.Time;
        int counted = ticks[0];
        // Well past the level's result time: nothing of the level moves on.
        g.Host.RunSeconds(Game.ResultWaitTime() + 2f);
        Assert.Equal(time, g.Runtime.Clock.Time);
        Assert.Equal(counted, ticks[0]);
        Assert.False(game.isEnd);
        Assert.Equal("ResumeBtn", g.Runtime.Focus.Focused?.Name);

        // An ad comes up while paused, and it closes: the pause still holds time.
        var ad = g.Ads.LastRewarded;
        ad.Open();
        ad.Close();
        g.Host.RunSeconds(0.5f);
        Assert.Equal(time, g.Runtime.Clock.Time);
        // An ad on screen when the pause closes keeps time frozen until it goes.
        ad = g.Ads.LastRewarded;
        ad.Open();
        // Start closes the menu while the ad is still open, so one hold goes and the other stays;
        // time must not move yet.
        g.Host.Pad(PadButton.Start);
        Assert.False(pause.isOpen);
        g.Host.RunSeconds(0.5f);
        Assert.Equal(time, g.Runtime.Clock.Time);
        ad.Close();
        g.Host.RunSeconds(0.5f);
        // Both holds are gone now, so clock and routine go on from where they stopped, and the
        // level can still reach its result.
        Assert.True(g.Runtime.Clock.Time > time);
        Assert.True(ticks[0] > counted);
        Assert.True(g.Host.RunUntil(() => game.isEnd, 60 * 20));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_and_quiets_the_hub_until_it_comes_back_unless_switched_off()
    {
        using var g = Hub.AtMain();
        var audio = AudioManager.instance;
        g.Runtime.HasFocus = false;
        // The new focus value is noticed in the next frame, so each change of HasFocus is followed
        // by a step.
        g.Host.Step();
        Assert.True(audio.BGMSource.IsPaused);
        Assert.False(audio.soundSourceParent.ActiveSelf);
        // The hub has no pause menu, so there a lost focus only quiets the sound.
        Assert.Null(PauseMenu.instance);
        g.Runtime.HasFocus = true;
        g.Host.Step();
        Assert.False(audio.BGMSource.IsPaused);
        Assert.True(audio.soundSourceParent.ActiveSelf);

        Hub.Tap(g, "LevelBtn1");
        Hub.WaitForSwitch(g);
        g.Runtime.HasFocus = false;
        g.Host.Step();
        Assert.True(PauseMenu.instance!.isOpen);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.False(audio.BGMSource.IsAudible);
        g.Runtime.HasFocus = true;
        g.Host.Step();
        // The music is back; the game waits for the player to resume.
        Assert.True(audio.BGMSource.IsAudible);
        Assert.True(PauseMenu.instance.isOpen);

        // This call toggles the setting. The level has just paused on lost focus, so the setting
        // was on and is now off.
        DataManager.SwitchBackgroundPauseData();
        g.Host.Key("Escape");
        // Lets the menu finish closing, so the check below cannot be answered by the pause from
        // before.
        g.Host.RunSeconds(0.3f);
        g.Runtime.HasFocus = false;
        g.Host.Step();
        Assert.False(PauseMenu.instance.isOpen);
        Assert.True(audio.BGMSource.IsAudible);
    }

    [Fact]
    public void Restart_keeps_the_players_placement_before_and_after_play_while_replay_starts_as_placed()
    {
        using var g = InLevel();
        var keys = new InputPlayer(g, pad: false);
        var device = GameControler.DevicesInOrder()[0];
        var placed = (device.Transform.Position, device.Transform.Yaw);
        var step = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json")).Solution[0];
        keys.Apply(step);
        var set = (device.Transform.Position, device.Transform.Yaw);
        // Guards the test itself: if the step moved nothing, the placement kept by a restart and
        // the level as placed would look the same.
        Assert.NotEqual(placed, set);

        // Straight after the change, then again in the middle of the run.
        foreach (bool played in new[] { false, true })
        {
            // The first pass restarts before play, the second 1.5 s into a run. The placement set
            // once by the key step has to survive both restarts in a row.
            if (played) { g.Host.Key("Space"); g.Host.RunSeconds(1.5f); }
            g.Host.Key("R");
            Hub.WaitForSwitch(g);
            var again = GameControler.DevicesInOrder()[0];
            // A restart builds the scene anew, so the old device object is useless afterwards and
            // has to be fetched again after each switch.
            Assert.NotSame(device, again);
            Assert.Equal(set.Position.X, again.Transform.Position.X, 3);
            Assert.Equal(set.Position.Z, again.Transform.Position.Z, 3);
            Assert.Equal(set.Yaw, again.Transform.Yaw, 1);
            Assert.False(Game.instance!.isPlay);
            Assert.True(Game.instance.playBtn.ActiveSelf);
            device = again;
        }

        g.Host.Key("Space");
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 20));
        // Replay after the result is the other way to start over: it drops the player's placement
        // and goes back to the level's own.
        Game.instance!.ReplayBtnOnclick();
        Hub.WaitForSwitch(g);
        var fresh = GameControler.DevicesInOrder()[0];
        Assert.Equal(placed.Position.X, fresh.Transform.Position.X, 3);
        Assert.Equal(placed.Position.Z, fresh.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_key_step_obeys_the_drag_rules_sounds_snap_and_the_bump_back()
    {
        using var g = InLevel();
        var controller = GameControler.instance!;
        var audio = AudioManager.instance;
        var devices = GameControler.DevicesInOrder();
        g.Host.Key("Tab");
        var d = controller.focusDevice!;
        Assert.Same(devices[0], d);
        // Sounds are compared as differences from these counts, since the sources may have played
        // before.
        int drags = audio.dragSource.PlayCount, lets = audio.letSource.PlayCount;
        // Each kind of device hears its own key: E turns, Right slides along X, and Up slides
        // along Z.
        string key = d.operateType switch { Device.OperateType.Rotate => "E", Device.OperateType.Horizontal => "Right", _ => "Up" };
        g.Host.Key(key);
        Assert.True(controller.isDragging);
        Assert.True(Game.instance!.playBtn.ActiveSelf);
        // A key step runs over several frames like a short drag, so the resting place can be read
        // only once isDragging is false.
        Assert.True(g.Host.RunUntil(() => !controller.isDragging, 120));
        Assert.Equal(drags + 1, audio.dragSource.PlayCount);
        Assert.Equal(lets + 1, audio.letSource.PlayCount);
        float v = d.operateType switch { Device.OperateType.Rotate => d.Transform.Yaw, Device.OperateType.Horizontal => d.Transform.Position.X, _ => d.Transform.Position.Z };
        // Snapping a value that already lies on the grid gives it back unchanged, so equality with
        // its own snapped value proves that the piece rests on the grid.
        float onGrid = d.operateType == Device.OperateType.Rotate
            ? GameControler.SnapRotate(d.Transform.LocalEulerAngles.Y, d.operateUnit, d.operateOffset, out _)
            : GameControler.SnapSlide(v, d.operateUnit, d.operateOffset, out _);
        Assert.Equal(onGrid, d.operateType == Device.OperateType.Rotate ? Euler.Wrap(d.Transform.LocalEulerAngles.Y) : v, 2);

        // A block reported during a key step sends the piece back where the step began.
        var before = (d.Transform.Position, d.Transform.Yaw);
        g.Host.Key(key);
        // Set by hand in place of a real collision, and only after the key has begun the step, so
        // that there is a step to send back.
        controller.isBlock = true;
        Assert.True(g.Host.RunUntil(() => !controller.isDragging, 120));
        Assert.Equal(before.Position.X, d.Transform.Position.X, 3);
        Assert.Equal(before.Position.Z, d.Transform.Position.Z, 3);
        // The second let-go sound counts from the same start as the first: a step that is bumped
        // back ends with it too.
        Assert.Equal(lets + 2, audio.letSource.PlayCount);
    }

    [Fact]
    public void Prompts_follow_the_device_used_last_nothing_for_the_pointer()
    {
        using var g = InLevel();
        var play = Game.instance!.playBtn.Transform.Find("Prompt")!.Object;
        var restart = SceneObject.Find("RestartBtn")!.Transform.Find("Prompt")!.Object;
        // Gives null when the cap's image is disabled, otherwise its label, so hidden and wrongly
        // labelled caps can be told apart in one comparison.
        string? Shown(SceneObject cap) => cap.GetComponent<Engine.UI.Image>()!.Enabled ? cap.GetComponent<PromptCap>()!.label.Content : null;
        Assert.Null(Shown(play));
        g.Host.Key("Tab");
        g.Host.Step();
        Assert.Equal(("Space", "R"), (Shown(play), Shown(restart)));
        g.Host.Pad(PadButton.X);
        Assert.Equal(("A", "Y"), (Shown(play), Shown(restart)));
        // Under the pause menu's dimmer the caps go with the buttons they label, and come back with them.
        g.Host.Pad(PadButton.Start);
        g.Host.RunSeconds(0.3f);
        Assert.True(PauseMenu.instance!.isOpen);
        Assert.Equal((null, null), (Shown(play), Shown(restart)));
        g.Host.Pad(PadButton.Start);
        g.Host.RunSeconds(0.3f);
        Assert.Equal(("A", "Y"), (Shown(play), Shown(restart)));
        // A pointer press in an empty corner is enough to make the pointer the device used last,
        // which has no caps.
        g.Host.Press(new System.Numerics.Vector2(5, 5));
        g.Host.Step();
        Assert.Null(Shown(restart));
    }

    [Fact]
    public void The_board_under_the_pause_menu_takes_no_press_and_a_piece_in_hand_is_let_go_onto_its_grid()
    {
        using var g = InLevel();
        var controller = GameControler.instance!;
        var device = GameControler.DevicesInOrder()[0];
        g.Host.Press(LevelDriver.PickPixel(device));
        Assert.True(controller.isDragging);
        // The window loses the focus with the piece in hand; the release comes while the menu is up.
        g.Runtime.HasFocus = false;
        // This frame must run while focus is away and the piece is still held; without it the game
        // would never see the loss, and the release would be an ordinary one.
        g.Host.Step();
        g.Runtime.HasFocus = true;
        g.Host.Release();
        Assert.True(PauseMenu.instance!.isOpen);
        g.Host.Key("Escape");
        // The release under the menu was not lost: once time runs again the piece settles and the
        // selection is cleared.
        Assert.True(g.Host.RunUntil(() => !controller.isDragging, 120));
        Assert.Null(controller.selectDevice);

        // Opens the menu a second time, now with nothing in hand, to check that a new press does
        // not reach the board below it.
        g.Host.Key("Escape");
        int drags = AudioManager.instance.dragSource.PlayCount;
        g.Host.Tap(LevelDriver.PickPixel(device));
        g.Host.Run(30);
        Assert.False(controller.isDragging);
        Assert.Equal(drags, AudioManager.instance.dragSource.PlayCount);
    }
}

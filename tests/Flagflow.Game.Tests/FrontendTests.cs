/*
 * Runs the game headless and checks what surrounds play: the boot bar, scene switches, music and
 * effects, run-long singletons and toasts. Every test but the boot one starts from AtMain, which
 * steps a new GameFixture until the Main scene is active, so the static instances have to be read
 * after that call. A test then calls those singletons directly, lets time pass through the
 * fixture's host and asserts on the state left behind. Each fixture gets a temporary data folder
 * of its own, so saved settings start anew, while static state such as the haptics log is compared
 * with a count taken beforehand.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

public class FrontendTests
{
    [Fact]
    public void The_boot_bar_runs_its_full_time_and_lets_main_in_when_full()
    {
        using var g = new GameFixture();
        var slider = SceneObject.Find("LoadingSlider")!.GetComponent<Slider>()!;
        var text = SceneObject.Find("LoadingText")!.GetComponent<Text>()!;
        // The boot scene starts on the first frame, its figure already in the bar's own format (invariant here:
        // "0 %"); then the 0.2 s wait and half of the 1.5 s bar.
        g.Host.Step();
        Assert.Equal("0 %", text.Content);
        g.Host.RunSeconds(0.2f + 0.75f);
        Assert.Equal(0.5f, slider.Value, 1);
        // The space is stripped so that the check holds whether or not the percent format puts one
        // before the sign.
        Assert.Equal("50%", text.Content.Replace(" ", ""));
        Assert.Equal("Boot", g.Runtime.Scenes.Active.Name);
        // The bar is due at 0.2 + 1.5 = 1.7 s. This brings the run to 1.65 s, still in Boot, and
        // the next 0.1 s to 1.75 s, past the end.
        g.Host.RunSeconds(0.7f);
        Assert.Equal("Boot", g.Runtime.Scenes.Active.Name);
        g.Host.RunSeconds(0.1f);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.True(PublisherServices.Of(g.Runtime).IsInitialized);
        Assert.True(g.Runtime.Screen.NeverSleep);
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it. The 600 frames are only a ceiling: a boot
    /// that never reaches Main fails here instead of hanging the test.
    /// </summary>
    private static GameFixture AtMain()
    {
        var g = new GameFixture();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        return g;
    }

    [Fact]
    public void A_switch_freezes_time_drops_a_second_request_and_restores_time_after()
    {
        using var g = AtMain();
        g.AddLevel(21);
        g.AddLevel(22);
        // A scale other than 1 going in shows what comes out: the switch ends at 1, not at the 0.5
        // it found.
        g.Runtime.Clock.TimeScale = 0.5f;
        SceneLoader.instance!.LoadScene("Level21");
        SceneLoader.instance.LoadScene("Level22");
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        var frames = 0;
        // Time has to stand still after each step until the loader is free again, not just at the
        // start of the switch.
        while (!SceneLoader.instance.LoadAble && frames < 600) { g.Host.Step(); frames++; Assert.True(SceneLoader.instance.LoadAble || g.Runtime.Clock.TimeScale == 0f); }
        Assert.Equal("Level21", g.Runtime.Scenes.Active.Name);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        // The covering and uncovering animations both play through.
        Assert.True(frames >= (int)(0.9f * 60));
    }

    [Fact]
    public void Replaying_the_active_scene_runs_the_full_switch_and_kills_running_tweens()
    {
        using var g = AtMain();
        g.AddLevel(23);
        g.EnterLevel(23);
        var oldGame = Game.instance;
        bool completed = false;
        // Unscaled, so the frozen clock of the switch cannot hold the tween back: if it never
        // completes, it was killed.
        Engine.Tweening.Tweens.TweenValue(g.Runtime, 0, 1, 5f, _ => { }).SetUnscaled().OnComplete(() => completed = true);
        oldGame!.ReplayBtnOnclick();
        Assert.True(g.Host.RunUntil(() => SceneLoader.instance!.LoadAble, 600));
        // The scene name is the same before and after a replay, so only a new Game object proves
        // that the level was rebuilt.
        Assert.NotSame(oldGame, Game.instance);
        Assert.Equal("Level23", g.Runtime.Scenes.Active.Name);
        // Longer than the tween's 5 s, so one that survived would have completed by now.
        g.Host.RunSeconds(6f);
        Assert.False(completed);
    }

    [Fact]
    public void Levels_take_the_three_level_tracks_in_turn_each_from_the_top_at_level_volume()
    {
        using var g = AtMain();
        var audio = AudioManager.instance!;
        // Lengths come from the shipped Ogg files, not from the fallbacks used when a file is missing.
        Assert.InRange(audio.mainBGM.Length, 90f, 110f);
        Assert.Equal(3, audio.gameBGMTracks.Select(t => t.Path).Distinct().Count());
        Assert.All(audio.gameBGMTracks, t => Assert.InRange(t.Length, 120f, 130f));
        Assert.All(audio.gameBGMTracks.Append(audio.mainBGM), t => Assert.EndsWith(".ogg", t.Path, StringComparison.Ordinal));

        // The expected track is (level - 1) % 3: level 4 wraps round to 0, and level 23 gives 22 %
        // 3 = 1.
        foreach (var (level, track) in new[] { (1, 0), (2, 1), (3, 2), (4, 0), (23, 1), (40, 0) })
        {
            // PlayGameBGM takes no argument and picks its track by this number, so it must be set
            // first.
            Config.curLevelNum = level;
            audio.PlayGameBGM();
            Assert.Same(audio.gameBGMTracks[track], audio.BGMSource.Clip);
            Assert.Same(audio.gameBGM, audio.BGMSource.Clip);
        }

        // Through the real level flow: level 3 starts the third track, and a replay starts it again from the top.
        g.EnterLevel(3);
        Assert.Same(audio.gameBGMTracks[2], audio.BGMSource.Clip);
        Assert.Equal(0.2f, audio.BGMSource.Volume);
        g.Host.RunSeconds(2f);
        // A replay keeps the same clip, so the restart shows only in the play count. The wait ends
        // on the frame it rises, when the position must be near zero rather than past the 2 s
        // already played.
        int plays = audio.BGMSource.PlayCount;
        Game.instance!.ReplayBtnOnclick();
        Assert.True(g.Host.RunUntil(() => audio.BGMSource.PlayCount > plays, 600));
        Assert.Same(audio.gameBGMTracks[2], audio.BGMSource.Clip);
        Assert.InRange(audio.BGMSource.Time, 0f, 0.5f);
    }

    [Fact]
    public void Muted_music_keeps_its_place_and_muted_effects_still_give_their_haptic()
    {
        using var g = AtMain();
        var audio = AudioManager.instance!;
        audio.PlayMainBGM();
        g.Host.RunSeconds(2f);
        // Switching changes the setting only; UpdateMusicState then applies it to the source.
        DataManager.SwitchMusicData();
        audio.UpdateMusicState();
        g.Host.RunSeconds(3f);
        Assert.True(audio.BGMSource.Mute);
        Assert.False(audio.BGMSource.IsAudible);
        // 2 s audible plus 3 s muted: a muted track goes on running.
        Assert.Equal(5f, audio.BGMSource.Time, 1);

        DataManager.SwitchSoundData();
        audio.UpdateSoundState();
        var before = Haptics.Played.Count;
        audio.PlayClickSound();
        audio.PlayFlagSound();
        Assert.False(audio.clickSource.IsAudible);
        Assert.Equal(new[] { Haptics.Kind.Selection, Haptics.Kind.MediumImpact }, Haptics.Played.Skip(before));
        // The flag effect plays on a source added to the audio object, taken here as the last one,
        // and is silenced through its volume.
        Assert.Equal(0f, audio.Object.GetComponents<Engine.Audio.AudioSource>().Last().Volume);

        // An ad pauses the music; continuing picks it up where it stopped, still muted.
        audio.PauseBGM();
        g.Host.RunSeconds(2f);
        Assert.Equal(5f, audio.BGMSource.Time, 1);
        audio.ContinueBGM();
        g.Host.RunSeconds(1f);
        Assert.Equal(6f, audio.BGMSource.Time, 1);
        Assert.True(audio.BGMSource.Mute);

        Haptics.Enabled = false;
        audio.PlayVictorySound();
        audio.PlayFailureSound();
        // Only the click and the flag were logged: with haptics off, the victory and failure
        // sounds add nothing.
        Assert.Equal(before + 2, Haptics.Played.Count);
    }

    [Fact]
    public void A_second_run_long_singleton_removes_its_own_object_and_the_first_stays()
    {
        using var g = AtMain();
        var (audio, loader, ads) = (AudioManager.instance, SceneLoader.instance, ADManager.instance);
        var dupes = new[] { new SceneObject(g.Runtime, "A2"), new SceneObject(g.Runtime, "S2"), new SceneObject(g.Runtime, "D2") };
        dupes[0].AddComponent<AudioManager>();
        dupes[1].AddComponent<SceneLoader>();
        dupes[2].AddComponent<ADManager>();
        // No frame is run in between: a duplicate must be destroyed by the time AddComponent
        // returns.
        Assert.All(dupes, d => Assert.True(d.IsDestroyed));
        Assert.Same(audio, AudioManager.instance);
        Assert.Same(loader, SceneLoader.instance);
        Assert.Same(ads, ADManager.instance);
    }

    [Fact]
    public void One_shot_sounds_are_removed_after_their_time()
    {
        using var g = AtMain();
        var audio = AudioManager.instance!;
        var baseCount = audio.OneShotCount;
        for (int i = 0; i < 10; i++) audio.PlayFlagSound();
        audio.PlayEmissionSound();
        Assert.Equal(baseCount + 11, audio.OneShotCount);
        // Just past 2 s the ten flag sounds are gone while the longer emission sound remains; it
        // goes within the next second.
        g.Host.RunSeconds(2.05f);
        Assert.Equal(baseCount + 1, audio.OneShotCount);
        g.Host.RunSeconds(1f);
        Assert.Equal(baseCount, audio.OneShotCount);
    }

    [Fact]
    public void A_toast_rises_for_one_second_even_while_time_is_frozen_and_follows_the_language()
    {
        using var g = AtMain();
        g.Runtime.Clock.TimeScale = 0f;
        Tip.ShowComingSoonTip();
        // Changed between the two toasts, so the second must look its text up when shown.
        Localization.Current!.CurrentLanguage = "Chinese";
        Tip.ShowUnlockLevelTip();
        var toasts = LevelFlowTests.ToastTexts(g);
        Assert.Equal(2, toasts.Count);
        Assert.Contains(Localization.Text("UnlockLevelTip"), toasts);
        var canvas = SceneObject.Find("MainCanvas")!;
        Assert.True(canvas.Transform.Children.Count(c => c.Object.Name == "TipTemplate") == 2);
        g.Host.RunSeconds(0.5f);
        var y = canvas.Transform.Children.First(c => c.Object.Name == "TipTemplate").LocalPosition.Y;
        Assert.InRange(y, 250f, 399f);
        // 1.05 s in all, just past the toast's one second, with the time scale still at 0.
        g.Host.RunSeconds(0.55f);
        Assert.Empty(LevelFlowTests.ToastTexts(g));
    }
}

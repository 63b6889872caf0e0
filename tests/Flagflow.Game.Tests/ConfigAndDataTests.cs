/*
 * Covers the figures Config works out and the player data DataManager keeps. The Config tests call
 * it directly and compare numbers. The data tests go through the stored form: they write
 * preferences, either with a first game or straight into prefs.json, then open a game on the same
 * folder, run one frame and read DataManager. Each of those makes its own temporary folder and
 * deletes it in a finally block.
 */
using System.Globalization;
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

public class ConfigAndDataTests
{
    /// <summary>
    /// In the second case 1920 × 1080 / 2340 gives a width of 886.15, and 886.15 / 1080 gives
    /// 0.8205 for L. S equals L there, but stays at 1 in the third case, where L is 1.3333.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080f, 1f, 1.1f, 1f)]
    [InlineData(1080, 2340, 886.1538f, 0.8205f, 0.9026f, 0.8205f)]
    [InlineData(1536, 2048, 1440f, 1.3333f, 1.1667f, 1f)]
    public void Screen_figures(int w, int h, float wide, float l, float m, float s)
    {
        // The results are left in Config's own members instead of being returned, so this call has
        // to come before the reads.
        Config.ComputeScreenFigures(w, h);
        Assert.Equal(wide, Config.SCREEN_WIDE_ADAPT, 2);
        Assert.Equal(l, Config.UI_SCARE_L, 3);
        Assert.Equal(m, Config.UI_SCARE_M, 3);
        Assert.Equal(s, Config.UI_SCARE_S, 3);
    }

    [Fact]
    public void Rewards_formats_and_days()
    {
        // The list counts from 0 while levels count from 1. The three values fit 200 + 5 × level:
        // level 1 gives 205, level 2 gives 210 and level 40, at index 39, gives 400.
        Assert.Equal(new[] { 205, 210, 400 }, new[] { Config.levelRewardCountList[0], Config.levelRewardCountList[1], Config.levelRewardCountList[39] });
        Assert.Equal(40, Config.levelRewardCountList.Count);
        Assert.Equal("0", Config.IntegerFormat(0));
        Assert.Equal("1,234,567", Config.IntegerFormat(1234567));
        Assert.Equal("-12,345", Config.IntegerFormat(-12345));
        Assert.Equal(new Color(196 / 255f, 85 / 255f, 133 / 255f, 1f), Config.ballColor);
        var d = new DateTime(2026, 3, 4, 23, 59, 0);
        // Two minutes after 23:59 is 00:01 on the next date, so the calendar date decides and not
        // the time between.
        Assert.False(Config.isSameDay(d, d.AddMinutes(2)));
        // The same day and month in another year is a different day, so comparing the day of the
        // year alone would not do.
        Assert.False(Config.isSameDay(d, d.AddYears(1)));
        Assert.True(Config.isSameDay(d.Date, d));
    }

    [Fact]
    public void A_first_run_starts_from_the_defaults()
    {
        using var g = new GameFixture();
        g.Host.Step();
        Assert.False(DataManager.isMusicMute);
        Assert.False(DataManager.isSoundMute);
        Assert.False(DataManager.isVibrationOff);
        Assert.Equal(1, DataManager.unlockLevelNum);
        Assert.Equal(0, DataManager.moneyCount);
        // The smallest date stands for no stored task date; a date that cannot be read gives the
        // same value.
        Assert.Equal(DateTime.MinValue, DataManager.taskTime);
        Assert.NotNull(Localization.Current);
    }

    [Fact]
    public void Settings_progress_and_task_date_survive_a_restart_in_their_stored_forms()
    {
        // The random part of the name keeps runs apart, so no preferences left by another run are
        // read as this one's.
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The time has no fraction of a second, which the stored text would drop, and day 23
            // cannot be mistaken for a month.
            var clock = new ManualWallClock(new DateTime(2026, 12, 23, 18, 30, 5));
            using (var g = new GameFixture(folder, clock: clock, contentFolder: ShortContent.Folder))
            {
                // Level 6 has to exist in this game, because an unlock for a level without a scene
                // is ignored, as the call with 7 shows.
                g.AddLevel(6);
                g.Host.Step();
                DataManager.SwitchMusicData();
                // Sound is switched twice and so ends where it began, stored as 0, while music and
                // vibration are switched once and stored as 1.
                DataManager.SwitchSoundData();
                DataManager.SwitchSoundData();
                DataManager.SwitchVibrationData();
                DataManager.UpdateAndSaveLevelData(6);
                DataManager.UpdateAndSaveLevelData(7); // no scene Level7 in this build: ignored
                DataManager.UpdateAndSaveMoneyData(500);
                // The amounts are changes and not totals: 0 + 500 - 120 leaves the 380 checked
                // below.
                DataManager.UpdateAndSaveMoneyData(-120);
                DataManager.UpdateAndSaveTaskData();
                var p = g.Runtime.Prefs;
                Assert.Equal((1, 0, 1, 6, 380), (p.GetInt("isMusicMute"), p.GetInt("isSoundMute"), p.GetInt("isVibrationOff"), p.GetInt("unlockLevelNum"), p.GetInt("moneyCount")));
                // The date is stored as invariant text, so it reads back the same whatever culture
                // the player's machine uses.
                Assert.Equal(clock.Now.ToString(CultureInfo.InvariantCulture), p.GetString("taskTime"));
            }
            // The first game is disposed before this one opens the same folder, so the values
            // below have come through the stored preferences.
            using (var g = new GameFixture(folder, clock: clock, contentFolder: ShortContent.Folder))
            {
                g.Host.Step();
                Assert.True(DataManager.isMusicMute);
                Assert.False(DataManager.isSoundMute);
                Assert.True(DataManager.isVibrationOff);
                Assert.Equal(6, DataManager.unlockLevelNum);
                Assert.Equal(380, DataManager.moneyCount);
                Assert.True(Config.isSameDay(clock.Now, DataManager.taskTime));
                // The lower number never lowers the unlocked level.
                DataManager.UpdateAndSaveLevelData(1);
                Assert.Equal(6, DataManager.unlockLevelNum);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Only exactly 1 means on: 2 and -1 read as off, so a test for "not zero" would fail here.
    /// </summary>
    [Theory]
    [InlineData("isSoundMute", 2, false)]
    [InlineData("isSoundMute", 1, true)]
    [InlineData("isMusicMute", -1, false)]
    public void Only_a_stored_one_reads_as_on(string key, int stored, bool expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-switch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // The value is written before the game is made, in the file the game will open, since
            // the switch methods could not store a 2 or a -1 for this test.
            new Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json")).SetInt(key, stored);
            using var g = new GameFixture(folder);
            g.Host.Step();
            Assert.Equal(expected, key == "isSoundMute" ? DataManager.isSoundMute : DataManager.isMusicMute);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_task_date_that_does_not_parse_leaves_the_smallest_date()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-task-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var store = new Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            store.SetString("taskTime", "the day after tomorrow");
            // A second, valid value shows that the unreadable date does not stop the rest of the
            // data from being loaded.
            store.SetInt("moneyCount", 77);
            using var g = new GameFixture(folder);
            g.Host.Step();
            Assert.Equal(DateTime.MinValue, DataManager.taskTime);
            Assert.Equal(77, DataManager.moneyCount);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

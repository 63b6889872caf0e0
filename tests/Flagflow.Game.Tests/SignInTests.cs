/*
 * Checks the daily sign-in calendar from the player's side: the hub is booted on a hand-set clock,
 * buttons are tapped by name, and the outcome is read from the panel's cells, the money count and
 * the stored record. Tests boot through Start, which can plant a record in the preferences first,
 * or build a GameFixture on a folder of their own when they need control of the files. The panel,
 * the money and the current UI panel are reached through static members, so a fixture must have
 * loaded the hub before they are read. Host time drives the animations, while the ManualWallClock
 * decides the date.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;
using static Flagflow.Game.Progression.DailySignIn.SignInType;

namespace Flagflow.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with one another. These tests need that,
/// since they read static game state and one of them replaces the static Log.Sink.
/// </summary>
[Collection(ProcessWide.Name)]
public class SignInTests
{
    private static readonly DateTime Day0 = new(2026, 3, 2);

    /// <summary>The hub on <paramref name="now"/> with a stored record (none: a first start ever).</summary>
    private static GameFixture Start(DateTime now, SignInData? stored = null, ManualWallClock? clock = null, Action<GameFixture>? beforeBoot = null)
    {
        // A clock passed in is reused but still set to now, so the caller can keep it and move the
        // date after the boot.
        clock ??= new ManualWallClock(now);
        clock.Now = now;
        return Hub.AtMain(signedInToday: false, clock: clock, beforeBoot: g =>
        {
            // The record and the set-up mark go in together, because a record without its mark is
            // a different case from an ordinary later start. With no stored record neither key is
            // written, which is what makes it a first start.
            if (stored is not null)
            {
                g.Runtime.Prefs.SetString("signInData", stored.ToJson());
                g.Runtime.Prefs.SetString("SignIn", "SignIn");
            }
            // Runs last, so a caller's own preparation can overwrite what was just planted.
            beforeBoot?.Invoke(g);
        });
    }

    /// <summary>
    /// Looked up again at each use, so it follows whichever panel the current fixture has loaded.
    /// </summary>
    private static DailySignIn Panel => DailySignIn.instance!;
    private static DailySignIn.SignInType[] States() => Panel.dayBtnList.Select(c => c.signInType).ToArray();
    /// <summary>
    /// Parses the saved text instead of asking the panel, so a change that was made in memory but
    /// not saved fails the test. FromJson throws on text that is not in the stored form.
    /// </summary>
    private static SignInData Stored(GameFixture g) => SignInData.FromJson(g.Runtime.Prefs.GetString("signInData"));
    /// <summary>
    /// The index is zero-based like todayNum: Reward(0) is what the cell named Day1 pays.
    /// </summary>
    private static int Reward(int day) => Panel.rewardCountList[day];

    /// <summary>
    /// The seventh cell starts its pop at 0.2 + 6 × 0.075 = 0.65 s, which leaves it 0.35 s to reach
    /// full size.
    /// </summary>
    private static void Shown(GameFixture g) => g.Host.RunSeconds(1f);   // the last cell has popped in by then

    [Fact]
    public void A_first_start_ever_sets_up_the_week_from_midnight_and_opens_the_calendar_with_day_1_to_sign()
    {
        using var g = Start(Day0.AddHours(15.5));
        var stored = Stored(g);
        // The boot is at 15:30 but the week is stored from 00:00, so that days turn at midnight
        // and not at the hour of the first start.
        Assert.Equal(Day0, stored.firstDayTime);
        // DateTime.MinValue is the stored form of "not signed in yet".
        Assert.Equal((0, DateTime.MinValue, 0), (stored.signInCount, stored.lastSignInTime, stored.fullSignInTimes));
        Assert.Equal("SignIn", g.Runtime.Prefs.GetString("SignIn"));
        Assert.Equal(0, Panel.todayNum);

        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        Assert.Equal(new[] { SignIn, Wait, Wait, Wait, Wait, Wait, Wait }, States());
        Assert.True(Panel.signInConfirmBtn.ActiveSelf);
        Assert.False(Panel.reissueBtn.ActiveSelf);
        Assert.True(Panel.signInTipImg.ActiveSelf);
        Assert.True(Panel.signInCG.BlocksPointer);
        Assert.Equal(new[] { "x100", "x150", "x200", "x250", "x300", "x400", "x800" }, Panel.dayBtnList.Select(c => c.rewardCountText.Content));

        // The cells pop in one after another: the first 0.2 s after the panel starts to appear, then 0.075 s apart.
        g.Host.RunSeconds(0.25f);
        // At 0.25 s the first cell is 0.05 s into its pop, while the second is not due until 0.275
        // s and must still have zero scale.
        Assert.True(Panel.dayBtnList[0].Transform.LocalScale.X > 0f);
        Assert.Equal(Vector3.Zero, Panel.dayBtnList[1].Transform.LocalScale);
        Shown(g);
        Assert.All(Panel.dayBtnList, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
        Assert.Equal(1f, Panel.signInCG.Alpha);
    }

    [Fact]
    public void Signing_in_pays_day_1_marks_it_and_then_taps_on_signed_and_future_days_only_answer_with_toasts()
    {
        using var g = Start(Day0.AddHours(9));
        Shown(g);
        var counter = AssetManager.instance!.mainMoneyCanvas;
        Hub.Tap(g, "SignInConfirmBtn");

        // Compared with the bare reward, so this also relies on a fresh fixture starting with no
        // money.
        Assert.Equal(Reward(0), DataManager.moneyCount);
        Assert.Equal(new[] { SignedIn, Wait, Wait, Wait, Wait, Wait, Wait }, States());
        Assert.False(Panel.signInConfirmBtn.ActiveSelf);
        Assert.False(Panel.reissueBtn.ActiveSelf);
        Assert.False(Panel.signInTipImg.ActiveSelf);
        Assert.True(Panel.isSignedInToday);
        var stored = Stored(g);
        // A second of host time has run since the boot, yet the stored time is exactly 09:00: the
        // wall clock moves only when a test sets it.
        Assert.Equal((1, Day0.AddHours(9)), (stored.signInCount, stored.lastSignInTime));
        // The counter shows above the calendar while the coins fly, and goes back 2 s of game time later.
        Assert.True(counter.Enabled);
        g.Host.RunSeconds(2.1f);
        Assert.False(counter.Enabled);

        Hub.Tap(g, "Day1");
        Assert.Equal(new[] { Localization.Text("SignedInTip") }, LevelFlowTests.ToastTexts(g));
        // The next check compares the whole list of toasts, so the first one must be gone before
        // the second tap.
        g.Host.RunSeconds(1.1f);
        Hub.Tap(g, "Day2");
        Assert.Equal(new[] { Localization.Text("WaitTip") }, LevelFlowTests.ToastTexts(g));
        Assert.Equal(Reward(0), DataManager.moneyCount);
        Assert.Equal(1, Stored(g).signInCount);
    }

    [Fact]
    public void The_close_button_works_only_once_the_calendar_is_fully_shown()
    {
        using var g = Start(Day0.AddHours(9));
        // Haptics.Played is static and may already hold entries, so the test compares counts with
        // a starting value instead of expecting a fixed number.
        int Clicks() => Haptics.Played.Count(k => k == Haptics.Kind.Selection);
        var before = Clicks();
        // Calls the handler directly, before any further host time has run. Half a second later
        // the panel is still open and no click was played, so the early press is dropped and not
        // kept for later.
        Panel.SignInCloseBtnOnclick();                   // still fading in
        g.Host.RunSeconds(0.5f);
        Assert.Equal(before, Clicks());
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);

        Hub.PressEscape(g);
        g.Host.RunSeconds(0.05f);
        // Caught in mid-fade at 0.05 s; by 0.15 s the alpha must be exactly 0 and the panel must
        // no longer block the pointer.
        Assert.InRange(Panel.signInCG.Alpha, 0.01f, 0.99f);
        g.Host.RunSeconds(0.1f);
        Assert.Equal((0f, false, Main.UIPanel.Main), (Panel.signInCG.Alpha, Panel.signInCG.BlocksPointer, Main.curUIPanel));
        Assert.Equal(before + 1, Clicks());

        // The menu, open by itself while the sign-in is pending, opens the calendar again; the tip dot is still lit.
        Assert.True(Menu.isShow);
        Hub.Tap(g, "SignInBtn");
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        Assert.True(Panel.signInTipImg.ActiveSelf);
    }

    [Fact]
    public void Day_4_with_only_day_1_signed_signs_day_2_then_makes_up_days_3_and_4()
    {
        var stored = new SignInData { firstDayTime = Day0, signInCount = 1, lastSignInTime = Day0.AddHours(10) };
        using var g = Start(Day0.AddDays(3).AddHours(9), stored);
        Assert.Equal(3, Panel.todayNum);
        // With a count of 1 and today at index 3, cell 0 is signed, cell 1 is the next to sign,
        // cells 2 and 3 are make-ups, and those after today wait.
        Assert.Equal(new[] { SignedIn, SignIn, Rissue, Rissue, Wait, Wait, Wait }, States());
        Shown(g);

        Hub.Tap(g, "SignInConfirmBtn");
        Assert.Equal(new[] { SignedIn, SignedIn, Rissue, Rissue, Wait, Wait, Wait }, States());
        Assert.False(Panel.signInConfirmBtn.ActiveSelf);
        Assert.True(Panel.reissueBtn.ActiveSelf);
        Assert.Equal(Reward(1), DataManager.moneyCount);

        Hub.Tap(g, "ReissueBtn");
        Assert.Equal(Reward(1) + Reward(2), DataManager.moneyCount);
        // Two days are signed by the first two taps and the make-up of day 3 brings the count to
        // 3, so day 4 is still owed and the button must stay.
        Assert.True(Panel.reissueBtn.ActiveSelf);
        Hub.Tap(g, "Day4");                              // a make-up cell signs too, paying the next day in order
        Assert.Equal(Reward(1) + Reward(2) + Reward(3), DataManager.moneyCount);
        Assert.Equal(new[] { SignedIn, SignedIn, SignedIn, SignedIn, Wait, Wait, Wait }, States());
        Assert.False(Panel.reissueBtn.ActiveSelf);
        Assert.Equal(4, Stored(g).signInCount);
    }

    /// <summary>
    /// The rows reach the restart by different routes: date index 7, just past the last index 6; a
    /// clock 32 hours before the latest sign-in; and a clock six days before the week began. All
    /// carry fullSignInTimes = 2, so that a kept total can be told from a reset one.
    /// </summary>
    public static TheoryData<string, DateTime, SignInData> Restarts => new()
    {
        { "seven dates on", Day0.AddDays(7).AddMinutes(1), new SignInData { firstDayTime = Day0, signInCount = 5, lastSignInTime = Day0.AddDays(5), fullSignInTimes = 2 } },
        { "the clock set back a day and more before the last sign-in", Day0.AddDays(2), new SignInData { firstDayTime = Day0, signInCount = 4, lastSignInTime = Day0.AddDays(3).AddHours(8), fullSignInTimes = 2 } },
        { "the clock set back before the week's first day", Day0.AddDays(-6).AddHours(12), new SignInData { firstDayTime = Day0, fullSignInTimes = 2 } },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void The_week_starts_again_from_the_midnight_of_the_restart(string why, DateTime now, SignInData stored)
    {
        using var g = Start(now, stored);
        var record = Stored(g);
        Assert.True(record.firstDayTime == now.Date, why);
        // Only the week's own fields are cleared; the total of full weeks must survive the
        // restart.
        Assert.Equal((0, DateTime.MinValue, 2), (record.signInCount, record.lastSignInTime, record.fullSignInTimes));
        Assert.Equal(0, Panel.todayNum);
        Assert.Equal(new[] { SignIn, Wait, Wait, Wait, Wait, Wait, Wait }, States());
    }

    [Fact]
    public void A_sign_in_at_23_59_leaves_the_next_day_pending_from_00_01()
    {
        // Both fixtures use this folder and the same clock, so the second boot reads what the
        // first one saved. The first is disposed before the second opens.
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-signin-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualWallClock(Day0.AddHours(23).AddMinutes(59));
            using (var g = new GameFixture(folder, clock: clock))
            {
                Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
                Shown(g);
                Hub.Tap(g, "SignInConfirmBtn");
                Assert.True(Panel.isSignedInToday);
                // The hub left open past midnight: the test follows the clock, the cells wait for the next load.
                clock.Now = Day0.AddDays(1).AddMinutes(1);
                Assert.False(Panel.isSignedInToday);
                Assert.Equal(SignedIn, Panel.dayBtnList[0].signInType);
            }
            using (var g = new GameFixture(folder, clock: clock))
            {
                Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
                g.Host.Step();
                // Only two minutes have passed since the sign-in, but the date has changed, and
                // the index counts dates.
                Assert.Equal(1, Panel.todayNum);
                Assert.Equal(new[] { SignedIn, SignIn, Wait, Wait, Wait, Wait, Wait }, States());
                Assert.True(Menu.isShow);
                Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
            }
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    /// <summary>
    /// Each row damages a good record in its own way. The "wrong types" row depends on the writer's
    /// exact text: if that form changed, Replace would find nothing and leave a readable record.
    /// </summary>
    public static TheoryData<string, Action<Engine.Storage.PreferenceStore>> BadRecords => new()
    {
        { "missing", p => p.DeleteKey("signInData") },
        { "truncated", p => p.SetString("signInData", "{\"name\":\"SignInData\",\"hideFl") },
        { "wrong types", p => p.SetString("signInData", new SignInData().ToJson().Replace("\"signInCount\":0", "\"signInCount\":true")) },
        { "garbage", p => p.SetString("signInData", "\u0007\u00e9garbage") },
        { "a number", p => p.SetInt("signInData", 12) },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_lost_record_starts_a_new_week_keeps_the_bad_text_aside_and_the_rest_of_the_players_data(string kind, Action<Engine.Storage.PreferenceStore> spoil)
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        // Replaced before the fixture is built, because the error is logged while the hub loads.
        Log.Sink = lines.Add;
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-signin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Written straight to the folder before the game boots. The money and the unlocked
            // level are there to show that losing one record leaves its neighbours alone.
            var prefs = new Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt("moneyCount", 640);
            prefs.SetInt("unlockLevelNum", 3);
            prefs.SetString("SignIn", "SignIn");
            prefs.SetString("signInData", new SignInData { firstDayTime = Day0, signInCount = 2, lastSignInTime = Day0.AddDays(1) }.ToJson());
            spoil(prefs);
            using var g = new GameFixture(folder, clock: new ManualWallClock(Day0.AddDays(2).AddHours(9)));
            Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
            g.Host.Step();
            Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
            var record = Stored(g);
            // The undamaged record would have given a count of 2 and today at index 2, so these
            // values can only come from a new week.
            Assert.Equal((Day0.AddDays(2), 0, 0), (record.firstDayTime, record.signInCount, Panel.todayNum));
            Assert.Equal((640, 3), (DataManager.moneyCount, DataManager.unlockLevelNum));
            Assert.Contains(lines, l => l.StartsWith("[error] The sign-in record", StringComparison.Ordinal));
            // The remaining rows leave no unreadable text under the key, so no copy is asked of
            // them.
            if (kind is "truncated" or "wrong types" or "garbage") Assert.True(g.Runtime.Prefs.HasKey("signInData.corrupt"), kind);
        }
        finally
        {
            // The fixture was declared inside the try block, so it is already disposed here,
            // before the sink is put back and the folder deleted.
            Log.Sink = sink;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

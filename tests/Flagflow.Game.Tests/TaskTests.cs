/*
 * Boots the whole game on a temporary save folder and a hand-moved clock, then checks the daily
 * task board through taps, game events and the files it leaves. A test usually calls Stored to
 * write an earlier start's tasks, then Start to boot to the hub, and then compares the live board
 * with OnDisk, which reads the saved record afresh. The board and the money count are reached
 * through statics, so they belong to whichever game was started last. Disposing a fixture and
 * calling Start again on the same folder plays a later start of the same save.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;
using K = Flagflow.Game.Task.TaskType;

namespace Flagflow.Game.Tests;

/// <summary>
/// The test framework builds a new instance for each test case, so folder and clock are not shared
/// between cases, while static game state and the task records outlive them.
/// </summary>
public sealed class TaskTests : IDisposable
{
    /// <summary>
    /// Half past two leaves room on both sides: nine hours later is 23:30 on the same day, and a
    /// day later less fourteen hours is 00:30 on the next.
    /// </summary>
    private static readonly DateTime Today = new(2026, 5, 20, 14, 30, 0);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-tasks-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Start hands this same object to each game, so setting Now moves time for a running game as
    /// well as for the next start.
    /// </summary>
    private readonly ManualWallClock _clock = new(Today);

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so it is passed over here as well.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string FileOf(int i) => Path.Combine(_folder, $"TaskData{i}.SaveData");

    /// <summary>Today's tasks as stored by an earlier start of the same day.</summary>
    private void Stored(params (Task.TaskType kind, int cur, bool claimed)[] tasks)
    {
        Directory.CreateDirectory(_folder);
        var prefs = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        // Eight in the morning of the same date makes a start at 14:30 read these tasks instead of
        // drawing new ones. The text must be written in the culture the game reads it with.
        prefs.SetString("taskTime", Today.Date.AddHours(8).ToString(DataManager.TaskTimeCulture));
        for (int i = 0; i < tasks.Length; i++)
        {
            var (kind, cur, claimed) = tasks[i];
            var record = new TaskData($"TaskData{i}") { taskType = kind, curCount = cur, requestCount = Task.StartingCounts(kind).request, isAcquired = claimed };
            // Written straight to disk and not through the store, so the preferences hold no copy
            // of these records to check them against.
            File.WriteAllText(FileOf(i), record.ToJson());
        }
    }

    /// <summary>Boots to the hub on the test's clock, signed in today so the calendar stays shut.</summary>
    private GameFixture Start()
    {
        Directory.CreateDirectory(_folder);
        var prefs = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        prefs.SetString("SignIn", "SignIn");
        // Uses the clock's date and not the fixed Today, so a test that has moved the clock is
        // signed in for the day it starts on. Without this the calendar would open over the hub,
        // and a sign-in task would be drawn incomplete.
        prefs.SetString("signInData", new SignInData { firstDayTime = _clock.Now.Date, signInCount = 1, lastSignInTime = _clock.Now.Date }.ToJson());
        var g = new GameFixture(_folder, clock: _clock);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        return g;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the board across scene changes. A test that needs
    /// to compare with an earlier board must keep that one in a local.
    /// </summary>
    private static Task Board => Task.instance!;
    private static Task.TaskType[] Kinds() => Board.taskDataList.Select(d => d.taskType).ToArray();
    /// <summary>
    /// Parses the file at each call, so an assertion on it proves that progress was saved and not
    /// only changed in memory.
    /// </summary>
    private TaskData OnDisk(int i) => TaskData.FromJson(File.ReadAllText(FileOf(i)));

    private static void OpenBoard(GameFixture g)
    {
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.2f);
        Hub.Tap(g, "TaskBtn");
        g.Host.RunSeconds(0.3f);
    }

    [Fact]
    public void The_first_start_draws_three_different_kinds_and_a_second_start_that_day_reads_them_back()
    {
        Task.TaskType[] drawn;
        using (var g = Start())
        {
            drawn = Kinds();
            Assert.Equal(3, drawn.Distinct().Count());
            Assert.True(Config.isSameDay(Today, DataManager.taskTime));
            for (int i = 0; i < 3; i++)
            {
                var d = Board.taskDataList[i];
                Assert.Equal((d.taskType, Task.StartingCounts(d.taskType).cur, false), (OnDisk(i).taskType, OnDisk(i).curCount, OnDisk(i).isAcquired));
            }
            Assert.False(Board.Object.ActiveSelf);       // the board starts closed
            // Some progress on the first task, saved as the game saves it.
            var made = Board.taskDataList[0];
            // The cap keeps the count valid for kinds that need only 1, such as sign-in, where a
            // larger count would pass the requirement.
            made.curCount = Math.Min(made.requestCount, 1);
            Board.SaveTaskData(made);
        }

        // Later that day: the first task's progress is read, not drawn again.
        var first = OnDisk(0);
        _clock.Now = Today.AddHours(9);
        using (var g = Start())
        {
            Assert.Equal(drawn, Kinds());
            Assert.Equal(first.curCount, Board.taskDataList[0].curCount);
        }

        // The next day draws anew and stamps the day.
        _clock.Now = Today.AddDays(1).AddHours(-14);
        // It is now 00:30, one hour after the start at 23:30, so it is the change of date and not
        // the time elapsed that brings the new draw.
        using (var g = Start())
        {
            Assert.True(Config.isSameDay(_clock.Now, DataManager.taskTime));
            Assert.All(Board.taskDataList, d => Assert.Equal(Task.StartingCounts(d.taskType).cur, d.curCount));
        }
    }

    /// <summary>
    /// Each row gives the stored tasks as kind, count and claimed, then the zero-based page
    /// expected to open. In the first row sign-in stands at 1 of 1 unclaimed, so page 2 wins over
    /// the unfinished win task on page 0.
    /// </summary>
    public static TheoryData<(Task.TaskType, int, bool)[], int> Pages => new()
    {
        { new[] { (K.Win, 1, false), (K.Flag, 30, true), (K.SignIn, 1, false) }, 2 },   // the first claimable
        { new[] { (K.SignIn, 1, true), (K.Win, 1, false), (K.Flag, 3, false) }, 1 },    // else the first unfinished
        { new[] { (K.SignIn, 1, true), (K.Win, 3, true), (K.Flag, 30, true) }, 0 },     // all claimed: page 1
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_board_opens_on_the_first_claimable_task_else_the_first_unfinished((Task.TaskType, int, bool)[] tasks, int page)
    {
        Stored(tasks);
        using var g = Start();
        Assert.Equal(page, Board.selectTaskNum);
        Assert.Same(Board.taskDataList[page], Board.selectTaskGrid.taskData);
        // Claimable means the requirement is reached and the reward not yet taken. The hub
        // button's tip shows if any task is so, which holds for the first row alone.
        var claimable = tasks.Any(t => t.Item2 >= Task.StartingCounts(t.Item1).request && !t.Item3);
        Assert.Equal(claimable, Board.taskBtnTipImg!.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            // Child 0 of a page button is its number and child 1 its dot. The colour follows the
            // selected page, but the dot follows whether that page's own task is claimable, so the
            // two are checked separately.
            Assert.Equal(i == page ? Task.SelectedPageTextColor : Color.White, Board.pageBtns[i].Transform.GetChild(0).Object.GetComponent<Engine.UI.Text>()!.Color);
            var dot = Board.pageBtns[i].Transform.GetChild(1).Object.GetComponent<Engine.UI.Image>()!;
            Assert.Equal(tasks[i].Item2 >= Task.StartingCounts(tasks[i].Item1).request && !tasks[i].Item3, dot.Enabled);
        }
    }

    [Fact]
    public void A_failure_breaks_the_win_streak_money_stops_at_the_requirement_and_finished_tasks_stay_put()
    {
        // Win stands at 2 of 3, money at 1900 of 2000 and flag at 30 of 30: one streak to break,
        // one total to overshoot and one task already finished.
        Stored((K.Win, 2, false), (K.Money, 1900, false), (K.Flag, 30, false));
        using var g = Start();
        Board.FailEvent();
        Assert.Equal(0, OnDisk(0).curCount);
        // Three wins take the broken streak from 0 to its requirement of 3. The failure and the
        // extra win that follow must then leave it at 3.
        Board.WinEvent(); Board.WinEvent(); Board.WinEvent();
        Board.FailEvent();                               // complete: the streak is kept
        Board.WinEvent();
        Assert.Equal(3, OnDisk(0).curCount);

        // 1900 + 500 would be 2400, but the count stops at the requirement of 2000.
        DataManager.UpdateAndSaveMoneyData(500);
        Assert.Equal(2000, OnDisk(1).curCount);
        DataManager.UpdateAndSaveMoneyData(-300);        // spending is never counted
        Board.FlagEvent();                               // already at 30 of 30
        Board.GameEvent();                               // no such task today
        Assert.Equal((2000, 30), (OnDisk(1).curCount, OnDisk(2).curCount));
    }

    [Fact]
    public void Claiming_pays_500_marks_the_row_claimed_and_the_coins_advance_an_open_money_task()
    {
        // Only the sign-in task is claimable, so the board opens on page 1, and the money task at
        // 0 is there to catch the coins that the claim pays.
        Stored((K.Flag, 12, false), (K.SignIn, 1, false), (K.Money, 0, false));
        using var g = Start();
        Assert.Equal(1, Board.selectTaskNum);
        Assert.True(Board.taskBtnTipImg!.ActiveSelf);
        OpenBoard(g);
        Assert.Equal(Main.UIPanel.Task, Main.curUIPanel);
        Assert.Equal(Config.UI_SCARE_M, Board.taskWindow.Transform.LocalScale.X, 3);
        var grid = Board.selectTaskGrid;
        Assert.Equal((true, false, false), (grid.acquireBtn.ActiveSelf, grid.skipBtn.ActiveSelf, grid.acquiredImg.ActiveSelf));
        Assert.Equal(Localization.Text("TaskSignIn"), grid.taskContentText.Content);
        Assert.Equal(("(1 / 1)", "x500"), (grid.taskProcessText.Content, grid.rewardCountText.Content));

        Hub.Tap(g, "AcquireBtn");
        Assert.Equal(500, DataManager.moneyCount);
        Assert.True(OnDisk(1).isAcquired);
        // The reward goes through the same money update as other income, so the 500 coins also
        // move the money task from 0 to 500.
        Assert.Equal(500, OnDisk(2).curCount);
        Assert.Equal((false, false, true, false, true), (grid.acquireBtn.ActiveSelf, grid.skipBtn.ActiveSelf, grid.acquiredImg.ActiveSelf, grid.decorateImg.ActiveSelf, grid.doneImg.ActiveSelf));
        Assert.Equal(TaskGrid.CountdownClaimedPosition, grid.countdownTrans.LocalPosition);
        // Flag at 12 of 30 and money at 500 of 2000 are both unfinished, so nothing is left to
        // claim and the tip goes out.
        Assert.False(Board.taskBtnTipImg.ActiveSelf);

        // Button names count from 1, so this opens index 0, the flag task.
        Hub.Tap(g, "PageBtn1");
        Assert.Equal(("(12 / 30)", Localization.Text("TaskFlag")), (grid.taskProcessText.Content, grid.taskContentText.Content));
        Assert.Equal((false, true), (grid.acquireBtn.ActiveSelf, grid.skipBtn.ActiveSelf));
        Assert.Equal(TaskGrid.CountdownOpenPosition, grid.countdownTrans.LocalPosition);

        Hub.PressEscape(g);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(Board.Object.ActiveSelf);
    }

    [Fact]
    public void Skipping_asks_for_an_ad_and_a_watched_one_completes_the_task_for_a_later_claim()
    {
        // Nothing is claimable, so the board opens on the skin task, the first unfinished one, and
        // the skip button acts on it.
        Stored((K.Skin, 0, false), (K.Win, 0, false), (K.Game, 4, false));
        using var g = Start();
        OpenBoard(g);
        Hub.Tap(g, "SkipBtn");
        Assert.Equal(ADManager.RewardADType.SkipTask, ADManager.instance!.thisRewardADType);
        Assert.Same(Board.taskDataList[0], Board.selectTaskData);
        // The tap only asks for the ad and remembers which task it is for. Progress waits for the
        // payout.
        Assert.Equal(0, OnDisk(0).curCount);

        Board.SkipTask();                                // the payout of an ad watched to the end
        // Skipping fills the count but does not claim: the 500 coins come only with the tap on the
        // claim button below.
        Assert.Equal((1, false), (OnDisk(0).curCount, OnDisk(0).isAcquired));
        Assert.True(Board.selectTaskGrid.acquireBtn.ActiveSelf);
        Hub.Tap(g, "AcquireBtn");
        Assert.Equal(500, DataManager.moneyCount);
    }

    [Fact]
    public void Every_rewarded_ad_watched_to_the_end_counts_for_the_video_task_and_one_closed_early_does_not()
    {
        Stored((K.AD, 0, false), (K.Win, 0, false), (K.Money, 0, false));
        using var g = Start();
        void Watch(bool toTheEnd)
        {
            // Taken before the show, so the open, earn and close below act on the same ad that was
            // loaded here.
            var ad = g.Ads.LastRewarded;
            ad.Load();
            ADManager.instance!.ShowRewardedAd(ADManager.RewardADType.Money);
            ad.Open();
            // Earning before the close is the only difference between an ad watched to the end and
            // one closed early.
            if (toTheEnd) ad.Earn();
            ad.Close();
            g.Host.Step();
        }
        Watch(toTheEnd: true);
        Assert.Equal(1, OnDisk(0).curCount);
        Assert.Equal(500, OnDisk(2).curCount);         // what the ad paid counts too
        Watch(toTheEnd: false);
        Assert.Equal(1, OnDisk(0).curCount);
        Watch(toTheEnd: true);
        Watch(toTheEnd: true);
        Watch(toTheEnd: true);
        // One counted view and three more would make 4, but the count stops at the requirement of
        // 3.
        Assert.Equal(3, OnDisk(0).curCount);
        Assert.True(Board.taskBtnTipImg!.ActiveSelf);
    }

    [Fact]
    public void At_midnight_with_the_board_open_the_countdown_reaches_zero_and_the_next_days_tasks_are_drawn()
    {
        // Two seconds before midnight, which the six countdown digits show as 000002, in hours,
        // minutes and seconds.
        _clock.Now = Today.Date.AddHours(23).AddMinutes(59).AddSeconds(58);
        Stored((K.Win, 2, false), (K.Flag, 30, true), (K.Money, 10, false));
        using var g = Start();
        OpenBoard(g);
        string Digits() => string.Concat(Board.countdownTexts.Select(t => t.Content));
        Assert.Equal("000002", Digits());
        // Exactly midnight belongs to the new day: the one step that follows must show zero and
        // also draw and save the new tasks.
        _clock.Now = Today.Date.AddDays(1);
        g.Host.Step();
        Assert.Equal("000000", Digits());
        Assert.True(Config.isSameDay(_clock.Now, DataManager.taskTime));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Task.StartingCounts(OnDisk(i).taskType).cur, OnDisk(i).curCount));
        // The row shows yesterday's task until something refreshes it.
        Assert.Equal("(2 / 3)", Board.selectTaskGrid.taskProcessText.Content);
        // One second into the day the countdown already aims at the following midnight, 23:59:59
        // away.
        _clock.Now = Today.Date.AddDays(1).AddSeconds(1);
        g.Host.Step();
        Assert.Equal("235959", Digits());
    }

    [Fact]
    public void Progress_made_in_a_level_survives_the_way_home()
    {
        Stored((K.Flag, 0, false), (K.Money, 0, false), (K.Game, 0, false));
        using var g = Start();
        // Kept in a local because Board will later return another object, and the test must tell
        // the carried board from the hub's new one.
        var board = Board;
        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        Hub.WaitForSwitch(g);
        // On entering the level the board hangs under the Tip object, and so it outlives the hub
        // scene and goes on counting.
        Assert.Same(Tip.instance!.Transform, board.Transform.Parent);

        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        var driver = new LevelDriver(g.Host);
        // Apply returns null when the step went through, so a step that cannot be made fails here
        // and not later as a level that never ends.
        foreach (var step in level.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 12));
        var flags = Game.instance!.curFlagNum;
        Assert.True(flags > 0);
        // The reward's credit counted on the carried board and refreshed its row (flag hits alone do not).
        Assert.Equal(($"({flags} / 30)", 205), (board.selectTaskGrid.taskProcessText.Content, board.taskDataList[1].curCount));

        // Replay carries the board on into the next level scene; from there, home.
        g.Host.RunSeconds(3.6f);
        Hub.Tap(g, "SingleBtn");
        g.Host.RunSeconds(0.6f);
        Hub.Tap(g, "VictoryReplayBtn");
        Hub.WaitForSwitch(g);
        Assert.Same(board, Board);
        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.NotSame(board, Board);
        // The order follows Stored: flag, money, game. The game task stands at 1 although the
        // replay opened a second level scene, since that one was left without being played.
        Assert.Equal(new[] { flags, DataManager.moneyCount, 1 }, Board.taskDataList.Select(d => d.curCount));
        Assert.Equal(205, DataManager.moneyCount);      // the level's reward, counted by the carried board
    }

    [Fact]
    public void A_level_entered_without_the_board_is_won_without_an_event_reaching_the_destroyed_board()
    {
        Stored((K.Money, 0, false), (K.Flag, 0, false), (K.Win, 0, false));
        using var g = Start();
        var board = Board;
        // Straight in, as development starts do: the hub's board goes with the hub instead of travelling along.
        GameApp.EnterLevelDirectly(g.Runtime, 1);
        Hub.WaitForSwitch(g);
        // The board is gone and the static is cleared with it, so events raised in the level find
        // null and not a dead object.
        Assert.True(board.IsDestroyed);
        Assert.Null(Task.instance);

        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        var driver = new LevelDriver(g.Host);
        foreach (var step in level.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        // Flag hits, the reward's coins and the win all pass with no board to count them.
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 12));
        Assert.False(Game.instance!.isFail);
        // Runs on past the end so that what follows the win is also played through with no board.
        g.Host.RunSeconds(3.6f);
    }

    /// <summary>
    /// "missing" has no case in the switch below, as deleting the file is all it takes. "a pipe"
    /// relies on the mkfifo command, so it needs a system that has it.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "missing", "truncated", "wrong types", "garbage", "a folder", "a pipe" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_lost_task_file_is_set_aside_and_that_task_alone_drawn_again_from_the_kinds_left(string kind)
    {
        Stored((K.Win, 2, false), (K.Flag, 7, false), (K.Money, 300, false));
        var path = FileOf(1);
        File.Delete(path);
        switch (kind)
        {
            case "truncated": File.WriteAllText(path, "{\"name\":\"TaskData1\",\"hideFlags\":0,\"taskT"); break;
            // This is well-formed JSON with the kind given as a string instead of a number, so
            // parsing the text is not enough to reject it.
            case "wrong types": File.WriteAllText(path, "{\"name\":\"TaskData1\",\"hideFlags\":0,\"taskType\":\"5\",\"curCount\":7,\"requestCount\":30,\"isAcquired\":false}"); break;
            case "garbage": File.WriteAllBytes(path, new byte[] { 0xff, 0xfe, 0x00, 0x41, 0x7b }); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Reading a pipe blocks until someone writes to it: the start must not wait for ever.
            case "a pipe": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
        }
        var moneyBefore = 0;
        using var g = Start();
        Assert.Equal((K.Win, 2), (Board.taskDataList[0].taskType, Board.taskDataList[0].curCount));
        Assert.Equal((K.Money, 300), (Board.taskDataList[2].taskType, Board.taskDataList[2].curCount));
        var redrawn = Board.taskDataList[1];
        // Only the kinds held by the two intact files are ruled out. Flag may come up again,
        // because the lost file no longer holds it.
        Assert.DoesNotContain(redrawn.taskType, new[] { K.Win, K.Money });
        Assert.Equal(Task.StartingCounts(redrawn.taskType).cur, redrawn.curCount);
        Assert.Equal(redrawn.taskType, OnDisk(1).taskType);
        // Path.Exists also finds folders and pipes, which are set aside under the same name. A
        // missing file leaves nothing to move.
        if (kind != "missing") Assert.True(Path.Exists(path + ".corrupt"), kind);
        Assert.True(DailySignIn.instance!.isSignedInToday);
        Assert.Equal(moneyBefore, DataManager.moneyCount);
    }

    [Fact]
    public void A_damaged_task_file_is_compared_with_none_and_sets_aside_no_intact_one()
    {
        // The records live for the whole run: the first start leaves record 0 holding a sign-in task.
        Stored((K.SignIn, 1, false), (K.Flag, 7, false), (K.Money, 300, false));
        using (Start()) Assert.Equal(K.SignIn, Board.taskDataList[0].taskType);
        Stored((K.Win, 2, false), (K.Flag, 7, false), (K.SignIn, 1, false));
        // Record 0 still holds sign-in in memory from the first start. Were the unreadable file
        // judged by that old value, the intact sign-in task in file 2 would look like a duplicate
        // and be set aside.
        File.WriteAllText(FileOf(0), "{\"name\":\"TaskData0\",\"hide");
        using var g = Start();
        Assert.Equal((K.SignIn, 1), (Board.taskDataList[2].taskType, Board.taskDataList[2].curCount));
        Assert.False(File.Exists(FileOf(2) + ".corrupt"));
        Assert.True(File.Exists(FileOf(0) + ".corrupt"));
        Assert.DoesNotContain(Board.taskDataList[0].taskType, new[] { K.Flag, K.SignIn });
    }

    [Fact]
    public void A_task_file_changed_behind_the_games_back_is_set_aside_and_written_again_from_its_checked_copy()
    {
        Stored((K.Win, 2, false), (K.Flag, 7, false), (K.Money, 300, false));
        using (Start())
        {
            // Stored left no copy in the preferences. This event moves the count from 7 to 8 and
            // saves it with one, which the second start can check against.
            Board.FlagEvent();                  // saved as the game saves: with its copy
            DataManager.SwitchSoundData();      // and a later save of something else
        }
        // An edit that keeps the file's form and its numbers in range: a claim that was never made.
        var edited = File.ReadAllText(FileOf(1)).Replace("\"curCount\":8,", "\"curCount\":30,").Replace("false", "true");
        // The file now claims 30 of 30 and already acquired, which is valid in itself, so only the
        // comparison with the copy can reveal the change.
        File.WriteAllText(FileOf(1), edited);
        using var g = Start();
        Assert.Equal((K.Flag, 8, false), (Board.taskDataList[1].taskType, Board.taskDataList[1].curCount, Board.taskDataList[1].isAcquired));
        Assert.Equal(edited, File.ReadAllText(FileOf(1) + ".corrupt"));
        Assert.Equal((8, false), (OnDisk(1).curCount, OnDisk(1).isAcquired));
        Assert.Equal(K.Money, Board.taskDataList[2].taskType);
    }

    [Fact]
    public void A_clock_set_back_to_yesterday_and_forward_again_keeps_todays_tasks_and_their_claims()
    {
        Stored((K.SignIn, 1, false), (K.Flag, 7, false), (K.Money, 300, false));
        using (var g = Start())
        {
            Board.selectTaskData = Board.taskDataList[0];
            // Claims the selected task, which must be set first. It pays 500 coins and marks the
            // sign-in task as acquired.
            Board.SingleReward();
        }
        // First 19 May at 14:30, then 20 May at 15:30. Neither is later than the day the tasks
        // belong to, so neither start may draw again.
        foreach (var when in new[] { Today.AddDays(-1), Today.AddHours(1) })
        {
            _clock.Now = when;
            using var g = Start();
            Assert.Equal(new[] { K.SignIn, K.Flag, K.Money }, Kinds());
            Assert.True(Board.taskDataList[0].isAcquired, $"{when}: the claim is kept");
            // Still 500 after both starts: the coins were kept and the claim was not paid a second
            // time.
            Assert.Equal(500, DataManager.moneyCount);
        }
    }

    [Fact]
    public void Past_midnight_the_new_days_sign_in_task_waits_for_that_days_sign_in()
    {
        Stored((K.Win, 2, false), (K.Flag, 7, false), (K.Money, 300, false));
        using var g = Start();
        OpenBoard(g);
        _clock.Now = Today.Date.AddDays(1).AddMinutes(1);
        // At 00:01 this step turns the day. Start signed in for 20 May only, so the new day has no
        // sign-in yet.
        g.Host.Step();
        // Drawn after midnight as the draw makes a sign-in task, before the day's sign-in.
        var task = Board.taskDataList[0];
        // Leaves sign-in as the only kind to draw, so the outcome does not depend on chance.
        Board.taskTypeList.Clear();
        Board.taskTypeList.Add(K.SignIn);
        Board.CreateTask(task);
        Board.TaskClassify(task);
        Assert.Equal((0, false), (task.curCount, task.IsComplete));
        // Signing in through the calendar must reach the open task, complete it and save it, which
        // the file check below confirms.
        DailySignIn.instance!.SignIn();
        Assert.True(task.IsComplete);
        Assert.Equal(1, OnDisk(0).curCount);
    }

    [Fact]
    public void Every_task_text_says_its_requirement_in_every_language_and_the_row_follows_a_language_change()
    {
        using var g = Start();
        foreach (var lang in new[] { "English", "Chinese", "Arabic" })
        {
            Localization.Current!.CurrentLanguage = lang;
            // Setting the language alone is not relied on to redraw the texts: this call comes
            // before the row is compared.
            Config.UpdateLanguage();
            Assert.Equal(Localization.Text(Task.Term(Board.selectTaskData.taskType)), Board.selectTaskGrid.taskContentText.Content);
            // Walks the enum by value from SignIn to Money, so a kind placed outside that range
            // would go untested.
            for (var k = K.SignIn; k <= K.Money; k++)
            {
                var text = Localization.Text(Task.Term(k));
                // A brace left in the text would be a placeholder that was not filled in, and a
                // text equal to its term would be the bare key.
                Assert.DoesNotContain("{", text);
                Assert.NotEqual(Task.Term(k), text);
                var request = Task.StartingCounts(k).request;
                // For 2000 the English text must hold "2,000" and the other two "2000", while 30
                // reads the same in each. A requirement of 1 is not looked for as a digit.
                if (request > 1) Assert.Contains(request.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(",", lang == "English" ? "," : ""), text);
            }
        }
    }
}

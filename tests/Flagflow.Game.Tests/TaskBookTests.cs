/*
 * Drives a TaskBook directly, with a preference store in a temporary folder, a clock moved by hand
 * and a fixed random seed, so the daily draw, claims and sign-in progress can be checked without
 * starting the game. The test class holds the store, clock, three task records and the last draw's
 * time, and hands them to each book it builds, so a second book stands for a later start on the
 * same state. InitializeData comes first in each test, since it fills the task list that the rest
 * reads. Logging is silenced for the length of a test and put back afterwards.
 */
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Progression;
using K = Flagflow.Game.Task.TaskType;

namespace Flagflow.Game.Tests;

/// <summary>The tasks' rule on its own: a store, a clock and a random source, no scene.</summary>
[Collection(ProcessWide.Name)]
public sealed class TaskBookTests : IDisposable
{
    private static readonly DateTime Today = new(2026, 5, 20, 14, 30, 0);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-book-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _clock = new(Today);
    private readonly PreferenceStore _prefs;
    private DateTime _drawnOn = DateTime.MinValue;
    private readonly TaskData[] _records = { new("TaskData0"), new("TaskData1"), new("TaskData2") };
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the constructor swaps it for a silent one.
    /// </summary>
    private readonly Action<string> _sink = Log.Sink;

    public TaskBookTests()
    {
        Log.Sink = _ => { };
        _prefs = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
    }

    public void Dispose()
    {
        Log.Sink = _sink;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private TaskBook Book() => new(_prefs, _clock, new EngineRandom(3), _folder, _records, () => _drawnOn, () => _drawnOn = _clock.Now);

    [Fact]
    public void The_day_turns_only_forward_past_midnight_and_a_clock_set_back_keeps_the_days_tasks()
    {
        var book = Book();
        book.InitializeData();
        book.ScheduleMidnight();
        var drawn = book.taskDataList.Select(d => d.taskType).ToArray();
        Assert.Equal(3, drawn.Distinct().Count());
        var first = book.taskDataList[0];
        first.curCount = first.requestCount;
        Assert.True(book.Claim(first, () => { }));

        // That is 23:59:59 on 19 May while the next refresh stays at midnight on 21 May, so 24
        // hours and 1 second remain.
        _clock.Now = Today.Date.AddSeconds(-1);           // set back to yesterday evening
        Assert.Equal(TimeSpan.FromHours(24).Add(TimeSpan.FromSeconds(1)), book.UntilMidnight());
        var again = Book();
        again.InitializeData();
        Assert.Equal(drawn, again.taskDataList.Select(d => d.taskType));
        Assert.True(again.taskDataList[0].isAcquired);

        _clock.Now = Today.Date.AddDays(1).AddSeconds(1);  // the real next day
        // Asking for the remaining time is also what turns the day: no other call stands between
        // the clock change and the checks for a new draw, cleared claims and a refresh on 22 May.
        Assert.Equal(TimeSpan.Zero, book.UntilMidnight());
        Assert.Equal(Today.Date.AddDays(1), _drawnOn.Date);
        Assert.DoesNotContain(book.taskDataList, d => d.isAcquired);
        Assert.Equal(Today.Date.AddDays(2), book.refreshTime);
    }

    [Fact]
    public void A_claim_pays_once_in_the_same_write_as_its_mark()
    {
        var book = Book();
        book.InitializeData();
        var task = book.taskDataList[1];
        // The payout throws, so the test fails if a refused claim runs it.
        Assert.False(book.Claim(task, () => throw new InvalidOperationException("an unfinished task paid")));
        task.curCount = task.requestCount;
        var writes = new List<string>();
        // The event is static and reports writes from elsewhere too, so only files directly in
        // this test's folder are recorded.
        void Seen(string p) { if (Path.GetDirectoryName(p) == Path.GetFullPath(_folder)) writes.Add(Path.GetFileName(p)); }
        AtomicFile.Written += Seen;
        int paid = 0;
        try
        {
            Assert.True(book.Claim(task, () => { paid++; _prefs.SetInt("moneyCount", 500); }));
            Assert.False(book.Claim(task, () => paid++));
        }
        finally { AtomicFile.Written -= Seen; }
        Assert.Equal(1, paid);
        // The coins and the claim mark's copy go out together in one prefs.json write, ahead of
        // the task's own file, so no write holds the payment without the mark.
        Assert.Equal(new[] { "prefs.json", "TaskData1.SaveData" }, writes);
        Assert.Contains("\"isAcquired\":true", _prefs.FileCopy("TaskData1.SaveData"));
    }

    [Fact]
    public void The_sign_in_task_is_drawn_complete_only_after_the_days_sign_in()
    {
        var book = Book();
        book.InitializeData();
        var task = book.taskDataList[0];
        // With a single kind left to draw from, the draw must give a sign-in task whatever the
        // seed.
        book.taskTypeList.Clear();
        book.taskTypeList.Add(K.SignIn);
        book.CreateTask(task);
        book.TaskClassify(task);
        Assert.Equal(0, task.curCount);
        Assert.True(book.SignIn());
        Assert.True(task.IsComplete);
        _prefs.SetString(SignInCalendar.RecordKey, new SignInData { firstDayTime = Today.Date, signInCount = 1, lastSignInTime = Today }.ToJson());
        book.taskTypeList.Add(K.SignIn);
        book.CreateTask(task);
        Assert.Equal(1, task.curCount);
    }
}

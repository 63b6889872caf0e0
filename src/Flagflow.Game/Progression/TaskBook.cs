using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Play;
using TaskType = Flagflow.Game.Task.TaskType;

namespace Flagflow.Game.Progression;

/// <summary>
/// The rule of the daily tasks, apart from the board that shows them: the draw, the files, progress from game
/// events, the claim and the midnight turn. The clock, the store, the random source and the day of the last draw
/// are handed in, so it is tested without a scene.
/// </summary>
public sealed class TaskBook
{
    public const int TaskTypeCount = 7;

    private readonly PreferenceStore _prefs;
    private readonly IWallClock _clock;
    private readonly EngineRandom _random;
    private readonly string _folder;
    private readonly TaskData[] _records;
    private readonly Func<DateTime> _drawnOn;
    private readonly Action _markDrawn;
    // The records read whole from their files at this set-up: only these are compared with the next one.
    private readonly List<TaskData> _loaded = new();

    /// <param name="drawnOn">The moment of the last draw (the store's "taskTime").</param>
    /// <param name="markDrawn">Stamps a draw as made now, within the draw's write.</param>
    public TaskBook(PreferenceStore prefs, IWallClock clock, EngineRandom random, string folder, TaskData[] records, Func<DateTime> drawnOn, Action markDrawn)
    {
        _prefs = prefs;
        _clock = clock;
        _random = random;
        _folder = folder;
        _records = records;
        _drawnOn = drawnOn;
        _markDrawn = markDrawn;
    }

    public List<TaskData> taskDataList { get; } = new();
    public List<TaskType> taskTypeList { get; } = new();
    public string taskDataPath0 = "", taskDataPath1 = "", taskDataPath2 = "";
    public TaskData? signInTaskData, winTaskData, gameTaskData, skinTaskData, ADTaskData, flagTaskData, moneyTaskData;
    /// <summary>The next midnight: when the tasks are drawn anew.</summary>
    public DateTime refreshTime;

    private DateTime Now => _clock.Now;

    /// <summary>What a kind starts at when drawn and what it asks for.</summary>
    public static (int cur, int request) StartingCounts(TaskType type) => type switch
    {
        TaskType.SignIn => (1, 1),
        TaskType.Win => (0, 3),
        TaskType.Game => (0, 5),
        TaskType.Skin => (0, 1),
        TaskType.AD => (0, 3),
        TaskType.Flag => (0, 30),
        TaskType.Money => (0, 2000),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a task kind"),
    };

    /// <summary>
    /// Today's tasks are drawn: they were drawn for today, or for a later date that a clock set back has not
    /// reached again. Tasks are drawn anew only once the date has moved past the day they were drawn for.
    /// </summary>
    public bool isCreateToday => _drawnOn() != DateTime.MinValue && _drawnOn().Date >= Now.Date;

    public void InitializeData()
    {
        taskDataList.Clear();
        taskDataList.AddRange(_records);
        taskDataPath0 = Path.Combine(_folder, "TaskData0.SaveData");
        taskDataPath1 = Path.Combine(_folder, "TaskData1.SaveData");
        taskDataPath2 = Path.Combine(_folder, "TaskData2.SaveData");
        // A draw writes three files and the date: one write, so a crash never leaves half a day drawn.
        using (_prefs.Batch())
        {
            if (isCreateToday)
            {
                _loaded.Clear();
                var lost = new List<TaskData>();
                foreach (var d in taskDataList)
                    if (ReadTaskData(d)) _loaded.Add(d);
                    else lost.Add(d);
                if (lost.Count > 0)
                {
                    // Only the lost ones are drawn again, from the kinds the surviving tasks of today do not hold.
                    taskTypeList.Clear();
                    for (int k = 0; k < TaskTypeCount; k++)
                        if (!_loaded.Any(d => d.taskType == (TaskType)k)) taskTypeList.Add((TaskType)k);
                    foreach (var d in lost) CreateTask(d);
                }
            }
            else
            {
                var last = _drawnOn();
                Log.Info(last == DateTime.MinValue
                    ? "Drawing the daily tasks: none were drawn before (a first start, or the date was lost)."
                    : $"Drawing the daily tasks: they were drawn for {last.Date:yyyy-MM-dd} and today is {Now.Date:yyyy-MM-dd}.");
                taskTypeList.Clear();
                for (int k = 0; k < TaskTypeCount; k++) taskTypeList.Add((TaskType)k);
                foreach (var d in taskDataList) CreateTask(d);
                _markDrawn();
            }
        }
        signInTaskData = winTaskData = gameTaskData = skinTaskData = ADTaskData = flagTaskData = moneyTaskData = null;
        foreach (var d in taskDataList) TaskClassify(d);
    }

    public void CreateTask(TaskData taskData)
    {
        var i = _random.Range(0, taskTypeList.Count);
        taskData.taskType = taskTypeList[i];
        taskTypeList.RemoveAt(i);
        taskData.isAcquired = false;
        (taskData.curCount, taskData.requestCount) = StartingCounts(taskData.taskType);
        // Drawn after midnight, the sign-in task waits for the day's sign-in unless that came first.
        if (taskData.taskType == TaskType.SignIn && !SignInCalendar.StoredSignedInToday(_prefs, Now)) taskData.curCount = 0;
        SaveTaskData(taskData);
    }

    public void TaskClassify(TaskData taskData)
    {
        switch (taskData.taskType)
        {
            case TaskType.SignIn: signInTaskData = taskData; break;
            case TaskType.Win: winTaskData = taskData; break;
            case TaskType.Game: gameTaskData = taskData; break;
            case TaskType.Skin: skinTaskData = taskData; break;
            case TaskType.AD: ADTaskData = taskData; break;
            case TaskType.Flag: flagTaskData = taskData; break;
            case TaskType.Money: moneyTaskData = taskData; break;
        }
    }

    private string PathOf(TaskData taskData) => taskData.name switch
    {
        "TaskData0" => taskDataPath0,
        "TaskData1" => taskDataPath1,
        "TaskData2" => taskDataPath2,
        _ => throw new InvalidOperationException($"No task file for a record named '{taskData.name}'."),
    };

    /// <summary>
    /// Reads the record's file; false, with the file set aside, when it is missing or not in the stored form. The
    /// store keeps a copy of every task file it wrote: a file that differs from its copy is set aside and the copy,
    /// checked with the store, is what counts.
    /// </summary>
    public bool ReadTaskData(TaskData taskData)
    {
        var path = PathOf(taskData);
        var name = Path.GetFileName(path);
        var copy = _prefs.FileCopy(name);
        string problem;
        try
        {
            // Only a regular file, within the size bound: a pipe or device in its place must not block the start.
            var text = StoredFile.ReadText(path) ?? throw new FileNotFoundException(null, path);
            if (copy is not null && !string.Equals(text, copy, StringComparison.Ordinal))
                throw new FormatException("it differs from its copy kept with the preferences");
            Accept(TaskData.FromJson(text), taskData);
            return true;
        }
        catch (FileNotFoundException) { problem = "is missing"; }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"is unreadable ({e.Message})";
        }
        catch (StoredFileException e)
        {
            problem = $"is unreadable ({e.Reason})";
            // A file this user may not read may still be fine: leave it where it is.
            if (!e.CanSetAside)
            {
                Log.Error($"Task file {name} {problem}; today's task {taskData.name[^1]} is drawn again.");
                return false;
            }
        }
        var kept = problem == "is missing" ? "" : SetAside(path);
        if (copy is not null)
        {
            try
            {
                Accept(TaskData.FromJson(copy), taskData);
                _prefs.RestoreFile(name);
                Log.Error($"Task file {name} {problem}{kept}; wrote it again from its copy, so today's task {taskData.name[^1]} goes on.");
                return true;
            }
            catch (FormatException e) { problem += $", and its copy is unusable ({e.Message})"; }
        }
        Log.Error($"Task file {name} {problem}{kept}; today's task {taskData.name[^1]} is drawn again.");
        return false;
    }

    /// <summary>Takes a record read from storage, unless a task of its kind already came whole from another file today.</summary>
    private void Accept(TaskData scratch, TaskData taskData)
    {
        if (_loaded.Any(d => d != taskData && d.taskType == scratch.taskType))
            throw new FormatException($"a second {scratch.taskType} task on the same day");
        CopyTaskData(scratch, taskData);
    }

    private static string SetAside(string path)
    {
        try
        {
            if (File.Exists(path) || StoredFile.KindOf(path) == FileKind.Special) return "; kept it as " + Path.GetFileName(AtomicFile.SetAside(path));
            if (Directory.Exists(path))
            {
                var target = path + ".corrupt";
                for (int i = 1; Directory.Exists(target) || File.Exists(target); i++) target = $"{path}.corrupt{i}";
                Directory.Move(path, target);
                return "; moved the folder in its place to " + Path.GetFileName(target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; could not move it aside ({e.Message})";
        }
        return "";
    }

    /// <summary>Writes the record's file with the store's next write, which keeps its copy: part of whatever action is under way.</summary>
    public void SaveTaskData(TaskData taskData) => _prefs.SetFile(Path.GetFileName(PathOf(taskData)), taskData.ToJson());

    public static void CopyTaskData(TaskData oriTaskData, TaskData tarTaskData)
    {
        tarTaskData.taskType = oriTaskData.taskType;
        tarTaskData.curCount = oriTaskData.curCount;
        tarTaskData.requestCount = oriTaskData.requestCount;
        tarTaskData.isAcquired = oriTaskData.isAcquired;
    }

    /// <summary>The first claimable task; else the first unfinished one; else the first.</summary>
    public int FirstPage()
    {
        var claimable = taskDataList.FindIndex(d => d.IsComplete && !d.isAcquired);
        if (claimable >= 0) return claimable;
        var open = taskDataList.FindIndex(d => !d.IsComplete);
        return open >= 0 ? open : 0;
    }

    /// <summary>Today's task of a kind, when it is still to be finished.</summary>
    private static TaskData? Open(TaskData? link) => link is { IsComplete: false } ? link : null;

    /// <summary>Counts one event for an open task; false when no open task of that kind was drawn today.</summary>
    private bool Count(TaskData? link, Func<TaskData, int> next)
    {
        if (Open(link) is not { } t) return false;
        t.curCount = next(t);
        SaveTaskData(t);
        return true;
    }

    public bool Win() => Count(winTaskData, t => t.curCount + 1);
    /// <summary>The wins must come in a row.</summary>
    public bool Fail() => Count(winTaskData, _ => 0);
    public bool Game() => Count(gameTaskData, t => t.curCount + 1);
    public bool Flag() => Count(flagTaskData, t => t.curCount + 1);
    public bool Skin() => Count(skinTaskData, t => t.curCount + 1);
    public bool AD() => Count(ADTaskData, t => t.curCount + 1);
    public bool Money(int count) => Count(moneyTaskData, t => (int)Math.Min((long)t.curCount + count, t.requestCount));
    public bool SignIn() => Count(signInTaskData, t => t.requestCount);

    /// <summary>Completes a task for a watched ad.</summary>
    public void Skip(TaskData taskData)
    {
        taskData.curCount = taskData.requestCount;
        SaveTaskData(taskData);
    }

    /// <summary>
    /// Claims a complete task: the claim mark and <paramref name="pay"/> (the coins) reach disk in one write, so a
    /// crash neither loses the coins nor pays twice. False, paying nothing, for a task not complete or already claimed.
    /// </summary>
    public bool Claim(TaskData taskData, Action pay)
    {
        if (taskData.isAcquired || !taskData.IsComplete) return false;
        using (_prefs.Batch())
        {
            taskData.isAcquired = true;
            SaveTaskData(taskData);
            pay();
        }
        return true;
    }

    /// <summary>Sets the next midnight from now.</summary>
    public void ScheduleMidnight() => refreshTime = Now.Date.AddDays(1);

    /// <summary>
    /// The time left until the next midnight; when it has passed, the next day's tasks are drawn (once the date
    /// has really moved on) and zero comes back.
    /// </summary>
    public TimeSpan UntilMidnight()
    {
        var now = Now;
        if (refreshTime > now) return (refreshTime - now).Duration();
        ScheduleMidnight();
        InitializeData();
        return TimeSpan.Zero;
    }
}

using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>
/// The daily task board and its bookkeeping: three tasks of different kinds drawn each calendar day, counted
/// from game events, kept in three small files, and claimed for coins. The board travels into level scenes on
/// the toast layer, so levels count too.
/// </summary>
public sealed class Task : Component
{
    public enum TaskType { SignIn = 0, Win = 1, Game = 2, Skin = 3, AD = 4, Flag = 5, Money = 6 }

    public const int TaskTypeCount = 7;
    public const int taskRewardCount = 500;
    public const float BACKDROP_ALPHA = 0.4f;
    public static readonly Color SelectedPageTextColor = new(0.37f, 0.47f, 0.83f, 1f);

    public static Task? instance;

    public SceneObject taskWindow = null!;
    public SceneObject? taskBtnTipImg;
    public List<TaskType> taskTypeList = new();
    public TaskGrid selectTaskGrid = null!;
    public List<TaskData> taskDataList = new();
    public string taskDataPath0 = "", taskDataPath1 = "", taskDataPath2 = "";
    public TaskData? signInTaskData, winTaskData, gameTaskData, skinTaskData, ADTaskData, flagTaskData, moneyTaskData;
    public TaskData selectTaskData = null!;
    public int selectTaskNum;
    public Button[] pageBtns = Array.Empty<Button>();
    public UISprite[] pageSprites = Array.Empty<UISprite>();
    public DateTime refreshTime;
    public Text[] countdownTexts = Array.Empty<Text>();
    /// <summary>Scene setting: the largest scale at which the window still fits the screen's height.</summary>
    public float windowMaxScale = float.MaxValue;

    // The same three records serve the whole run, as the stored assets would.
    private static readonly TaskData[] Records = { new("TaskData0"), new("TaskData1"), new("TaskData2") };

    private DateTime Now => Runtime.WallClock.Now;
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private (int, int, int) _shownCountdown = (-1, -1, -1);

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

    /// <summary>The localized term of each kind's row text.</summary>
    public static string Term(TaskType type) => "Task" + type.ToString();

    protected override void OnCreate()
    {
        if (instance is { IsDestroyed: false, Object.IsDestroyed: false } old && old != this) SceneObject.Destroy(old.Object);
        instance = this;
    }

    // Money, flag, win and fail events look the board up through instance: a board that is gone must not answer.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        InitializeData();
        selectTaskNum = FirstPage();
        UpdateTaskGrid();
        refreshTime = Now.Date.AddDays(1);
        Object.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var now = Now;
        TimeSpan r;
        if (refreshTime > now) r = (refreshTime - now).Duration();
        else
        {
            refreshTime = now.Date.AddDays(1);
            InitializeData();
            r = TimeSpan.Zero;
        }
        // The digits only change once a second; the frames in between keep what is shown.
        var shown = (r.Hours, r.Minutes, r.Seconds);
        if (shown == _shownCountdown) return;
        _shownCountdown = shown;
        // Digit by digit from the numbers: a formatted string would be garbage every second.
        Span<int> digits = stackalloc int[] { r.Hours / 10, r.Hours % 10, r.Minutes / 10, r.Minutes % 10, r.Seconds / 10, r.Seconds % 10 };
        for (int k = 0; k < countdownTexts.Length && k < digits.Length; k++) countdownTexts[k].Content = Digits[digits[k]];
    }

    public bool isCreateToday => Config.isSameDay(DataManager.taskTime, Now);

    public void InitializeData()
    {
        taskDataList.Clear();
        taskDataList.AddRange(Records);
        var dir = Runtime.DataFolder;
        taskDataPath0 = Path.Combine(dir, "TaskData0.SaveData");
        taskDataPath1 = Path.Combine(dir, "TaskData1.SaveData");
        taskDataPath2 = Path.Combine(dir, "TaskData2.SaveData");
        if (isCreateToday)
        {
            var lost = new List<TaskData>();
            foreach (var d in taskDataList)
                if (!ReadTaskData(d)) lost.Add(d);
            if (lost.Count > 0)
            {
                // Only the lost ones are drawn again, from the kinds the surviving tasks of today do not hold.
                taskTypeList.Clear();
                for (int k = 0; k < TaskTypeCount; k++)
                    if (!taskDataList.Except(lost).Any(d => d.taskType == (TaskType)k)) taskTypeList.Add((TaskType)k);
                foreach (var d in lost) CreateTask(d);
            }
        }
        else
        {
            taskTypeList.Clear();
            for (int k = 0; k < TaskTypeCount; k++) taskTypeList.Add((TaskType)k);
            foreach (var d in taskDataList) CreateTask(d);
            DataManager.UpdateAndSaveTaskData();
        }
        signInTaskData = winTaskData = gameTaskData = skinTaskData = ADTaskData = flagTaskData = moneyTaskData = null;
        foreach (var d in taskDataList) TaskClassify(d);
    }

    public void CreateTask(TaskData taskData)
    {
        var i = Runtime.Random.Range(0, taskTypeList.Count);
        taskData.taskType = taskTypeList[i];
        taskTypeList.RemoveAt(i);
        taskData.isAcquired = false;
        (taskData.curCount, taskData.requestCount) = StartingCounts(taskData.taskType);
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

    /// <summary>Reads the record's file; false, with the file set aside, when it is missing or not in the stored form.</summary>
    public bool ReadTaskData(TaskData taskData)
    {
        var path = PathOf(taskData);
        string problem;
        try
        {
            // Only a regular file, within the size bound: a pipe or device in its place must not block the start.
            var text = Engine.Storage.StoredFile.ReadText(path) ?? throw new FileNotFoundException(null, path);
            var scratch = TaskData.FromJson(text);
            if (taskDataList.TakeWhile(d => d != taskData).Any(d => d.taskType == scratch.taskType))
                throw new FormatException($"a second {scratch.taskType} task on the same day");
            CopyTaskData(scratch, taskData);
            return true;
        }
        catch (FileNotFoundException) { problem = "is missing"; }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"is unreadable ({e.Message})";
        }
        catch (Engine.Storage.StoredFileException e)
        {
            problem = $"is unreadable ({e.Reason})";
            // A file this user may not read may still be fine: leave it where it is.
            if (!e.CanSetAside)
            {
                Log.Error($"Task file {Path.GetFileName(path)} {problem}; today's task {taskData.name[^1]} is drawn again.");
                return false;
            }
        }
        var kept = SetAside(path);
        Log.Error($"Task file {Path.GetFileName(path)} {problem}{kept}; today's task {taskData.name[^1]} is drawn again.");
        return false;
    }

    private static string SetAside(string path)
    {
        try
        {
            if (File.Exists(path) || Engine.Storage.StoredFile.KindOf(path) == Engine.Storage.FileKind.Special) return "; kept it as " + Path.GetFileName(AtomicFile.SetAside(path));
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

    public void SaveTaskData(TaskData taskData)
    {
        var path = PathOf(taskData);
        try { AtomicFile.WriteAllText(path, taskData.ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The day goes on in memory; the next start reads what it can and draws the rest again.
            Log.Error($"Could not save task file {Path.GetFileName(path)} ({e.Message}).");
        }
    }

    public static void CopyTaskData(TaskData oriTaskData, TaskData tarTaskData)
    {
        tarTaskData.taskType = oriTaskData.taskType;
        tarTaskData.curCount = oriTaskData.curCount;
        tarTaskData.requestCount = oriTaskData.requestCount;
        tarTaskData.isAcquired = oriTaskData.isAcquired;
    }

    /// <summary>The first claimable task; else the first unfinished one; else the first.</summary>
    private int FirstPage()
    {
        var claimable = taskDataList.FindIndex(d => d.IsComplete && !d.isAcquired);
        if (claimable >= 0) return claimable;
        var open = taskDataList.FindIndex(d => !d.IsComplete);
        return open >= 0 ? open : 0;
    }

    public void UpdateTaskGrid()
    {
        // The hub's dot stays behind when the board rides into a level; there it is gone.
        var hubDot = taskBtnTipImg is { IsDestroyed: false } dot0 ? dot0 : null;
        hubDot?.SetActive(false);
        selectTaskData = taskDataList[selectTaskNum];
        selectTaskGrid.taskData = selectTaskData;
        selectTaskGrid.UpdateTaskGrid();
        for (int i = 0; i < pageBtns.Length; i++)
        {
            var btn = pageBtns[i];
            var selected = i == selectTaskNum;
            pageSprites[selected ? 1 : 0].ApplyTo(btn.GetComponent<Image>()!);
            btn.Transform.GetChild(0).Object.GetComponent<Text>()!.Color = selected ? SelectedPageTextColor : Color.White;
            var dot = btn.Transform.GetChild(1).Object.GetComponent<Image>()!;
            var claimable = taskDataList[i].IsComplete && !taskDataList[i].isAcquired;
            dot.Enabled = claimable;
            if (claimable) hubDot?.SetActive(true);
        }
    }

    public void PageBtn1Onclick() => SelectPage(0);
    public void PageBtn2Onclick() => SelectPage(1);
    public void PageBtn3Onclick() => SelectPage(2);

    private void SelectPage(int page)
    {
        AudioManager.instance.PlayClickSound();
        selectTaskNum = page;
        UpdateTaskGrid();
    }

    private Image Backdrop => GetComponent<Image>()!;

    public void TaskBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        Object.SetActive(true);
        Main.curUIPanel = Main.UIPanel.Task;
        var backdrop = Backdrop;
        backdrop.Enabled = true;
        backdrop.TweenAlpha(BACKDROP_ALPHA, Config.UI_DISPLAY_DURATION).SetEase(Ease.Linear);
        // On a landscape window the width-driven scale would push the window off the top and bottom.
        taskWindow.Transform.TweenScale(MathF.Min(Config.UI_SCARE_M, windowMaxScale), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutQuad);
        AssetManager.instance!.mainMoneyCanvas.Enabled = true;
    }

    public void TaskCloseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        var backdrop = Backdrop;
        backdrop.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).OnComplete(() =>
        {
            backdrop.Enabled = false;
            Main.curUIPanel = Main.UIPanel.Main;
            AssetManager.instance!.mainMoneyCanvas.Enabled = false;
            Object.SetActive(false);
        });
        taskWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InQuad);
    }

    /// <summary>Today's task of a kind, when it is still to be finished.</summary>
    private static TaskData? Open(TaskData? link) => link is { IsComplete: false } ? link : null;

    public void WinEvent() { if (Open(winTaskData) is { } t) { t.curCount += 1; SaveTaskData(t); } }
    public void FailEvent() { if (Open(winTaskData) is { } t) { t.curCount = 0; SaveTaskData(t); } }
    public void GameEvent() { if (Open(gameTaskData) is { } t) { t.curCount += 1; SaveTaskData(t); } }
    public void FlagEvent() { if (Open(flagTaskData) is { } t) { t.curCount += 1; SaveTaskData(t); } }
    public void SkinEvent() { if (Open(skinTaskData) is { } t) { t.curCount += 1; SaveTaskData(t); UpdateTaskGrid(); } }
    public void ADEvent() { if (Open(ADTaskData) is { } t) { t.curCount += 1; SaveTaskData(t); UpdateTaskGrid(); } }

    public void MoneyEvent(int count)
    {
        if (Open(moneyTaskData) is not { } t) return;
        t.curCount = (int)Math.Min((long)t.curCount + count, t.requestCount);
        SaveTaskData(t);
        UpdateTaskGrid();
    }

    public void SkipTask()
    {
        selectTaskData.curCount = selectTaskData.requestCount;
        SaveTaskData(selectTaskData);
        UpdateTaskGrid();
    }

    public void SingleReward() => Reward(taskRewardCount);
    public void DoubleReward() => Reward(2 * taskRewardCount);

    private void Reward(int coins)
    {
        selectTaskData.isAcquired = true;
        SaveTaskData(selectTaskData);
        AssetManager.instance!.MoneyFly(coins);
        UpdateTaskGrid();
        AudioManager.instance.PlayRewardSound();
    }
}

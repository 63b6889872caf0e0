using System.Collections.Immutable;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

// At the root, not in Progression/: here every game file finds it before System.Threading.Tasks.Task.
namespace Flagflow.Game;

/// <summary>
/// The daily task board and its bookkeeping: three tasks of different kinds drawn each calendar day, counted
/// from game events, kept in three small files, and claimed for coins. The board travels into level scenes on
/// the toast layer, so levels count too.
/// </summary>
public sealed class Task : Component
{
    public enum TaskType { SignIn = 0, Win = 1, Game = 2, Skin = 3, AD = 4, Flag = 5, Money = 6 }

    public const int TaskTypeCount = TaskBook.TaskTypeCount;
    public const int taskRewardCount = 500;
    public const float BACKDROP_ALPHA = 0.4f;
    public static readonly Color SelectedPageTextColor = new(0.37f, 0.47f, 0.83f, 1f);

    public static ref Task? instance => ref PlayerState.Current.task;

    public SceneObject taskWindow = null!;
    public SceneObject? taskBtnTipImg;
    public TaskGrid selectTaskGrid = null!;
    public TaskData selectTaskData = null!;
    public int selectTaskNum;
    public Button[] pageBtns = Array.Empty<Button>();
    public UISprite[] pageSprites = Array.Empty<UISprite>();
    public Text[] countdownTexts = Array.Empty<Text>();
    /// <summary>Scene setting: the largest scale at which the window still fits the screen's height.</summary>
    public float windowMaxScale = float.MaxValue;

    // The same three records serve the whole run, as the stored assets would.
    private static TaskData[] Records => PlayerState.Current.taskRecords;

    private TaskBook? _book;

    /// <summary>The tasks' rule; this board draws it and passes the player's presses on.</summary>
    public TaskBook book => _book ??= new TaskBook(Runtime.Prefs, Runtime.WallClock, Runtime.Random, Runtime.DataFolder, Records,
        () => DataManager.taskTime, DataManager.UpdateAndSaveTaskData);

    public List<TaskType> taskTypeList => book.taskTypeList;
    public List<TaskData> taskDataList => book.taskDataList;
    public string taskDataPath0 => book.taskDataPath0;
    public string taskDataPath1 => book.taskDataPath1;
    public string taskDataPath2 => book.taskDataPath2;
    public TaskData? signInTaskData => book.signInTaskData;
    public TaskData? winTaskData => book.winTaskData;
    public TaskData? gameTaskData => book.gameTaskData;
    public TaskData? skinTaskData => book.skinTaskData;
    public TaskData? ADTaskData => book.ADTaskData;
    public TaskData? flagTaskData => book.flagTaskData;
    public TaskData? moneyTaskData => book.moneyTaskData;
    public DateTime refreshTime { get => book.refreshTime; set => book.refreshTime = value; }

    private static readonly ImmutableArray<string> Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private (int, int, int) _shownCountdown = (-1, -1, -1);

    /// <summary>What a kind starts at when drawn and what it asks for.</summary>
    public static (int cur, int request) StartingCounts(TaskType type) => TaskBook.StartingCounts(type);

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
        selectTaskNum = book.FirstPage();
        UpdateTaskGrid();
        book.ScheduleMidnight();
        Object.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // Past midnight the book draws the next day's tasks; the row shows the old one until the next refresh.
        var r = book.UntilMidnight();
        // The digits only change once a second; the frames in between keep what is shown.
        var shown = (r.Hours, r.Minutes, r.Seconds);
        if (shown == _shownCountdown) return;
        _shownCountdown = shown;
        // Digit by digit from the numbers: a formatted string would be garbage every second.
        Span<int> digits = stackalloc int[] { r.Hours / 10, r.Hours % 10, r.Minutes / 10, r.Minutes % 10, r.Seconds / 10, r.Seconds % 10 };
        for (int k = 0; k < countdownTexts.Length && k < digits.Length; k++) countdownTexts[k].Content = Digits[digits[k]];
    }

    public bool isCreateToday => book.isCreateToday;
    public void InitializeData() => book.InitializeData();
    public void CreateTask(TaskData taskData) => book.CreateTask(taskData);
    public void TaskClassify(TaskData taskData) => book.TaskClassify(taskData);
    public bool ReadTaskData(TaskData taskData) => book.ReadTaskData(taskData);
    public void SaveTaskData(TaskData taskData) => book.SaveTaskData(taskData);
    public static void CopyTaskData(TaskData oriTaskData, TaskData tarTaskData) => TaskBook.CopyTaskData(oriTaskData, tarTaskData);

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

    public void WinEvent() => book.Win();
    public void FailEvent() => book.Fail();
    public void GameEvent() => book.Game();
    public void FlagEvent() => book.Flag();
    public void SkinEvent() { if (book.Skin()) UpdateTaskGrid(); }
    public void ADEvent() { if (book.AD()) UpdateTaskGrid(); }
    public void MoneyEvent(int count) { if (book.Money(count)) UpdateTaskGrid(); }

    /// <summary>Today's sign-in completes today's sign-in task; called inside the sign-in's own write.</summary>
    public void SignInEvent() { if (book.SignIn()) UpdateTaskGrid(); }

    public void SkipTask()
    {
        book.Skip(selectTaskData);
        UpdateTaskGrid();
    }

    public void SingleReward() => Reward(taskRewardCount);
    public void DoubleReward() => Reward(2 * taskRewardCount);

    private void Reward(int coins)
    {
        // A second press before the row changes pays nothing.
        if (!book.Claim(selectTaskData, () => AssetManager.instance!.MoneyFly(coins))) return;
        UpdateTaskGrid();
        AudioManager.instance.PlayRewardSound();
    }
}

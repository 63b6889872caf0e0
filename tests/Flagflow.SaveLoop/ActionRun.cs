using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Engine.Storage;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.SaveLoop;

/// <summary>
/// Usage: Flagflow.SaveLoop --action NAME FOLDER. Plays the game headless on FOLDER up to the moment before one
/// player action, prints "ready" and waits for a line on its input, then does the action, printing "wrote FILE" after each write and waiting for
/// a line on its input before it goes on, so a test can kill it between any two writes. Prints "done" at the end.
/// </summary>
public static class ActionRun
{
    /// <summary>The moment every run and every restart of the crash test sees.</summary>
    public static readonly DateTime Now = new(2026, 3, 14, 10, 0, 0);

    public static readonly string[] Actions = { "check-in", "make-up", "task claim", "task skip", "level reward", "double", "add coins" };

    public static void Run(string action, string folder)
    {
        if (Array.IndexOf(Actions, action) < 0) throw new ArgumentException($"Unknown action '{action}' (known: {string.Join(", ", Actions)}).");
        Log.Sink = _ => { };
        var rt = GameApp.Create(new GameOptions
        {
            DataFolder = folder,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            RandomSeed = 7,
            WallClock = new ManualWallClock(Now),
            // As the window runs it: the writes come from the store's writer, in the same order.
            WriteBehind = true,
        });
        var host = new HeadlessHost(rt);
        if (action == "make-up")
        {
            // A week begun two days ago with nothing signed: today's sign-in first, then a day to make up.
            rt.Prefs.SetString(SignInCalendar.RecordKey, new SignInData { firstDayTime = Now.Date.AddDays(-2) }.ToJson());
            rt.Prefs.SetString(SignInCalendar.SetUpKey, SignInCalendar.SetUpKey);
        }
        Until(host, () => rt.Scenes.Active.Name == "Main");
        host.Step();
        var level = action is "level reward" or "double";
        SetTasks(level ? new[] { Game.Task.TaskType.Money, Game.Task.TaskType.Win, Game.Task.TaskType.Game }
                       : new[] { Game.Task.TaskType.SignIn, Game.Task.TaskType.Money, Game.Task.TaskType.Win });
        var board = Game.Task.instance!;
        switch (action)
        {
            case "make-up":
            case "task claim":
                DailySignIn.instance!.SignIn();
                break;
            case "level reward":
            case "double":
                // Into level 1 as the map goes there: the board rides along to count the win.
                board.Transform.SetParent(Tip.instance!.Transform);
                Config.curLevelNum = 1;
                SceneLoader.instance.LoadScene("Level1");
                host.Step();
                Until(host, () => SceneLoader.instance.LoadAble && Game.Game.instance is not null);
                Game.Game.instance!.curFlagNum = Game.Game.instance.tarFlagNum;
                if (action == "double") Game.Game.instance.GetPlayResult();
                break;
        }
        // Everything up to the action is on disk before it starts.
        rt.Prefs.Flush();
        AtomicFile.Written += path =>
        {
            Console.WriteLine("wrote " + Path.GetFileName(path));
            Console.ReadLine();
        };
        // Nothing of the action may run before the test says go: a kill "before any write" must land before it.
        Console.WriteLine("ready");
        Console.ReadLine();
        switch (action)
        {
            case "check-in":
            case "make-up":
                DailySignIn.instance!.SignIn();
                break;
            case "task claim":
                board.selectTaskData = board.taskDataList[0];
                board.SingleReward();
                break;
            case "task skip":
                board.selectTaskData = board.taskDataList[2];
                board.SkipTask();
                break;
            case "level reward":
                Game.Game.instance!.GetPlayResult();
                break;
            case "double":
                Game.Game.instance!.Double();
                break;
            case "add coins":
                AssetManager.instance!.AddMoney();
                break;
        }
        rt.Prefs.Flush();
        Console.WriteLine("done");
    }

    private static void SetTasks(Game.Task.TaskType[] kinds)
    {
        var board = Game.Task.instance!;
        for (int i = 0; i < kinds.Length; i++)
        {
            var d = board.taskDataList[i];
            d.taskType = kinds[i];
            (d.curCount, d.requestCount) = Game.Task.StartingCounts(kinds[i]);
            if (kinds[i] == Game.Task.TaskType.SignIn) d.curCount = 0;
            d.isAcquired = false;
            board.SaveTaskData(d);
        }
        board.InitializeData();
    }

    private static void Until(HeadlessHost host, Func<bool> condition)
    {
        if (!host.RunUntil(condition, 6000)) throw new InvalidOperationException("The game did not get there.");
    }
}

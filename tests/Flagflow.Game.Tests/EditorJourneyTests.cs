/*
 * Takes one level from an empty editor to an export that the command-line checker accepts. A first
 * game builds, test plays, proves and saves it; a second game starts on a copy of the first one's
 * data folder, finds the level, wins it and exports it. Input goes through taps on named objects,
 * pointer drags and fed keys, and the small helpers step the host after each so that the game has
 * reacted before the next action. Each stage needs what the one before left behind, so the order
 * is fixed, and scene changes are waited for before anything in the new scene is touched.
 */
using System.Diagnostics;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Editor;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Tests;

/// <summary>The editor used as a player uses it: only taps, drags and keys, from the hub and back.</summary>
public class EditorJourneyTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Gives the program to start and its first arguments, used both for the proof workers and for
    /// the final check. A missing or empty DOTNET_HOST_PATH falls back to "dotnet" from the search
    /// path. The checker's dll is expected beside the tests.
    /// </summary>
    private static (string, string[]) Worker()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return (dotnet, new[] { Path.Combine(AppContext.BaseDirectory, "Flagflow.LevelCheck.dll") });
    }

    private static Vector2 Board(float x, float z) => LevelDriver.PixelOf(new Vector3(x, 0f, z));

    /// <summary>
    /// Looks below a named parent, because list rows have children with the same names, such as
    /// PlayBtn. A missing child throws with both names, which is easier to trace than a null.
    /// </summary>
    private static SceneObject In(string parent, string child) =>
        Hub.Object(parent).Transform.Find(child)?.Object ?? throw new InvalidOperationException($"No {child} under {parent}.");

    private static void Tap(GameFixture g, SceneObject go) { g.Host.Tap(Hub.PixelOf(go)); g.Host.Step(); }
    private static void Tap(GameFixture g, string name) => Tap(g, Hub.Object(name));

    /// <summary>
    /// Each key gets a frame of its own, so repeated presses count one by one.
    /// </summary>
    private static void Key(GameFixture g, string key, int times = 1)
    {
        for (int i = 0; i < times; i++) { g.Runtime.Keys.Feed(key); g.Host.Step(); }
    }

    /// <summary>
    /// Starts from the main scene. The half second gives the menu time to open before the button in
    /// it is tapped.
    /// </summary>
    private static void OpenMyLevels(GameFixture g)
    {
        Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.5f);
        Tap(g, "MyLevelsBtn");
        Assert.True(Hub.Object("MyLevelsPanel").ActiveSelf);
    }

    /// <summary>
    /// Adding takes three taps in order: the add button, the item in its list, and the place on the
    /// board.
    /// </summary>
    private static void Add(GameFixture g, string item, float x, float z)
    {
        Tap(g, "EditorAddBtn");
        Tap(g, "Item" + item);
        g.Host.Tap(Board(x, z));
        g.Host.Step();
    }

    /// <summary>Plays the level on screen to a win with its pieces set through the pointer, as a player would.</summary>
    private static void WinWith(GameFixture g, params SolutionStep[] steps)
    {
        // The play scene must already be active here. Apply returns null when a piece was set, so
        // anything else fails the test.
        var driver = new LevelDriver(g.Host);
        g.Host.RunSeconds(1f);
        foreach (var s in steps) Assert.Null(driver.Apply(s));
        driver.PressPlay();
        var game = Game.instance!;
        // The play may take up to 1200 frames. An ended play can also be a lost one, so the
        // victory panel is checked as well.
        Assert.True(g.Host.RunUntil(() => game.isEnd, 60 * 20));
        Assert.True(game.victoryPanel.ActiveSelf, "the play was lost");
        g.Host.RunSeconds(3f);
    }

    [Fact]
    public void A_level_built_by_input_alone_is_proved_saved_found_after_a_restart_won_and_exported_for_the_checker()
    {
        var data = Path.Combine(Path.GetTempPath(), "flagflow-journey-" + Guid.NewGuid().ToString("N"));
        // The export goes inside the data folder, so the one delete at the end removes it too.
        var exportTo = Path.Combine(data, "ring-export.json");
        try
        {
            int coins;
            using (var g = Hub.AtMain())
            {
                // The worker command must be set before the proof is started further down.
                ProofWorkers.configured = new ProofWorkerCommand(Worker().Item1, Worker().Item2);
                OpenMyLevels(g);
                Tap(g, "NewLevelBtn");
                Hub.WaitForSwitch(g);
                Assert.Equal(EditorSession.EditorScene, g.Runtime.Scenes.Active.Name);

                // Level7 again, from an empty board.
                Add(g, "Emitter", -1.5f, 5.6f);
                Add(g, "Flag", -1.5f, 0.5f);
                Add(g, "SmallCircleSingle", -1.5f, 0.5f);
                // The keys turn the piece that was just added, so it has to be the last of the
                // three. Twelve presses bring it to the 180 checked below.
                Key(g, "Q", 12);
                Tap(g, "EditorLevelBtn");
                Tap(g, "BallsMoreBtn");
                for (int i = 0; i < 4; i++) Tap(g, "CloudsMoreBtn");
                // The level panel is closed before the pointer goes back to the board.
                Hub.PressEscape(g);
                var level = EditorSession.Editor!.Level;
                Assert.Equal((220, 4, 1, 1, 1), (level.BallNum, level.Clouds, level.Emitters.Count, level.Flags.Count, level.Devices.Count));
                Assert.Equal(180f, level.Devices[0].Yaw);

                // A drag of the flag onto the piece's rim is shown refused and puts it back.
                g.Host.Press(Board(-1.5f, 0.5f));
                g.Host.Drag(Board(-0.9f, 0.5f));
                g.Host.Drag(Board(-0.7f, 0.5f));
                Assert.True(Hub.Object("DragMarker").ActiveSelf);
                Assert.NotEqual("", Hub.Object("EditorStatus").GetComponent<Engine.UI.Text>()!.Content);
                g.Host.Release(Board(-0.7f, 0.5f));
                Assert.Equal(-1.5f, EditorSession.Editor!.Level.Devices[0].X);

                // A test play won keeps its placement as the solution.
                Tap(g, "EditorTestBtn");
                Hub.WaitForSwitch(g);
                // The step names device 0 and the value 0. The same step is expected as the kept
                // solution and wins again after the restart.
                WinWith(g, new SolutionStep(0, 0f));
                Tap(g, "NextBtn");
                Hub.WaitForSwitch(g);
                Tap(g, "KeepSolutionBtn");
                Assert.Equal(new[] { new SolutionStep(0, 0f) }, EditorSession.Editor!.Level.Solution);

                Tap(g, "EditorProveBtn");
                // Waiting only ends the job; the step after it lets the game take up the result as
                // a report.
                EditorSession.Job!.Wait();
                g.Host.Step();
                var report = EditorSession.Report!;
                Assert.True(report.Ready, report.CheckLine);
                // The report is tied to the exact written text of the level it was made for, so a
                // later edit can be told from the proved state.
                Assert.Equal(Levels.LevelWriter.Write(EditorSession.Editor!.Level), EditorSession.ReportFor);
                Tap(g, "ProofsCloseBtn");

                Tap(g, "EditorTitleBtn");
                // A character the shipped fonts cannot draw is not taken into the name.
                g.Runtime.Keys.FeedText(" ring\u2603");
                g.Host.Step();
                Key(g, "Enter");
                Tap(g, "EditorSaveBtn");
                coins = DataManager.moneyCount;
                // A separate store on the same folder shows what really reached the disk, not what
                // the editor holds in memory.
                var store = new OwnLevels(g.Folder);
                Assert.Equal(("New level ring", true), (store.List().Single().Title, store.List().Single().Ready));
                CopyFolder(g.Folder, data);
            }

            using (var g = new GameFixture(dataFolder: data))
            {
                Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
                g.Host.Step();
                // The sign-in calendar may come up at the start, and it has to be closed before
                // the menu can be used.
                if (Main.curUIPanel == Main.UIPanel.SignIn) Hub.CloseCalendar(g);
                // Both numbers are read just before the level is played, so the check after the
                // win shows that an own level gives no coins and unlocks nothing.
                coins = DataManager.moneyCount;
                int unlocked = DataManager.unlockLevelNum;
                OpenMyLevels(g);
                Assert.Contains("New level ring", In("Row1", "Title").GetComponent<Engine.UI.Text>()!.Content);
                Tap(g, In("Row1", "PlayBtn"));
                Hub.WaitForSwitch(g);
                WinWith(g, new SolutionStep(0, 0f));
                Assert.Equal((coins, unlocked), (DataManager.moneyCount, DataManager.unlockLevelNum));
                Tap(g, "NextBtn");
                Hub.WaitForSwitch(g);
                Assert.True(Hub.Object("MyLevelsPanel").ActiveSelf);

                Tap(g, In("Row1", "ExportBtn"));
                // The field starts with a name in the documents folder: replace it with our own path.
                for (int i = 0; i < 200; i++) g.Runtime.Keys.Feed("Backspace");
                g.Host.Step();
                for (int i = 0; i < 120; i++) { g.Runtime.Keys.Feed("Backspace"); g.Host.Step(); }
                g.Runtime.Keys.FeedText(exportTo);
                g.Host.Step();
                Key(g, "Enter");
            }

            // The exported file, unchanged, passes the command-line checker as a level of a content folder.
            var folder = OneLevelContent.With(File.ReadAllText(exportTo));
            try
            {
                var (dotnet, prefix) = Worker();
                var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // Each argument is passed on its own, so a path with spaces needs no quotes.
                foreach (var a in prefix.Append(folder).Append("--level").Append("1")) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                // The output is read before WaitForExit, because a child process stops when a
                // redirected pipe is full and nobody reads it.
                var output = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, output);
                Assert.Contains("Level1 ok", output);
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        finally
        {
            // A failed delete must not hide the test's own result. The catch also covers a folder
            // that was never made, as happens when the test fails before the copy.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first, since File.Copy does not create them. Lock files are left out,
        // so the second game does not start with the lock of the first, which is still open during
        // the copy.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
    }
}

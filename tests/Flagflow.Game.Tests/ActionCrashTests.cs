using System.Diagnostics;
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;
using Xunit.Abstractions;

namespace Flagflow.Game.Tests;

/// <summary>
/// Every player action that pays or changes several stored values, killed outright after each of its writes in
/// turn: after the restart it has happened exactly once, never twice, never half.
/// </summary>
public class ActionCrashTests
{
    private readonly ITestOutputHelper _out;
    public ActionCrashTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Coins each action pays, from the state just before it.</summary>
    public static TheoryData<string, int> Actions => new()
    {
        { "check-in", 100 },
        { "make-up", 150 },
        { "task claim", 500 },
        { "task skip", 0 },
        { "level reward", 205 },
        { "double", 205 },
        { "add coins", 500 },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Killed_after_any_write_the_action_has_happened_exactly_once_after_the_restart(string action, int pays)
    {
        // The whole action once, to learn its writes and what it leaves; then cut before the first write, to learn what it starts from.
        var (writes, done) = RunAndRestart(action, killAfter: int.MaxValue);
        var (_, before) = RunAndRestart(action, killAfter: 0);
        Assert.True(writes.Count >= 1);
        Assert.Equal(before.Coins + pays, done.Coins);
        Assert.NotEqual(before, done);
        for (int k = 1; k <= writes.Count; k++)
        {
            var (_, after) = RunAndRestart(action, killAfter: k);
            Assert.True(done == after, $"{action} killed after write {k} ({writes[k - 1]}): restarted as {after}, whole it is {done}");
        }
        _out.WriteLine($"{action}: {writes.Count} writes ({string.Join(", ", writes)}), killed after each: the action happened once every time");
    }

    private sealed record Snapshot(int Coins, int Unlocked, string SignIn, DateTime TaskDate, string Tasks)
    {
        public static Snapshot Take() => new(DataManager.moneyCount, DataManager.unlockLevelNum, DailySignIn.instance!.signInData.ToJson(),
            DataManager.taskTime, string.Join(" ", Task.instance!.taskDataList.Select(d => $"{d.taskType}:{d.curCount}/{d.requestCount}{(d.isAcquired ? "+" : "")}")));
    }

    /// <summary>Runs the action in a child on a fresh folder, kills it right after write <paramref name="killAfter"/> (0: before any), and restarts the game there.</summary>
    private static (List<string> Writes, Snapshot After) RunAndRestart(string action, int killAfter)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var writes = new List<string>();
            using (var child = Start(action, folder))
            {
                var line = child.StandardOutput.ReadLine();
                while (line is not null && line != "ready") line = child.StandardOutput.ReadLine();
                Assert.Equal("ready", line);
                if (killAfter == 0) Kill(child);
                else
                {
                    child.StandardInput.WriteLine();
                    while ((line = child.StandardOutput.ReadLine()) is not null && line.StartsWith("wrote ", StringComparison.Ordinal))
                    {
                        writes.Add(line["wrote ".Length..]);
                        // Stopped in the write's wake, it is killed there; otherwise it goes on to the next.
                        if (writes.Count == killAfter) break;
                        child.StandardInput.WriteLine();
                    }
                    if (writes.Count == killAfter) Kill(child);
                    else
                    {
                        Assert.Equal("done", line);
                        child.WaitForExit();
                    }
                }
            }
            using var g = new GameFixture(folder, clock: new ManualWallClock(Flagflow.SaveLoop.ActionRun.Now));
            Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
            g.Host.Step();
            return (writes, Snapshot.Take());
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    private static void Kill(Process child)
    {
        child.Kill();
        child.WaitForExit();
    }

    private static Process Start(string action, string folder)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flagflow.SaveLoop.dll"));
        psi.ArgumentList.Add("--action");
        psi.ArgumentList.Add(action);
        psi.ArgumentList.Add(folder);
        return Process.Start(psi)!;
    }
}

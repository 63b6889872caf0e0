using CsCheck;
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;
using Xunit.Abstractions;

namespace Flagflow.Game.Tests;

/// <summary>
/// Generated damage to the day's task files, byte damage and edits that keep the form, on saves with the
/// store's copies and on saves from before them: the next start never crashes, never takes a changed value
/// where it holds a copy, and never sets aside an intact file because a damaged one sits beside it.
/// </summary>
[Collection(ProcessWide.Name)]
public class TaskFileFuzzTests
{
    private readonly ITestOutputHelper _out;
    public TaskFileFuzzTests(ITestOutputHelper output) { _out = output; }

    private static readonly DateTime Now = new(2026, 5, 20, 14, 30, 0);

    private sealed record Case(int[] Kinds, int[] Counts, bool[] Claimed, int Damaged, int[] Mutation, bool WithCopies);

    private static readonly Gen<Case> Cases =
        Gen.Select(Gen.Int[0, 6].Array[3], Gen.Int[0, 2000].Array[3], Gen.Bool.Array[3], Gen.Int[1, 7], Gen.Int[0, int.MaxValue].Array[4], Gen.Bool)
            .Where(t => t.Item1.Distinct().Count() == 3)
            .Select(t => new Case(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6));

    private static TaskData Record(Case c, int i)
    {
        var kind = (Task.TaskType)c.Kinds[i];
        var request = Task.StartingCounts(kind).request;
        var cur = c.Counts[i] % (request + 1);
        return new TaskData($"TaskData{i}") { taskType = kind, curCount = cur, requestCount = request, isAcquired = cur == request && c.Claimed[i] };
    }

    [Fact]
    public void Damaged_task_files_come_back_as_saved_or_are_drawn_again_and_intact_ones_stay()
    {
        int tried = 0, damagedFiles = 0, asSaved = 0, restored = 0, drawnAgain = 0, legacyEditsTaken = 0;
        var sink = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            Fuzz.Run(Cases, c =>
            {
                var folder = Path.Combine(Path.GetTempPath(), "flagflow-taskfuzz-" + Guid.NewGuid().ToString("N"));
                try
                {
                    var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
                    prefs.SetString("SignIn", "SignIn");
                    prefs.SetString("signInData", new SignInData { firstDayTime = Now.Date, signInCount = 1, lastSignInTime = Now.Date }.ToJson());
                    prefs.SetString("taskTime", Now.Date.AddHours(8).ToString(DataManager.TaskTimeCulture));
                    var saved = Enumerable.Range(0, 3).Select(i => Record(c, i)).ToArray();
                    var texts = saved.Select(r => r.ToJson()).ToArray();
                    for (int i = 0; i < 3; i++)
                    {
                        var path = Path.Combine(folder, $"TaskData{i}.SaveData");
                        if (c.WithCopies) prefs.SetFile(Path.GetFileName(path), texts[i]);
                        else File.WriteAllText(path, texts[i]);
                    }
                    // A later save of something else, so the copies stand as checks rather than as a save in progress.
                    prefs.SetInt("isSoundMute", 0);
                    var damaged = new bool[3];
                    for (int i = 0; i < 3; i++)
                    {
                        if ((c.Damaged & (1 << i)) == 0) continue;
                        var path = Path.Combine(folder, $"TaskData{i}.SaveData");
                        var bytes = Damage(File.ReadAllBytes(path), c.Mutation[0] + i, c.Mutation[1], c.Mutation[2], (byte)c.Mutation[3]);
                        File.WriteAllBytes(path, bytes);
                        damaged[i] = !bytes.AsSpan().SequenceEqual(System.Text.Encoding.UTF8.GetBytes(texts[i]));
                    }

                    using var g = new GameFixture(folder, clock: new ManualWallClock(Now));
                    Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
                    tried++;
                    var live = Task.instance!.taskDataList;
                    Assert.Equal(3, live.Select(d => d.taskType).Distinct().Count());
                    for (int i = 0; i < 3; i++)
                    {
                        var got = live[i].ToJson();
                        var aside = File.Exists(Path.Combine(folder, $"TaskData{i}.SaveData.corrupt"));
                        if (damaged[i]) damagedFiles++;
                        if (!damaged[i] && aside)
                        {
                            // Only without copies, and only when damage turned an earlier file into a valid task
                            // of this file's kind: the first of two same-kind tasks is the one kept.
                            Assert.False(c.WithCopies, $"intact TaskData{i} was set aside");
                            var kind = saved[i].taskType;
                            Assert.Contains(Enumerable.Range(0, i), j => damaged[j] && live[j].taskType == kind && !File.Exists(Path.Combine(folder, $"TaskData{j}.SaveData.corrupt")));
                            legacyEditsTaken++;
                        }
                        else if (!damaged[i])
                        {
                            // An intact file is read as it stands, whatever happened to the others.
                            Assert.Equal(texts[i], got);
                            asSaved++;
                        }
                        else if (c.WithCopies)
                        {
                            // With a copy, damage is undone: the saved values, and the damage kept aside.
                            Assert.Equal(texts[i], got);
                            Assert.True(aside, $"damaged TaskData{i} was not set aside");
                            Assert.Equal(texts[i], File.ReadAllText(Path.Combine(folder, $"TaskData{i}.SaveData")));
                            restored++;
                        }
                        else if (aside)
                        {
                            Assert.Equal(Task.StartingCounts(live[i].taskType).cur, live[i].curCount);
                            Assert.False(live[i].isAcquired);
                            drawnAgain++;
                        }
                        else
                        {
                            // A save from before copies were kept has only its form to go on: a damage that leaves a
                            // valid record in range is taken (counted, and the reason copies exist).
                            if (got != texts[i]) legacyEditsTaken++;
                        }
                    }
                }
                finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
            }, ci: 150, describe: c => $"kinds {string.Join(",", c.Kinds)} counts {string.Join(",", c.Counts)} damaged {c.Damaged} mutation {string.Join(",", c.Mutation)} copies {c.WithCopies}");
        }
        finally { Log.Sink = sink; }
        _out.WriteLine($"task files: {tried} starts, {damagedFiles} damaged files, {asSaved} intact read as saved, {restored} damaged restored from their copy, " +
                       $"{drawnAgain} damaged without a copy set aside and drawn again, {legacyEditsTaken} damaged without a copy taken as valid; 0 crashes");
        Assert.True(restored > 0 && drawnAgain > 0);
    }

    /// <summary>Byte damage of one sort (flip, overwrite, insert, delete, cut, swap), or an edit of one digit that keeps the form.</summary>
    private static byte[] Damage(byte[] bytes, int kind, int at, int len, byte value)
    {
        var b = bytes.ToList();
        int i = at % b.Count, n = 1 + len % 8;
        switch (kind % 7)
        {
            case 0: b[i] ^= (byte)(1 << (value % 8)); break;
            case 1: for (int k = i; k < Math.Min(b.Count, i + n); k++) b[k] = value; break;
            case 2: b.InsertRange(i, Enumerable.Repeat(value, n)); break;
            case 3: b.RemoveRange(i, Math.Min(n, b.Count - i)); break;
            case 4: b.RemoveRange(i, b.Count - i); break;
            case 5: int j = len % b.Count; (b[i], b[j]) = (b[j], b[i]); break;
            default:
                // The first digit at or after i becomes another digit.
                var d = b.FindIndex(i, x => x is >= (byte)'0' and <= (byte)'9');
                if (d < 0) d = b.FindIndex(x => x is >= (byte)'0' and <= (byte)'9');
                b[d] = (byte)('0' + (b[d] - '0' + 1 + value % 9) % 10);
                break;
        }
        return b.ToArray();
    }
}

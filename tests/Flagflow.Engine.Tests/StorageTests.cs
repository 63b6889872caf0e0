/*
 * Exercises the storage layer against failure and damage: interrupted writes, leftover temp files,
 * paths that are not regular files, failing renames and altered bytes. Each test works in its own
 * TempDirectory, and most follow one path: write with a PreferenceStore, spoil what is on disk,
 * open a new store on it and look at its keys, the .corrupt copy and the log. The main rule is all
 * or nothing: a file loads as written or is set aside whole. CaptureLog swaps the shared log sink
 * while a store runs, and Mutate supplies the random damage.
 */
using System.Diagnostics;
using CsCheck;
using Flagflow.Engine.Storage;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests;

public class StorageTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public StorageTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    [Fact]
    public void A_write_that_throws_half_way_keeps_the_old_file_and_leaves_no_temp()
    {
        using var dir = new TempDirectory();
        var path = dir.File("record.json");
        AtomicFile.WriteAllText(path, "old and whole");
        // Some bytes go out before the throw, so there is a partial write to clean up. The
        // callback's own exception must come through unwrapped, as the message check shows.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("new but cut"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old and whole", File.ReadAllText(path));
        // The real file must be the only entry left in the folder, which rules out a leftover temp
        // file under whatever name.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Temp_files_and_folder_probes_of_dead_processes_go_at_start_and_a_live_ones_stay()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        new PreferenceStore(path).SetInt("coins", 10);
        // int.MaxValue is never a process id; process 1 always runs and is not this one.
        var dead = new[] { $".prefs.json.{int.MaxValue}.tmp", $".write-check.{int.MaxValue}", $"..write-check.{int.MaxValue}.{int.MaxValue}.tmp" }.Select(dir.File).ToArray();
        // Same name shapes as the dead ones, and the loop below gives them the same content, so
        // only the process number in the name can decide which files go. A temp file is named dot,
        // target name, process id, .tmp; the third dead name is thus the temp file of a folder
        // probe.
        var live = new[] { ".prefs.json.1.tmp", ".write-check.1" }.Select(dir.File).ToArray();
        foreach (var f in dead.Concat(live)) File.WriteAllText(f, "ok");
        var store = new PreferenceStore(path);
        Assert.Equal(10, store.GetInt("coins"));
        Assert.All(dead, f => Assert.False(File.Exists(f), f));
        Assert.All(live, f => Assert.True(File.Exists(f), f));
    }

    public static TheoryData<string> NotAFile => new() { "folder", "fifo", "device", "huge" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task Something_that_is_not_a_small_regular_file_is_set_aside_without_hanging(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so there these two cases return early and
        // count as passed.
        if (kind is "fifo" or "device" && OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        switch (kind)
        {
            // The folder has a child, so it cannot be removed with a plain non-recursive delete.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // Opening a pipe for reading normally blocks until a writer comes, and none ever does
            // here.
            case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // Reading this device never reaches an end, so a loader that reads to the end would
            // not return.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the limit, the smallest size that must be refused.
            case "huge": File.WriteAllBytes(path, new byte[StoredFile.DefaultMaxBytes + 1]); break;
        }
        var lines = new List<string>();
        // Loads on another thread so that this one stays free to give up after 30 seconds.
        var load = Task.Run(() => CaptureLog(lines, () => new PreferenceStore(path)));
        // A guard, not a timing: a load that blocks on the pipe or reads the device for ever never finishes.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load, "loading the store hung");
        var store = await load;
        Assert.Empty(store.Keys);
        // For the device case the link itself is moved aside; LinkTarget recognises a link without
        // following it.
        Assert.True(Path.Exists(path + ".corrupt") || new FileInfo(path + ".corrupt").LinkTarget is not null);
        Assert.Contains(lines, l => l.Contains(path) && l.Contains(".corrupt"));
        // Saving works again only if the odd entry has really left the path.
        store.SetInt("a", 1);
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void A_failed_save_keeps_the_values_says_so_once_and_the_next_save_writes_them_all()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("unlockLevelNum", 3);
        var told = new List<string>();
        store.SaveFailed += told.Add;
        // A folder in the file's place makes every rename onto it fail, whoever runs the test.
        File.Delete(path);
        Directory.CreateDirectory(path);
        // Two saves fail in a row, yet told must hold one message: a repeated failure is not
        // announced again. The values stay in memory all the same.
        CaptureLog(new List<string>(), () => { store.SetInt("moneyCount", 415); store.SetInt("unlockLevelNum", 4); return 0; });
        Assert.Single(told);
        Assert.NotNull(store.SaveError);
        Assert.Equal((415, 4), (store.GetInt("moneyCount"), store.GetInt("unlockLevelNum")));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
        // A non-recursive delete, which succeeds only if the failed saves left nothing inside the
        // folder.
        Directory.Delete(path);
        // Changes one key only, but the save must also carry the two values whose own saves
        // failed.
        store.SetString("taskTime", "today");
        Assert.Null(store.SaveError);
        var again = new PreferenceStore(path);
        Assert.Equal((415, 4, "today"), (again.GetInt("moneyCount"), again.GetInt("unlockLevelNum"), again.GetString("taskTime")));
    }

    /// <summary>
    /// The last case is the hardest: 416 is valid JSON of the right type, so parsing alone cannot
    /// reject it and the store has to notice that the content no longer matches what it wrote.
    /// </summary>
    [Theory]
    [InlineData("section renamed", "\"ints\"", "\"intz\"")]
    [InlineData("key renamed", "\"moneyCount\"", "\"moneyCounu\"")]
    [InlineData("wrong type", "415", "\"415\"")]
    [InlineData("value changed", "415", "416")]
    public void A_file_not_exactly_in_the_stores_form_is_set_aside_whole(string what, string from, string to)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var s = new PreferenceStore(path);
        s.SetInt("moneyCount", 415);
        s.SetInt("unlockLevelNum", 3);
        var damaged = File.ReadAllText(path).Replace(from, to);
        // Makes sure the replacement hit something; an unchanged file would load normally and
        // prove nothing about damage.
        Assert.NotEqual(File.ReadAllText(path), damaged);
        File.WriteAllText(path, damaged);
        var store = CaptureLog(new List<string>(), () => new PreferenceStore(path));
        // unlockLevelNum was not touched by the damage, but it must not be loaded either.
        Assert.False(store.Keys.Any(), what + " loaded partly");
        Assert.Equal(damaged, File.ReadAllText(path + ".corrupt"));
    }

    /// <summary>
    /// Byte damage of every sort on a real store file: it either loads every entry as written, or is set aside
    /// whole. Never a crash, never a part of it.
    /// </summary>
    [Fact]
    public void Damaged_store_files_load_whole_or_are_set_aside_whole()
    {
        // Int keys have 1 to 12 characters and string keys 13 to 20, so the two sets can't share a
        // key and their counts can be added up below.
        var entries = Gen.Select(
            Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 12], Gen.Int)[0, 6],
            Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 13, 20], Gen.String)[0, 4]);
        // Mutations: flip a bit, overwrite, insert or delete a byte run, cut the tail, swap two bytes.
        var damage = Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Byte);
        // Index 0 counts files that loaded whole, index 1 those set aside.
        var counts = new int[3];
        var sink = new List<string>();
        using var dir = new TempDirectory();
        int run = 0;
        Fuzz.Run(Gen.Select(entries, damage), c =>
        {
            var (e, d) = c;
            // A new name for each case, so a .corrupt file from an earlier one can't be taken for
            // this one's.
            var path = Path.Combine(dir.Path, $"p{run++}.json");
            var store = new PreferenceStore(path);
            // Both dictionaries may be empty, and then no Set call runs; this still leaves a file
            // for ReadAllBytes.
            store.DeleteAll();
            foreach (var (k, v) in e.Item1) store.SetInt(k, v);
            foreach (var (k, v) in e.Item2) store.SetString(k, v);
            var bytes = File.ReadAllBytes(path).ToList();
            Mutate(bytes, d.Item1, d.Item2, d.Item3, d.Item4);
            File.WriteAllBytes(path, bytes.ToArray());
            var loaded = CaptureLog(sink, () => new PreferenceStore(path));
            if (File.Exists(path + ".corrupt"))
            {
                Assert.Empty(loaded.Keys);
                counts[1]++;
            }
            else
            {
                Assert.Equal(e.Item1.Count + e.Item2.Count, loaded.Keys.Count());
                foreach (var (k, v) in e.Item1) Assert.Equal(v, loaded.GetInt(k));
                foreach (var (k, v) in e.Item2) Assert.Equal(v, loaded.GetString(k));
                counts[0]++;
            }
        }, ci: 400);
        _out.WriteLine($"damaged store files: {counts[0] + counts[1]} tried, {counts[0]} loaded whole (the damage left them as written), {counts[1]} set aside whole, 0 partly loaded");
        // Some damage changes nothing, such as swapping two equal bytes. If that were the common
        // outcome, the run would say little about damaged files.
        Assert.True(counts[1] > counts[0], $"too few damaged files: {counts[0]} loaded whole, {counts[1]} set aside");
    }

    /// <summary>
    /// Applies one kind of damage in place. The large random numbers are reduced to fit: with 100
    /// bytes, at = 250 gives position 50, and len = 15 gives a run of 1 + 15 % 8 = 8 bytes. Both
    /// must be non-negative, as the generators ensure. Runs that pass the end are clipped, and a
    /// cut at position 0 leaves an empty file.
    /// </summary>
    private static void Mutate(List<byte> b, int kind, int at, int len, byte value)
    {
        // An empty list has no position to pick, and the modulo below would divide by zero.
        if (b.Count == 0) return;
        int i = at % b.Count, n = 1 + len % 8;
        switch (kind)
        {
            case 0: b[i] ^= (byte)(1 << (value % 8)); break;
            case 1: for (int k = i; k < Math.Min(b.Count, i + n); k++) b[k] = value; break;
            case 2: b.InsertRange(i, Enumerable.Repeat(value, n)); break;
            case 3: b.RemoveRange(i, Math.Min(n, b.Count - i)); break;
            case 4: b.RemoveRange(i, b.Count - i); break;
            default: int j = len % b.Count; (b[i], b[j]) = (b[j], b[i]); break;
        }
    }

    /// <summary>
    /// Runs act with the log going to lines, then restores the old sink even if act throws. The
    /// gate keeps two captures from overlapping, which could restore the wrong sink. Lines are
    /// added under their own lock because a log call may come from another thread. act must finish
    /// its work before it returns, since later log lines are not captured.
    /// </summary>
    private static T CaptureLog<T>(List<string> lines, Func<T> act)
    {
        lock (LogGate)
        {
            var old = Log.Sink;
            Log.Sink = l => { lock (lines) lines.Add(l); };
            try { return act(); }
            finally { Log.Sink = old; }
        }
    }

    private static readonly object LogGate = new();
}

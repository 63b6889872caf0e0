/*
 * Checks when a PreferenceStore writes, how often and in what order, both with immediate saving
 * and with writeBehind. The store keeps a copy of each text given to SetFile in its own file,
 * writes that file first and the separate files after it. A failed store write holds those files
 * back, and opening a store completes one that was missed. With writeBehind, changes collect until
 * EndFrame or Flush hands them over, and Flush also waits for the writer. WritesIn observes the
 * writes through the static AtomicFile.Written event.
 */
using Flagflow.Engine.Storage;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests;

/// <summary>One action, one write: batches of changes and the files kept beside the store.</summary>
public class StoreBatchTests
{
    /// <summary>Names of the files written in <paramref name="folder"/> while <paramref name="act"/> runs, in order.</summary>
    private static List<string> WritesIn(string folder, Action act)
    {
        var writes = new List<string>();
        // The event is static and reports writes to other folders too, hence the filter. The
        // comparison is by exact text, so folder must be spelled as in the store's path. The lock
        // is needed because a write-behind store raises the event on its writer thread.
        void Seen(string path) { if (Path.GetDirectoryName(path) == folder) lock (writes) writes.Add(Path.GetFileName(path)); }
        AtomicFile.Written += Seen;
        // Only writes finished before act returns are seen, so an act on a write-behind store has
        // to call Flush itself.
        try { act(); }
        finally { AtomicFile.Written -= Seen; }
        return writes;
    }

    [Fact]
    public void A_batch_writes_once_at_the_end_of_the_outermost_scope_and_its_files_after_the_store()
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"));
        var writes = WritesIn(dir.Path, () =>
        {
            using (store.Batch())
            {
                store.SetInt("moneyCount", 500);
                // Closing the inner scope must not write; the check two lines down would find the
                // file if it did.
                using (store.Batch()) store.SetFile("Task.SaveData", "claimed");
                store.SetString("note", "paid");
                Assert.False(File.Exists(dir.File("Task.SaveData")));
            }
        });
        Assert.Equal(new[] { "prefs.json", "Task.SaveData" }, writes);
        Assert.Equal("claimed", File.ReadAllText(dir.File("Task.SaveData")));
        var again = new PreferenceStore(dir.File("prefs.json"));
        // FileCopy reads the text kept inside the store, which a newly opened store can only have
        // from prefs.json.
        Assert.Equal((500, "paid", "claimed"), (again.GetInt("moneyCount"), again.GetString("note"), again.FileCopy("Task.SaveData")));
        // An empty batch writes nothing; a change outside any batch writes at once.
        Assert.Empty(WritesIn(dir.Path, () => { using (store.Batch()) { } }));
        Assert.Equal(new[] { "prefs.json" }, WritesIn(dir.Path, () => store.SetInt("moneyCount", 501)));
    }

    [Fact]
    public void Written_behind_a_frame_hands_over_one_write_without_garbage_and_the_writer_keeps_the_order()
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"), writeBehind: true);
        // One full round before anything is measured, so that first-use costs do not count in the
        // allocation check below.
        store.SetInt("moneyCount", 1);
        store.EndFrame();
        store.Flush();
        int game = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        void OnWriter(string _) { lock (threads) threads.Add(Environment.CurrentManagedThreadId); }
        AtomicFile.Written += OnWriter;
        try
        {
            var writes = WritesIn(dir.Path, () =>
            {
                // Two actions and a lone change in one frame: nothing reaches disk until the frame ends.
                using (store.Batch()) { store.SetInt("moneyCount", 500); store.SetFile("Task.SaveData", "claimed"); }
                using (store.Batch()) store.SetInt("unlockLevelNum", 4);
                store.SetString("note", "paid");
                Assert.False(File.Exists(dir.File("Task.SaveData")));
                // Writes goes up by one for the whole frame although two files follow, and it has
                // done so when EndFrame returns, before Flush.
                long before = store.Writes;
                // The delegate for EndFrame is created before During is entered, so it is not part
                // of the measured allocations.
                Assert.Equal(0, ThreadAllocations.During(store.EndFrame));
                // What the frame report counts: the frame's one write.
                Assert.Equal(1, store.Writes - before);
                store.Flush();
            });
            Assert.Equal(new[] { "prefs.json", "Task.SaveData" }, writes);
        }
        finally { AtomicFile.Written -= OnWriter; }
        // Flush is called on the game thread, yet it must leave the writing to the writer thread
        // and only wait.
        Assert.DoesNotContain(game, threads);
        var again = new PreferenceStore(dir.File("prefs.json"));
        Assert.Equal((500, 4, "paid", "claimed"), (again.GetInt("moneyCount"), again.GetInt("unlockLevelNum"), again.GetString("note"), again.FileCopy("Task.SaveData")));
        Assert.Equal("claimed", File.ReadAllText(dir.File("Task.SaveData")));
        // A batch still open at the end of a frame waits for the frame it closes in.
        var open = store.Batch();
        store.SetInt("moneyCount", 600);
        // Even Flush does not force out a batch that is still open.
        Assert.Empty(WritesIn(dir.Path, () => { store.EndFrame(); store.Flush(); }));
        Assert.Equal(new[] { "prefs.json" }, WritesIn(dir.Path, () => { open.Dispose(); store.EndFrame(); store.Flush(); }));
    }

    [Fact]
    public void Written_behind_a_failed_write_is_told_on_the_game_thread_and_its_files_wait_for_the_next()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path, writeBehind: true);
        var told = new List<(string, int)>();
        // Records the thread along with the message: the write fails on the writer, but the
        // handler must run on the thread that uses the store.
        store.SaveFailed += e => told.Add((e, Environment.CurrentManagedThreadId));
        // A folder in the file's place makes every rename onto it fail.
        Directory.CreateDirectory(path);
        var log = new List<string>();
        var sink = Log.Sink;
        Log.Sink = line => { lock (log) log.Add(line); };
        try
        {
            store.SetFile("A.SaveData", "new");
            store.Flush();
            store.SetInt("moneyCount", 5);
            store.Flush();
        }
        finally { Log.Sink = sink; }
        // Two writes failed and one message came, so a failure that goes on is told once.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(told).Item2);
        Assert.NotNull(store.SaveError);
        Assert.False(File.Exists(dir.File("A.SaveData")));
        Directory.Delete(path);
        // Changes only a number, but the successful write must also bring out A.SaveData, which
        // has waited since the first failure.
        store.SetInt("moneyCount", 6);
        store.Flush();
        Assert.Null(store.SaveError);
        Assert.Equal("new", File.ReadAllText(dir.File("A.SaveData")));
        Assert.Equal(6, new PreferenceStore(path).GetInt("moneyCount"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("stale")]
    public void A_file_the_last_write_stood_for_but_never_reached_is_completed_when_the_store_opens(string state)
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"));
        store.SetFile("A.SaveData", "old");
        // Kept to show below that the second SetFile changed the store's own file as well; without
        // that, reopening would have nothing to restore "new" from.
        var prefsBefore = File.ReadAllText(store.FilePath);
        store.SetFile("A.SaveData", "new");
        // As if killed right after the store's write: the file is not there, or still holds the old text.
        if (state == "missing") File.Delete(dir.File("A.SaveData"));
        else File.WriteAllText(dir.File("A.SaveData"), "old");
        Assert.NotEqual(prefsBefore, File.ReadAllText(store.FilePath));
        // Opening is enough for the repair. No value is set and no save is asked for before the
        // file is checked.
        var reopened = new PreferenceStore(dir.File("prefs.json"));
        Assert.Equal("new", File.ReadAllText(dir.File("A.SaveData")));
        Assert.Equal("new", reopened.FileCopy("A.SaveData"));
        // A missing or stale file beside the store is completed, not treated as corruption.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt"));
    }

    [Fact]
    public void A_store_write_that_fails_writes_none_of_the_batchs_files_until_one_succeeds()
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"));
        store.SetFile("A.SaveData", "one");
        // The store's own file can no longer be replaced.
        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        store.SetFile("A.SaveData", "two");
        Assert.NotNull(store.SaveError);
        // The old text stays, so the file never runs ahead of a store that could not record the
        // change.
        Assert.Equal("one", File.ReadAllText(dir.File("A.SaveData")));
        Directory.Delete(store.FilePath);
        // An unrelated change triggers the next write, and the "two" held back earlier goes out
        // with it.
        store.SetInt("coins", 3);
        Assert.Equal("two", File.ReadAllText(dir.File("A.SaveData")));
        Assert.Equal("two", new PreferenceStore(store.FilePath).FileCopy("A.SaveData"));
    }

    /// <summary>
    /// Refused are a path that leaves the folder, a name starting with a dot as the temp files do,
    /// an empty name and one with a character that Windows forbids. The exception comes from
    /// SetFile itself, not from a later write.
    /// </summary>
    [Theory]
    [InlineData("../A.SaveData")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("a|b")]
    public void Only_plain_names_beside_the_store_are_kept_with_it(string name)
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"));
        Assert.Throws<ArgumentException>(() => store.SetFile(name, "x"));
    }
}

using System.Diagnostics;
using System.Globalization;
using Flagflow.Engine.Storage;
using Flagflow.Engine.Tests.Support;
using Xunit.Abstractions;

namespace Flagflow.Engine.Tests;

/// <summary>A child process that saves in a loop, killed outright again and again.</summary>
public class CrashTests
{
    private readonly ITestOutputHelper _out;
    public CrashTests(ITestOutputHelper output) { _out = output; }

    private const int Workers = 4;

    [Fact]
    public async Task Killed_mid_save_the_store_always_holds_the_last_or_previous_write_and_leaves_no_temp()
    {
        // The + 1 makes up for integer division: 100 iterations give 26 kills per worker, 104 in
        // all.
        int killsPerWorker = Fuzz.Iterations(100) / Workers + 1;
        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() => Worker(w, killsPerWorker))));
        var total = results.Aggregate((a, b) => (a.Kills + b.Kills, a.Last + b.Last, a.Next + b.Next, a.TempsLeft + b.TempsLeft));
        _out.WriteLine($"kill -9: {total.Kills} kills; file held the last printed write {total.Last} times, the one in flight {total.Next} times; " +
                       $"{total.TempsLeft} kills left a temp file (all removed at the next start); 0 unreadable");
        Assert.True(total.Kills >= 100);
    }

    private static (int Kills, int Last, int Next, int TempsLeft) Worker(int worker, int kills)
    {
        using var dir = new TempDirectory();
        var rng = new Random(worker);
        int last = 0, next = 0, temps = 0;
        long expected = 0;
        for (int k = 0; k < kills; k++)
        {
            bool locking = k % 2 == 0;
            // Every other pair written behind, as the game writes: the writer thread is killed mid-write too.
            bool behind = k / 2 % 2 == 1;
            using var child = Start(dir.Path, locking, behind);
            var first = child.StandardOutput.ReadLine();
            Assert.Equal("start " + expected.ToString(CultureInfo.InvariantCulture), first);
            long printed = expected;
            // Kill somewhere in the first few dozen saves, often in the middle of one.
            for (int lines = rng.Next(0, 40); lines > 0; lines--)
            {
                var line = child.StandardOutput.ReadLine();
                if (line is null) break;
                printed = long.Parse(line, CultureInfo.InvariantCulture);
            }
            child.Kill();
            child.WaitForExit();
            // Whatever it printed before it died was saved before it was printed.
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) is not null) printed = long.Parse(rest, CultureInfo.InvariantCulture);

            if (Directory.GetFiles(dir.Path, "*.tmp").Length > 0) temps++;
            var store = new PreferenceStore(Path.Combine(dir.Path, "prefs.json"));
            Assert.False(File.Exists(store.FilePath + ".corrupt"), "a kill left an unreadable store");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
            var entry = store.GetString("n", "0");
            long held = long.Parse(entry.Split(':')[0], CultureInfo.InvariantCulture);
            // Written behind, the values after the last flush may or may not have reached the file yet.
            int ahead = behind ? BehindPrintEvery : 1;
            Assert.True(held >= printed && held <= printed + ahead, $"kill {k}: the file holds {held}, the last save printed was {printed}");
            if (held > 0) Assert.Equal(new string('x', (int)(held * 37 % 4000)), entry.Split(':')[1]);
            if (held == printed) last++; else next++;
            expected = held;
            // The lock dies with its holder: a crash never leaves the folder locked.
            using (var again = DataFolderLock.TryAcquire(dir.Path, out var problem)) Assert.True(again is not null, problem);
        }
        return (kills, last, next, temps);
    }

    /// <summary>As the save loop prints every fourth value written behind.</summary>
    private const int BehindPrintEvery = 4;

    private static Process Start(string folder, bool locking, bool behind)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flagflow.SaveLoop.dll"));
        psi.ArgumentList.Add(folder);
        if (locking) psi.ArgumentList.Add("--lock");
        if (behind) psi.ArgumentList.Add("--behind");
        return Process.Start(psi)!;
    }

    [Fact]
    public void A_second_holder_of_the_data_folder_is_refused_until_the_first_lets_go()
    {
        using var dir = new TempDirectory();
        using (var first = DataFolderLock.TryAcquire(dir.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out var problem));
            Assert.Contains("already running", problem);
        }
        // The block above has disposed the first lock, so the folder can be taken again.
        using var after = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(after);
    }
}

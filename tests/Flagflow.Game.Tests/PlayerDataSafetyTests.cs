/*
 * Checks that coins, progress and purchases survive bad numbers, failed writes and out-of-range
 * stored values, and that the haptics record stays bounded. Most tests change values through
 * DataManager, Wallet or a preference store and then look twice: at the value in memory, and at
 * what a store holds or reads from disk. Those that listen to static members such as the log sink
 * or the file-written event put them back in a finally block, because the whole test process
 * shares them.
 */
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

using static Flagflow.Game.Tests.Hub;

namespace Flagflow.Game.Tests;

/// <summary>
/// Both tests work on the live balance of a game standing at the hub.
/// </summary>
public class PlayerDataSafetyTests
{
    /// <summary>
    /// In the first row 2,147,483,447 + 205 is 2,147,483,652, five more than an int can hold. Plain
    /// int addition would wrap to -2,147,483,644 and turn a fortune into a debt; the balance stops
    /// at int.MaxValue instead. The third row is the same at the lower end.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_447, 205, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MinValue + 10, -500, int.MinValue)]
    [InlineData(100, -40, 60)]
    public void The_balance_saturates_instead_of_wrapping(int start, int change, int expected)
    {
        using var g = AtMain();
        DataManager.moneyCount = start;
        DataManager.UpdateAndSaveMoneyData(change);
        Assert.Equal(expected, DataManager.moneyCount);
        Assert.Equal(expected, g.Runtime.Prefs.GetInt("moneyCount"));
    }

    [Fact]
    public void A_save_that_fails_at_the_win_keeps_the_progress_tells_the_player_once_and_the_next_save_keeps_it_all()
    {
        using var g = AtMain();
        g.AddLevel(2);
        var path = g.Runtime.Prefs.FilePath;
        // The folder can no longer take the file: every rename onto the path fails, whoever runs the tests.
        File.Delete(path);
        // A directory now stands where the file should go, which makes the write fail without
        // relying on permissions that an administrator would bypass.
        Directory.CreateDirectory(path);
        DataManager.UpdateAndSaveMoneyData(205);
        DataManager.UpdateAndSaveLevelData(2);
        Assert.Equal((205, 2), (DataManager.moneyCount, DataManager.unlockLevelNum));
        // Two saves have failed, yet just one toast is up.
        Assert.Equal(new[] { Localization.Text("SaveFailedTip") }, LevelFlowTests.ToastTexts(g));
        // Waits for that toast to go, so that an empty list after the next save means no new
        // complaint.
        g.Host.RunSeconds(1.1f);
        Directory.Delete(path);
        DataManager.UpdateAndSaveMoneyData(10);
        Assert.Empty(LevelFlowTests.ToastTexts(g));
        // 205 + 10 coins and level 2 are all on disk, although only the last 10 were saved after
        // the path was free: the failed values had stayed in memory.
        var stored = new Engine.Storage.PreferenceStore(path);
        Assert.Equal((215, 2), (stored.GetInt("moneyCount"), stored.GetInt("unlockLevelNum")));
    }
}

/// <summary>
/// Log.Sink is static, and xUnit does not run the classes of one collection in parallel, so others
/// in this collection cannot swap the sink in mid-test.
/// </summary>
[Collection(ProcessWide.Name)]
public class StoredRangeTests
{
    /// <summary>
    /// Each row holds the reason, the stored level and coins, the level and balance expected after
    /// loading, and the log text. A level below 1 becomes 1, a balance below zero becomes 0, and
    /// the value that was in order stays.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string> OutOfRange => new()
    {
        { "no level open", 0, 300, 1, 300, "unlockLevelNum 0 is below 1" },
        { "a negative level", -7, 300, 1, 300, "unlockLevelNum -7 is below 1" },
        { "a debt", 4, -50, 4, 0, "moneyCount -50 is below zero" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_its_meaning_is_brought_back_into_it_and_logged(string why, int level, int coins, int openLevel, int balance, string logged)
    {
        var lines = new List<string>();
        var sink = Engine.Log.Sink;
        // Has to be set before the fixture is built, since the values may be read and logged
        // during its start.
        Engine.Log.Sink = lines.Add;
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-range-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt("unlockLevelNum", level);
            prefs.SetInt("moneyCount", coins);
            using var g = new GameFixture(folder);
            g.Host.Step();
            // Compared as a tuple inside Assert.True so that a failure shows the row's reason.
            Assert.True((openLevel, balance) == (DataManager.unlockLevelNum, DataManager.moneyCount), why);
            Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
        }
        finally
        {
            Engine.Log.Sink = sink;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_start_without_player_data_says_it_is_a_fresh_start()
    {
        var lines = new List<string>();
        var sink = Engine.Log.Sink;
        Engine.Log.Sink = lines.Add;
        try
        {
            using var g = new GameFixture();
            g.Host.Step();
            Assert.Contains(lines, l => l.Contains("A fresh start: no player data", StringComparison.Ordinal));
        }
        finally { Engine.Log.Sink = sink; }
    }
}

public class RunLongRecordTests
{
    [Fact]
    public void The_haptics_record_keeps_only_the_latest_requests_however_long_the_run()
    {
        using var g = new GameFixture();
        for (int i = 0; i < 3 * Haptics.PlayedKept; i++) Haptics.Play(Haptics.Kind.Selection);
        // The last request differs from the others, which tells the two ways of capping apart: a
        // record that refused new entries when full would still end in Selection.
        Haptics.Play(Haptics.Kind.Success);
        Assert.Equal(Haptics.PlayedKept, Haptics.Played.Count);
        Assert.Equal(Haptics.Kind.Success, Haptics.Played[^1]);
    }
}

public class WalletRuleTests
{
    [Fact]
    public void A_spend_needs_the_coins_and_goes_to_disk_with_what_it_bought_in_one_write()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            int balance = 0;
            var credits = new List<int>();
            // The wallet keeps its balance through the two delegates, here a plain local, so the
            // rule is tested without a running game.
            var wallet = new Wallet(prefs, () => balance, v => balance = v, credits.Add);
            wallet.Change(300);
            // One coin more than the 300 held is refused, and the balance stays whole for the
            // spend below.
            Assert.False(wallet.TrySpend(301));
            int writes = 0;
            // The event is static and reports writes of other files too, so only this store's path
            // counts. Subscribing after the first Change leaves that write out.
            void Seen(string p) { if (p == prefs.FilePath) writes++; }
            Engine.Storage.AtomicFile.Written += Seen;
            try
            {
                // The batch holds back the write until it is disposed, so the 250 coins and the
                // skin go out together: 300 - 250 leaves 50, with one write. Two writes could
                // leave a file with the coins gone and no skin.
                using (prefs.Batch())
                    if (wallet.TrySpend(250)) prefs.SetInt("ownedSkin2", 1);
            }
            finally { Engine.Storage.AtomicFile.Written -= Seen; }
            Assert.Equal((50, 1), (balance, writes));
            var stored = new Engine.Storage.PreferenceStore(prefs.FilePath);
            Assert.Equal((50, 1), (stored.GetInt(Wallet.Key), stored.GetInt("ownedSkin2")));
            Assert.Equal(new[] { 300 }, credits);   // spends are not credits
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }
}

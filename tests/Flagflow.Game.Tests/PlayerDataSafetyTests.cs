/*
 * Checks that player data holds up at its limits: the coin balance at both ends of the int range,
 * progress when the preference file cannot be written, and the haptics record over a long run. The
 * wallet tests boot the hub first, change the balance through DataManager, then compare its static
 * fields with the preference store. The haptics test needs only a bare fixture.
 */
using static Flagflow.Game.Tests.Hub;

namespace Flagflow.Game.Tests;

public class PlayerDataSafetyTests
{
    [Theory]
    [InlineData(2_147_483_447, 205, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MinValue + 10, -500, int.MinValue)]
    [InlineData(100, -40, 60)]
    public void The_balance_saturates_instead_of_wrapping(int start, int change, int expected)
    {
        // The first row overshoots by 5: 2,147,483,447 + 205 is 2,147,483,652, and int.MaxValue is
        // 2,147,483,647.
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
        Directory.CreateDirectory(path);
        DataManager.UpdateAndSaveMoneyData(205);
        DataManager.UpdateAndSaveLevelData(2);
        Assert.Equal((205, 2), (DataManager.moneyCount, DataManager.unlockLevelNum));
        Assert.Equal(new[] { Localization.Text("SaveFailedTip") }, LevelFlowTests.ToastTexts(g));
        // Lets the first toast go away, so the empty list below shows that the good save raised
        // none.
        g.Host.RunSeconds(1.1f);
        Directory.Delete(path);
        DataManager.UpdateAndSaveMoneyData(10);
        Assert.Empty(LevelFlowTests.ToastTexts(g));
        // A second store reads the file itself, which shows that level 2 from the failed save was
        // written too.
        var stored = new Engine.Storage.PreferenceStore(path);
        Assert.Equal((215, 2), (stored.GetInt("moneyCount"), stored.GetInt("unlockLevelNum")));
    }
}

public class RunLongRecordTests
{
    [Fact]
    public void The_haptics_record_keeps_only_the_latest_requests_however_long_the_run()
    {
        using var g = new GameFixture();
        for (int i = 0; i < 3 * Haptics.PlayedKept; i++) Haptics.Play(Haptics.Kind.Selection);
        Haptics.Play(Haptics.Kind.Success);
        Assert.Equal(Haptics.PlayedKept, Haptics.Played.Count);
        Assert.Equal(Haptics.Kind.Success, Haptics.Played[^1]);
    }
}

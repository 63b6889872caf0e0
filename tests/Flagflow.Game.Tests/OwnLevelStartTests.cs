/*
 * Starts the shipped Level1.json through the own-level path under the title "Sea", plays its
 * stored solution to a win and checks that coins and unlocked levels stay as they were.
 */
using Flagflow.Game.Core;
using Flagflow.Game.Editor;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

/// <summary>A level file given at start (the frame bench's, say) is played as an own level: not on the map, so it pays nothing.</summary>
public class OwnLevelStartTests
{
    [Fact]
    public void A_level_started_from_a_file_plays_under_its_title_and_a_win_pays_and_unlocks_nothing()
    {
        using var g = new GameFixture();
        var level = LevelFile.LoadOwn(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        // Read before the level starts, so the last assertion compares against the state before
        // anything could be paid.
        int coins = DataManager.moneyCount, unlocked = DataManager.unlockLevelNum;
        GameApp.PlayOwnDirectly(g.Runtime, level, "Sea");
        g.Host.Step();
        Assert.Equal(EditorSession.PlayScene, g.Runtime.Scenes.Active.Name);
        Assert.Equal(PlayMode.OwnLevel, Game.Mode);
        Assert.Equal("Sea", Game.instance!.levelNumText.Content);

        var driver = new LevelDriver(g.Host);
        g.Host.RunSeconds(1f);
        foreach (var s in level.Solution) Assert.Null(driver.Apply(s));
        driver.PressPlay();
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 20));
        Assert.True(Game.instance!.victoryPanel.ActiveSelf, "the stored solution lost");
        // Coins could arrive some time after the result, so the balance is compared only after
        // three more seconds.
        g.Host.RunSeconds(3f);
        Assert.Equal((coins, unlocked), (DataManager.moneyCount, DataManager.unlockLevelNum));
    }
}

using Flagflow.Engine;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

/// <summary>The whole game played through, as a player would: every shipped level won in order with its stored solution.</summary>
public class WholeGameTests
{
    [Fact]
    public void Every_level_is_won_in_order_through_the_map_and_the_panels_and_pays_the_whole_reward_table()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var numbers = LevelFile.ListNumbers(folder);
        Assert.Equal(Enumerable.Range(1, Config.levelRewardCountList.Count), numbers);

        using var g = new GameFixture();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        Hub.CloseCalendar(g);
        int coins = 0;
        foreach (var n in numbers)
        {
            // Every tenth level the player goes home and picks the level on the map; otherwise Next leads on.
            if (n == 1 || n % 10 == 1)
            {
                if (n > 1)
                {
                    Hub.Tap(g, "HomeBtn");
                    Hub.WaitForSwitch(g);
                    Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
                    if (Main.curUIPanel == Main.UIPanel.SignIn) Hub.CloseCalendar(g);
                }
                g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[n - 1].Object));
                Hub.WaitForSwitch(g);
            }
            Assert.Equal($"Level{n}", g.Runtime.Scenes.Active.Name);
            Assert.Equal(n, Config.curLevelNum);

            var level = LevelFile.Load(Path.Combine(folder, $"Level{n}.json"));
            var driver = new LevelDriver(g.Host);
            foreach (var step in level.Solution) Assert.Null(driver.Apply(step));
            driver.PressPlay();
            Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 15), $"Level{n} took no result");
            Assert.True(Game.instance!.victoryPanel.ActiveSelf, $"Level{n} was lost with its stored solution");
            coins += Config.levelRewardCountList[n - 1];
            Assert.Equal(coins, DataManager.moneyCount);

            g.Host.RunSeconds(3.6f);
            Hub.Tap(g, "SingleBtn");
            g.Host.RunSeconds(0.6f);
            if (n < numbers.Count)
            {
                Assert.Equal(n + 1, DataManager.unlockLevelNum);
                Hub.Tap(g, "NextBtn");
                Hub.WaitForSwitch(g);
            }
        }

        // Past the last level there is nothing more to open.
        Assert.Equal(numbers.Count, DataManager.unlockLevelNum);
        Hub.Tap(g, "NextBtn");
        g.Host.Run(5);
        Assert.Equal(new[] { Localization.Text("ComingSoon") }, LevelFlowTests.ToastTexts(g));
        Assert.Equal($"Level{numbers.Count}", g.Runtime.Scenes.Active.Name);
        // 205 for the first level, 5 more for each after it, 400 for the last: 12,100 in all.
        Assert.Equal(Config.levelRewardCountList.Sum(), coins);
        Assert.Equal(12100, DataManager.moneyCount);

        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        var map = Hub.Map();
        for (int i = 0; i < numbers.Count - 1; i++)
            Assert.False(map.levelBtnList[i].Object.GetComponentInChildren<Engine.UI.Outline>()!.Enabled, $"level {i + 1} shows as current");
    }
}

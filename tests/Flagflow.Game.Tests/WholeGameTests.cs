using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>The whole game played through, as a player would: every shipped level won in order with its stored solution.</summary>
public class WholeGameTests
{
    /// <summary>
    /// On the way the player takes the first milestone's skin, buys one in the shop when going home after level
    /// ten, passes every milestone, and after the last level sees the finale once.
    /// </summary>
    [Fact]
    public void Every_level_is_won_in_order_through_the_map_and_the_panels_and_pays_the_whole_reward_table()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var numbers = LevelFile.ListNumbers(folder);
        Assert.Equal(Enumerable.Range(1, Config.levelRewardCountList.Count), numbers);

        using var g = new GameFixture();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        Hub.CloseCalendar(g);
        int coins = 0, spent = 0, flags = 0;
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
                    if (n == 11)
                    {
                        ShopTests.OpenShop(g);
                        ShopTests.BuyOrUse(g, "Sunny");
                        spent += BallSkins.Find("Sunny")!.Price;
                        Assert.Equal("Sunny", DataManager.wardrobe.Equipped.Name);
                        Hub.PressEscape(g);
                        g.Host.RunSeconds(0.3f);
                    }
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
            flags += Game.instance.tarFlagNum;
            Assert.Equal(coins - spent, DataManager.moneyCount);
            // The skin worn reaches the balls: the first milestone's from level 9, the one bought from level 11.
            var worn = DataManager.wardrobe.Equipped;
            Assert.Equal(n switch { < 9 => BallSkins.DefaultName, < 11 => "Meadow", _ => "Sunny" }, worn.Name);
            Assert.Contains(worn.Packed(Engine.Fluid.BallLooks.Of(g.Runtime), 0), Engine.Fluid.FluidSystem.Of(g.Runtime).Colors.ToArray());

            g.Host.RunSeconds(3.6f);
            Hub.Tap(g, "SingleBtn");
            g.Host.RunSeconds(0.6f);
            if (BallSkins.MilestoneOf(n) is { } gift)
            {
                Assert.True(Game.instance.milestonePanel.ActiveSelf, $"Level{n} gave no skin");
                Assert.True(DataManager.wardrobe.Owns(gift));
                Hub.Tap(g, n == 8 ? "MilestoneUseBtn" : "MilestoneLaterBtn");
                g.Host.RunSeconds(0.4f);
                Assert.False(Game.instance.milestonePanel.ActiveSelf);
            }
            if (n < numbers.Count)
            {
                Assert.Equal(n + 1, DataManager.unlockLevelNum);
                Hub.Tap(g, "NextBtn");
                Hub.WaitForSwitch(g);
            }
        }

        // The first win of the last level ends on the finale with the player's totals, stored as shown.
        Assert.Equal(numbers.Count, DataManager.unlockLevelNum);
        Assert.True(Game.instance!.finalePanel.ActiveSelf);
        Assert.False(Game.instance.victoryPanel.ActiveSelf);
        // 205 for the first level, 5 more for each after it, 400 for the last: 12,100 in all.
        Assert.Equal(Config.levelRewardCountList.Sum(), coins);
        Assert.Equal(12100, coins);
        Assert.Equal(new[] { "40", Config.IntegerFormat(flags), "12,100", "0" }, Game.instance.finaleValues.Select(t => t.Content));
        Assert.Equal(1, g.Runtime.Prefs.GetInt("finaleShown"));
        Assert.Equal(12100 - spent, DataManager.moneyCount);
        Assert.True(BallSkins.All.Where(s => s.Milestone > 0).All(DataManager.wardrobe.Owns));
        Hub.Tap(g, "FinaleHomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        if (Main.curUIPanel == Main.UIPanel.SignIn) Hub.CloseCalendar(g);

        // Won again, the last level gives no skin and no finale, and past it there is nothing more to open.
        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[numbers.Count - 1].Object));
        Hub.WaitForSwitch(g);
        var last = LevelFile.Load(Path.Combine(folder, $"Level{numbers.Count}.json"));
        var again = new LevelDriver(g.Host);
        foreach (var step in last.Solution) Assert.Null(again.Apply(step));
        again.PressPlay();
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 15));
        g.Host.RunSeconds(3.6f);
        Hub.Tap(g, "SingleBtn");
        g.Host.RunSeconds(0.6f);
        Assert.False(Game.instance!.milestonePanel.ActiveSelf);
        Assert.False(Game.instance.finalePanel.ActiveSelf);
        Hub.Tap(g, "NextBtn");
        g.Host.Run(5);
        Assert.Equal(new[] { Localization.Text("ComingSoon") }, LevelFlowTests.ToastTexts(g));
        Assert.Equal($"Level{numbers.Count}", g.Runtime.Scenes.Active.Name);

        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        var map = Hub.Map();
        for (int i = 0; i < numbers.Count - 1; i++)
            Assert.False(map.levelBtnList[i].Object.GetComponentInChildren<Engine.UI.Outline>()!.Enabled, $"level {i + 1} shows as current");
    }
}

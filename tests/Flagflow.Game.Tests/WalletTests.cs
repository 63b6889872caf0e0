/*
 * Follows a payout from the saved balance through the shower of coins to the counter on the hub,
 * and tests the window that hands out extra coins. MoneyFly stores the new sum at once, while the
 * counter's text changes only as coins land, so the tests read the preferences right after the
 * call and the text after running the host for a set time. The balance, the open panel and the
 * list of played haptics are static state, which is why several checks compare with a value noted
 * just before the action.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

public class WalletTests
{
    /// <summary>
    /// Looked up anew at each call, so it finds the counter of the present hub after a re-entry or
    /// a second boot.
    /// </summary>
    private static Text Counter() => Hub.Object("MainMoneyText").GetComponent<Text>()!;

    /// <summary>The coins of the shower that are on screen now.</summary>
    internal static List<SceneObject> FlyingCoins()
    {
        // Coins are known only by their name and by being direct children of MainCanvas. If either
        // changes, this list comes back empty and the checks that expect no coins would pass
        // without proving anything.
        var list = new List<SceneObject>();
        var canvas = Hub.Object("MainCanvas").Transform;
        foreach (var child in canvas.Children)
            if (child.Object.Name == "MoneyImg" && child.Object.ActiveSelf) list.Add(child.Object);
        return list;
    }

    [Fact]
    public void The_counter_shows_a_balance_in_the_millions_with_grouped_thousands()
    {
        using var g = Hub.AtMain();
        DataManager.UpdateAndSaveMoneyData(12_345_678);
        // No coins fly after a direct save, so the hub is entered again before the text is read.
        Hub.Reenter(g);
        Assert.Equal("12,345,678", Counter().Content);
    }

    /// <summary>
    /// The smallest payout and a large one both throw eight coins: their number does not depend on
    /// the amount.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void A_payout_is_saved_at_once_then_eight_coins_burst_fly_to_the_counter_and_go(int count)
    {
        using var g = Hub.AtMain();
        var start = DataManager.moneyCount;
        AssetManager.instance!.MoneyFly(count);
        // No frame has run since the call, so the sum cannot depend on the coins arriving.
        Assert.Equal(start + count, g.Runtime.Prefs.GetInt("moneyCount"));

        g.Host.Step();
        var coins = FlyingCoins();
        Assert.Equal(8, coins.Count);
        // The counter waits for the first coin to land.
        g.Host.RunSeconds(1.25f);
        Assert.Equal(Config.IntegerFormat(start), Counter().Content);
        Assert.Equal(8, FlyingCoins().Count);

        g.Host.RunSeconds(0.4f);
        Assert.Equal(Config.IntegerFormat(start + count), Counter().Content);
        Assert.Empty(FlyingCoins());
        // The list was taken while the coins flew, so it still refers to them and can tell
        // destroyed coins from merely hidden ones.
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Each_coin_bursts_onto_the_ring_then_lands_on_the_counter_at_its_own_size()
    {
        using var g = Hub.AtMain();
        AssetManager.instance!.MoneyFly(10);
        g.Host.Step();
        var coins = FlyingCoins();
        var target = AssetManager.instance.moneyFlyPoint.Position;
        var seen = new bool[8];
        // Every coin's last frame: it sits on the counter at scale 1.
        while (coins.Any(c => !c.IsDestroyed))
        {
            for (int i = 0; i < 8; i++)
            {
                if (coins[i].IsDestroyed) continue;
                var p = coins[i].Transform.LocalPosition;
                // The burst's centre lies BurstHeight above the canvas origin, so the angle has to
                // be measured from there.
                var off = new Vector2(p.X, p.Y - AssetManager.BurstHeight);
                // Out on the ring, each coin heads along its own eighth of the circle.
                if (!seen[i] && off.Length() > 150f)
                {
                    // Each coin is checked once, in the first frame that finds it more than 150
                    // units out, because its later flight to the counter leaves this direction.
                    seen[i] = true;
                    var dir = MathF.Atan2(off.Y, off.X) * 180f / MathF.PI;
                    // Wraps the difference into -180 to 180 before comparing. Coin 7 belongs at
                    // 315 degrees, which Atan2 reports as -45: -45 - 315 + 540 = 180, and less 180
                    // that is 0. Adding 540 keeps the left side of the remainder positive for all
                    // eight coins.
                    Assert.InRange((dir - 45f * i + 540f) % 360f - 180f, -12f, 12f);
                }
            }
            // Noted before the step, because a coin that ends in this step can only be judged by
            // its frame before. X in this tuple is the scale, not a coordinate.
            var before = coins.Select(c => (c.IsDestroyed, c.Transform.Position, c.Transform.LocalScale.X)).ToArray();
            g.Host.Step();
            for (int i = 0; i < 8; i++)
                if (!before[i].IsDestroyed && coins[i].IsDestroyed)
                    Assert.Equal(1f, before[i].X, 1);
        }
        Assert.All(seen, Assert.True);
        Assert.Equal(target, AssetManager.instance.moneyFlyPoint.Position);
    }

    [Fact]
    public void Leaving_the_hub_mid_flight_loses_no_coins_across_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = BootIn(folder);
            AssetManager.instance!.MoneyFly(300);
            // Half a second is well inside the flight: the payout test still finds all eight coins
            // in the air after 1.25 s.
            g.Host.RunSeconds(0.5f);
            Hub.Reenter(g);
            Assert.Empty(FlyingCoins());
            Assert.Equal("300", Counter().Content);

            BootIn(folder);
            Assert.Equal("300", Counter().Content);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>A run over a data folder that outlives it, booted to a hub where today's sign-in is done.</summary>
    internal static GameFixture BootIn(string folder)
    {
        // One fixed clock serves both the game and the sign-in record, so the recorded day is the
        // game's today. The record is written before the run to the hub, and the caller owns the
        // fixture returned.
        var clock = new ManualWallClock(Hub.Morning);
        var g = new GameFixture(dataFolder: folder, clock: clock);
        Hub.SignedInOn(g, clock.Now);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        return g;
    }

    [Fact]
    public void Two_payouts_close_together_refresh_the_counter_once_each_both_showing_the_sum()
    {
        using var g = Hub.AtMain();
        // A text the counter never writes itself. Putting it back after each refresh makes a
        // second refresh visible even when it shows the same number.
        const string untouched = "-";
        var counter = Counter();
        counter.Content = untouched;
        AssetManager.instance!.MoneyFly(100);
        g.Host.Run(3);
        AssetManager.instance.MoneyFly(250);
        var refreshes = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            g.Host.Step();
            if (counter.Content == untouched) continue;
            refreshes.Add(counter.Content);
            counter.Content = untouched;
        }
        // Both payouts are saved before the first coin lands, so the first refresh already shows
        // 100 + 250.
        Assert.Equal(new[] { "350", "350" }, refreshes);
    }

    [Fact]
    public void The_add_coins_window_opens_over_a_dimmer_with_the_counter_lifted_and_closes_by_button_or_escape()
    {
        using var g = Hub.AtMain();
        var assets = AssetManager.instance!;
        var layer = assets.mainMoneyCanvas;
        Assert.False(assets.Object.ActiveSelf);
        Assert.False(layer.Enabled);

        Hub.Tap(g, "MainMoneyBtn");
        // The add-coins window has no panel value of its own: while it is open the shared state
        // reads SignIn.
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        Assert.True(layer.Enabled);
        g.Host.RunSeconds(0.25f);
        Assert.Equal(new Vector3(Config.UI_SCARE_M), assets.addMoneyWindow.Transform.LocalScale);
        Assert.Equal(0.5f, assets.backdrop.Color.A, 3);
        // The counter draws above the dimmer while the window is open.
        var order = UIDrawList.Build(g.Runtime).Select(i => i.Graphic.Object.Name).ToList();
        // A later place in the draw list means drawn on top.
        Assert.True(order.IndexOf("MainMoneyText") > order.IndexOf("AddMoneyPanel"));

        // The same press again is ignored: a panel is open.
        var clicks = Haptics.Played.Count;
        Hub.Tap(g, "MainMoneyBtn");
        // An accepted tap would add a haptic, so an unchanged count shows that the tap was
        // dropped.
        Assert.Equal(clicks, Haptics.Played.Count);

        Hub.Tap(g, "AddMoneyCloseBtn");
        // The state stays SignIn while the window shrinks and returns to Main only once it has
        // closed, so taps on the hub stay blocked until then.
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        g.Host.RunSeconds(0.12f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(assets.Object.ActiveSelf);
        Assert.False(layer.Enabled);
        Assert.Equal(Vector3.Zero, assets.addMoneyWindow.Transform.LocalScale);
        order = UIDrawList.Build(g.Runtime).Select(i => i.Graphic.Object.Name).ToList();
        Assert.DoesNotContain("AddMoneyPanel", order);

        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.25f);
        Hub.PressEscape(g);
        g.Host.RunSeconds(0.12f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(assets.Object.ActiveSelf);
    }

    [Fact]
    public void The_add_coins_button_is_ignored_silently_while_another_panel_is_open()
    {
        using var g = Hub.AtMain();
        // Only the state is set and no task window is opened, so it must be this value alone that
        // blocks the button.
        Main.curUIPanel = Main.UIPanel.Task;
        var before = Haptics.Played.Count;
        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.3f);
        Assert.False(AssetManager.instance!.Object.ActiveSelf);
        Assert.Equal(before, Haptics.Played.Count);
        Assert.Equal(Main.UIPanel.Task, Main.curUIPanel);
    }

    [Fact]
    public void The_add_coins_reward_pays_500_with_the_reward_sound_and_closes_the_window()
    {
        using var g = Hub.AtMain();
        Hub.Tap(g, "MainMoneyBtn");
        g.Host.RunSeconds(0.25f);
        var before = Haptics.Played.Count;
        AssetManager.instance!.AddMoney();
        Assert.Equal(500, DataManager.moneyCount);
        // Skipping the earlier entries leaves only what AddMoney played, and Single fails on none
        // as well as on two.
        Assert.Equal(Haptics.Kind.MediumImpact, Assert.Single(Haptics.Played.Skip(before)));
        Assert.True(AudioManager.instance!.rewardSource.IsPlaying);
        g.Host.Step();
        Assert.Equal(8, FlyingCoins().Count);
        g.Host.RunSeconds(0.1f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(AssetManager.instance.Object.ActiveSelf);
        // Long enough for the last coin to land, as the counter still shows the old balance until
        // the first one does.
        g.Host.RunSeconds(1.6f);
        Assert.Equal("500", Counter().Content);
    }
}

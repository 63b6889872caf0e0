using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Storage;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;
using K = Flagflow.Game.Task.TaskType;

namespace Flagflow.Game.Tests;

/// <summary>The shop of ball skins: buying, wearing, what is stored, and the balls of a level in the skin worn.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-shop-" + Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The player data as an earlier run left it (signed in today, so the calendar stays shut).</summary>
    private PreferenceStore Stored(int coins)
    {
        Directory.CreateDirectory(_folder);
        var prefs = new PreferenceStore(PrefsFile);
        prefs.SetInt("moneyCount", coins);
        prefs.SetString("SignIn", "SignIn");
        prefs.SetString("signInData", new SignInData { firstDayTime = Hub.Morning.Date, signInCount = 1, lastSignInTime = Hub.Morning }.ToJson());
        return prefs;
    }

    private GameFixture Boot()
    {
        var g = new GameFixture(_folder, clock: new ManualWallClock(Hub.Morning));
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        return g;
    }

    internal static void OpenShop(GameFixture g)
    {
        // The menu keeps its fold for the run.
        if (!Menu.isShow)
        {
            Hub.Tap(g, "MenuBtn");
            g.Host.RunSeconds(0.2f);
        }
        Hub.Tap(g, "ShopBtn");
        g.Host.RunSeconds(0.4f);
        Assert.Equal(Main.UIPanel.Shop, Main.curUIPanel);
    }

    /// <summary>Picks a skin's card and presses the one action under the preview.</summary>
    internal static void BuyOrUse(GameFixture g, string skin)
    {
        Hub.Tap(g, "SkinCard" + skin);
        Hub.Tap(g, "SkinActionBtn");
    }

    private static BallSkin Skin(string name) => BallSkins.Find(name)!;

    [Fact]
    public void A_purchase_with_too_few_coins_is_refused_with_a_toast_and_nothing_changes()
    {
        Stored(coins: 299);
        using var g = Boot();
        OpenShop(g);
        var before = File.ReadAllText(PrefsFile);

        BuyOrUse(g, "Sky");                                   // 300 coins
        Assert.Equal(new[] { Localization.Text("NotEnoughCoins") }, LevelFlowTests.ToastTexts(g));
        Assert.Equal(299, DataManager.moneyCount);
        Assert.False(DataManager.wardrobe.Owns(Skin("Sky")));
        Assert.Same(BallSkins.Default, DataManager.wardrobe.Equipped);
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        Assert.Equal("299", AssetManager.instance!.mainMoneyText.Content);
    }

    [Fact]
    public void A_purchase_spends_the_exact_price_in_one_save_puts_the_skin_on_and_the_counter_counts_down()
    {
        Stored(coins: 1000);
        using var g = Boot();
        OpenShop(g);
        var card = Shop.instance!.cards.Single(c => c.skin.Name == "Berry");   // 900: affordable, marked so
        Assert.True(card.affordDot.ActiveSelf);
        Assert.False(Shop.instance.cards.Single(c => c.skin.Name == "Quail").affordDot.ActiveSelf);  // 1500

        BuyOrUse(g, "Berry");
        Assert.Equal(100, DataManager.moneyCount);
        var again = new PreferenceStore(PrefsFile);
        Assert.Equal((100, "Berry", "Berry"), (again.GetInt("moneyCount"), again.GetString(SkinWardrobe.OwnedKey), again.GetString(SkinWardrobe.EquippedKey)));
        Assert.True(card.equippedMark.ActiveSelf);
        // "In use" once, on the button; the line above it says the skin is the player's.
        Assert.Equal((Localization.Text("SkinOwned"), Localization.Text("SkinEquipped")), (Shop.instance.stateText.Content, Shop.instance.actionText.Content));
        Assert.False(card.priceRow.ActiveSelf);

        // The counter runs down through the figures between, and lands on the balance.
        g.Host.RunSeconds(AssetManager.CountDownTime * 0.4f);
        int shown = int.Parse(AssetManager.instance!.mainMoneyText.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 101, 999);
        g.Host.RunSeconds(AssetManager.CountDownTime);
        Assert.Equal("100", AssetManager.instance.mainMoneyText.Content);

        // Bought once: pressing again neither spends nor sells it twice, and a gift is not for sale at any balance.
        Hub.Tap(g, "SkinActionBtn");
        Assert.Equal(100, DataManager.moneyCount);
        DataManager.moneyCount = 100000;
        Assert.Equal(SkinWardrobe.BuyResult.NotForSale, DataManager.wardrobe.Buy(Skin("Meadow")));
        Assert.Equal(100000, DataManager.moneyCount);
    }

    [Fact]
    public void The_shop_opens_only_over_the_bare_hub_and_Esc_closes_it()
    {
        Stored(coins: 0);
        using var g = Boot();
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.2f);
        Main.curUIPanel = Main.UIPanel.Setting;           // another panel is up
        Hub.Tap(g, "ShopBtn");
        Assert.Equal(Main.UIPanel.Setting, Main.curUIPanel);
        Assert.Empty(LevelFlowTests.ToastTexts(g));

        Main.curUIPanel = Main.UIPanel.Main;
        Hub.Tap(g, "ShopBtn");
        g.Host.RunSeconds(0.4f);
        Assert.Equal(Main.UIPanel.Shop, Main.curUIPanel);
        Assert.True(AssetManager.instance!.mainMoneyCanvas.Enabled);    // the balance shows over the shop
        Hub.PressEscape(g);
        g.Host.RunSeconds(0.3f);
        Assert.Equal(Main.UIPanel.Main, Main.curUIPanel);
        Assert.False(Shop.instance!.Object.ActiveSelf);
        Assert.False(AssetManager.instance.mainMoneyCanvas.Enabled);
    }

    [Fact]
    public void The_skin_task_counts_a_skin_new_to_the_player_once_and_never_an_old_one()
    {
        var prefs = Stored(coins: 5000);
        prefs.SetString("taskTime", Hub.Morning.Date.AddHours(8).ToString(DataManager.TaskTimeCulture));
        prefs.SetString(SkinWardrobe.OwnedKey, "Sky");
        prefs.SetString(SkinWardrobe.UsedKey, "Sky");
        var kinds = new[] { K.Skin, K.Win, K.Game };
        for (int i = 0; i < 3; i++)
            File.WriteAllText(Path.Combine(_folder, $"TaskData{i}.SaveData"),
                new TaskData($"TaskData{i}") { taskType = kinds[i], requestCount = Task.StartingCounts(kinds[i]).request }.ToJson());
        using var g = Boot();
        TaskData SkinTask() => Task.instance!.taskDataList.Single(d => d.taskType == K.Skin);
        OpenShop(g);

        BuyOrUse(g, "Sky");                                 // worn before: not new
        BuyOrUse(g, BallSkins.DefaultName);                 // the default never is
        Assert.Equal(0, SkinTask().curCount);
        BuyOrUse(g, "Mint");                                // bought and put on: new
        Assert.Equal(1, SkinTask().curCount);
        Assert.Equal(4600, DataManager.moneyCount);

        // The wardrobe's own count: wearing Mint again, or Sky, is no first use; a gift's first wearing is.
        Assert.False(DataManager.wardrobe.HasUsed(Skin("Meadow")));
        DataManager.wardrobe.Grant(Skin("Meadow"));
        Assert.False(DataManager.wardrobe.HasUsed(Skin("Meadow")));
        DataManager.wardrobe.Equip(Skin("Meadow"));
        Assert.True(DataManager.wardrobe.HasUsed(Skin("Meadow")));
        Assert.Equal("Sky,Mint,Meadow", new PreferenceStore(PrefsFile).GetString(SkinWardrobe.UsedKey));
    }

    [Fact]
    public void The_equipped_skin_survives_a_restart_and_colours_every_ball_of_a_level_in_order_of_emission()
    {
        var prefs = Stored(coins: 0);
        prefs.SetString(SkinWardrobe.OwnedKey, "Rainbow,Ember");
        prefs.SetString(SkinWardrobe.EquippedKey, "Rainbow");
        foreach (var (skin, expect) in new[] { ("Rainbow", "Rainbow"), ("Ember", "Ember") })
        {
            new PreferenceStore(PrefsFile).SetString(SkinWardrobe.EquippedKey, skin);
            using var g = new GameFixture(_folder);
            g.AddLevel(30, b => { b.BallNum = 18; b.Emitters.Add(new EmitterData(0f, 5f, 180f)); });
            g.EnterLevel(30);
            Assert.Equal(expect, DataManager.wardrobe.Equipped.Name);
            Game.instance!.PlayBtnOnclick();
            g.Host.RunSeconds(1.5f);
            var fluid = FluidSystem.Of(g.Runtime);
            Assert.Equal(18, fluid.Count);
            var worn = Skin(expect);
            var looks = BallLooks.Of(g.Runtime);
            // Balls are sorted as they move, so compare what was let out as a whole: each tone a row of three at a time.
            var expected = Enumerable.Range(0, 18).Select(i => worn.Packed(looks, i / worn.Run)).OrderBy(c => c);
            Assert.Equal(expected, fluid.Colors.ToArray().OrderBy(c => c));
            Assert.DoesNotContain(FluidSystem.Pack(Config.ballColor), fluid.Colors.ToArray());
        }
    }

    public static TheoryData<string, string, string> DamagedSkins => new()
    {
        // stored owned, stored equipped, what is worn
        { "Sky", "Nope", "Classic" },          // a name the game does not know
        { "", "Sky", "Classic" },              // worn but never owned
        { "Sky,,Nope, Sky", "Sky", "Sky" },    // junk beside a good name keeps the good one
        { "Sky", "", "Classic" },
    };

    [Theory]
    [MemberData(nameof(DamagedSkins))]
    public void A_damaged_skin_value_falls_back_to_the_default_and_loses_nothing_else(string owned, string equipped, string worn)
    {
        var prefs = Stored(coins: 1234);
        prefs.SetInt("unlockLevelNum", 7);
        prefs.SetString(SkinWardrobe.OwnedKey, owned);
        prefs.SetString(SkinWardrobe.EquippedKey, equipped);
        prefs.SetInt("flagsKnocked", -5);
        using var g = Boot();
        Assert.Equal(worn, DataManager.wardrobe.Equipped.Name);
        Assert.Equal(owned.Contains("Sky", StringComparison.Ordinal), DataManager.wardrobe.Owns(Skin("Sky")));
        Assert.False(DataManager.wardrobe.Owns(Skin("Mint")));
        Assert.Equal((1234, 7, 0), (DataManager.moneyCount, DataManager.unlockLevelNum, DataManager.flagsKnocked));
    }

    [Fact]
    public void Skin_keys_holding_numbers_instead_of_names_read_as_the_default()
    {
        var prefs = Stored(coins: 50);
        prefs.SetInt(SkinWardrobe.OwnedKey, 3);
        prefs.SetInt(SkinWardrobe.EquippedKey, 3);
        prefs.SetString("coinsEarned", "lots");
        using var g = Boot();
        Assert.Same(BallSkins.Default, DataManager.wardrobe.Equipped);
        Assert.Equal((50, 0), (DataManager.moneyCount, DataManager.coinsEarned));
    }
}

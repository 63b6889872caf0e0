using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The hub "Main": the level map under a top bar with the coin counter and the foldable menu, the bottom
/// strip kept clear for the banner.
/// </summary>
/// <remarks>
/// Every panel of the hub is built after the map and the bars, so it draws over them.
/// </remarks>
public static class MainScene
{
    public const string Name = "Main";
    /// <summary>Canvas units at the bottom of the screen that no control may use: the banner's place.</summary>
    public const float BannerHeight = 160f;
    /// <summary>The menu button's centre from the screen's right edge, and the width of the panel that folds out below it.</summary>
    public const float MenuInset = 100f, MenuPanelWidth = 184f;

    public static void Build(Runtime rt)
    {
        var main = new SceneObject(rt, "Main").AddComponent<Main>();

        var canvas = UiKit.Canvas(rt, "MainCanvas");
        canvas.AddComponent<ToastLayer>();
        var c = canvas.Transform;
        float wide = Config.SCREEN_WIDE_ADAPT > 0f ? Config.SCREEN_WIDE_ADAPT : rt.Screen.CanvasWidth;

        // The menu folds out down the right edge and may stay open: the map keeps its levels clear of that column.
        float menuX = wide * 0.5f - MenuInset;
        LevelMap.Build(c, clearRight: menuX - MenuPanelWidth * 0.5f);

        // A soft fade under the top bar so the map scrolls out of sight behind it.
        var shade = UiKit.Box(c, "TopShade", 0, 850, 6000, 220, new Color(1f, 1f, 1f, 0.55f), ImageShape.Rect);
        shade.GradientBottom = new Color(1f, 1f, 1f, 0f);
        shade.PointerTarget = false;

        var assets = BuildAddMoney(rt, c);
        BuildMoneyCounter(c, assets, -wide * 0.5f + 260f, 852f);
        var setting = SettingPanel.Build(c);
        var (signInTip, taskTip) = BuildMenu(c, main, setting, menuX, 852f);
        var myLevels = Editor.MyLevels.Build(c);

        if (rt.Scenes.Exists(Main.SampleSceneName))
            UiKit.Button(c, "SampleSceneBtn", -wide * 0.5f + 150f, -960f + BannerHeight + 70f, 240, 100, UiKit.Muted, null,
                main.SampleSceneOnclick, icon: "next");

        // Panels go last so they draw over the map and the bars.
        ToFront(setting.Transform);
        assets.Transform.SetParent(c, false);
        var signIn = SignInPanel.Build(c);
        signIn.signInTipImg = signInTip;
        var board = TaskBoard.Build(c);
        board.taskBtnTipImg = taskTip;
        ShopPanel.Build(c);
        ToFront(myLevels.panel.Transform);
        ToFront(myLevels.ask.window.Transform);
        ToFront(myLevels.confirmPanel.Transform);
        BuildQuitPanel(c);

        var looks = main.Object.AddComponent<MainUIState>();
        looks.reissueBtn = signIn.reissueBtn.GetComponent<Button>();
        looks.reissueWaitImg = AdButtons.AddWaitImg(signIn.reissueBtn);
        looks.addBtn = assets.addMoneyWindow.Transform.Find("ConfirmBtn")!.Object.GetComponent<Button>();
        looks.addWaitImg = AdButtons.AddWaitImg(looks.addBtn!.Object);
        looks.skipTaskBtn = board.selectTaskGrid.skipBtn.GetComponent<Button>();
        looks.skipTaskWaitImg = AdButtons.AddWaitImg(board.selectTaskGrid.skipBtn);
    }

    private static void BuildMoneyCounter(Transform c, AssetManager assets, float x, float y)
    {
        var pill = UiKit.Box(c, "MainMoney", x, y, 460, 104, new Color(0.16f, 0.2f, 0.29f, 0.82f), ImageShape.Rounded, 52f);
        // The counter's own layer: off while no panel is open, lifted above a paying panel while one is.
        var layer = pill.Object.AddComponent<SortingOverride>();
        layer.Order = MoneyCounterOrder;
        layer.Enabled = false;
        var coin = UiKit.Icon(pill.Transform, "MainMoneyIcon", -178, 0, 104, "coin");
        var text = UiKit.Label(pill.Transform, "MainMoneyText", 6, 2, 256, 96, 48, Color.White,
            content: Config.IntegerFormat(DataManager.moneyCount));
        text.Align = TextAlign.Left;
        var add = UiKit.Box(pill.Transform, "MainMoneyBtn", 180, 0, 80, 80, UiKit.Green, ImageShape.Circle);
        add.Object.AddComponent<Button>().AddListener(assets.MainMoneyBtnOnclick);
        add.Object.AddComponent<BtnAni>();
        Plus(add.Transform, 40f, 10f);

        assets.mainMoneyText = text;
        assets.mainMoneyCanvas = layer;
        assets.moneyFlyPoint = coin.Transform;
    }

    /// <summary>Drawing order of the counter while lifted, and of the coins flying to it just beneath.</summary>
    public const int MoneyCounterOrder = 400;

    /// <summary>The add-coins overlay (backdrop and window) and the template of a flying coin.</summary>
    private static AssetManager BuildAddMoney(Runtime rt, Transform c)
    {
        var backdrop = UiKit.Box(c, "AddMoneyPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        backdrop.Enabled = false;
        var assets = backdrop.Object.AddComponent<AssetManager>();
        assets.backdrop = backdrop;
        assets.coinCanvas = c;
        // Parked outside the canvas until the rest of the hub is built, so the panel ends up drawn last.
        backdrop.Transform.SetParent(null, false);

        var window = UiKit.Box(backdrop.Transform, "AddMoneyWindow", 0, 40, 860, 900, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        var w = window.Transform;
        UiKit.TitleRibbon(w, "AddMoneyRibbon", 380, 600, 140, UiKit.Gold, "AddMoneyTitle", 70, "AddCoinsTitle");
        var glow = UiKit.Box(w, "AddMoneyGlow", 0, 150, 300, 300, new Color(1f, 0.86f, 0.4f, 0.35f), ImageShape.Circle);
        glow.PointerTarget = false;
        UiKit.Icon(w, "AddMoneyCoin", 0, 150, 230, "coin");
        var line = UiKit.Label(w, "AddMoneyText", 0, -60, 760, 110, 50, UiKit.Ink, term: "AddCoinsText");
        line.GetComponent<Localize>()!.args = new object[] { AssetManager.AddMoneyReward };
        UiKit.Button(w, "ConfirmBtn", 0, -260, 600, 150, UiKit.Green, "WatchVideo", assets.ConfirmBtnOnclick, icon: "ad");
        var close = UiKit.IconButton(w, "AddMoneyCloseBtn", 370, 390, 104, UiKit.Muted, "close", assets.MainMoneyCloseBtnOnclick);
        close.AddComponent<BackKey>();
        assets.addMoneyWindow = window.Object;

        var template = new SceneObject(rt, "MoneyImg", backdrop.Transform);
        template.AddComponent<SortingOverride>().Order = MoneyCounterOrder - 1;
        var img = template.AddComponent<Image>();
        img.Width = 96; img.Height = 96; img.Shape = ImageShape.Sprite; img.Sprite = "coin"; img.PointerTarget = false;
        // Coins start large and settle to the counter's size as they land.
        template.Transform.LocalScale = new Vector3(1.35f);
        template.SetActive(false);
        assets.moneyImgTemplate = template;
        return assets;
    }

    /// <returns>The tip dots of the sign-in and task buttons.</returns>
    private static (SceneObject signInTip, SceneObject taskTip) BuildMenu(Transform c, Main main, Setting setting, float x, float y)
    {
        var root = UiKit.Node(c, "Menu", x, y);
        var menu = root.AddComponent<Menu>();

        // The window unfolds from the menu button: its origin is the button's centre.
        var window = UiKit.Node(root.Transform, "MenuWindow");
        var menuPanel = UiKit.Box(window.Transform, "MenuPanel", 0, -440, MenuPanelWidth, 740, new Color(1f, 0.973f, 0.933f, 0.94f), ImageShape.Rounded, 92f);
        (string name, string icon, string term, Color color, Action onClick)[] items =
        {
            // The calendar and the board are built after the menu, so their buttons reach them through the hub's instances.
            ("SignInBtn", "calendar", "SignIn", UiKit.Accent, () => DailySignIn.instance!.SignInBtnOnclick()),
            ("TaskBtn", "tasks", "Tasks", UiKit.Green, () => Task.instance!.TaskBtnOnclick()),
            ("SettingBtn", "gear", "Setting", UiKit.Blue, setting.SettingBtnOnclick),
            ("ShopBtn", "shop", "Shop", UiKit.Gold, main.ShopBtnOnclick),
            ("MyLevelsBtn", "flag", "MyLevels", UiKit.Accent, () => Editor.MyLevels.instance?.MyLevelsBtnOnclick()),
        };
        // A desktop game can be left from its menu; the quit question is built after the menu.
        if (WindowMode.Current is not null)
            items = items.Append(("QuitBtn", "back", "Quit", UiKit.Muted, () => QuitAsk.instance?.QuitBtnOnclick())).ToArray();
        // Each entry past the four grows the panel downwards by one row.
        float extra = 168f * (items.Length - 4);
        menuPanel.Height += extra;
        menuPanel.Transform.LocalPosition.Y -= extra * 0.5f;
        var tips = new SceneObject[2];
        for (int i = 0; i < items.Length; i++)
        {
            var (name, icon, term, color, onClick) = items[i];
            float iy = -170f - 168f * i;
            var button = UiKit.IconButton(window.Transform, name, 0, iy, 112, color, icon, onClick);
            UiKit.Label(window.Transform, name + "Label", 0, iy - 78f, 184, 62, 38, UiKit.Ink, term: term);
            if (i < 2)
            {
                var dot = UiKit.Box(button.Transform, name + "TipImg", 42, 42, 34, 34, SignInPanel.TipRed, ImageShape.Circle);
                dot.PointerTarget = false;
                dot.Object.AddComponent<Outline>().Color = Color.White;
                dot.Object.SetActive(false);
                tips[i] = dot.Object;
            }
        }
        menu.menuWindow = window;

        var btn = UiKit.Box(root.Transform, "MenuBtn", 0, 0, 124, 124, UiKit.Ink, ImageShape.Circle);
        btn.GradientBottom = new Color(0.13f, 0.17f, 0.25f, 1f);
        btn.Object.AddComponent<Button>().AddListener(menu.MenuBtnOnclick);
        btn.Object.AddComponent<BtnAni>();
        for (int i = -1; i <= 1; i++)
        {
            var bar = UiKit.Box(btn.Transform, "Bar", 0, 20f * i, 58, 11, Color.White, ImageShape.Rounded, 5.5f);
            bar.PointerTarget = false;
        }
        return (tips[0], tips[1]);
    }

    /// <summary>"Quit the game?" with Yes and No, over everything else of the hub.</summary>
    private static void BuildQuitPanel(Transform c)
    {
        var quit = UiKit.Node(c, "QuitAsk").AddComponent<QuitAsk>();
        var panel = UiKit.Box(c, "QuitPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        quit.quitPanel = panel.Object;
        var window = UiKit.Box(panel.Transform, "QuitWindow", 0, 40, 760, 520, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        quit.quitWindow = window.Object;
        UiKit.Label(window.Transform, "QuitText", 0, 110, 680, 150, 64, UiKit.Ink, term: "QuitQuestion");
        var yes = UiKit.Button(window.Transform, "QuitYesBtn", -170, -110, 300, 140, UiKit.Accent, "Yes", quit.QuitYesBtnOnclick);
        var no = UiKit.Button(window.Transform, "QuitNoBtn", 170, -110, 300, 140, UiKit.Green, "No", quit.QuitNoBtnOnclick);
        // No is the safe answer: it takes the focus and Esc.
        no.AddComponent<BackKey>();
        no.AddComponent<DefaultFocus>();
        yes.AddComponent<RightToLeft>();
        no.AddComponent<RightToLeft>();
        panel.Object.SetActive(false);
    }

    /// <summary>Moves an object to the end of its parent's children: drawn last, on top of its siblings.</summary>
    private static void ToFront(Transform t)
    {
        var parent = t.Parent;
        t.SetParent(null, false);
        t.SetParent(parent, false);
    }

    private static void Plus(Transform parent, float size, float thickness)
    {
        var h = UiKit.Box(parent, "PlusH", 0, 0, size, thickness, Color.White, ImageShape.Rounded, thickness * 0.5f);
        var v = UiKit.Box(parent, "PlusV", 0, 0, thickness, size, Color.White, ImageShape.Rounded, thickness * 0.5f);
        h.PointerTarget = false;
        v.PointerTarget = false;
    }
}

using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The hub "Main": the level map under a top bar with the coin counter and the foldable menu, the bottom
/// strip kept clear for the banner.
/// </summary>
/// <remarks>
/// The add-coins window and the settings panel are not built yet: their buttons answer with the coming-soon
/// toast, and already keep to the panel rule, staying silent while another panel is open.
/// </remarks>
public static class MainScene
{
    public const string Name = "Main";
    /// <summary>Canvas units at the bottom of the screen that no control may use: the banner's place.</summary>
    public const float BannerHeight = 160f;

    public static void Build(Runtime rt)
    {
        var main = new SceneObject(rt, "Main").AddComponent<Main>();

        var canvas = UiKit.Canvas(rt, "MainCanvas");
        var c = canvas.Transform;
        float wide = Config.SCREEN_WIDE_ADAPT > 0f ? Config.SCREEN_WIDE_ADAPT : rt.Screen.CanvasWidth;

        LevelMap.Build(c);

        // A soft fade under the top bar so the map scrolls out of sight behind it.
        var shade = UiKit.Box(c, "TopShade", 0, 850, 6000, 220, new Color(1f, 1f, 1f, 0.55f), ImageShape.Rect);
        shade.GradientBottom = new Color(1f, 1f, 1f, 0f);
        shade.PointerTarget = false;

        BuildMoneyCounter(c, -wide * 0.5f + 260f, 852f);
        var (signInTip, taskTip) = BuildMenu(c, main, wide * 0.5f - 100f, 852f);

        if (rt.Scenes.Exists(Main.SampleSceneName))
            UiKit.Button(c, "SampleSceneBtn", -wide * 0.5f + 150f, -960f + BannerHeight + 70f, 240, 100, UiKit.Muted, null,
                main.SampleSceneOnclick, icon: "next");

        // The panels come last so they cover the map and the menu.
        SignInPanel.Build(c).signInTipImg = signInTip;
        TaskBoard.Build(c).taskBtnTipImg = taskTip;
    }

    private static void BuildMoneyCounter(Transform c, float x, float y)
    {
        var pill = UiKit.Box(c, "MainMoney", x, y, 460, 104, new Color(0.16f, 0.2f, 0.29f, 0.82f), ImageShape.Rounded, 52f);
        var coin = UiKit.Box(pill.Transform, "MainMoneyIcon", -178, 0, 104, 104, Color.White, ImageShape.Sprite);
        coin.Sprite = "coin";
        coin.PointerTarget = false;
        var text = UiKit.Label(pill.Transform, "MainMoneyText", 6, 2, 256, 96, 48, Color.White,
            content: Config.IntegerFormat(DataManager.moneyCount));
        text.Align = TextAlign.Left;
        // The counter's "+" will open the add-coins window; until it exists it only says it is coming.
        var add = UiKit.Box(pill.Transform, "MainMoneyBtn", 180, 0, 80, 80, UiKit.Green, ImageShape.Circle);
        add.Object.AddComponent<Button>().AddListener(ComingSoon(guarded: true));
        add.Object.AddComponent<BtnAni>();
        Plus(add.Transform, 40f, 10f);
    }

    /// <returns>The tip dots of the sign-in and task buttons.</returns>
    private static (SceneObject signInTip, SceneObject taskTip) BuildMenu(Transform c, Main main, float x, float y)
    {
        var root = UiKit.Node(c, "Menu", x, y);
        var menu = root.AddComponent<Menu>();

        // The window unfolds from the menu button: its origin is the button's centre.
        var window = UiKit.Node(root.Transform, "MenuWindow");
        UiKit.Box(window.Transform, "MenuPanel", 0, -440, 184, 740, new Color(1f, 0.973f, 0.933f, 0.94f), ImageShape.Rounded, 92f);
        (string name, string icon, string term, Color color, Action onClick)[] items =
        {
            // The calendar and the board are built after the menu, so their buttons reach them through the hub's instances.
            ("SignInBtn", "calendar", "SignIn", UiKit.Accent, () => DailySignIn.instance!.SignInBtnOnclick()),
            ("TaskBtn", "tasks", "Tasks", UiKit.Green, () => Task.instance!.TaskBtnOnclick()),
            ("SettingBtn", "gear", "Setting", UiKit.Blue, ComingSoon(guarded: true)),
            ("ShopBtn", "shop", "Shop", UiKit.Gold, main.ShopBtnOnclick),
        };
        var tips = new SceneObject[2];
        for (int i = 0; i < items.Length; i++)
        {
            var (name, icon, term, color, onClick) = items[i];
            float iy = -170f - 168f * i;
            var button = UiKit.IconButton(window.Transform, name, 0, iy, 112, color, icon, onClick);
            UiKit.Label(window.Transform, name + "Label", 0, iy - 72f, 184, 44, 30, UiKit.Ink, term: term);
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

    /// <summary>A handler for a panel that is not built yet. A guarded one keeps the panel rule: silent while a panel is open.</summary>
    private static Action ComingSoon(bool guarded) => () =>
    {
        if (guarded && Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance?.PlayClickSound();
        Tip.ShowComingSoonTip();
    };

    private static void Plus(Transform parent, float size, float thickness)
    {
        var h = UiKit.Box(parent, "PlusH", 0, 0, size, thickness, Color.White, ImageShape.Rounded, thickness * 0.5f);
        var v = UiKit.Box(parent, "PlusV", 0, 0, thickness, size, Color.White, ImageShape.Rounded, thickness * 0.5f);
        h.PointerTarget = false;
        v.PointerTarget = false;
    }
}

/*
 * Builds the level screen once and hands its parts to the level flow. Build makes the top bar and
 * the play button, then one helper per panel; each binds its buttons to methods of Game or
 * PauseMenu and stores what those must reach later in their public fields. Panels are left
 * inactive with their windows at zero scale, so showing one means activating it and growing its
 * window. The helpers run in a fixed order, because later steps read fields that earlier ones set.
 * SortingOverride values decide what lies on top.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>The level screen's canvas: title, home, play, and the two result panels (hidden, grown by the level flow).</summary>
public static class LevelUi
{
    /// <summary>
    /// The game component must exist before this call, since its methods are bound as click
    /// handlers and its fields are filled here. The pause button is different: it looks up
    /// PauseMenu.instance at the press, because the menu is only built further down, and does
    /// nothing while there is none.
    /// </summary>
    public static void Build(Runtime rt, Game game, LevelData level)
    {
        var canvas = UiKit.Canvas(rt, "GameCanvas");
        canvas.AddComponent<ToastLayer>();
        var c = canvas.Transform;

        var bar = UiKit.Box(c, "TopBar", 0, 880, 6000, 160, new Color(1f, 1f, 1f, 0.0f), ImageShape.Rect);
        // The bar is fully transparent and 6000 wide, so as a pointer target it would be an unseen
        // strip catching presses across the top of the screen.
        bar.PointerTarget = false;
        var home = UiKit.IconButton(c, "HomeBtn", -420, 860, 130, UiKit.Blue, "home", game.PauseBtnOnclick);
        home.AddComponent<BackKey>();
        // Above the result panels' dimmer: after a result the way home stays one click away.
        home.AddComponent<SortingOverride>().Order = 10;
        // Pause beside Home takes Esc while the level runs (it is drawn over Home); once the result is in it goes.
        var pauseBtn = UiKit.IconButton(c, "PauseMenuBtn", -285, 860, 120, UiKit.Muted, "pause", () => PauseMenu.instance?.PauseMenuBtnOnclick());
        pauseBtn.AddComponent<BackKey>();
        pauseBtn.AddComponent<SortingOverride>().Order = 11;
        UiKit.Prompt(pauseBtn.Transform, 0, -36, Controls.Cancel, Controls.Pause);
        var restart = UiKit.IconButton(c, "RestartBtn", 420, 860, 130, UiKit.Accent, "replay", game.RestartBtnOnclick);
        UiKit.Prompt(restart.Transform, 0, -40, Controls.Restart);
        var titleBack = UiKit.Box(c, "TitleBack", 0, 860, 420, 120, new Color(0.18f, 0.23f, 0.31f, 0.85f), ImageShape.Rounded, 60f);
        titleBack.PointerTarget = false;
        game.levelNumText = UiKit.Label(titleBack.Transform, "LevelNumText", 0, 0, 400, 110, 60, Color.White, content: level.Name);

        // Clear of the banner strip along the bottom.
        game.playBtn = UiKit.Button(c, "PlayBtn", 0, -960f + MainScene.BannerHeight + 110f, 420, 160, UiKit.Green, "Play", game.PlayBtnOnclick, icon: "play", textSize: 64);
        UiKit.Prompt(game.playBtn.Transform, 0, 80, Controls.Play);

        BuildFailPanel(c, game);
        BuildVictoryPanel(c, game);
        BuildMilestonePanel(c, game);
        BuildFinalePanel(c, game);
        var pause = BuildPausePanel(c, pauseBtn);
        // Over the top bar's buttons, so Esc and the focus keep to the menu; the settings open over it in turn.
        pause.pausePanel.AddComponent<SortingOverride>().Order = PauseOrder;
        // Built after the pause panel and ordered one above it, at 21 against 20, so the settings
        // cover the menu they were opened from.
        pause.setting = SettingPanel.Build(c);
        pause.setting.settingPanel.AddComponent<SortingOverride>().Order = PauseOrder + 1;

        // Reads skipBtn and doubleBtn, which BuildFailPanel and BuildVictoryPanel have set above.
        // Moved before those calls, it would find both fields unset.
        var looks = canvas.AddComponent<GameUIState>();
        looks.skipLevelBtn = game.skipBtn.GetComponent<Button>();
        looks.skipLevelWaitImg = AdButtons.AddWaitImg(game.skipBtn);
        looks.doubleBtn = game.doubleBtn.GetComponent<Button>();
        looks.doubleWaitImg = AdButtons.AddWaitImg(game.doubleBtn);
    }

    /// <summary>
    /// Sets the scale to zero, so the button stays unseen until something scales it up, even when
    /// its window is already full size. It returns the same object, so it can wrap a UiKit.Button
    /// call inside an assignment.
    /// </summary>
    private static SceneObject Grown(SceneObject go)
    {
        go.Transform.LocalScale = Vector3.Zero;
        return go;
    }

    /// <summary>Drawing order of the pause menu: above the home and pause buttons (10, 11).</summary>
    public const int PauseOrder = 20;

    /// <summary>The pause menu: a dimmer with Resume, Restart, Settings and Home.</summary>
    private static PauseMenu BuildPausePanel(Transform c, SceneObject pauseBtn)
    {
        // The menu's component sits beside its panel, so it runs (Start pauses) while the panel is hidden.
        var menu = UiKit.Node(c, "PauseMenu").AddComponent<PauseMenu>();
        // Three things hide the menu: the dimmer's alpha is 0, the window's scale is zero and the
        // panel is inactive. Activating the panel alone would show nothing, yet it would lay a box
        // of 6000 by 1920 over the level.
        var panel = UiKit.Box(c, "PausePanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        menu.pausePanel = panel.Object;
        menu.pauseBtn = pauseBtn;
        var window = UiKit.Box(panel.Transform, "PauseWindow", 0, 40, 760, 940, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        menu.pauseWindow = window.Object;
        var w = window.Transform;
        UiKit.TitleRibbon(w, "PauseRibbon", 400, 560, 140, UiKit.Blue, "PauseTitle", 70, "PauseTitle");
        // The four buttons stand 170 apart and are 140 high, which leaves gaps of 30. The last
        // ends at -390, 80 above the window's lower edge at -470, so a fifth row at this spacing
        // needs a taller window.
        var resume = UiKit.Button(w, "ResumeBtn", 0, 190, 560, 140, UiKit.Green, "Resume", menu.ResumeBtnOnclick, icon: "play");
        // The back key answers with Resume, the choice that gives up nothing of the running level.
        resume.AddComponent<BackKey>();
        resume.AddComponent<DefaultFocus>();
        UiKit.Button(w, "PauseRestartBtn", 0, 20, 560, 140, UiKit.Accent, "Restart", menu.RestartBtnOnclick, icon: "replay");
        UiKit.Button(w, "PauseSettingBtn", 0, -150, 560, 140, UiKit.Blue, "Setting", menu.SettingBtnOnclick, icon: "gear");
        UiKit.Button(w, "PauseHomeBtn", 0, -320, 560, 140, UiKit.Muted, "Home", menu.HomeBtnOnclick, icon: "home");
        panel.Object.SetActive(false);
        return menu;
    }

    private static void BuildFailPanel(Transform c, Game game)
    {
        // The dimmer fades in while the window grows: a window faded with it would let the level show through.
        var panel = UiKit.Box(c, "FailPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        var window = UiKit.Box(panel.Transform, "FailWindow", 0, 80, 860, 880, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        game.failWindow = window.Object;
        var face = UiKit.Box(window.Transform, "Face", 0, 250, 220, 220, Color.FromHex("#8FA3BF"), ImageShape.Circle);
        face.PointerTarget = false;
        UiKit.Icon(face.Transform, "Mark", 0, 0, 130, "replay");
        UiKit.Label(window.Transform, "FailTitle", 0, 60, 800, 120, 84, UiKit.Ink, term: "FailTitle");
        // Both buttons start at zero scale inside a window that is itself at zero scale, so the
        // window and each button have to be grown separately.
        game.failReplayBtn = Grown(UiKit.Button(window.Transform, "FailReplayBtn", 0, -100, 560, 140, UiKit.Blue, "Replay", game.ReplayBtnOnclick, icon: "replay"));
        game.skipBtn = Grown(UiKit.Button(window.Transform, "SkipBtn", 0, -270, 560, 140, UiKit.Accent, "Skip", game.SkipBtnOnclick, icon: "ad"));
        panel.Object.SetActive(false);
        game.failPanel = panel.Object;
    }

    private static void BuildVictoryPanel(Transform c, Game game)
    {
        var panel = UiKit.Box(c, "VictoryPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        var window = UiKit.Box(panel.Transform, "VictoryWindow", 0, 60, 880, 720, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        UiKit.TitleRibbon(window.Transform, "Banner", 310, 700, 150, UiKit.Gold, "VictoryTitle", 76, "VictoryTitle", titleWidth: 680);
        UiKit.Icon(window.Transform, "Coin", -135, 130, 150, "coin");
        // The box is centred at 160 and 400 wide, so it starts at -40, 20 to the right of the
        // coin's edge at -60. Aligned left, the number keeps that distance however many digits it
        // has.
        game.rewardCountText = UiKit.Label(window.Transform, "RewardCountText", 160, 130, 400, 150, 96, UiKit.Ink);
        game.rewardCountText.Align = TextAlign.Left;
        // Replay and next take the place of the reward offer once it is answered.
        game.doubleBtn = Grown(UiKit.Button(window.Transform, "DoubleBtn", 0, -70, 620, 150, UiKit.Green, "DoubleReward", game.DoubleBtnOnclick, icon: "ad"));
        game.singleBtn = Grown(UiKit.Button(window.Transform, "SingleBtn", 0, -230, 420, 110, UiKit.Muted, "Decline", game.SingleBtnOnclick, textSize: 48));
        // This pair covers -70 to -210, while DoubleBtn covers 5 to -145 and SingleBtn -175 to
        // -285. The two pairs overlap, so only one may be grown at a time. At 400 wide and 212 off
        // centre, Replay and Next leave 24 between them.
        game.victoryReplayBtn = Grown(UiKit.Button(window.Transform, "VictoryReplayBtn", -212, -140, 400, 140, UiKit.Blue, "Replay", game.ReplayBtnOnclick, icon: "replay", textSize: 48));
        game.nextBtn = Grown(UiKit.Button(window.Transform, "NextBtn", 212, -140, 400, 140, UiKit.Green, "Next", game.NextBtnOnclick, icon: "next", textSize: 48));
        // The keys and pad land on the offer first, and on Next once it is answered.
        game.doubleBtn.AddComponent<DefaultFocus>();
        game.nextBtn.AddComponent<DefaultFocus>();
        // This button belongs to the fail panel, so BuildFailPanel must have run before this
        // method.
        game.failReplayBtn.AddComponent<DefaultFocus>();
        // Forward is to the left in Arabic: next goes first there, its arrow pointing the way of reading.
        game.victoryReplayBtn.AddComponent<RightToLeft>();
        game.nextBtn.AddComponent<RightToLeft>();
        panel.Object.SetActive(false);
        game.victoryPanel = panel.Object;
        game.victoryWindow = window.Object;
    }

    /// <summary>Above the way home, so Esc answers the panel first.</summary>
    private const int AfterRewardOrder = 20;

    /// <summary>The skin a milestone level gives, shown after its reward.</summary>
    private static void BuildMilestonePanel(Transform c, Game game)
    {
        // Unlike the fail and victory dimmers, this one starts at its visible alpha of 0.6, so it
        // darkens the screen as soon as the panel is activated and only the window needs growing.
        var panel = UiKit.Box(c, "MilestonePanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.Rect);
        panel.Object.AddComponent<SortingOverride>().Order = AfterRewardOrder;
        var window = UiKit.Box(panel.Transform, "MilestoneWindow", 0, 60, 820, 860, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        var w = window.Transform;
        UiKit.TitleRibbon(w, "Banner", 380, 680, 140, UiKit.Accent, "MilestoneTitle", 68, "MilestoneTitle");
        var glow = UiKit.Box(w, "Glow", 0, 170, 260, 260, new Color(1f, 0.86f, 0.4f, 0.35f), ImageShape.Circle);
        glow.PointerTarget = false;
        var ball = UiKit.Node(w, "MilestoneBall", 0, 170).AddComponent<BallImage>();
        ball.Width = ball.Height = 190f;
        // Only the size is set here; the level flow reaches the image through this field to choose
        // the ball it shows.
        game.milestoneBall = ball;
        game.milestoneName = UiKit.Label(w, "MilestoneName", 0, -5, 740, 90, 64, UiKit.Ink, term: BallSkins.Default.Term);
        game.milestoneText = UiKit.Label(w, "MilestoneText", 0, -90, 740, 70, 40, UiKit.Muted, term: "MilestoneText");
        var use = UiKit.Button(w, "MilestoneUseBtn", 170, -270, 320, 130, UiKit.Green, "SkinEquip", game.MilestoneUseBtnOnclick, icon: "check", textSize: 50);
        var later = UiKit.Button(w, "MilestoneLaterBtn", -170, -270, 320, 130, UiKit.Muted, "MilestoneLater", game.MilestoneLaterBtnOnclick, textSize: 50);
        // The back key means later, so leaving the panel with it does not equip the skin.
        later.AddComponent<BackKey>();
        use.AddComponent<RightToLeft>();
        later.AddComponent<RightToLeft>();
        panel.Object.SetActive(false);
        game.milestonePanel = panel.Object;
        game.milestoneWindow = window.Object;
    }

    /// <summary>The end of the road: a celebration, the player's totals, the promise of more, and the way home.</summary>
    private static void BuildFinalePanel(Transform c, Game game)
    {
        var panel = UiKit.Box(c, "FinalePanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.72f), ImageShape.Rect);
        panel.Object.AddComponent<SortingOverride>().Order = AfterRewardOrder;
        var window = UiKit.Box(panel.Transform, "FinaleWindow", 0, -10, 860, 1200, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        var w = window.Transform;
        UiKit.TitleRibbon(w, "Banner", 540, 700, 150, UiKit.Gold, "FinaleTitle", 76, "FinaleTitle");
        var star = UiKit.Box(w, "StarGlow", 0, 360, 200, 200, new Color(1f, 0.86f, 0.4f, 0.45f), ImageShape.Circle);
        star.PointerTarget = false;
        UiKit.Icon(star.Transform, "Star", 0, 0, 160, "star", UiKit.Gold);

        (string term, string icon)[] rows = { ("FinaleLevels", "check"), ("FinaleFlags", "flag"), ("FinaleCoins", "coin"), ("FinaleDays", "calendar") };
        // Values and labels share the index of their row: 0 levels, 1 flags, 2 coins, 3 days. Code
        // that fills finaleValues depends on this order, so reordering the rows means changing it
        // as well.
        game.finaleValues = new Text[rows.Length];
        game.finaleLabels = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows sit at 190, 70, -50 and -170. Being 100 high they leave gaps of 20, and the
            // last ends at -220, clear of the FinaleMore line, whose box starts at -290.
            float y = 190f - 120f * i;
            var row = UiKit.Box(w, "FinaleRow" + i, 0, y, 740, 100, Color.FromHex("#F4EADB"), ImageShape.Rounded, 50f);
            row.PointerTarget = false;
            var icon = UiKit.Icon(row.Transform, "Icon", -310, 0, 64, rows[i].icon, rows[i].icon == "coin" ? null : UiKit.Accent);
            // Icon, label and value all carry RightToLeft, because the row has to mirror as a
            // whole: the label spans -260 to 180 and the value begins right at 180, so moving only
            // some of them would make them overlap.
            icon.Object.AddComponent<RightToLeft>();
            var label = UiKit.Label(row.Transform, "Label", -40, 0, 440, 80, 42, UiKit.Ink, term: rows[i].term);
            label.Align = TextAlign.Left;
            label.Object.AddComponent<RightToLeft>();
            game.finaleLabels[i] = label;
            var value = UiKit.Label(row.Transform, "FinaleValue", 270, 0, 180, 80, 50, UiKit.Ink, content: "0");
            value.Object.AddComponent<RightToLeft>();
            game.finaleValues[i] = value;
        }
        UiKit.Label(w, "FinaleMore", 0, -330, 780, 80, 46, UiKit.Accent, term: "FinaleMore");
        var home = UiKit.Button(w, "FinaleHomeBtn", 0, -480, 480, 140, UiKit.Blue, "Home", game.FinaleHomeBtnOnclick, icon: "home");
        home.AddComponent<BackKey>();
        // Over the window: the streamers are small and fall past the text.
        var confetti = UiKit.Node(panel.Transform, "Celebration");
        var fall = confetti.AddComponent<Celebration>();
        // Wider than the 860 of the window, so pieces also fall beside it.
        fall.width = 1300f;
        Color[] colors = { UiKit.Accent, UiKit.Gold, UiKit.Green, UiKit.Blue, Color.FromHex("#D86CE0"), Color.White };
        // Every third piece is a circle, 16 of the 48, and the rest are strips. As there are six
        // colours, a multiple of three, circles only get indices 0 and 3, Accent and Blue, while
        // strips share the other four. A different number of colours would mix them.
        for (int i = 0; i < 48; i++)
        {
            var piece = UiKit.Box(confetti.Transform, "Piece", 0, 0, i % 3 == 0 ? 22 : 14, i % 3 == 0 ? 22 : 34, colors[i % colors.Length], i % 3 == 0 ? ImageShape.Circle : ImageShape.Rounded, 5f);
            // The pieces are drawn over the window and its Home button, so they must let presses
            // through.
            piece.PointerTarget = false;
        }
        panel.Object.SetActive(false);
        game.finalePanel = panel.Object;
        game.finaleWindow = window.Object;
    }
}

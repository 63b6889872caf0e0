/*
 * Builds the task board's scene objects and shares them between two components: Task on the
 * backdrop, which gets the window, page buttons and countdown digits, and TaskGrid on the card,
 * which gets the widgets of the single row. Build creates Task first so its handlers can be
 * attached, then the pages, and finally calls Row, whose TaskGrid becomes selectTaskGrid. Task
 * text, progress and reward are left without content here, so they must be filled in through those
 * handles.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Editor;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The hub's daily task board: a dimming backdrop, the window with three page buttons, the one task row and
/// the countdown to the next draw. It starts closed (window at scale 0, backdrop clear and switched off).
/// </summary>
public static class TaskBoard
{
    private static readonly Color Card = Color.FromHex("#F4EADB");

    public static Task Build(Transform canvas)
    {
        var backdrop = UiKit.Box(canvas, "TaskBoard", 0, 0, 6000, 1920, new Color(0f, 0f, 0f, 0f), ImageShape.Rect);
        // This switches off the backdrop's box component, not its scene object, so the Task
        // component and the window stay on an object that is not deactivated.
        backdrop.Enabled = false;
        var board = backdrop.Object.AddComponent<Task>();

        var window = UiKit.Box(backdrop.Transform, "TaskWindow", 0, 40, 920, 1000, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        board.taskWindow = window.Object;
        // The divisor is the window's height from the Box call above, so at this scale the window
        // is exactly FitHeight tall. Change both together.
        board.windowMaxScale = UiKit.FitHeight / 1000f;
        var w = window.Transform;
        UiKit.TitleRibbon(w, "TaskBanner", 430, 600, 130, UiKit.Green, "TaskTitle", 64, "TaskTitle");
        UiKit.IconButton(w, "TaskCloseBtn", 400, 440, 104, UiKit.Muted, "close", board.TaskCloseBtnOnclick).AddComponent<BackKey>();

        // Index 0 is the blue fill the page buttons are also built with, and index 1 the white
        // one, on which the blue outline still marks the button's edge.
        board.pageSprites = new[]
        {
            new UISprite(ImageShape.Rounded, UiKit.Blue),
            new UISprite(ImageShape.Rounded, Color.White),
        };
        // Handlers are listed in page order because the loop pairs them by index: i = 1 makes
        // PageBtn2 at x = 0, calls PageBtn2Onclick and is labelled with the number 2.
        Action[] pages = { board.PageBtn1Onclick, board.PageBtn2Onclick, board.PageBtn3Onclick };
        board.pageBtns = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var face = UiKit.Box(w, "PageBtn" + (i + 1), -280f + 280f * i, 280, 250, 100, UiKit.Blue, ImageShape.Rounded, 50f);
            face.Object.AddComponent<Outline>().Color = UiKit.Blue;
            // Task 1 stands where reading starts: on the right in Arabic.
            face.Object.AddComponent<RightToLeft>();
            var btn = face.Object.AddComponent<Button>();
            btn.AddListener(pages[i]);
            face.Object.AddComponent<BtnAni>();
            // First child the label, second the dot: the board finds them by place.
            var label = UiKit.Label(face.Transform, "Label", 0, 0, 230, 90, 44, Color.White, term: "TaskPage");
            var loc = label.GetComponent<Localize>()!;
            // The number is supplied after the label has been made, so Refresh is called to bring
            // the text up to date with it.
            loc.args = new object[] { i + 1 };
            loc.Refresh();
            var dot = UiKit.Box(face.Transform, "Dot", 112, 38, 36, 36, SignInPanel.TipRed, ImageShape.Circle);
            dot.PointerTarget = false;
            // Only the dot's box is disabled; its object keeps its place as second child.
            dot.Enabled = false;
            board.pageBtns[i] = btn;
        }

        board.selectTaskGrid = Row(w, board);
        return board;
    }

    /// <summary>
    /// The board is passed in because the countdown digits made here belong to Task, while
    /// everything else goes to the returned TaskGrid.
    /// </summary>
    private static TaskGrid Row(Transform window, Task board)
    {
        var card = UiKit.Box(window, "TaskGrid", 0, -130, 820, 640, Card, ImageShape.Rounded, 44f);
        card.PointerTarget = false;
        var grid = card.Object.AddComponent<TaskGrid>();
        var t = card.Transform;

        var decorate = UiKit.Box(t, "DecorateImg", 0, 230, 130, 130, UiKit.Accent, ImageShape.Circle);
        decorate.PointerTarget = false;
        UiKit.Icon(decorate.Transform, "Flag", 0, 0, 80, "flag");
        grid.decorateImg = decorate.Object;
        // This badge covers the flag badge exactly, and neither is hidden here; TaskGrid holds
        // both so that one can be shown at a time.
        var done = UiKit.Box(t, "DoneImg", 0, 230, 130, 130, UiKit.Green, ImageShape.Circle);
        done.PointerTarget = false;
        UiKit.Icon(done.Transform, "Star", 0, 0, 84, "star");
        grid.doneImg = done.Object;

        grid.taskContentText = UiKit.Label(t, "TaskContentText", 0, 125, 760, 80, 54, UiKit.Ink);
        grid.taskProcessText = UiKit.Label(t, "TaskProcessText", 0, 55, 400, 56, 44, UiKit.Muted);
        var coin = UiKit.Icon(t, "Coin", -70, -35, 90, "coin");
        grid.rewardCountText = UiKit.Label(t, "RewardCountText", 70, -35, 180, 80, 56, UiKit.Ink);
        // Left alignment keeps the amount beside the coin whatever its length: the text starts at
        // 70 - 90 = -20, just past the coin's edge at -70 + 45 = -25.
        grid.rewardCountText.Align = TextAlign.Left;

        grid.skipBtn = UiKit.Button(t, "SkipBtn", 232, -220, 300, 110, UiKit.Accent, "Skip", grid.SkipBtnOnclick, icon: "ad", textSize: 48);
        // Claim takes the same place and size as Skip, so only one of the two should be active at
        // once.
        grid.acquireBtn = UiKit.Button(t, "AcquireBtn", 232, -220, 300, 110, UiKit.Green, "Claim", grid.AcquireBtnOnclick, icon: "coin", textSize: 48);
        var claimed = UiKit.Box(t, "AcquiredImg", 0, -128, 340, 80, UiKit.Green, ImageShape.Rounded, 40f);
        claimed.PointerTarget = false;
        UiKit.Label(claimed.Transform, "AcquiredText", 0, 0, 320, 70, 44, Color.White, term: "Claimed");
        grid.acquiredImg = claimed.Object;

        // The starting place is read from TaskGrid, which also receives the transform, so the
        // layout and the component share one value.
        var countdown = UiKit.Node(t, "CountdownTrans", TaskGrid.CountdownOpenPosition.X, TaskGrid.CountdownOpenPosition.Y);
        grid.countdownTrans = countdown.Transform;
        UiKit.Label(countdown.Transform, "TaskRefresh", 0, 55, 360, 62, 38, UiKit.Muted, term: "TaskRefresh");
        var digits = new Text[6];
        // Three pairs of digits, 48 apart within a pair and centred on -126, 0 and 126. The colons
        // at -63 and 63 are the midpoints of the gaps, as in (-102 - 24) / 2 = -63, so they must
        // move with these values.
        float[] xs = { -150, -102, -24, 24, 102, 150 };
        for (int k = 0; k < 6; k++)
        {
            var box = UiKit.Box(countdown.Transform, "Digit" + k, xs[k], -10, 44, 70, UiKit.Ink, ImageShape.Rounded, 10f);
            box.PointerTarget = false;
            digits[k] = UiKit.Label(box.Transform, "Text", 0, 0, 44, 70, 48, Color.White, content: "0");
        }
        for (int c = 0; c < 2; c++)
            UiKit.Label(countdown.Transform, "Colon" + c, c == 0 ? -63 : 63, -10, 30, 70, 48, UiKit.Ink, content: ":");
        board.countdownTexts = digits;
        return grid;
    }
}

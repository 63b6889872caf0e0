/*
 * Builds the whole editor screen in one pass: camera and board frame first, then the canvas with
 * its bars, markers and hidden windows. One EditorView, added to the canvas early, is the shared
 * hub: buttons call its handlers, while texts, markers and window panels made here are stored in
 * its fields. The three window builders run near the end, and each gets its panel and content area
 * from Window. Palette names are filled in by PaletteLabel, which asks EditorView for them on
 * Refresh.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.UI;
using Flagflow.Game.Editor;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The level editor: the board as a level shows it, a bar of commands along the top, the selected object's
/// tools and the level's line along the bottom, and the palette, level, proofs and naming windows over it.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// Factor on a level's camera height. The field of view is not changed to match, so the camera
    /// takes in 18% more of the board plane each way, and things there appear at about 1 / 1.18 =
    /// 85% of their size in a level.
    /// </summary>
    public const float CameraLift = 1.18f;

    public static void Build(Runtime rt)
    {
        // Nothing falls or flows on the editor's board.
        PhysicsWorld.Of(rt).Gravity = Vector2.Zero;
        var cameraGo = new SceneObject(rt, "GameCamera");
        // A little higher than a level's, so the board leaves room for the editor's bars above and below it.
        cameraGo.Transform.Position = new Vector3(0f, LevelSizes.CameraHeight * CameraLift, LevelSizes.CameraZ);
        // A quarter turn about x tips forward (+z) to straight down (-y) and leaves +z as up on
        // the screen.
        cameraGo.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var cam = cameraGo.AddComponent<Camera>();
        cam.Background = LevelPalette.Sky;
        cam.FieldOfView = LevelSizes.CameraFieldOfView;
        FramePiece.Build(rt);

        var canvas = UiKit.Canvas(rt, "GameCanvas");
        canvas.AddComponent<ToastLayer>();
        var c = canvas.Transform;
        // Must exist before the first button: handlers such as view.BackBtnOnclick are bound to
        // this instance as each button is made, and the fields below are filled on it.
        var view = canvas.AddComponent<EditorView>();

        // The top bar: back, the level's name (tap to rename), undo, redo, save.
        var back = UiKit.IconButton(c, "EditorBackBtn", -440, 872, 112, UiKit.Blue, "home", view.BackBtnOnclick);
        back.AddComponent<BackKey>();
        back.AddComponent<RightToLeft>();
        var titleBtn = UiKit.Box(c, "EditorTitleBtn", -90, 872, 520, 104, new Color(0.18f, 0.23f, 0.31f, 0.85f), ImageShape.Rounded, 52f);
        titleBtn.Object.AddComponent<Button>().AddListener(view.RenameBtnOnclick);
        titleBtn.Object.AddComponent<BtnAni>();
        titleBtn.Object.AddComponent<RightToLeft>();
        view.titleText = UiKit.Label(titleBtn.Transform, "EditorTitle", 0, 0, 490, 96, 46, Color.White);
        UiKit.Button(c, "EditorSaveBtn", 330, 872, 260, 104, UiKit.Green, "Save", view.SaveBtnOnclick, textSize: 44).AddComponent<RightToLeft>();

        // Second row: what edits the level as a whole.
        (string name, string term, Color color, Action on)[] commands =
        {
            ("EditorUndoBtn", "Undo", UiKit.Muted, view.UndoBtnOnclick),
            ("EditorRedoBtn", "Redo", UiKit.Muted, view.RedoBtnOnclick),
            ("EditorAddBtn", "AddObject", UiKit.Accent, view.PaletteBtnOnclick),
            ("EditorLevelBtn", "LevelSettings", UiKit.Blue, view.LevelBtnOnclick),
            ("EditorProveBtn", "Prove", UiKit.Gold, view.ProveBtnOnclick),
            ("EditorTestBtn", "TestPlay", UiKit.Green, view.TestPlayBtnOnclick),
        };
        // Six buttons 170 wide, 178 apart, run from x -445 to -445 + 178 * 5 = 445, centred with
        // gaps of 8. A seventh would need a new start and pitch.
        for (int i = 0; i < commands.Length; i++)
        {
            var b = UiKit.Button(c, commands[i].name, -445 + 178 * i, 752, 170, 100, commands[i].color, commands[i].term, commands[i].on, textSize: 38);
            b.AddComponent<RightToLeft>();
            WideLabel(b, 170f);
        }

        // Has the same place and size as the EditorInfo strip added further down, so a shown
        // status covers the selection line. Order 5 lifts it above that strip but keeps it below
        // the windows, which use 40.
        var status = UiKit.Box(c, "EditorStatusBox", 0, -640, 1040, 66, SignInPanel.TipRed, ImageShape.Rounded, 33f);
        status.PointerTarget = false;
        status.Object.AddComponent<SortingOverride>().Order = 5;
        status.Object.SetActive(false);
        view.statusText = UiKit.Label(status.Transform, "EditorStatus", 0, 0, 1020, 64, 38, Color.White);
        view.statusText.Bold = false;
        view.keepSolutionBtn = UiKit.Button(c, "KeepSolutionBtn", 0, 600, 520, 90, UiKit.Gold, "KeepSolution", view.KeepSolutionBtnOnclick, textSize: 36);
        view.keepSolutionBtn.SetActive(false);

        var select = UiKit.Box(c, "SelectMarker", 0, 0, 150, 150, new Color(0.3f, 0.6f, 0.91f, 0.3f), ImageShape.Circle);
        select.PointerTarget = false;
        select.Object.SetActive(false);
        view.selectMarker = select;
        var marker = UiKit.Box(c, "DragMarker", 0, 0, 120, 120, new Color(0.9f, 0.2f, 0.2f, 0.5f), ImageShape.Circle);
        marker.PointerTarget = false;
        marker.Object.SetActive(false);
        view.dragMarker = marker;

        // The bottom: what is selected and its tools, the level's line.
        var info = UiKit.Box(c, "EditorInfo", 0, -640, 1040, 66, new Color(0.18f, 0.23f, 0.31f, 0.8f), ImageShape.Rounded, 35f);
        info.PointerTarget = false;
        view.selectionText = UiKit.Label(info.Transform, "EditorSelection", 0, 0, 1010, 64, 38, Color.White);
        view.selectionText.Bold = false;
        // The tool buttons hang under one node, so view.toolRow can hide or move the row as a
        // whole. Their y of 0 is relative to it and means -733 on the canvas.
        var tools = UiKit.Node(c, "EditorTools", 0, -733);
        view.toolRow = tools;
        (string name, string term, Color color, Action on)[] toolButtons =
        {
            ("TurnLeftBtn", "TurnLeft", UiKit.Blue, () => view.TurnBtnOnclick(EditorView.KeyTurn)),
            ("TurnRightBtn", "TurnRight", UiKit.Blue, () => view.TurnBtnOnclick(-EditorView.KeyTurn)),
            ("MoveKindBtn", "MoveKind", UiKit.Accent, view.MoveKindBtnOnclick),
            ("StepDownBtn", "StepFiner", UiKit.Muted, () => view.StepBtnOnclick(-1)),
            ("StepUpBtn", "StepCoarser", UiKit.Muted, () => view.StepBtnOnclick(+1)),
            ("DuplicateBtn", "Duplicate", UiKit.Green, view.DuplicateBtnOnclick),
            ("DeleteBtn", "Delete", SignInPanel.TipRed, view.DeleteBtnOnclick),
        };
        for (int i = 0; i < toolButtons.Length; i++)
        {
            var b = UiKit.Button(tools.Transform, toolButtons[i].name, -456 + 152 * i, 0, 150, 120, toolButtons[i].color, toolButtons[i].term, toolButtons[i].on, textSize: 38);
            b.AddComponent<RightToLeft>();
            WideLabel(b, 150f);
        }

        BuildPalette(c, view);
        BuildLevelWindow(c, view);
        BuildProofWindow(c, view);
        view.ask = TextAsk.Build(c, "EditorAsk");
    }

    /// <summary>A narrow button's label may use nearly all of its width (the kit keeps a wide margin).</summary>
    private static void WideLabel(SceneObject button, float width)
    {
        // Relies on the button's text child being named Label; without it, or without a Text on
        // it, the width is left alone. A 170 wide button gets a 158 wide label.
        if (button.Transform.Find("Label")?.Object.GetComponent<Text>() is { } t) t.Width = width - 12f;
    }

    /// <summary>
    /// Makes a hidden window of height h and returns its transform for the caller's content.
    /// Positions there are measured from the window's centre, so its top edge is at h / 2. The out
    /// panel is the dimming backdrop that holds the window as a child, so switching that one object
    /// shows or hides both.
    /// </summary>
    private static Transform Window(Transform c, string name, float h, out SceneObject panel, EditorView view)
    {
        var p = UiKit.Box(c, name + "Panel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.55f), ImageShape.Rect);
        p.Object.AddComponent<SortingOverride>().Order = 40;
        var w = UiKit.Box(p.Transform, name + "Window", 0, 0, 1020, h, UiKit.Paper, ImageShape.Rounded, 56f).Transform;
        var close = UiKit.IconButton(w, name + "CloseBtn", 450, h / 2f - 60f, 96, UiKit.Muted, "close", view.ClosePanelsOnclick);
        close.AddComponent<BackKey>();
        panel = p.Object;
        p.Object.SetActive(false);
        return w;
    }

    /// <summary>Every shape the game has, as a grid of named buttons: pieces, then emitter and flag, then walls and borders.</summary>
    private static void BuildPalette(Transform c, EditorView view)
    {
        var items = EditorPalette.Items;
        const int columns = 2;
        // Rounds up so an odd last item still gets a row: 7 items give (7 + 1) / 2 = 4 rows, and a
        // window height of 190 + 4 * 104 = 606.
        int rows = (items.Count + columns - 1) / columns;
        float h = 190f + rows * 104f;
        var w = Window(c, "Palette", h, out view.paletteWindow, view);
        UiKit.Label(w, "PaletteTitle", -80, h / 2f - 60f, 700, 90, 52, UiKit.Ink, term: "AddObject");
        for (int i = 0; i < items.Count; i++)
        {
            // A local per pass, because the click handler captures it. Capturing items[i] instead
            // would read the loop's shared i at click time, when it already equals items.Count.
            var item = items[i];
            // Even indexes go to the left column and odd ones to the right, filling rows from the
            // top. With h = 606, item 3 lands at x 245 and y 303 - 160 - 104 = 39.
            float x = -245 + 490 * (i % columns), y = h / 2f - 160f - 104f * (i / columns);
            var color = item.Kind switch
            {
                EditorKind.Device => UiKit.Blue,
                EditorKind.Emitter => UiKit.Green,
                EditorKind.Flag => UiKit.Accent,
                EditorKind.Wall => UiKit.Muted,
                _ => SignInPanel.TipRed,
            };
            var btn = UiKit.Button(w, "Item" + item.Label, x, y, 484, 96, color, null, () => view.PaletteItemOnclick(item));
            var label = UiKit.Label(btn.Transform, "PaletteLabel", 0, 0, 476, 92, 38, Color.White, content: "");
            label.Object.AddComponent<PaletteLabel>().item = item;
            if (i == 0) btn.AddComponent<DefaultFocus>();
        }
    }

    private static void BuildLevelWindow(Transform c, EditorView view)
    {
        var w = Window(c, "LevelSettings", 620, out view.levelWindow, view);
        UiKit.Label(w, "LevelSettingsTitle", -80, 250, 700, 90, 52, UiKit.Ink, term: "LevelSettings");
        (string term, Action less, Action more)[] lines =
        {
            ("Balls", () => view.BallsBtnOnclick(-20), () => view.BallsBtnOnclick(20)),
            ("ResultWait", () => view.WaitBtnOnclick(-0.5f), () => view.WaitBtnOnclick(0.5f)),
            ("Clouds", () => view.CloudsBtnOnclick(-1), () => view.CloudsBtnOnclick(1)),
        };
        // Rows sit at y 110, -20 and -150. A fourth would fall at -280, over levelText and past
        // the window's lower edge at -310. The buttons pass a signed change only; no limit is
        // applied here.
        for (int i = 0; i < lines.Length; i++)
        {
            float y = 110 - 130 * i;
            var label = UiKit.Label(w, lines[i].term + "Label", -150, y, 560, 100, 44, UiKit.Ink, term: lines[i].term);
            label.Align = TextAlign.Left;
            label.Object.AddComponent<RightToLeft>();
            var less = UiKit.Button(w, lines[i].term + "LessBtn", 230, y, 110, 100, UiKit.Muted, null, lines[i].less);
            less.AddComponent<RightToLeft>();
            UiKit.Label(less.Transform, "Sign", 0, 0, 100, 90, 60, Color.White, content: "-");
            var more = UiKit.Button(w, lines[i].term + "MoreBtn", 370, y, 110, 100, UiKit.Green, null, lines[i].more);
            more.AddComponent<RightToLeft>();
            UiKit.Label(more.Transform, "Sign", 0, 0, 100, 90, 60, Color.White, content: "+");
        }
        view.levelText = UiKit.Label(w, "EditorLevelText", 0, -240, 960, 60, 32, UiKit.Muted);
        view.levelText.Bold = false;
    }

    private static void BuildProofWindow(Transform c, EditorView view)
    {
        var w = Window(c, "Proofs", 900, out view.proofWindow, view);
        UiKit.Label(w, "ProofsTitle", -80, 380, 700, 90, 52, UiKit.Ink, term: "Prove");
        // Each name serves as both the label's object name and its language term. The order also
        // sets the index in view.proofDots: ProofNoOverlap is at index 3, although its dot object
        // is called ProofDot4.
        string[] proofs = { "ProofLostAsPlaced", "ProofWonBySolution", "ProofPiecesTurn", "ProofNoOverlap" };
        var dots = new List<Image>();
        for (int i = 0; i < proofs.Length; i++)
        {
            float y = 250 - 90 * i;
            var dot = UiKit.Box(w, "ProofDot" + (i + 1), -420, y, 48, 48, UiKit.Muted, ImageShape.Circle);
            dot.Object.AddComponent<RightToLeft>();
            dots.Add(dot);
            var label = UiKit.Label(w, proofs[i], 40, y, 840, 80, 40, UiKit.Ink, term: proofs[i]);
            label.Align = TextAlign.Left;
            label.Bold = false;
            label.Object.AddComponent<RightToLeft>();
        }
        view.proofDots = dots.ToArray();
        var track = UiKit.Box(w, "ProofTrack", 0, -110, EditorView.ProofBarWidth, 40, new Color(0.85f, 0.82f, 0.77f, 1f), ImageShape.Rounded, 20f);
        track.PointerTarget = false;
        // Starts with no width at the track's left end. Boxes are placed by their centre, so a bar
        // filled to width w and flush left has its centre w / 2 beyond that end.
        view.proofBar = UiKit.Box(w, "ProofBar", -EditorView.ProofBarWidth / 2f, -110, 0, 40, UiKit.Green, ImageShape.Rounded, 20f);
        view.proofBar.PointerTarget = false;
        view.proofProgressText = UiKit.Label(w, "ProofProgress", 0, -190, 940, 80, 40, UiKit.Ink);
        view.proofShareText = UiKit.Label(w, "ProofShare", 0, -270, 940, 80, 40, UiKit.Ink);
        view.proofCancelBtn = UiKit.Button(w, "ProofCancelBtn", 0, -370, 420, 110, SignInPanel.TipRed, "Cancel", view.ProofCancelOnclick);
    }
}

/// <summary>A palette button's name, in the language on screen.</summary>
public sealed class PaletteLabel : LanguageFollower
{
    /// <summary>
    /// Must be set before Refresh needs it for ItemName; BuildPalette assigns it right after adding
    /// the component.
    /// </summary>
    public EditorPaletteItem item = null!;

    public override void Refresh()
    {
        // Looks for the Text on its own object, so this component belongs on the label and not on
        // the button; with no Text there it does nothing.
        if (GetComponent<Text>() is { } t) t.Content = EditorView.ItemName(item);
    }
}

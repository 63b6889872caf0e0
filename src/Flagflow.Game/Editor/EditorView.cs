/*
 * Runs the level editor's screen: it turns keys, pointer, dropped files and buttons into edits of
 * the LevelEditor kept in EditorSession, then shows the outcome. An edit returns null or the text
 * of a refusal, which Report brings to the status line. The editor's Changed event calls Rebuild,
 * which makes the board again from the level data and ends in ShowState, where markers and texts
 * are refreshed. OnUpdate polls the proof job first, then handles input. Level, title, proofs and
 * last win live in the session and outlast this component; selection and drag live here and do
 * not.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Editor;

/// <summary>
/// The editor's board and its controls: the level built with the real pieces (rebuilt after every change),
/// picking, dragging and placing with the pointer, the same with the keys on the selected object, and the
/// panels for the palette, the level's numbers, the proofs and naming.
/// </summary>
public sealed class EditorView : Component
{
    public static ref EditorView? instance => ref PlayerState.Current.editorView;

    /// <summary>Grid steps the arrow keys move an object, and degrees Q and E turn it.</summary>
    public const float KeyMove = 0.1f;
    public const float KeyTurn = 15f;

    /// <summary>
    /// These UI parts are assigned from outside this class. They have to be in place before
    /// OnStart, which writes to titleText without a check.
    /// </summary>
    public Text statusText = null!;
    public Text titleText = null!;
    public Text selectionText = null!;
    public Text levelText = null!;
    public Image dragMarker = null!;
    public Image selectMarker = null!;
    public SceneObject toolRow = null!;
    public SceneObject keepSolutionBtn = null!;
    public SceneObject paletteWindow = null!;
    public SceneObject levelWindow = null!;
    public SceneObject proofWindow = null!;
    public Image proofBar = null!;
    public Text proofProgressText = null!;
    public Text proofShareText = null!;
    /// <summary>
    /// One dot for each proof, in the numbering FailedProof returns.
    /// </summary>
    public Image[] proofDots = Array.Empty<Image>();
    public SceneObject proofCancelBtn = null!;
    public TextAsk ask = null!;

    /// <summary>
    /// The root objects made by the last Rebuild. Only these are destroyed by the next one, so the
    /// panels and the camera stay.
    /// </summary>
    private readonly List<SceneObject> _board = new();
    /// <summary>
    /// A pick is a kind and a list index, not a reference, so it can go stale when the level
    /// changes; Rebuild drops one that no longer exists.
    /// </summary>
    private EditorPick? _selected;
    /// <summary>
    /// The palette entry waiting for a tap on the board. One tap uses it up, whether or not the
    /// object was accepted.
    /// </summary>
    private EditorPaletteItem? _armed;
    /// <summary>
    /// The object in hand between press and release. During the drag only its scene object moves;
    /// the level is edited once, at the release.
    /// </summary>
    private EditorPick? _dragging;
    /// <summary>
    /// Board point of the press, with board Z in Y. Moves are measured from it, so an object
    /// grabbed off its centre does not jump to the pointer.
    /// </summary>
    private Vector2 _dragFrom;
    private Vector3 _dragRootStart;
    /// <summary>
    /// Set once the pointer is more than 0.05 from the press point, and kept even if it comes back,
    /// which tells a drag from a plain click.
    /// </summary>
    private bool _moved;

    /// <summary>
    /// Created on first use and held by the session, so a return from a test play finds the same
    /// level and history.
    /// </summary>
    public LevelEditor Editor => EditorSession.Editor ??= new LevelEditor();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a view registered in the meantime is not lost.
        if (instance == this) instance = null;
        // The focus belongs to the runtime and the editor to the session, and both outlast this
        // view. Left as they are, the next scene's buttons could stay without focus and the editor
        // would go on calling a destroyed view.
        Runtime.Focus.Suspended = false;
        Editor.Changed -= Rebuild;
    }

    protected override void OnStart()
    {
        // Subscribing draws nothing by itself, so the first board is built by the direct call that
        // follows.
        Editor.Changed += Rebuild;
        Rebuild();
        titleText.Content = EditorSession.Title;
    }

    // ---- the board ----

    private void Rebuild()
    {
        // The whole board is thrown away and made again rather than patched, so it cannot drift
        // from the level data. Scene objects found through RootOf are therefore good only until
        // the next change.
        foreach (var go in _board) SceneObject.Destroy(go);
        _board.Clear();
        // The roots are noted before anything is built, because the board is later taken as every
        // root that was not there yet. A piece built before this line would be missing from _board
        // and would survive the next rebuild.
        var before = new HashSet<SceneObject>(Runtime.Roots);
        var level = Editor.Level;
        SkyPiece.Build(Runtime, level.Clouds);
        for (int i = 0; i < level.Walls.Count; i++) WallPiece.Build(Runtime, level.Walls[i], i);
        for (int i = 0; i < level.Devices.Count; i++) DeviceBuilder.BuildTrack(Runtime, level.Devices[i], i);
        for (int i = 0; i < level.Emitters.Count; i++) EmitterPiece.Build(Runtime, level.Emitters[i], i);
        for (int i = 0; i < level.Flags.Count; i++) FlagPiece.Build(Runtime, level.Flags[i], i);
        for (int i = 0; i < level.Borders.Count; i++) BorderPiece.Build(Runtime, level.Borders[i], i);
        for (int i = 0; i < level.Devices.Count; i++) DeviceBuilder.Build(Runtime, level.Devices[i], i);
        foreach (var go in Runtime.Roots) if (!before.Contains(go)) _board.Add(go);
        // Nothing on the editor's board may move by itself.
        foreach (var go in _board) foreach (var body in go.GetComponentsInChildren<Rigidbody>()) body.Kind = BodyKind.Kinematic;
        // An undo or a delete can leave the selected index past the end of its list. It has to go
        // before ShowState, which reads the level's lists by that index.
        if (_selected is { } s && !Editor.Exists(s)) _selected = null;
        ShowState();
    }

    /// <summary>
    /// Finds a scene object by name: the kind's word and the index plus one, so the device at index
    /// 0 is "Device1". The builders' names must keep to this form, or dragging stops working. Null
    /// when there is no such object.
    /// </summary>
    private SceneObject? RootOf(EditorPick p)
    {
        var name = p.Kind switch
        {
            EditorKind.Device => "Device",
            EditorKind.Emitter => "Emitter",
            EditorKind.Flag => "Flag",
            EditorKind.Wall => "Wall",
            _ => "Border",
        } + (p.Index + 1).ToString(CultureInfo.InvariantCulture);
        return _board.FirstOrDefault(g => g.Name == name && !g.IsDestroyed);
    }

    /// <summary>Where the pointer meets the board plane, or null off the board.</summary>
    private Vector2? BoardPoint(Vector2 pixel)
    {
        // The board is the plane Y = 0, so the hit is where Origin.Y + t * Direction.Y is 0. From
        // a height of 10 with Direction.Y at -0.5, t is 20.
        var cam = Camera.Main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(pixel);
        // A ray almost parallel to the board would divide by nearly zero.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        // A t of zero or less lies at or behind the ray's start, not in front of the camera.
        if (t <= 0f) return null;
        var p = ray.GetPoint(t);
        // Points exactly on the edge of the play area still count. The result carries board Z in
        // its Y, as do the other board points in this class.
        if (p.X < LevelSizes.PlayMinX || p.X > LevelSizes.PlayMaxX || p.Z < LevelSizes.PlayMinZ || p.Z > LevelSizes.PlayMaxZ) return null;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The object under a board point: pieces first, then flags, emitters, borders and walls (the order they are drawn over each other).</summary>
    public EditorPick? PickAt(Vector2 at)
    {
        // Emitter mouths are left out because they are no object of their own: KindOf has no case
        // for them and would report a wall.
        var objects = LevelShapes.All(Editor.Level).Where(o => o.Kind != LevelObjectKind.Mouth).ToList();
        int Rank(LevelObjectKind k) => k switch { LevelObjectKind.Device => 0, LevelObjectKind.Flag => 1, LevelObjectKind.Emitter => 2, LevelObjectKind.Border => 3, _ => 4 };
        // The sort is stable, so among objects of one kind the earlier one in the list wins.
        foreach (var o in objects.OrderBy(o => Rank(o.Kind)))
        {
            // Outlines are widened by 0.12 before the test, so a tap just beside a thin wall still
            // picks it.
            var grown = new LevelObject(o.Kind, o.Index, o.Name, o.Pieces.Select(piece => PlaneShapes.Grow(piece, 0.12f)).ToList());
            if (grown.Pieces.Any(piece => Inside(piece, at))) return new EditorPick(KindOf(o.Kind), o.Index);
        }
        return null;
    }

    private static EditorKind KindOf(LevelObjectKind k) => k switch
    {
        LevelObjectKind.Device => EditorKind.Device,
        LevelObjectKind.Flag => EditorKind.Flag,
        LevelObjectKind.Emitter => EditorKind.Emitter,
        LevelObjectKind.Border => EditorKind.Border,
        _ => EditorKind.Wall,
    };

    /// <summary>
    /// Tests a convex outline: the point is inside when it lies on the same side of every edge,
    /// whichever way the corners run. For the square (0,0), (1,0), (1,1), (0,1) and the point (2,
    /// 0.5), the first edge gives +0.5 and the second -1, so it is outside. A concave outline would
    /// give wrong answers.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on the line of an edge favours neither side, so the border itself counts as
            // inside.
            if (MathF.Abs(cross) < 1e-9f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    private bool ModalOpen => paletteWindow.ActiveSelf || levelWindow.ActiveSelf || proofWindow.ActiveSelf || ask.IsOpen;

    protected override void OnUpdate()
    {
        // Polled ahead of the input checks, so a finished job is collected even while input is
        // blocked or a name is being typed.
        PollProofs();
        if (Runtime.InputBlocked) return;
        if (ask.IsOpen) return;
        // Dropped files are taken while the palette, level or proof panel is open, but not while a
        // name is being asked.
        foreach (var path in Runtime.Keys.Dropped) ImportDropped(path);
        // An open panel needs the direction keys for its own buttons, so the focus is given back
        // even if an object is still selected.
        if (ModalOpen) { Runtime.Focus.Suspended = false; return; }
        Keys();
        PointerOnBoard();
    }

    private void Keys()
    {
        var input = Runtime.Input;
        // Consuming the action keeps one press from also being acted on elsewhere, for instance by
        // the focus. Each taken action ends the method, so at most one edit comes from the keys
        // per frame.
        bool Take(string action) { if (!input.Pressed(action)) return false; input.Consume(action); return true; }
        // Undo and redo come before the selection test because they work with nothing selected.
        if (Take(Controls.Undo)) { UndoBtnOnclick(); return; }
        if (Take(Controls.Redo)) { RedoBtnOnclick(); return; }
        // With an object selected the directions and turns are the board's; Esc gives them back to the buttons.
        Runtime.Focus.Suspended = _selected is not null;
        if (_selected is not { } s) return;
        if (Take(Controls.Cancel)) { Select(null); return; }
        if (Take(Controls.Delete)) { DeleteBtnOnclick(); return; }
        if (Take(Controls.Duplicate)) { DuplicateBtnOnclick(); return; }
        if (Take(FocusSystem.Next)) { CycleSelection(+1); return; }
        if (Take(FocusSystem.Previous)) { CycleSelection(-1); return; }
        // Left turns by +15 degrees and right by -15.
        if (Take(Controls.TurnLeft)) { Report(Editor.Turn(s, KeyTurn)); return; }
        if (Take(Controls.TurnRight)) { Report(Editor.Turn(s, -KeyTurn)); return; }
        // Up and down change board Z, which is the Y of these vectors. A piece at (0.5, 1) goes to
        // (0.5, 1.1) on Up.
        foreach (var (action, dir) in new[] { (FocusSystem.Up, Vector2.UnitY), (FocusSystem.Down, -Vector2.UnitY), (FocusSystem.Left, -Vector2.UnitX), (FocusSystem.Right, Vector2.UnitX) })
            if (Take(action))
            {
                var at = PositionOf(s) + dir * KeyMove;
                Report(Editor.Move(s, at.X, at.Y));
                return;
            }
        // Submit only lets go of the object. The focus wakes on the next pass through this method,
        // where Suspended is set from the selection again.
        if (Take(FocusSystem.Submit)) Select(null);
    }

    private void CycleSelection(int sense)
    {
        var all = AllPicks();
        if (all.Count == 0) return;
        int at = _selected is { } s ? all.IndexOf(s) : -1;
        // With nothing found, the start is chosen so that forward lands on the first and backward
        // on the last: for five objects, (-1 + 1 + 5) % 5 is 0 and (0 - 1 + 5) % 5 is 4. Adding
        // the count keeps the left side of % from going negative, which C# would pass on to the
        // index.
        Select(all[((at < 0 ? (sense > 0 ? -1 : 0) : at) + sense + all.Count) % all.Count]);
    }

    /// <summary>
    /// Lists the objects kind by kind in the same order as PickAt's ranks, so the keys step through
    /// them as the pointer prefers them.
    /// </summary>
    private List<EditorPick> AllPicks()
    {
        var l = Editor.Level;
        var list = new List<EditorPick>();
        void Add(EditorKind k, int n) { for (int i = 0; i < n; i++) list.Add(new EditorPick(k, i)); }
        Add(EditorKind.Device, l.Devices.Count); Add(EditorKind.Flag, l.Flags.Count); Add(EditorKind.Emitter, l.Emitters.Count);
        Add(EditorKind.Border, l.Borders.Count); Add(EditorKind.Wall, l.Walls.Count);
        return list;
    }

    /// <summary>
    /// Reads the level, not the scene, so during a drag it still gives the place the object started
    /// from. The pick must exist, or the list access throws.
    /// </summary>
    private Vector2 PositionOf(EditorPick p)
    {
        var l = Editor.Level;
        return p.Kind switch
        {
            EditorKind.Device => new(l.Devices[p.Index].X, l.Devices[p.Index].Z),
            EditorKind.Emitter => new(l.Emitters[p.Index].X, l.Emitters[p.Index].Z),
            EditorKind.Flag => new(l.Flags[p.Index].X, l.Flags[p.Index].Z),
            EditorKind.Wall => new(l.Walls[p.Index].X, l.Walls[p.Index].Z),
            _ => new(l.Borders[p.Index].X, l.Borders[p.Index].Z),
        };
    }

    private void PointerOnBoard()
    {
        var pointer = Runtime.Pointer;
        // A press over the UI or off the board starts nothing here; the UI handles its own
        // buttons.
        if (pointer.Pressed && !Runtime.Events.IsOverUI(pointer.Position) && BoardPoint(pointer.Position) is { } at)
        {
            if (_armed is { } item)
            {
                Report(Editor.Add(item, at.X, at.Y));
                // Report has just emptied the status line if the add was accepted, so an empty
                // line is the sign of success. The new object is the last of its kind, hence count
                // minus one.
                if (Editor.Exists(new EditorPick(item.Kind, CountOf(item.Kind) - 1)) && statusText.Content.Length == 0) Select(new EditorPick(item.Kind, CountOf(item.Kind) - 1));
                _armed = null;
                return;
            }
            var hit = PickAt(at);
            // A press on empty board passes null and so clears the selection.
            Select(hit);
            if (hit is { } h && RootOf(h) is { } root)
            {
                _dragging = h; _dragFrom = at; _dragRootStart = root.Transform.Position; _moved = false;
            }
            return;
        }
        // While the pointer is off the board there is no point to follow, so the object waits at
        // its last place and stays in hand.
        if (_dragging is { } d && pointer.Held && BoardPoint(pointer.Position) is { } now)
        {
            var target = PositionOf(d) + (now - _dragFrom);
            _moved |= Vector2.Distance(now, _dragFrom) > 0.05f;
            if (!_moved) return;
            // Only a preview: the root moves in X and Z and keeps its height, while the level data
            // is untouched.
            if (RootOf(d) is { } root) root.Transform.Position = _dragRootStart + new Vector3(now.X - _dragFrom.X, 0f, now.Y - _dragFrom.Y);
            // The same rules as the checker's, shown while the object is in hand.
            var why = Editor.Moved(d, target.X, target.Y) is { } next ? Editor.WouldRefuse(next) : null;
            ShowMarker(target, why);
            return;
        }
        if (_dragging is { } done && pointer.Released)
        {
            // Cleared before ShowState, which hides the selection marker for as long as something
            // is being dragged.
            _dragging = null;
            dragMarker.Object.SetActive(false);
            ShowState();
            if (!_moved) return;
            // Released off the board, the end falls back to the press point, so the target is the
            // object's own starting place.
            var end = BoardPoint(pointer.Position) ?? _dragFrom;
            var target = PositionOf(done) + (end - _dragFrom);
            var refused = Editor.Move(done, target.X, target.Y);
            // A refused drop puts the object back where it was.
            if (refused is not null) Rebuild();
            Report(refused);
        }
    }

    /// <summary>
    /// Converts a board point to canvas units. Pixels count from the top left with Y downward, the
    /// canvas from its centre with Y upward. On a screen 960 pixels high with a canvas of 1920 the
    /// scale is 2, so pixel Y 240 becomes (480 - 240) * 2 = 480. Without a camera the result is the
    /// centre.
    /// </summary>
    private Vector3 CanvasOf(Vector2 at)
    {
        if (Camera.Main is not { } cam) return Vector3.Zero;
        var pixel = cam.WorldToScreenPoint(new Vector3(at.X, 0f, at.Y)).Pixel;
        var scale = Runtime.Screen.CanvasHeight / Runtime.Screen.Height;
        return new Vector3((pixel.X - Runtime.Screen.Width / 2f) * scale, (Runtime.Screen.Height / 2f - pixel.Y) * scale, 0f);
    }

    /// <summary>
    /// Runs on every frame of a drag, so it uses ShowStatus and not Report, which would repeat the
    /// failure sound each time. Green means the drop would be accepted, red that it would be
    /// refused.
    /// </summary>
    private void ShowMarker(Vector2 at, string? refusal)
    {
        dragMarker.Object.SetActive(true);
        dragMarker.Transform.LocalPosition = CanvasOf(at);
        selectMarker.Object.SetActive(false);
        dragMarker.Color = refusal is null ? new Color(0.32f, 0.76f, 0.54f, 0.45f) : new Color(0.9f, 0.2f, 0.2f, 0.55f);
        ShowStatus(refusal);
    }

    /// <summary>
    /// After an accepted add or duplicate, callers take this count minus one as the new object's
    /// index, which relies on new objects going to the end of their list.
    /// </summary>
    private int CountOf(EditorKind k) => k switch
    {
        EditorKind.Device => Editor.Level.Devices.Count,
        EditorKind.Emitter => Editor.Level.Emitters.Count,
        EditorKind.Flag => Editor.Level.Flags.Count,
        EditorKind.Wall => Editor.Level.Walls.Count,
        _ => Editor.Level.Borders.Count,
    };

    /// <summary>
    /// Null clears the selection. A pick must exist in the level, since ShowState reads its
    /// position at once.
    /// </summary>
    public void Select(EditorPick? p)
    {
        _selected = p;
        ShowState();
    }

    public EditorPick? Selected => _selected;

    /// <summary>A refusal goes to the status line; a change that went through clears it.</summary>
    private void Report(string? refusal)
    {
        ShowStatus(refusal);
        if (refusal is not null) AudioManager.instance?.PlayFailureSound();
    }

    private void ShowStatus(string? refusal)
    {
        statusText.Content = refusal is null ? "" : Localization.Text("EditorRefused") + " " + Refusal(refusal);
        // The line's parent is hidden along with it, so no empty box remains; the text must
        // therefore have a parent.
        statusText.Transform.Parent!.Object.SetActive(refusal is not null);
    }

    /// <summary>A refusal in the player's words: what kind of rule it broke (the checker's own line goes to the log).</summary>
    public static string Refusal(string problem)
    {
        // The kind of rule is recognised by words in the checker's message, and the first match
        // wins. If that wording changes, the player gets the general text instead, and
        // FailedProof, which looks for some of the same words, is affected too.
        if (problem.Contains("too close", StringComparison.Ordinal)) return Localization.Text("RefusedTooClose");
        if (problem.Contains("outside the play area", StringComparison.Ordinal)) return Localization.Text("RefusedOutside");
        if (problem.Contains("mouth of emitter", StringComparison.Ordinal)) return Localization.Text("RefusedMouth");
        if (problem.Contains("overlaps", StringComparison.Ordinal)) return Localization.Text("RefusedOverlap");
        return Localization.Text("RefusedOther");
    }

    private void ShowState()
    {
        if (selectionText is null) return;
        var l = Editor.Level;
        selectMarker.Object.SetActive(_selected is not null && _dragging is null);
        if (_selected is { } at) selectMarker.Transform.LocalPosition = CanvasOf(PositionOf(at));
        toolRow.SetActive(_selected is not null);
        // A selection comes before an armed palette entry, and the general hint shows only when
        // there is neither.
        selectionText.Content = _selected is { } s ? Describe(s) : _armed is { } a ? Localization.Text("EditorPlaceHint") + " " + ItemName(a) : Localization.Text("EditorPickHint");
        // A wait time of zero or less in the level means the default, so the 7 seconds of Config
        // are shown in its place.
        levelText.Content = Localization.Format("EditorLevelLine", l.BallNum,
            (l.ResultWaitTime > 0f ? l.ResultWaitTime : Config.RESULT_WAITTING_TIME).ToString("0.#", CultureInfo.InvariantCulture), l.Clouds);
        // A won placement can be kept only for the exact level text it was played on, so an edit
        // after the win hides the button.
        keepSolutionBtn.SetActive(EditorSession.LastWin is not null && EditorSession.LastWinFor == LevelWriter.Write(l));
        titleText.Content = EditorSession.Title;
    }

    private string Describe(EditorPick s)
    {
        // Numbers are shown from 1, as in the names RootOf looks for.
        if (s.Kind != EditorKind.Device) return KindName(s.Kind) + " " + (s.Index + 1).ToString(CultureInfo.InvariantCulture);
        var d = Editor.Level.Devices[s.Index];
        // The text keys are built from enum names here and in KindName and ItemName, so renaming
        // an enum value needs its localization key renamed too.
        var move = Localization.Text("Move" + d.Operate);
        var offset = Device.OffsetOf(d.Operate, d.Unit, Euler.Wrap(d.Yaw), d.X, d.Z);
        return Localization.Format("EditorPieceLine", Localization.Text("Piece" + d.Type), move,
            MathF.Abs(d.Unit).ToString("0.##", CultureInfo.InvariantCulture), offset.ToString("0.##", CultureInfo.InvariantCulture));
    }

    public static string KindName(EditorKind k) => Localization.Text("Kind" + k);

    public static string ItemName(EditorPaletteItem i) => i.Kind switch
    {
        EditorKind.Device => Localization.Text("Piece" + i.DeviceType),
        EditorKind.Wall or EditorKind.Border => KindName(i.Kind) + " · " + Localization.Text("Shape" + i.Shape),
        _ => KindName(i.Kind),
    };

    // ---- buttons ----

    public void UndoBtnOnclick() { if (Editor.Undo()) Report(null); AudioManager.instance?.PlayClickSound(); }
    /// <summary>
    /// An old refusal is cleared only if there was something to redo; the click sounds either way.
    /// </summary>
    public void RedoBtnOnclick() { if (Editor.Redo()) Report(null); AudioManager.instance?.PlayClickSound(); }

    public void TurnBtnOnclick(float degrees) { if (_selected is { } s) Report(Editor.Turn(s, degrees)); }

    public void DuplicateBtnOnclick()
    {
        if (_selected is not { } s) return;
        var refused = Editor.Duplicate(s);
        Report(refused);
        // The copy becomes the selection, so the next key or button works on it and not on the
        // source.
        if (refused is null) Select(new EditorPick(s.Kind, CountOf(s.Kind) - 1));
    }

    public void DeleteBtnOnclick()
    {
        if (_selected is not { } s) return;
        Report(Editor.Delete(s));
        // Objects after the deleted one move down by one index, so the old pick could now mean its
        // neighbour. The selection is dropped rather than passed on.
        Select(null);
    }

    /// <summary>The selected piece's next kind of move: turn, slide across, slide up and down.</summary>
    public void MoveKindBtnOnclick()
    {
        if (_selected is not { Kind: EditorKind.Device } s) return;
        var d = Editor.Level.Devices[s.Index];
        // Steps through the three move kinds and wraps round: from 2, (2 + 1) % 3 is 0.
        var next = (Device.OperateType)(((int)d.Operate + 1) % 3);
        // The step is reset along with the kind because its unit changes: 45 is sensible in
        // degrees but not as a distance.
        Report(Editor.SetMove(s.Index, next, next == Device.OperateType.Rotate ? EditorPalette.DefaultTurnStep : EditorPalette.DefaultSlideStep));
        ShowState();
    }

    /// <summary>
    /// Both tables must stay in ascending order, since StepBtnOnclick treats a neighbouring index
    /// as one notch finer or coarser.
    /// </summary>
    private static readonly ImmutableArray<float> TurnSteps = [15f, 30f, 45f, 60f, 90f, 120f, 180f];
    private static readonly ImmutableArray<float> SlideSteps = [0.1f, 0.2f, 0.25f, 0.3f, 0.4f, 0.5f, 0.6f, 0.75f, 1f];

    /// <summary>The selected piece's grid step, one notch finer or coarser.</summary>
    public void StepBtnOnclick(int sense)
    {
        if (_selected is not { Kind: EditorKind.Device } s) return;
        var d = Editor.Level.Devices[s.Index];
        var steps = d.Operate == Device.OperateType.Rotate ? TurnSteps : SlideSteps;
        int at = -1;
        // Compared by size with a small tolerance, so a negative unit or a rounded value still
        // finds its notch.
        for (int i = 0; i < steps.Length && at < 0; i++) if (MathF.Abs(steps[i] - MathF.Abs(d.Unit)) < 1e-3f) at = i;
        // From 45, one notch up is 60. At either end the step stays put. A unit that is not in the
        // table counts as the first notch, so 50 with +1 becomes 30.
        at = Math.Clamp((at < 0 ? 0 : at) + sense, 0, steps.Length - 1);
        Report(Editor.SetMove(s.Index, d.Operate, steps[at]));
        ShowState();
    }

    public void PaletteBtnOnclick() { AudioManager.instance?.PlayClickSound(); paletteWindow.SetActive(true); }

    public void PaletteItemOnclick(EditorPaletteItem item)
    {
        paletteWindow.SetActive(false);
        // From the keys the new object goes to the middle of the board; with the pointer it waits for the tap that places it.
        if (Runtime.Input.LastDevice != InputDevice.Pointer)
        {
            // This path goes through the same checks as a tap, so it is refused if something
            // already stands in the middle.
            var refused = Editor.Add(item, 0f, 0f);
            Report(refused);
            if (refused is null) Select(new EditorPick(item.Kind, CountOf(item.Kind) - 1));
            return;
        }
        // Armed before the selection is cleared, because the ShowState inside Select writes the
        // placing hint from it.
        _armed = item;
        Select(null);
    }

    public void ClosePanelsOnclick()
    {
        paletteWindow.SetActive(false);
        levelWindow.SetActive(false);
        // A running job keeps its window open, so its progress and cancel button cannot be closed
        // away by accident.
        if (proofWindow.ActiveSelf && EditorSession.Job is { Finished: false }) return;
        proofWindow.SetActive(false);
    }

    public void LevelBtnOnclick() { AudioManager.instance?.PlayClickSound(); levelWindow.SetActive(true); }

    public void BallsBtnOnclick(int delta) { Report(Editor.SetBallNum(Math.Clamp(Editor.Level.BallNum + delta, 1, LevelLimits.MaxBalls))); ShowState(); }

    public void WaitBtnOnclick(float delta)
    {
        // A level on the default wait starts counting from 7, so +1 stores 8. The lower limit of 1
        // keeps the stored value above zero, where it would mean the default again.
        var now = Editor.Level.ResultWaitTime > 0f ? Editor.Level.ResultWaitTime : Config.RESULT_WAITTING_TIME;
        Report(Editor.SetResultWait(Math.Clamp(now + delta, 1f, LevelLimits.MaxResultWait)));
        ShowState();
    }

    public void CloudsBtnOnclick(int delta) { Report(Editor.SetClouds(Math.Clamp(Editor.Level.Clouds + delta, 0, LevelLimits.MaxClouds))); ShowState(); }

    public void KeepSolutionBtnOnclick()
    {
        if (EditorSession.LastWin is not { } win) return;
        var refused = Editor.KeepSolution(win);
        Report(refused);
        // The win is forgotten only once it has been accepted, so after a refusal it is still
        // there.
        if (refused is null)
        {
            EditorSession.LastWin = null;
            Tip.instance?.ShowTip(Localization.Text("SolutionKept"));
        }
    }

    /// <summary>Plays the level as a player would; a win can then be kept as its solution.</summary>
    public void TestPlayBtnOnclick()
    {
        AudioManager.instance?.PlayClickSound();
        var level = Editor.Level;
        if (level.Emitters.Count == 0 || level.Flags.Count == 0) { Tip.instance?.ShowTip(Localization.Text("EditorNeedsEmitterAndFlag")); return; }
        // A level that breaks a placement rule is not played; the reason goes to the status line.
        if (Editor.Problem is { } p) { Report(p); return; }
        EditorSession.Mode = PlayMode.TestPlay;
        var playing = LevelEditor.With(level, solution: new List<SolutionStep>());
        // Registered again for each test play, because the scene builder holds on to the level as
        // it is at this moment.
        Runtime.Scenes.Register(EditorSession.PlayScene, r => LevelScene.Build(r, playing));
        SceneLoader.instance.LoadScene(EditorSession.PlayScene);
    }

    public void SaveBtnOnclick()
    {
        AudioManager.instance?.PlayClickSound();
        var store = new OwnLevels(Runtime.DataFolder);
        // Ready needs a passed report that belongs to the present level text. After an edit the
        // level is saved as a draft, without a share.
        bool ready = EditorSession.ProvedNow && EditorSession.Report!.Ready;
        try
        {
            // The id is null on the first save. Taking id and title back from the store makes the
            // next save go to the same own level.
            var saved = store.Save(EditorSession.OwnId, EditorSession.Title, Editor.Level, ready, ready ? EditorSession.Report!.Share : null);
            EditorSession.OwnId = saved.Id;
            EditorSession.Title = saved.Title;
            Tip.instance?.ShowTip(Localization.Text(ready ? "SavedReady" : "SavedDraft"));
        }
        catch (IOException e)
        {
            // A failed save leaves the session's level, id and title as they were, so the player
            // can try again.
            Log.Error($"Own level not saved: {e.Message}");
            Tip.instance?.ShowTip(Localization.Text("SaveFailed"));
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Own level not saved: {e.Message}");
            Tip.instance?.ShowTip(Localization.Text("SaveFailed"));
        }
        ShowState();
    }

    public void BackBtnOnclick()
    {
        AudioManager.instance?.PlayClickSound();
        // The job is held by the session and would run on after this view is gone, with nobody
        // here to poll it.
        EditorSession.Job?.Cancel();
        MyLevels.openOnHub = true;
        SceneLoader.instance.LoadScene(MainScene.Name);
    }

    // ---- naming ----

    public void RenameBtnOnclick() =>
        ask.Ask("RenamePrompt", EditorSession.Title, OwnLevels.MaxTitleLength, t => { EditorSession.Title = t; ShowState(); });

    private void ImportDropped(string path)
    {
        try
        {
            // Loading comes first because it can throw: a file that is refused leaves the level
            // being edited untouched.
            var level = LevelFile.LoadOwn(path);
            var problem = PlacementCheck.Problem(level);
            // Opening replaces the whole session state and disposes a running job. The null id
            // makes the next save a new own level, named after the file for now.
            EditorSession.Open(new LevelEditor(level), null, Path.GetFileNameWithoutExtension(path));
            // The session now holds a different LevelEditor, which knows nothing of this view.
            // Without subscribing again, edits would no longer redraw the board.
            Editor.Changed += Rebuild;
            Select(null);
            Rebuild();
            Tip.instance?.ShowTip(Localization.Text("ImportedToEditor"));
            // A placement problem does not stop the import. The level is opened and the problem
            // shown, so it can be put right here.
            if (problem is not null) Report(problem);
        }
        catch (LevelFormatException e) { Tip.instance?.ShowTip(Localization.Format("ImportRefused", e.Message)); }
    }

    // ---- proofs ----

    public void ProveBtnOnclick()
    {
        AudioManager.instance?.PlayClickSound();
        proofWindow.SetActive(true);
        // Proofs that already hold for this exact level text are shown again instead of being run
        // again.
        if (EditorSession.ProvedNow) { ShowReport(EditorSession.Report!); return; }
        // A level that breaks a placement rule needs no job. The made-up report carries the
        // problem in its check line, where FailedProof looks for the words that tell which proof
        // to mark.
        if (Editor.Problem is { } p) { ShowReport(new ProofReport(false, "FAIL " + p, 0, Array.Empty<long>(), p)); return; }
        EditorSession.Job?.Dispose();
        var level = Editor.Level;
        try
        {
            EditorSession.Job = new ProofJob(GameContent.Of(Runtime).Folder, level, ProofWorkers.Command, ProofWorkers.Slices);
            // The text comes from the same level the job was given. When the player edits while it
            // runs, ProvedNow sees the difference and does not count the report.
            EditorSession.ReportFor = LevelWriter.Write(level);
            EditorSession.Report = null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"Proofs not started: {e.Message}");
            proofProgressText.Content = Localization.Text("ProofsFailed");
        }
        ShowProgress();
    }

    public void ProofCancelOnclick()
    {
        EditorSession.Job?.Cancel();
        // With the job out of the session, PollProofs no longer sees this run and shows nothing
        // more of it.
        EditorSession.Job = null;
        EditorSession.ReportFor = null;
        proofWindow.SetActive(false);
        Tip.instance?.ShowTip(Localization.Text("ProofsCancelled"));
    }

    private void PollProofs()
    {
        if (EditorSession.Job is not { } job) return;
        if (!job.Finished) { if (proofWindow.ActiveSelf) ShowProgress(); return; }
        // Taken out of the session before its result is read, so one finished job is handled only
        // once.
        EditorSession.Job = null;
        // The report is stored even if the window is closed, so a later save can still count the
        // level as ready.
        if (job.Report is { } r) { EditorSession.Report = r; ShowReport(r); }
        else if (!job.Cancelled)
        {
            Log.Error($"Proofs failed: {job.Error}");
            proofProgressText.Content = Localization.Text("ProofsFailed");
        }
        job.Dispose();
    }

    private void ShowProgress()
    {
        var job = EditorSession.Job;
        var f = (float)(job?.Progress ?? 0);
        proofBar.Width = ProofBarWidth * f;
        // The bar is placed by its centre, so it is shifted to hold its left edge still. At half
        // way it is 320 wide with its centre at -160, and so reaches from -320 to 0.
        proofBar.Transform.LocalPosition = new Vector3(-ProofBarWidth / 2f + proofBar.Width / 2f, proofBar.Transform.LocalPosition.Y, 0f);
        proofProgressText.Content = Localization.Format("ProofsRunning", (int)MathF.Round(f * 100f));
        proofShareText.Content = "";
        proofCancelBtn.SetActive(job is not null);
        foreach (var dot in proofDots) dot.Color = UiKit.Muted;
    }

    public const float ProofBarWidth = 640f;

    /// <summary>Which of the four proofs a checker line says failed (0 lost as placed, 1 won by the solution, 2 pieces can turn, 3 nothing overlaps), or -1.</summary>
    public static int FailedProof(ProofReport r)
    {
        // When the checker passed, only the search over placements can have failed: a problem that
        // mentions "as placed" is proof 0, another is proof 1, and none at all is -1.
        if (r.CheckOk) return r.SpaceProblem is { } sp ? (sp.Contains("as placed", StringComparison.Ordinal) ? 0 : 1) : -1;
        var line = r.CheckLine;
        // The tests go by the checker's wording, and the first match decides. A line that fits
        // none of them counts as proof 1, the solution.
        if (line.Contains("too close", StringComparison.Ordinal)) return 2;
        if (line.Contains("overlaps", StringComparison.Ordinal) || line.Contains("outside the play area", StringComparison.Ordinal)) return 3;
        if (line.Contains("FAIL as placed", StringComparison.Ordinal)) return 0;
        return 1;
    }

    private void ShowReport(ProofReport r)
    {
        proofCancelBtn.SetActive(false);
        proofBar.Width = ProofBarWidth;
        proofBar.Transform.LocalPosition = new Vector3(0f, proofBar.Transform.LocalPosition.Y, 0f);
        int failed = FailedProof(r);
        for (int i = 0; i < proofDots.Length; i++)
            proofDots[i].Color = failed == i ? new Color(0.9f, 0.25f, 0.25f, 1f) : failed < 0 || i != failed ? UiKit.Green : UiKit.Muted;
        proofProgressText.Content = Localization.Text(r.Ready ? "ProofsPassed" : "ProofsFailedDraft");
        // Without counted placements there is no share to show. Shares under a tenth get a second
        // decimal, so 0.075 reads 7.50 while 0.25 reads 25.0.
        proofShareText.Content = r.Placements > 0
            ? Localization.Format("ProofsShare", (100 * r.Share).ToString(r.Share < 0.1 ? "0.00" : "0.0", CultureInfo.InvariantCulture),
                r.Wins.Count, r.Placements, Localization.Text("Difficulty" + DifficultyOf.Share(r.Share)))
            : "";
        // The window gives only a short verdict, so the checker's own lines are kept in the log
        // for whoever looks into the failure.
        if (!r.Ready) Log.Info($"Proofs: {r.CheckLine} {r.SpaceProblem}");
    }
}

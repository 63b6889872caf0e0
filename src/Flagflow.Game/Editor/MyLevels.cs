/*
 * Runs the hub's list of the player's own levels, with its text prompt and delete question. Build
 * lays the widgets out once under the hub and wires each button to a handler; after that, Refresh
 * reloads the list from disk and fills a fixed set of rows. Handlers turn a row number into a
 * level through the page and the list of the last Refresh, so whatever changes the stored files or
 * the page must call Refresh afterwards. Disk work goes through OwnLevels, while editing and
 * playing fill EditorSession before loading a scene.
 */
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Editor;

/// <summary>
/// "My levels" in the hub: the player's own levels, ready ones and drafts with their difficulty, a page at a
/// time, each with play, edit, rename, export and delete (asked first); New opens an empty board, Import reads a
/// file named in the field, and a file dropped onto the window while the list is open is imported the same way.
/// </summary>
public sealed class MyLevels : Component
{
    /// <summary>
    /// A ref into the current PlayerState, so assigning it writes to that state and a different
    /// Current brings its own list.
    /// </summary>
    public static ref MyLevels? instance => ref PlayerState.Current.myLevels;
    /// <summary>Set when the player leaves the editor or an own level: the hub comes back with the list open.</summary>
    public static ref bool openOnHub => ref PlayerState.Current.myLevelsOpenOnHub;

    /// <summary>
    /// Both the number of row widgets Build creates and the step used for paging; Refresh and At
    /// rely on the two being equal.
    /// </summary>
    public const int RowsPerPage = 5;

    public SceneObject panel = null!;
    public SceneObject window = null!;
    public Text emptyText = null!;
    public Text pageText = null!;
    public SceneObject prevPageBtn = null!;
    public SceneObject nextPageBtn = null!;
    public Row[] rows = Array.Empty<Row>();
    public TextAsk ask = null!;
    public SceneObject confirmPanel = null!;
    public Text confirmText = null!;

    /// <summary>
    /// Zero-based. Buttons may push it out of range for a moment; Refresh clamps it before use.
    /// </summary>
    private int _page;
    /// <summary>
    /// Id of the level the delete question is about, null when none is pending. An id rather than a
    /// row, so a list reloaded meanwhile cannot change which level goes.
    /// </summary>
    private string? _deleting;
    /// <summary>
    /// Snapshot from the last Refresh, not a live view of the folder.
    /// </summary>
    private IReadOnlyList<OwnLevel> _levels = Array.Empty<OwnLevel>();

    public sealed class Row
    {
        public SceneObject root = null!;
        public Text title = null!;
        public Text status = null!;
        public SceneObject playBtn = null!;
    }

    /// <summary>
    /// A new OwnLevels on each access; it holds only a folder path, so nothing is cached between
    /// calls.
    /// </summary>
    public OwnLevels Store => new(Runtime.DataFolder);
    public IReadOnlyList<OwnLevel> Levels => _levels;

    protected override void OnCreate() => instance = this;
    /// <summary>
    /// Clears the reference only while it still points here, so a list created later keeps its
    /// registration.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void OnStart()
    {
        // The flag is cleared before opening, so one return to the hub opens the list once. Open
        // needs the panel and rows that Build assigns after adding this component, so it must not
        // run before Build has finished.
        if (!openOnHub) return;
        openOnHub = false;
        Open();
    }

    public void MyLevelsBtnOnclick()
    {
        // Opens only from the bare hub; with another panel current the click does nothing, not
        // even a sound.
        if (Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance.PlayClickSound();
        Open();
    }

    private void Open()
    {
        Main.curUIPanel = Main.UIPanel.MyLevels;
        panel.SetActive(true);
        Refresh();
    }

    public void CloseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        panel.SetActive(false);
        Main.curUIPanel = Main.UIPanel.Main;
    }

    protected override void OnUpdate()
    {
        // Dropped files count only while the list is showing, input is free and no text prompt is
        // open.
        if (!panel.ActiveSelf || Runtime.InputBlocked || ask.IsOpen) return;
        // Each path is imported on its own, so one refused file does not stop the others.
        foreach (var path in Runtime.Keys.Dropped) Import(path);
    }

    public void Refresh()
    {
        _levels = Store.List();
        // Rounds up, with at least one page: 0 levels give 1, 5 give 9 / 5 = 1, 6 give 10 / 5 = 2.
        int pages = Math.Max(1, (_levels.Count + RowsPerPage - 1) / RowsPerPage);
        // Deleting the only level on the last page leaves _page one too high; the clamp steps back
        // to the page before.
        _page = Math.Clamp(_page, 0, pages - 1);
        for (int i = 0; i < rows.Length; i++)
        {
            int at = _page * RowsPerPage + i;
            var row = rows[i];
            // With 7 levels on the second page, rows 0 and 1 show entries 5 and 6, and the other
            // three are hidden and skipped, as indexing the list for them would throw.
            row.root.SetActive(at < _levels.Count);
            if (at >= _levels.Count) continue;
            var l = _levels[at];
            row.title.Content = l.Title;
            row.status.Content = StatusOf(l);
            // A level whose file could not be read has no Level to play, so its row offers no Play
            // button.
            row.playBtn.SetActive(l.Level is not null);
        }
        emptyText.Object.SetActive(_levels.Count == 0);
        prevPageBtn.SetActive(_page > 0);
        nextPageBtn.SetActive(_page < pages - 1);
        pageText.Content = pages > 1 ? Localization.Format("PageOf", _page + 1, pages) : "";
    }

    public static string StatusOf(OwnLevel l)
    {
        // Tested first, because a broken level is also not ready and would otherwise be shown as a
        // draft.
        if (l.Problem is not null) return Localization.Text("LevelBroken");
        if (!l.Ready) return Localization.Text("Draft");
        // Small shares get a second decimal: 0.0123 reads "1.23 %", 0.25 reads "25.0 %". The
        // invariant culture keeps the point as decimal separator in every language. A ready level
        // without a measured share shows no difficulty.
        var share = l.Share is double s ? " · " + Localization.Text("Difficulty" + DifficultyOf.Share(s)) + " " + (100 * s).ToString(s < 0.1 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " %" : "";
        return Localization.Text("Ready") + share;
    }

    /// <summary>
    /// Takes -1 or +1; Refresh does the range check.
    /// </summary>
    public void PageBtnOnclick(int sense)
    {
        _page += sense;
        Refresh();
    }

    /// <summary>
    /// Level behind a visible row, or null past the end of the list: row 3 of the third page is
    /// entry 2 * 5 + 3 = 13.
    /// </summary>
    private OwnLevel? At(int row) => _page * RowsPerPage + row is var i && i < _levels.Count ? _levels[i] : null;

    public void NewBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        // Null stands where EditBtnOnclick passes the level's id, as an empty board has no stored
        // level yet.
        EditorSession.Open(new LevelEditor(), null, Localization.Text("NewLevelTitle"));
        SceneLoader.instance.LoadScene(EditorSession.EditorScene);
    }

    public void EditBtnOnclick(int row)
    {
        // The pattern also requires a readable Level, so a broken entry is ignored.
        if (At(row) is not { Level: { } level } l) return;
        AudioManager.instance.PlayClickSound();
        EditorSession.Open(new LevelEditor(level), l.Id, l.Title);
        SceneLoader.instance.LoadScene(EditorSession.EditorScene);
    }

    /// <summary>Plays an own level as a player would: no coins, no progress.</summary>
    public void PlayBtnOnclick(int row)
    {
        if (At(row) is not { Level: { } level } l) return;
        AudioManager.instance.PlayClickSound();
        // The session fields are set before the scene loads, so they already describe this level
        // when it starts.
        EditorSession.Mode = PlayMode.OwnLevel;
        EditorSession.PlayingOwnId = l.Id;
        EditorSession.Title = l.Title;
        // The level goes into play with an empty solution list in place of its stored one.
        var playing = LevelEditor.With(level, solution: new List<SolutionStep>());
        // Registered anew on each play, because the builder captures this particular level; it has
        // to come before LoadScene asks for the scene.
        Runtime.Scenes.Register(EditorSession.PlayScene, r => LevelScene.Build(r, playing));
        SceneLoader.instance.LoadScene(EditorSession.PlayScene);
    }

    public void RenameBtnOnclick(int row)
    {
        if (At(row) is not { } l) return;
        // The callback works by id, so it renames the right level whatever the page shows by then.
        // Refresh runs even if the write failed, putting the stored title back on the row.
        ask.Ask("RenamePrompt", l.Title, OwnLevels.MaxTitleLength, t => { Guard(() => Store.Rename(l.Id, t)); Refresh(); });
    }

    public void ExportBtnOnclick(int row)
    {
        if (At(row) is not { } l) return;
        // The prompt starts with a full path made from the title, and the answer goes through
        // ExportPath again, so a typed bare name gets the folder and extension too. The toast
        // appears only if Guard reports success.
        ask.Ask("ExportPrompt", ExportPath(l.Title), TextAsk.MaxLength, path =>
        {
            var target = ExportPath(path);
            if (Guard(() => Store.Export(l.Id, target)))
                Tip.instance?.ShowTip(Localization.Format("Exported", Path.GetFileName(target)));
        });
    }

    /// <summary>A bare name goes to the player's documents folder (their home when there is none), with .json added.</summary>
    public static string ExportPath(string name)
    {
        if (!Path.IsPathRooted(name))
        {
            var docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
            if (docs.Length == 0 || !Directory.Exists(docs)) docs = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Invalid characters, the directory separator among them, become underscores, so "a/b"
            // ends up as the single file "a_b.json" and not in a subfolder. Rooted paths skip this
            // step.
            var safe = new string(name.Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c).ToArray());
            name = Path.Combine(docs, safe);
        }
        // An existing extension is kept in any letter case, so applying the method to its own
        // result changes nothing.
        return name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name : name + ".json";
    }

    public void ImportBtnOnclick() => ask.Ask("ImportPrompt", "", TextAsk.MaxLength, Import);

    /// <summary>Reads the file through the shipped levels' loader; a bad one is a toast naming the field, and nothing changes.</summary>
    public void Import(string path)
    {
        try
        {
            var own = Store.Import(path);
            Tip.instance?.ShowTip(Localization.Format("Imported", own.Title));
        }
        catch (LevelFormatException e)
        {
            Tip.instance?.ShowTip(Localization.Format("ImportRefused", e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tip.instance?.ShowTip(Localization.Text("SaveFailed"));
        }
        // Runs after success and failure alike. A new level takes the highest number plus one, so
        // it is listed last and may land on a page other than the one showing.
        Refresh();
    }

    public void DeleteBtnOnclick(int row)
    {
        if (At(row) is not { } l) return;
        // Only notes the choice and asks; the files stay until DeleteYesOnclick.
        _deleting = l.Id;
        confirmText.Content = Localization.Format("DeleteQuestion", l.Title);
        confirmPanel.SetActive(true);
    }

    public void DeleteYesOnclick()
    {
        confirmPanel.SetActive(false);
        // A failed delete is reported by Guard and the pending id is dropped anyway, so trying
        // again starts from the row's button.
        if (_deleting is { } id) Guard(() => Store.Delete(id));
        _deleting = null;
        Refresh();
    }

    public void DeleteNoOnclick()
    {
        confirmPanel.SetActive(false);
        _deleting = null;
    }

    /// <summary>
    /// Runs a disk action and returns whether it finished. File and access errors are logged and
    /// shown as a toast; other exceptions pass through to the caller.
    /// </summary>
    private static bool Guard(Action a)
    {
        try { a(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileNotFoundException)
        {
            Log.Error($"My levels: {e.Message}");
            Tip.instance?.ShowTip(Localization.Text("SaveFailed"));
            return false;
        }
    }


    /// <summary>The panel, hidden until opened from the menu.</summary>
    public static MyLevels Build(Transform c)
    {
        // The component gets a node beside the panel, not inside it, so hiding the panel does not
        // switch off the component that has to open it.
        var my = UiKit.Node(c, "MyLevels").AddComponent<MyLevels>();
        var panel = UiKit.Box(c, "MyLevelsPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.Rect);
        my.panel = panel.Object;
        var window = UiKit.Box(panel.Transform, "MyLevelsWindow", 0, 20, 1000, 1500, UiKit.Paper, ImageShape.Rounded, 56f);
        my.window = window.Object;
        var w = window.Transform;
        var ribbon = UiKit.Box(w, "MyLevelsRibbon", 0, 680, 620, 130, UiKit.Accent, ImageShape.Rounded, 65f);
        ribbon.PointerTarget = false;
        UiKit.Label(ribbon.Transform, "MyLevelsTitle", 0, 0, 580, 110, 64, Color.White, term: "MyLevels");
        var close = UiKit.IconButton(w, "MyLevelsCloseBtn", 440, 690, 104, UiKit.Muted, "close", my.CloseBtnOnclick);
        close.AddComponent<BackKey>();
        var newBtn = UiKit.Button(w, "NewLevelBtn", -240, 540, 420, 120, UiKit.Green, "NewLevel", my.NewBtnOnclick, textSize: 48);
        newBtn.AddComponent<DefaultFocus>();
        UiKit.Button(w, "ImportLevelBtn", 240, 540, 420, 120, UiKit.Blue, "ImportLevel", my.ImportBtnOnclick, textSize: 48);
        my.emptyText = UiKit.Label(w, "MyLevelsEmpty", 0, 100, 860, 300, 46, UiKit.Muted, term: "MyLevelsEmpty");
        my.emptyText.Bold = false;
        var rows = new List<Row>();
        for (int i = 0; i < RowsPerPage; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i, and every button would
            // act on row 5 once the loop had ended.
            int row = i;
            // Rows are 200 high and 210 apart, leaving a gap of 10: centres run 385, 175, -35,
            // -245, -455.
            float y = 385 - 210 * i;
            var back = UiKit.Box(w, $"Row{i + 1}", 0, y, 920, 200, new Color(0.93f, 0.89f, 0.83f, 1f), ImageShape.Rounded, 28f);
            var r = back.Transform;
            var title = UiKit.Label(r, "Title", -140, 60, 600, 64, 44, UiKit.Ink);
            title.Align = TextAlign.Left;
            var status = UiKit.Label(r, "Status", -140, 8, 600, 50, 38, UiKit.Muted);
            status.Align = TextAlign.Left;
            status.Bold = false;
            title.Object.AddComponent<RightToLeft>();
            status.Object.AddComponent<RightToLeft>();
            var play = UiKit.Button(r, "PlayBtn", 340, 40, 200, 96, UiKit.Green, "Play", () => my.PlayBtnOnclick(row), textSize: 40);
            play.AddComponent<RightToLeft>();
            (string name, string term, Color color, Action on)[] small =
            {
                ("EditBtn", "Edit", UiKit.Blue, () => my.EditBtnOnclick(row)),
                ("RenameBtn", "Rename", UiKit.Gold, () => my.RenameBtnOnclick(row)),
                ("ExportBtn", "Export", UiKit.Muted, () => my.ExportBtnOnclick(row)),
                ("DeleteBtn", "Delete", SignInPanel.TipRed, () => my.DeleteBtnOnclick(row)),
            };
            // Four buttons 210 wide, centred at -330, -110, 110 and 330, again with gaps of 10.
            for (int k = 0; k < small.Length; k++)
                UiKit.Button(r, small[k].name, -330 + 220 * k, -55, 210, 76, small[k].color, small[k].term, small[k].on, textSize: 38).AddComponent<RightToLeft>();
            rows.Add(new Row { root = back.Object, title = title, status = status, playBtn = play });
        }
        my.rows = rows.ToArray();
        my.prevPageBtn = UiKit.Button(w, "PrevPageBtn", -330, -660, 220, 100, UiKit.Muted, "PrevPage", () => my.PageBtnOnclick(-1), textSize: 40);
        my.prevPageBtn.AddComponent<RightToLeft>();
        my.nextPageBtn = UiKit.Button(w, "NextPageBtn", 330, -660, 220, 100, UiKit.Muted, "NextPage", () => my.PageBtnOnclick(+1), textSize: 40);
        my.nextPageBtn.AddComponent<RightToLeft>();
        my.pageText = UiKit.Label(w, "PageText", 0, -660, 360, 80, 40, UiKit.Ink);
        UiKit.Label(w, "DropHint", 0, -570, 900, 60, 38, UiKit.Muted, term: "DropHint").Bold = false;

        my.ask = TextAsk.Build(c, "MyLevelsAsk");

        var confirm = UiKit.Box(c, "DeletePanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.Rect);
        confirm.Object.AddComponent<SortingOverride>().Order = 60;
        var cw = UiKit.Box(confirm.Transform, "DeleteWindow", 0, 40, 820, 520, UiKit.Paper, ImageShape.Rounded, 56f).Transform;
        my.confirmText = UiKit.Label(cw, "DeleteText", 0, 100, 740, 200, 54, UiKit.Ink);
        var yes = UiKit.Button(cw, "DeleteYesBtn", -190, -130, 320, 130, SignInPanel.TipRed, "Delete", my.DeleteYesOnclick);
        var no = UiKit.Button(cw, "DeleteNoBtn", 190, -130, 320, 130, UiKit.Green, "Keep", my.DeleteNoOnclick);
        // Keep carries both BackKey and DefaultFocus; Delete has neither.
        no.AddComponent<BackKey>();
        no.AddComponent<DefaultFocus>();
        yes.AddComponent<RightToLeft>();
        no.AddComponent<RightToLeft>();
        my.confirmPanel = confirm.Object;
        // Both panels start hidden: DeleteBtnOnclick shows this one and Open the list.
        confirm.Object.SetActive(false);
        panel.Object.SetActive(false);
        return my;
    }
}

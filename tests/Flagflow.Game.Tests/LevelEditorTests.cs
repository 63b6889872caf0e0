/*
 * Covers the level editor from single edits to proved levels. LevelEditor edits return null on
 * success or the reason for a refusal, and LevelWriter.Write turns a level into text, which the
 * tests use to compare whole states. OwnLevels keeps levels in a folder with a title, a share and
 * a ready mark that depends on the stored file. ProofJob runs the level checker in worker
 * processes and reports whether a level is ready. Tests that write files work in a temporary
 * folder and delete it in a finally block.
 */
using CsCheck;
using Flagflow.Game.Editor;
using Flagflow.Game.HouseAds;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.TestSupport;
using static Flagflow.Game.Play.Device;

namespace Flagflow.Game.Tests;

public class LevelEditorTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private static string Shipped(int n) => Path.Combine(Content, "levels", $"Level{n}.json");
    /// <summary>
    /// Single demands exactly one palette entry for the device type, so a duplicate in the palette
    /// fails here. Item below takes the first match, and without a shape it matches entries that
    /// have none.
    /// </summary>
    private static EditorPaletteItem Piece(DeviceType t) => EditorPalette.Items.Single(i => i.DeviceType == t);
    private static EditorPaletteItem Item(EditorKind kind, WallShape? shape = null) => EditorPalette.Items.First(i => i.Kind == kind && i.Shape == shape);

    [Fact]
    public void Every_shipped_level_is_written_back_in_a_form_that_reads_the_same()
    {
        foreach (var n in LevelFile.ListNumbers(Path.Combine(Content, "levels")))
        {
            var level = LevelFile.Load(Shipped(n));
            var text = LevelWriter.Write(level);
            var again = LevelFile.Parse($"Level{n}.json", n, text);
            // Comparing the two texts covers flags, walls, borders and emitters too. A field that
            // the writer forgot would be missing from both texts, which is why the values read
            // back are also compared directly below.
            Assert.Equal(text, LevelWriter.Write(again));
            Assert.Equal(level.Devices, again.Devices);
            Assert.Equal(level.Solution, again.Solution);
            Assert.Equal(level.Hint, again.Hint);
            Assert.Equal((level.BallNum, level.Clouds, level.ResultWaitTime, level.Gravity), (again.BallNum, again.Clouds, again.ResultWaitTime, again.Gravity));
        }
    }

    [Fact]
    public void Undo_and_redo_walk_back_and_forth_over_every_kind_of_edit()
    {
        var ed = new LevelEditor();
        // The order matters because picks go by index. The added line is device 0, its copy
        // becomes device 1, and KeepSolution takes one value per device in that order. Deleting
        // device 0 then moves the copy down to index 0.
        var edits = new (string Name, Func<LevelEditor, string?> Edit)[]
        {
            ("add an emitter", e => e.Add(Item(EditorKind.Emitter), -1.5f, 5.6f)),
            ("add a flag", e => e.Add(Item(EditorKind.Flag), 1f, -3f)),
            ("add a piece", e => e.Add(Piece(DeviceType.SmallLine), -1f, 1f)),
            ("move it", e => e.Move(new EditorPick(EditorKind.Device, 0), -1.02f, 1.51f)),
            ("turn it", e => e.Turn(new EditorPick(EditorKind.Device, 0), -45f)),
            ("make it slide", e => e.SetMove(0, OperateType.Horizontal, 0.5f)),
            ("duplicate it", e => e.Duplicate(new EditorPick(EditorKind.Device, 0), 1.5f, -1f)),
            ("add a wall", e => e.Add(Item(EditorKind.Wall, WallShape.Box), 2f, 3.5f)),
            ("turn the wall", e => e.Turn(new EditorPick(EditorKind.Wall, 0), 30f)),
            ("add a border", e => e.Add(Item(EditorKind.Border, WallShape.Circle), -2.5f, -4f)),
            ("keep a solution", e => e.KeepSolution(new[] { -0.5f, 1f })),
            ("delete the first piece", e => e.Delete(new EditorPick(EditorKind.Device, 0))),
            ("balls", e => e.SetBallNum(300)),
            ("wait", e => e.SetResultWait(6.5f)),
            ("clouds", e => e.SetClouds(3)),
        };
        // states[k] is the text after k edits, with the blank board at 0, so 15 edits give 16
        // states.
        var states = new List<string> { LevelWriter.Write(ed.Level) };
        foreach (var (name, edit) in edits)
        {
            Assert.True(edit(ed) is null, $"{name}: {ed.Problem}");
            var text = LevelWriter.Write(ed.Level);
            // An edit without effect would make two neighbouring states equal, and the undo check
            // could not tell them apart.
            Assert.NotEqual(states[^1], text);
            states.Add(text);
        }
        // The solution step of the deleted piece went with it; the other's index moved down.
        Assert.Equal(new[] { new SolutionStep(0, 1f) }, ed.Level.Solution);
        // The copy was asked for at -1.02 + 1.5 = 0.48 but stands at 0.5, so positions are rounded
        // to a coarser step on the way in.
        Assert.Equal(0.5f, ed.Level.Devices[0].X);

        // Compares before each undo, from the last state down to states[1]. The blank board is
        // checked after the loop, where a further Undo must report that nothing is left.
        for (int i = states.Count - 1; i > 0; i--) { Assert.Equal(states[i], LevelWriter.Write(ed.Level)); Assert.True(ed.Undo()); }
        Assert.Equal(states[0], LevelWriter.Write(ed.Level));
        Assert.False(ed.Undo());
        for (int i = 1; i < states.Count; i++) { Assert.True(ed.Redo()); Assert.Equal(states[i], LevelWriter.Write(ed.Level)); }
        Assert.False(ed.Redo());

        // A new edit after an undo drops what could have been redone.
        ed.Undo();
        // The undo just before has left one step to redo. This edit starts a new branch from
        // there, and replaying the old step onto it would give a state that never existed.
        ed.SetBallNum(10);
        Assert.False(ed.CanRedo);
    }

    /// <summary>
    /// A label for the failure message, the edit to try, and a part of the expected reason. The
    /// edits rely on the board that the test below lays out: emitter at (0, 5.6), wall at (0, 0),
    /// flag at (2.5, -3) and a turning piece at (-2.5, -2). Move takes a place, whereas Duplicate
    /// takes an offset, so (0, 0) puts the copy on the flag itself.
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, string?>, string> Refusals => new()
    {
        { "a flag onto a wall", e => e.Add(Item(EditorKind.Flag), 0f, 0f), "overlaps" },
        { "a piece onto the flag", e => e.Move(new EditorPick(EditorKind.Device, 0), 2.5f, -3f), "overlaps" },
        { "a flag past the frame", e => e.Move(new EditorPick(EditorKind.Flag, 0), 4.3f, -3f), "outside the play area" },
        { "a turning piece against the wall", e => e.Move(new EditorPick(EditorKind.Device, 0), 0f, 0.25f), "too close" },
        { "a wall in front of the emitter", e => e.Move(new EditorPick(EditorKind.Wall, 0), 0f, 5.3f), "mouth of emitter 1" },
        { "a copy onto its own spot", e => e.Duplicate(new EditorPick(EditorKind.Flag, 0), 0f, 0f), "overlaps" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_edit_that_makes_an_overlap_is_refused_and_changes_nothing(string what, Func<LevelEditor, string?> edit, string reason)
    {
        // The setup has to succeed step by step, since the refusals depend on these exact places.
        // The piece goes last so that the undo at the end has a known step to take back.
        var ed = new LevelEditor();
        Assert.Null(ed.Add(Item(EditorKind.Emitter), 0f, 5.6f));
        Assert.Null(ed.Add(Item(EditorKind.Wall, WallShape.Box), 0f, 0f));
        Assert.Null(ed.Add(Item(EditorKind.Flag), 2.5f, -3f));
        Assert.Null(ed.Add(Piece(DeviceType.SmallLine), -2.5f, -2f));
        var before = LevelWriter.Write(ed.Level);

        var why = edit(ed);
        Assert.True(why is not null && why.Contains(reason, StringComparison.Ordinal), $"{what}: {why}");
        // A refused edit leaves the level text as it was. The last accepted edit was adding the
        // piece, so undoing it leaves one flag, one wall and one emitter, 3 in all.
        Assert.Equal(before, LevelWriter.Write(ed.Level));
        Assert.True(ed.Undo());
        Assert.Equal(3, ed.Level.Flags.Count + ed.Level.Walls.Count + ed.Level.Emitters.Count);
    }

    [Fact]
    public void A_drag_shows_the_refusal_before_anything_is_taken()
    {
        var ed = new LevelEditor();
        ed.Add(Item(EditorKind.Wall, WallShape.Box), 0f, 0f);
        ed.Add(Item(EditorKind.Flag), 2.5f, -3f);
        var flag = new EditorPick(EditorKind.Flag, 0);
        // Moved builds the level as it would be with the flag at the given place, and WouldRefuse
        // judges that candidate. Neither touches ed.Level, so the flag is still at x = 2.5
        // afterwards.
        Assert.Contains("overlaps", ed.WouldRefuse(ed.Moved(flag, 0.3f, 0f)!));
        Assert.Null(ed.WouldRefuse(ed.Moved(flag, 0.3f, -2f)!));
        Assert.Equal(2.5f, ed.Level.Flags[0].X);
    }

    /// <summary>Level7 made again piece by piece on an empty board proves exactly as the shipped file does.</summary>
    [Fact]
    public void Level7_rebuilt_from_an_empty_board_gets_the_checkers_result_of_the_shipped_file()
    {
        // The steps depend on each other. The piece may share its place with the flag without
        // being refused, and SetMove comes before KeepSolution because it decides what a solution
        // value means: for a rotating piece it is a yaw, here 0.
        var ed = new LevelEditor();
        Assert.Null(ed.Add(Item(EditorKind.Emitter), -1.5f, 5.6f));
        Assert.Null(ed.Add(Item(EditorKind.Flag), -1.5f, 0.5f));
        Assert.Null(ed.Add(Piece(DeviceType.SmallCircleSingle), -1.5f, 0.5f));
        Assert.Null(ed.Turn(new EditorPick(EditorKind.Device, 0), 180f));
        Assert.Null(ed.SetMove(0, OperateType.Rotate, 45f));
        Assert.Null(ed.SetBallNum(220));
        Assert.Null(ed.SetClouds(4));
        Assert.Null(ed.KeepSolution(new[] { 0f }));

        var shipped = LevelFile.Load(Shipped(7));
        var rebuilt = ed.Level;
        Assert.Equal(shipped.Devices, rebuilt.Devices);
        Assert.Equal(shipped.Solution, rebuilt.Solution);
        var expected = LevelChecker.Check(Content, 7);
        Assert.True(expected.Ok, expected.Line);
        // This overload checks a level in memory. It gets the name "Level7" because the compared
        // result includes the text line, which starts with the level's name.
        Assert.Equal(expected, LevelChecker.Check(Content, "Level7", rebuilt));
        var space = new LevelSpace(rebuilt);
        Assert.Equal(new LevelSpace(shipped).Count, space.Count);
    }

    [Fact]
    public void Own_levels_are_saved_listed_renamed_exported_and_deleted_and_a_changed_file_is_a_draft_again()
    {
        var data = Directory.CreateTempSubdirectory("flagflow-own-").FullName;
        try
        {
            var store = new OwnLevels(data);
            var level = LevelFile.Load(Shipped(7));
            var a = store.Save(null, "  My first\n ring  ", level, ready: true, share: 0.375);
            var b = store.Save(null, "", LevelEditor.Empty(), ready: false, share: null);
            // The title is trimmed and the line break with its space shrinks to one space. An
            // empty title falls back to the id, and ids are numbered in the order of saving.
            Assert.Equal(new[] { ("Own1", "My first ring", true), ("Own2", "Own2", false) }, store.List().Select(l => (l.Id, l.Title, l.Ready)));
            Assert.Equal(0.375, store.Find("Own1")!.Share);

            Assert.Equal("Ring", store.Rename(a.Id, "Ring").Title);
            // Renaming must not cost the level its ready mark, because the title has no part in
            // the proof.
            Assert.True(store.Find(a.Id)!.Ready);

            // Exported as it is stored, the file passes the command-line checker unchanged.
            var exported = Path.Combine(data, "ring.json");
            store.Export(a.Id, exported);
            var folder = OneLevelContent.With(File.ReadAllText(exported));
            try { Assert.True(LevelChecker.Check(folder, 1).Ok); }
            finally { Directory.Delete(folder, recursive: true); }

            // One trailing space leaves the JSON's meaning alone and still ends the ready mark, so
            // the mark belongs to the exact stored text. It comes after the export check, which
            // needs the untouched file.
            File.AppendAllText(store.LevelPath(a.Id), " ");
            Assert.False(store.Find(a.Id)!.Ready);

            store.Delete(b.Id);
            Assert.Equal(new[] { "Own1" }, store.List().Select(l => l.Id));
            Assert.Null(store.Find(b.Id));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Damaged copies of shipped levels dropped on the game: each is taken as a draft or refused naming the file and the field, leaving the folder as it was.</summary>
    [Fact]
    public void Importing_damaged_files_refuses_them_by_name_and_field_and_changes_nothing()
    {
        var data = Directory.CreateTempSubdirectory("flagflow-import-").FullName;
        try
        {
            var store = new OwnLevels(data);
            // A ready level that sits in the store during the whole run, so that any harm done by
            // an import shows up in the snapshots and in the last assertion.
            store.Save(null, "kept", LevelFile.Load(Shipped(3)), ready: true, share: 0.25);
            var folder = Path.Combine(Content, "levels");
            var sources = LevelFile.ListNumbers(folder).Select(n => File.ReadAllText(Path.Combine(folder, $"Level{n}.json"))).ToArray();
            var numbers = new[] { "2147483648", "1e39", "-1e39", "0", "-8", "4001", "NaN", "1e400" };
            int refused = 0, taken = 0;
            // Kinds 0 to 2 are an extreme number, a changed byte and a repeated slice; the escape
            // damage of kind 3 is not drawn here.
            Fuzz.Run(Gen.Select(Gen.Int[0, sources.Length - 1], Gen.Int[0, 2], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]), c =>
            {
                var (src, kind, a, b) = c;
                var drop = Path.Combine(data, "dropped.json");
                File.WriteAllText(drop, LevelBoundsTests.Damage(sources[src], kind, a, b, numbers));
                // Taken after the dropped file is written, so that file cannot count as a change
                // wherever the store keeps its folder.
                var before = Snapshot(store.Folder);
                try
                {
                    var own = store.Import(drop);
                    taken++;
                    // An imported level starts as a draft, as no proof has been run on it here.
                    // Deleting it restores the folder, so the comparison below holds for taken and
                    // refused files alike.
                    Assert.False(own.Ready);
                    store.Delete(own.Id);
                }
                catch (LevelFormatException e)
                {
                    refused++;
                    Assert.StartsWith("dropped.json: ", e.Message);
                    Assert.False(string.IsNullOrEmpty(e.Field));
                }
                Assert.Equal(before, Snapshot(store.Folder));
            }, ci: 150);
            Assert.True(refused > 0 && taken > 0, $"{refused} refused, {taken} taken");
            Assert.True(store.Find("Own1")!.Ready);
        }
        finally { Directory.Delete(data, recursive: true); }

        // Joins names and contents into one string. The sorting is needed because
        // Directory.GetFiles promises no order.
        static string Snapshot(string folder) =>
            string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + File.ReadAllText(f)));
    }

    private static (string, string[]) Worker()
    {
        // The dotnet command sets this variable to the host it runs under, so the workers use the
        // same one. Unset and empty are treated alike, and both fall back to the dotnet found on
        // the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return (dotnet, new[] { Path.Combine(AppContext.BaseDirectory, "Flagflow.LevelCheck.dll") });
    }

    [Fact]
    public void The_background_proofs_measure_the_share_and_a_proved_level_is_ready()
    {
        using var job = new ProofJob(Content, LevelFile.Load(Shipped(7)), Worker(), slices: 2);
        job.Wait();
        var report = job.Report ?? throw new Xunit.Sdk.XunitException($"no report: {job.Error}");
        Assert.True(report.Ready, report.CheckLine + " / " + report.SpaceProblem);
        // The piece turns in steps of 45 degrees, so there are 360 / 45 = 8 placements. Three of
        // them win, a share of 0.375, which counts as easy.
        Assert.Equal((8L, 3), (report.Placements, report.Wins.Count));
        Assert.Equal(Difficulty.Easy, DifficultyOf.Share(report.Share));
        Assert.True(job.CleanedUp);
    }

    [Fact]
    public void A_level_that_fails_a_proof_is_no_ready_level()
    {
        // Level7 with its solution dropped: as placed it is lost, but nothing stored wins it.
        var level = LevelEditor.With(LevelFile.Load(Shipped(7)), solution: new List<SolutionStep>());
        using var job = new ProofJob(Content, level, Worker(), slices: 1);
        job.Wait();
        // A failed proof still gives a report with the reason in it, unlike a cancelled job, whose
        // Report stays null.
        var report = job.Report!;
        Assert.False(report.Ready);
        Assert.Contains("no solution", report.CheckLine);
    }

    /// <summary>
    /// The last two rows pin the limit between tricky and hard: 0.021 is still tricky, while 0.02
    /// itself is already hard.
    /// </summary>
    [Theory]
    [InlineData(0.5, Difficulty.Easy)]
    [InlineData(0.05, Difficulty.Tricky)]
    [InlineData(0.021, Difficulty.Tricky)]
    [InlineData(0.02, Difficulty.Hard)]
    public void The_difficulty_word_follows_the_shipped_curve(double share, Difficulty word) => Assert.Equal(word, DifficultyOf.Share(share));

    [Fact]
    public void A_search_cancelled_midway_leaves_nothing_behind()
    {
        var job = new ProofJob(Content, LevelFile.Load(Shipped(9)), Worker(), slices: 2);
        // Waits on the workers' first answers, not on a clock; the bound only guards a broken worker.
        Assert.True(SpinWait.SpinUntil(() => job.Progress > 0.1 || job.Finished, TimeSpan.FromMinutes(2)));
        // The job must still be running here, or Cancel would have nothing to stop. The level
        // therefore needs a search long enough to pass a progress of 0.1 well before its end.
        Assert.False(job.Finished);
        // Nothing waits after this call, so Cancel has to return with the workers' leftovers
        // already removed.
        job.Cancel();
        Assert.True(job.Cancelled);
        Assert.Null(job.Report);
        Assert.True(job.CleanedUp);
        job.Dispose();
    }
}

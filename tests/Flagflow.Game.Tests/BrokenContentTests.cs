/*
 * Runs the game on a private copy of the shipped content in which a level or a text file has been
 * broken. The constructor makes that copy for each test case and breaks level 2, a test may then
 * rewrite more files before it starts a game, and Dispose deletes the folder. A broken level must
 * be refused with a toast, or passed over at the start, while the game goes on. A broken text file
 * must stop the start with an error that names the place.
 */
using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using static Flagflow.Game.Tests.Hub;

namespace Flagflow.Game.Tests;

/// <summary>
/// Runs alone because a test here replaces Log.Sink, which the whole process shares: lines logged
/// by games running beside it would land in its list.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("flagflow-content-").FullName;

    public BrokenContentTests()
    {
        // The shipped content without its sounds (a missing sound is silent), with level 2 broken.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // Copies file by file under the same relative paths, making each folder first because
        // File.Copy does not create one.
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shipped, file);
            if (rel.StartsWith("sounds", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_content, rel))!);
            File.Copy(file, Path.Combine(_content, rel));
        }
        // The JSON is well formed, so the refusal comes from the value: 2147483648 is int.MaxValue
        // plus one, reported as out of range at flags[0].x.
        File.WriteAllText(Path.Combine(_content, "levels", "Level2.json"), "{ \"ballNum\": 10, \"flags\": [ { \"x\": 2147483648, \"z\": 0 } ] }");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Tapping_a_broken_level_on_the_map_shows_a_toast_and_the_map_stays_usable()
    {
        var clock = new ManualWallClock(Morning);
        using var g = new GameFixture(contentFolder: _content, clock: clock);
        SignedInOn(g, clock.Now);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        // Level 2 is unlocked before the map is entered again, so the tap below meets an open
        // level and its broken file is what stops it.
        DataManager.unlockLevelNum = 2;
        Reenter(g);
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink stays swapped only for the tap and the five frames after it; the finally block
        // puts the old one back even if a step throws.
        Log.Sink = lines.Add;
        try
        {
            // The button list counts from 0, so index 1 is level 2 and index 0, tapped further
            // down, is level 1.
            g.Host.Tap(PixelOf(Map().levelBtnList[1].Object));
            g.Host.Run(5);
        }
        finally { Log.Sink = old; }
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        // A refused level must leave the loader ready for another load and the clock at normal
        // speed, or the map would be stuck.
        Assert.True(SceneLoader.instance!.LoadAble);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.Contains(Localization.Text("LevelBrokenTip"), LevelFlowTests.ToastTexts(g));
        Assert.Contains(lines, l => l.Contains("Level2.json: flags[0].x: 2147483648 is out of range"));
        // Level 1 still plays.
        g.Host.Run(70);
        g.Host.Tap(PixelOf(Map().levelBtnList[0].Object));
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Level1", 600));
    }

    /// <summary>
    /// The next level's file is read while a level is played; one written after that reading is read again at
    /// Next, so a file that broke meanwhile is still refused and one mended meanwhile still plays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_goes_by_the_next_level_file_as_it_is_at_the_press(bool brokenWhenReadAhead)
    {
        var next = Path.Combine(_content, "levels", "Level2.json");
        // Takes the broken text the constructor wrote before the file is overwritten below; the
        // good text comes from the shipped folder, which no test changes.
        var broken = File.ReadAllText(next);
        var good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level2.json"));
        File.WriteAllText(next, brokenWhenReadAhead ? broken : good);
        using var g = new GameFixture(contentFolder: _content, startLevel: 1);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Level1", 600));
        // The reading ahead must be over before the file changes. Otherwise it could pick up the
        // second text, and the test would pass without any second reading at Next.
        Scenes.GameScenes.WaitForCheckAhead(g.Runtime);
        File.WriteAllText(next, brokenWhenReadAhead ? good : broken);
        // A write within one tick of the file system's clock after the reading would keep its time.
        File.SetLastWriteTimeUtc(next, File.GetLastWriteTimeUtc(next).AddSeconds(2));
        Game.instance!.NextBtnOnclick();
        g.Host.Run(5);
        // The outcome follows the second text: broken then mended loads Level2, while good then
        // broken stays in Level1 with the toast and a loader that can load again.
        if (brokenWhenReadAhead) Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Level2", 600));
        else
        {
            Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
            Assert.True(SceneLoader.instance!.LoadAble);
            Assert.Contains(Localization.Text("LevelBrokenTip"), LevelFlowTests.ToastTexts(g));
        }
    }

    [Fact]
    public void Starting_straight_into_a_broken_level_falls_back_to_the_normal_start()
    {
        // Level 2 is the one the constructor broke, so the request cannot be met and the game must
        // reach Main as it does without a start level.
        using var g = new GameFixture(contentFolder: _content, startLevel: 2);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
    }

    [Fact]
    public void A_broken_text_file_stops_the_start_with_an_error_naming_it()
    {
        // The term Tip holds the number 3 where a text belongs, so the file parses as JSON but
        // fails on that member.
        File.WriteAllText(Path.Combine(_content, "localization", "terms.json"), "{ \"languages\": [\"English\"], \"terms\": { \"Tip\": { \"English\": 3 } } }");
        var e = Assert.Throws<Engine.Localization.TermsFileException>(() => new GameFixture(contentFolder: _content));
        Assert.Contains("terms.json", e.Message);
        Assert.Contains("terms.Tip", e.Message);
    }

    /// <summary>
    /// The three bad texts are an index other than 0, a placeholder that is no number, and no
    /// placeholder at all; each must be refused at the start, before any page formats the text.
    /// </summary>
    [Theory]
    [InlineData("\"Task {0}\"", "\"Task {1}\"")]
    [InlineData("\"Task {0}\"", "\"Task {NaN}\"")]
    [InlineData("\"Task {0}\"", "\"Task\"")]
    public void A_text_whose_placeholders_do_not_fit_its_use_stops_the_start_naming_the_term(string good, string bad)
    {
        var terms = Path.Combine(_content, "localization", "terms.json");
        var text = File.ReadAllText(terms);
        // Replace returns the text unchanged when it finds nothing, so this makes sure the file
        // really gets broken.
        Assert.Contains(good, text);
        File.WriteAllText(terms, text.Replace(good, bad));
        // The data folder lies inside the content copy, so Dispose removes it too.
        var e = Assert.Throws<Engine.Localization.TermsFileException>(() =>
            GameApp.Create(new GameOptions { DataFolder = Path.Combine(_content, "data"), ContentFolder = _content }));
        Assert.Equal("terms.TaskPage.English", e.Member);
    }
}

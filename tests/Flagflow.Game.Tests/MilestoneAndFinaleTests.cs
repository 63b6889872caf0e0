/*
 * Plays levels 7, 8 and 40 to a win and checks what follows the reward: which panel opens, what
 * its buttons do and what ends up in the preferences. Each test calls Win, which builds a new game
 * on the test's one folder, so what an earlier game saved is what the next one starts from. The
 * order inside a test therefore matters: the win that gives the gift has to come before the win
 * that must not give it again.
 */
using Flagflow.Engine.Storage;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>A milestone level's skin after its reward, and the finale after the first win of the last level.</summary>
public sealed class MilestoneAndFinaleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid keeps tests apart while
    /// the games inside one test share the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-milestone-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test, when the using blocks have already disposed of their games. A missing
    /// folder or a file still held raises an IOException, which must not turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Plays a shipped level with its stored solution in a fresh game on the test's folder, up to the panel after the reward.</summary>
    private GameFixture Win(int n)
    {
        var g = new GameFixture(_folder);
        g.EnterLevel(n);
        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{n}.json"));
        var driver = new LevelDriver(g.Host);
        // A step that cannot be applied gives a non-null answer and fails here, before a lost run
        // could hide the cause.
        foreach (var step in level.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 15));
        Assert.True(Game.instance!.victoryPanel.ActiveSelf);
        // The reward panel needs this time before its button can be tapped, and the next wait lets
        // whatever follows the reward open.
        g.Host.RunSeconds(3.6f);
        Hub.Tap(g, "SingleBtn");
        g.Host.RunSeconds(0.6f);
        return g;
    }

    [Fact]
    public void A_milestone_gives_its_skin_once_and_the_panel_can_put_it_on()
    {
        var meadow = BallSkins.MilestoneOf(8)!;
        using (var g = Win(8))
        {
            Assert.True(Game.instance!.milestonePanel.ActiveSelf);
            Assert.Equal(meadow.Packed(Engine.Fluid.BallLooks.Of(g.Runtime), 0), Game.instance.milestoneBall.Ball);
            Assert.False(Game.instance.nextBtn.Transform.LocalScale.X > 0f);   // the way on waits for the panel
            Hub.PressEscape(g);                                                 // Esc answers "later"
            g.Host.RunSeconds(0.7f);
            Assert.False(Game.instance.milestonePanel.ActiveSelf);
            Assert.True(Game.instance.nextBtn.Transform.LocalScale.X > 0.99f);
            Assert.True(DataManager.wardrobe.Owns(meadow));
            Assert.Same(BallSkins.Default, DataManager.wardrobe.Equipped);
        }
        // A new store on the same path reads the file, so this proves the skin was saved and not
        // just held by the game disposed above.
        Assert.Equal("Meadow", new PreferenceStore(Path.Combine(_folder, "prefs.json")).GetString(SkinWardrobe.OwnedKey));

        // The second game finds Meadow already owned: no panel opens, and the stored text is still
        // the single name, not the name twice.
        using (var g = Win(8))
        {
            Assert.False(Game.instance!.milestonePanel.ActiveSelf);
            Assert.Equal("Meadow", g.Runtime.Prefs.GetString(SkinWardrobe.OwnedKey));
        }
        // A level that is no milestone gives nothing.
        using (var g = Win(7)) Assert.False(Game.instance!.milestonePanel.ActiveSelf);
    }

    [Fact]
    public void The_finale_follows_the_last_levels_gift_once_and_is_stored_then_Next_keeps_its_coming_soon_answer()
    {
        using (var g = Win(40))
        {
            Assert.True(Game.instance!.milestonePanel.ActiveSelf);
            // Putting the skin on closes the gift, and only then is the finale checked; both
            // belong to the same first win.
            Hub.Tap(g, "MilestoneUseBtn");
            g.Host.RunSeconds(0.8f);
            Assert.Equal("Comet", DataManager.wardrobe.Equipped.Name);
            Assert.True(Game.instance.finalePanel.ActiveSelf);
            // Already stored while the panel is still up, before any of its buttons is tapped.
            Assert.Equal(1, g.Runtime.Prefs.GetInt("finaleShown"));
            Assert.Equal("40", Game.instance.finaleValues[0].Content);
            Hub.Tap(g, "FinaleHomeBtn");
            Hub.WaitForSwitch(g);
            Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        }
        using (var g = Win(40))
        {
            Assert.False(Game.instance!.finalePanel.ActiveSelf);
            Assert.False(Game.instance.milestonePanel.ActiveSelf);
            Hub.Tap(g, "NextBtn");
            g.Host.Run(5);
            Assert.Equal(new[] { Localization.Text("ComingSoon") }, LevelFlowTests.ToastTexts(g));
        }
    }
}

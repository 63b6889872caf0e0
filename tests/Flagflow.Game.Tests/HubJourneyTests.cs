using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Tests;

/// <summary>From boot into the first level and home again, as a player would, through the real scenes.</summary>
public class HubJourneyTests
{
    [Fact]
    public void Boot_reaches_the_hub_level_1_is_entered_and_home_comes_back_by_button_and_by_escape()
    {
        using var g = new GameFixture();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        var audio = AudioManager.instance!;
        Assert.Same(audio.mainBGM, audio.BGMSource.Clip);
        Assert.Equal(0.4f, audio.BGMSource.Volume);
        Assert.Null(SceneObject.Find("SampleSceneBtn"));
        Assert.Equal("0", Hub.Object("MainMoneyText").GetComponent<Engine.UI.Text>()!.Content);

        // A first visit opens the calendar by itself; the player closes it for now.
        Hub.CloseCalendar(g);

        // The task board rides into the level on the toast layer.
        var board = Task.instance!;

        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        Hub.WaitForSwitch(g);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        Assert.Equal(1, Config.curLevelNum);
        Assert.False(board.IsDestroyed);
        Assert.Same(Tip.instance!.Transform, board.Transform.Parent);
        Assert.Same(audio.gameBGM, audio.BGMSource.Clip);

        // Solving the level is left to the level's own tests; here the player goes home at once.
        Main.curUIPanel = Main.UIPanel.Setting;
        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.True(board.Object.IsDestroyed);
        Assert.NotSame(board, Task.instance);
        // Still not signed in today: the calendar opens again, and the panel left open in the level is forgotten.
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        Assert.Same(audio.mainBGM, audio.BGMSource.Clip);
        Assert.True(Hub.Map().levelBtnTweener.IsActive);
        Hub.CloseCalendar(g);

        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        Hub.WaitForSwitch(g);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);
        // In a level Esc pauses; from the pause menu the way home is one press.
        Hub.PressEscape(g);
        Assert.True(PauseMenu.instance!.isOpen);
        g.Host.RunSeconds(0.3f);
        Hub.Tap(g, "PauseHomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void A_new_player_boots_solves_level_1_goes_on_to_level_2_and_comes_home_with_level_2_current()
    {
        using var g = new GameFixture();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        Hub.CloseCalendar(g);
        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[0].Object));
        Hub.WaitForSwitch(g);
        Assert.Equal("Level1", g.Runtime.Scenes.Active.Name);

        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level1.json"));
        var driver = new LevelDriver(g.Host);
        foreach (var step in level.Solution) Assert.Null(driver.Apply(step));
        driver.PressPlay();
        Assert.True(g.Host.RunUntil(() => Game.instance!.isEnd, 60 * 12));
        Assert.True(Game.instance!.victoryPanel.ActiveSelf);
        Assert.Equal(205, DataManager.moneyCount);
        Assert.Equal(2, DataManager.unlockLevelNum);

        // The reward offer, then the way on: decline, next.
        g.Host.RunSeconds(3.6f);
        Hub.Tap(g, "SingleBtn");
        g.Host.RunSeconds(0.6f);
        Hub.Tap(g, "NextBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Level2", g.Runtime.Scenes.Active.Name);
        Assert.Equal(2, Config.curLevelNum);

        Hub.Tap(g, "HomeBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        var map = Hub.Map();
        Assert.True(map.levelBtnTweener.IsActive);
        Assert.True(map.levelBtnList[1].Object.GetComponentInChildren<Engine.UI.Outline>()!.Enabled);
        Assert.False(map.levelBtnList[0].Object.GetComponentInChildren<Engine.UI.Outline>()!.Enabled);
        Assert.Equal("205", Hub.Object("MainMoneyText").GetComponent<Engine.UI.Text>()!.Content);
    }
}

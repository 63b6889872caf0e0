/*
 * Plays the game through InputPlayer without a pointer press, once by keyboard and once by pad,
 * and checks Enter on the sign-in calendar. Win applies a level's stored solution and
 * DeclineAndNext moves to the next scene, so each loop turn starts from the scene and focus the
 * previous one left.
 */
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

/// <summary>The whole game played without the pointer: the keyboard alone, and a pad alone.</summary>
public class KeyboardAndPadPlayTests
{
    [Fact]
    public void The_keyboard_alone_wins_levels_1_to_10_in_order_through_the_map_and_the_panels()
    {
        using var g = Hub.AtMain();
        var keys = new InputPlayer(g, pad: false);
        for (int level = 1; level <= 10; level++)
        {
            // Into levels 1 and 6 from the map; the others follow on from the victory panel's Next.
            if (level is 1 or 6)
            {
                Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
                // Submit is sent without moving the focus first, so the map itself must offer the
                // newest unlocked level: LevelBtn1 at the start, LevelBtn6 after level 5.
                keys.Press(Engine.UI.FocusSystem.Submit);
                Assert.Equal($"LevelBtn{level}", g.Runtime.Events.Selected?.Name);
                Hub.WaitForSwitch(g);
            }
            Assert.Equal($"Level{level}", g.Runtime.Scenes.Active.Name);
            keys.Win(level);
            Assert.Equal(level + 1, DataManager.unlockLevelNum);
            // Leaving for the hub here is what makes level 6 start from the map; this test and the
            // "1 or 6" above must change together.
            if (level == 5)
            {
                // Home by way of the result panel's Home button, over the dimmer.
                g.Host.RunSeconds(1.5f);
                keys.Press(Controls.Cancel);
                Hub.WaitForSwitch(g);
            }
            else if (level < 10) keys.DeclineAndNext();
        }
    }

    [Fact]
    public void A_pad_alone_wins_levels_1_to_3()
    {
        using var g = Hub.AtMain();
        var pad = new InputPlayer(g, pad: true);
        pad.Press(Engine.UI.FocusSystem.Submit);
        Hub.WaitForSwitch(g);
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal($"Level{level}", g.Runtime.Scenes.Active.Name);
            pad.Win(level);
            // Level 3 ends on its victory panel; the win alone has already unlocked level 4.
            if (level < 3) pad.DeclineAndNext();
        }
        Assert.Equal(4, DataManager.unlockLevelNum);
        Assert.Equal(Engine.InputDevice.Pad, g.Runtime.Input.LastDevice);
    }

    [Fact]
    public void The_calendar_that_opens_by_itself_takes_the_check_in_from_Enter()
    {
        // Built directly because Hub.AtMain stores a sign-in by default, which would keep the
        // calendar shut.
        using var g = new GameFixture(clock: new Engine.ManualWallClock(Hub.Morning));
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.RunSeconds(0.5f);
        Assert.Equal(Main.UIPanel.SignIn, Main.curUIPanel);
        int coins = DataManager.moneyCount;
        g.Host.Key("Enter");
        Assert.True(DailySignIn.instance!.isSignedInToday);
        g.Host.RunSeconds(3f);
        Assert.True(DataManager.moneyCount > coins);
    }
}

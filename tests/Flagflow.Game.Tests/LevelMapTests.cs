/*
 * Checks the level map on the main scene: how it is painted from progress, how it scrolls, and
 * what a tap on a level does. The tests open the scene through Hub.AtMain with a chosen unlock
 * number, read the map's lists of buttons and road images, and drive it with the pointer and
 * wheel. Painting is judged by comparing sprites, which only means something because another test
 * proves those sprites distinct. Taps are judged by the scene that follows or the tip that shows.
 */
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

public class LevelMapTests
{
    [Theory]
    // unlocked, passed buttons, current button (0: none), unlocked road pieces, unlocked connectors, start y
    [InlineData(1, 0, 1, 2, 0, -1920f)]
    [InlineData(4, 3, 4, 5, 0, -1920f)]
    [InlineData(5, 4, 5, 6, 0, -2000f)]
    [InlineData(7, 6, 7, 8, 1, -2320f)]
    [InlineData(45, 40, 0, 40, 5, -5400f)]
    public void The_map_paints_each_level_and_the_road_from_progress_and_opens_on_it(int unlock, int passed, int current, int litRoad, int litConnectors, float startY)
    {
        // Progress 7 means six levels passed, level 7 current, eight road pieces lit and one
        // connector. Progress 45 lies past the last of the 40 buttons, so all are passed, none is
        // current, and the map opens at its far end.
        using var g = Hub.AtMain(unlock);
        var map = Hub.Map();
        Assert.Equal(new Vector3(540f, startY, 0f), map.levelSelectContentTrans.LocalPosition);

        Assert.Equal(40, map.levelBtnList.Count);
        for (int i = 0; i < map.levelBtnList.Count; i++)
        {
            var btn = map.levelBtnList[i];
            int level = i + 1;
            // Sprite 2 is for passed, 1 for current and 0 for locked. Levels count from 1, so a
            // current value of 0 matches no button.
            var face = level <= passed ? 2 : level == current ? 1 : 0;
            Assert.Equal(map.levelBtnSprites[face], UISprite.Of(btn.GetComponent<Image>()!));
            Assert.Equal(level == current, btn.GetComponent<Outline>()!.Enabled);
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), btn.GetComponentInChildren<Text>()!.Content);
        }

        // Road pieces repeat eight sprites in turn, so piece 9 uses sprite 1. The ninth sprite,
        // index 8, belongs to the connectors alone.
        Assert.Equal(40, map.roadImgList.Count);
        for (int i = 0; i < map.roadImgList.Count; i++)
            Assert.Equal((i < litRoad ? map.roadUnlockSprites : map.roadLockSprites)[i % 8], UISprite.Of(map.roadImgList[i]));
        Assert.Equal(5, map.roadImgList_.Count);
        for (int j = 0; j < map.roadImgList_.Count; j++)
            Assert.Equal((j < litConnectors ? map.roadUnlockSprites : map.roadLockSprites)[8], UISprite.Of(map.roadImgList_[j]));

        // The current level pulses on unscaled time, so a frozen game does not stop it; no other button moves.
        g.Runtime.Clock.TimeScale = 0f;
        g.Host.RunSeconds(0.25f);
        for (int i = 0; i < map.levelBtnList.Count; i++)
        {
            var s = map.levelBtnList[i].Transform.LocalScale;
            if (i + 1 == current)
            {
                // The pulse stretches the button more in height than in width, and a quarter
                // second is long enough to catch it away from its resting size.
                Assert.InRange(s.X, 1.01f, 1.05f);
                Assert.InRange(s.Y, 1.02f, 1.1f);
                Assert.True(s.Y - 1f > s.X - 1f);
            }
            else Assert.Equal(Vector3.One, s);
        }
        if (current == 0) Assert.False(map.levelBtnTweener.IsActive);
    }

    [Fact]
    public void The_looks_of_the_map_are_all_told_apart()
    {
        using var g = Hub.AtMain();
        var map = Hub.Map();
        var all = map.levelBtnSprites.Concat(map.roadUnlockSprites).Concat(map.roadLockSprites).ToList();
        // If two of these 21 sprites were equal, the painting test could pass with the wrong one
        // shown.
        Assert.Equal(3 + 9 + 9, all.Distinct().Count());
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_map_and_it_stops_at_both_ends()
    {
        using var g = Hub.AtMain();
        var map = Hub.Map();
        var content = map.levelSelectContentTrans;
        // Pushes the map off its column; the drag must bring x back to 540 as well as move y.
        content.LocalPosition.X = 0f;

        // A drag that starts on a level button scrolls the map instead of opening the level.
        var p = Hub.PixelOf(map.levelBtnList[0].Object);
        g.Host.Press(p);
        for (int i = 1; i <= 40; i++) g.Host.Drag(p + new Vector2(0f, 100f * i));
        Assert.Equal(new Vector3(540f, -5400f, 0f), content.LocalPosition);
        // Goes back to 200 pixels beyond the starting point, so the near end is pushed against as
        // the far end was above.
        for (int i = 39; i >= -2; i--) g.Host.Drag(p + new Vector2(0f, 100f * i));
        Assert.Equal(new Vector3(540f, -1920f, 0f), content.LocalPosition);
        g.Host.Release();
        g.Host.Run(3);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.True(SceneLoader.instance!.LoadAble);
        Assert.Equal(0, Config.curLevelNum);
        Assert.Empty(LevelFlowTests.ToastTexts(g));

        g.Host.MoveTo(GameFixture.Pixel(0f, 0f));
        g.Host.Wheel(2f);
        // One wheel unit moves the map 160, so 2 units go from -1920 to -2240. The next two turns,
        // 4800 and 16000, overshoot the 3480 between the ends and must stop there.
        Assert.Equal(-1920f - 2f * 160f, content.LocalPosition.Y);
        g.Host.Wheel(-30f);
        Assert.Equal(-1920f, content.LocalPosition.Y);
        g.Host.Wheel(100f);
        Assert.Equal(-5400f, content.LocalPosition.Y);
    }

    public enum Outcome { Starts, LockedTip, ComingSoonTip }

    [Theory]
    [InlineData(1, 1, Outcome.Starts)]
    [InlineData(1, 2, Outcome.LockedTip)]
    [InlineData(1, 10, Outcome.ComingSoonTip)] // locked, and not in the build either: the missing scene wins
    [InlineData(45, 40, Outcome.ComingSoonTip)] // open, but not in the build
    public void Tapping_a_level_starts_it_or_says_why_not(int unlock, int level, Outcome outcome)
    {
        // A build of five levels, so that the map has places past its last level.
        using var g = Hub.AtMain(unlock, contentFolder: ShortContent.Folder);
        // Counted before the tap, because only the difference belongs to this test.
        var clicks = Haptics.Played.Count(k => k == Haptics.Kind.Selection);
        g.Host.Tap(Hub.PixelOf(Hub.Map().levelBtnList[level - 1].Object));

        // The level number is set even when the level then refuses to start.
        Assert.Equal(level, Config.curLevelNum);
        Assert.Equal(clicks + 1, Haptics.Played.Count(k => k == Haptics.Kind.Selection));
        if (outcome == Outcome.Starts)
        {
            Hub.WaitForSwitch(g);
            Assert.Equal($"Level{level}", g.Runtime.Scenes.Active.Name);
            Assert.NotNull(Game.instance);
            return;
        }
        var term = outcome == Outcome.LockedTip ? "UnlockLevelTip" : "ComingSoon";
        Assert.Equal(new[] { Localization.Text(term) }, LevelFlowTests.ToastTexts(g));
        // A few more frames give a wrongly started switch the chance to show itself.
        g.Host.Run(5);
        Assert.Equal("Main", g.Runtime.Scenes.Active.Name);
        Assert.True(SceneLoader.instance!.LoadAble);
    }
}

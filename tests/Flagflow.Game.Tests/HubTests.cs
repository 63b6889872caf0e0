using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

public class HubTests
{
    private static Transform MenuWindow() => Hub.Object("MenuWindow").Transform;

    [Fact]
    public void The_menu_opens_by_itself_while_the_sign_in_is_pending_until_the_player_first_uses_it()
    {
        using var g = Hub.AtMain(signedInToday: false);
        // Nobody has signed in: the menu is open from the hub's first frame, with no animation.
        Assert.False(DailySignIn.instance!.isSignedInToday);
        Assert.True(Menu.isShow);
        // The fold is told by the window's scale: one is fully open, zero is folded away.
        Assert.Equal(Vector3.One, MenuWindow().LocalScale);

        Hub.CloseCalendar(g);
        Hub.Tap(g, "MenuBtn");
        g.Host.RunSeconds(0.1f);
        Assert.True(Menu.isClick);
        Assert.Equal(Vector3.Zero, MenuWindow().LocalScale);

        // Back in the hub, still not signed in: it stays as the player left it, closed and then open.
        Hub.Reenter(g);
        // The player has now used the menu, so the pending sign-in no longer forces it open on
        // entering the hub.
        Assert.False(Menu.isShow);
        Assert.Equal(Vector3.Zero, MenuWindow().LocalScale);
        // The sign-in is still pending, so the calendar has opened again on re-entry.
        Hub.CloseCalendar(g);
        Hub.Tap(g, "MenuBtn");
        Hub.Reenter(g);
        // No time was given for the unfolding before leaving; the re-entered hub shows the window
        // at full size at once.
        Assert.Equal(Vector3.One, MenuWindow().LocalScale);
    }

    [Fact]
    public void The_open_menu_covers_no_level_and_no_milestone_wherever_the_map_is_scrolled()
    {
        using var g = Hub.AtMain(signedInToday: false);
        Hub.CloseCalendar(g);
        Assert.Equal(Vector3.One, MenuWindow().LocalScale);
        var panel = Hub.Object("MenuPanel");
        float panelLeft = panel.Transform.Position.X - panel.GetComponent<Image>()!.Width * 0.5f;
        var map = Hub.Map();
        // The map scrolls only up and down: what is left of the panel's edge stays left of it at any scroll.
        var onRoad = map.levelBtnList.Select(b => b.Object).Concat(map.roadImgList_.Select(r => r.Object));
        foreach (var item in onRoad)
        {
            float right = item.Transform.Position.X + item.GetComponent<Image>()!.Width * 0.5f;
            Assert.True(right < panelLeft, $"{item.Name} reaches x {right}, under the menu from {panelLeft}");
        }
        // And the road still sways across the screen rather than shrinking to a line.
        var xs = map.levelBtnList.Select(b => b.Object.Transform.Position.X).ToArray();
        Assert.True(xs.Max() - xs.Min() > 400f, $"the road spans {xs.Max() - xs.Min()}");
    }

    [Fact]
    public void A_second_press_on_the_menu_button_reverses_the_fold_from_where_it_stands_over_a_full_tenth()
    {
        using var g = Hub.AtMain(signedInToday: false);
        Hub.CloseCalendar(g);
        var window = MenuWindow();
        Hub.Tap(g, "MenuBtn");            // the release frame starts the fold
        g.Host.Run(3);                   // 0.05 s: half folded
        Assert.Equal(0.5f, window.LocalScale.X, 3);
        Hub.Tap(g, "MenuBtn");           // one more frame of folding on the press, then the reverse
        // A full fold takes 0.1 s, or 6 frames. Three frames plus the press frame make 4 of 6, so
        // the scale stands at 1/3 when the release reverses it.
        var from = 1f - 4f / 6f;
        Assert.Equal(from, window.LocalScale.X, 3);
        g.Host.Run(3);
        // Halfway through a fresh 6-frame tween from 1/3 to 1 the scale is 2/3.
        Assert.Equal(from + (1f - from) * 0.5f, window.LocalScale.X, 3);
        g.Host.Run(2);
        // Five frames in, the scale is about 0.89. Unfolding at the old pace of 1/6 a frame would
        // have needed only four, so this proves that the reverse takes its full tenth.
        Assert.True(window.LocalScale.X < 1f);
        g.Host.Run(1);
        Assert.Equal(Vector3.One, window.LocalScale);
        Assert.True(Menu.isShow);
    }

    [Fact]
    public void A_build_with_a_sample_scene_gets_a_button_into_it()
    {
        // The scene has to be registered before boot, since the hub is built during it and shows
        // this button only when such a scene exists.
        using var g = Hub.AtMain(beforeBoot: f => f.Runtime.Scenes.Register(Main.SampleSceneName, r => UiKit_Canvas(r)));
        Hub.Tap(g, "SampleSceneBtn");
        Hub.WaitForSwitch(g);
        Assert.Equal(Main.SampleSceneName, g.Runtime.Scenes.Active.Name);
    }

    private static void UiKit_Canvas(Runtime rt) => Scenes.UiKit.Canvas(rt, "SampleCanvas");

    [Fact]
    public void Escape_presses_the_topmost_back_button_that_can_be_pressed()
    {
        using var g = Hub.AtMain();
        var canvas = Hub.Object("MainCanvas").Transform;
        var pressed = new List<string>();
        SceneObject BackButton(string name)
        {
            var go = Scenes.UiKit.Button(canvas, name, 0, 0, 300, 120, Scenes.UiKit.Blue, null, () => pressed.Add(name));
            go.AddComponent<BackKey>();
            return go;
        }
        var lower = BackButton("LowerClose");
        var upper = BackButton("UpperClose");

        Hub.PressEscape(g);
        Assert.Equal(new[] { "UpperClose" }, pressed);
        Assert.True(upper.GetComponent<BtnAni>()!.tweener is { IsActive: true });
        Assert.Equal(default, lower.GetComponent<BtnAni>()!.tweener);

        g.Host.RunSeconds(0.25f);                    // the press animation has played out
        upper.Transform.LocalScale = Vector3.Zero;   // a panel folded away
        Hub.PressEscape(g);
        lower.AddComponent<CanvasGroup>().Interactable = false;
        Hub.PressEscape(g);
        g.Host.Step();                               // the key counts on its own frame only
        Assert.Equal(new[] { "UpperClose", "LowerClose" }, pressed);
    }
}

/*
 * Checks the preference store's round trip to disk, and how pointer input turns into presses,
 * clicks and scrolling. Each test makes its own TestRuntime first; its folder holds the store's
 * files and its host drives the pointer and the frames. The storage tests write through one
 * PreferenceStore and read back through a new one on the same path, so the values must come from
 * disk. The UI tests put buttons from MakeButton under a canvas, send input at them and compare
 * counters raised by the button listeners and by PressCounter.
 */
using System.Numerics;
using Flagflow.Engine.Storage;
using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tests;

public class StorageAndUiTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_delete_all_clears_them()
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.Folder, "p.json");
        var s = new PreferenceStore(path);
        s.SetInt("a", 3);
        s.SetString("b", "x y");
        // A second store stands for the restart: s was never flushed or closed, so each Set call
        // must have reached disk by itself.
        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("a"));
        Assert.Equal("x y", again.GetString("b"));
        Assert.True(again.HasKey("b"));
        again.DeleteAll();
        Assert.False(new PreferenceStore(path).HasKey("a"));
        Assert.Empty(Directory.GetFiles(t.Folder, "*.tmp"));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_the_old_content()
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.Folder, "p.json");
        new PreferenceStore(path).SetInt("coins", 10);
        // What a crash mid-write leaves behind: a half-written temp file beside the real one.
        File.WriteAllText(Path.Combine(t.Folder, ".p.json.999.tmp"), "{ \"ints\": { \"coi");
        // The leftover must not be read in place of the real file, nor get in the way of the next
        // save.
        var s = new PreferenceStore(path);
        Assert.Equal(10, s.GetInt("coins"));
        s.SetInt("coins", 11);
        Assert.Equal(11, new PreferenceStore(path).GetInt("coins"));
    }

    /// <summary>
    /// Three ways to be unreadable: text that does not parse, valid JSON whose root is an array,
    /// and a string where an int belongs. The last does contain a key "a", yet HasKey must be
    /// false: nothing is taken from a bad file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":\"three\"}}")]
    public void An_unreadable_preference_file_is_set_aside_and_defaults_apply(string content)
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.Folder, "p.json");
        File.WriteAllText(path, content);
        var lines = new List<string>();
        var old = Log.Sink;
        // Log.Sink is static, so the finally block must put the old one back, or later log lines
        // from elsewhere would land in this list.
        Log.Sink = lines.Add;
        try
        {
            var s = new PreferenceStore(path);
            Assert.False(s.HasKey("a"));
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
            Assert.Contains(lines, l => l.Contains(path));
            s.SetInt("a", 1);
            Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void The_pointer_goes_to_the_topmost_button_and_a_release_elsewhere_does_not_click()
    {
        using var t = new TestRuntime();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        int under = 0, over = 0, pressed = 0;
        // Both buttons have the same size and place, so only their order decides who gets the
        // pointer: High is created later and lies on top.
        var low = MakeButton(canvas.Transform, "Low", () => under++);
        var high = MakeButton(canvas.Transform, "High", () => over++);
        high.Object.AddComponent<PressCounter>().OnPress = () => pressed++;
        var centre = new Vector2(540, 960);
        t.Host.Tap(centre);
        Assert.Equal((0, 1, 1), (under, over, pressed));
        Assert.Same(high.Object, t.Runtime.Events.Selected);
        // The press counts at once, taking pressed from 1 to 2, but the release at (10, 10) is off
        // the button, so over stays at 1.
        t.Host.Press(centre);
        t.Host.Release(new Vector2(10, 10));
        Assert.Equal((0, 1, 2), (under, over, pressed));
        // A group that lets the pointer through exposes the button below it.
        high.Object.AddComponent<CanvasGroup>().BlocksPointer = false;
        t.Host.Tap(centre);
        Assert.Equal((1, 1, 2), (under, over, pressed));
        // A sorting override lifts the lower button over everything.
        high.Object.GetComponent<CanvasGroup>()!.BlocksPointer = true;
        // High blocks the pointer again by now, so only the override can bring the next tap to
        // Low.
        low.Object.AddComponent<SortingOverride>().Order = 5;
        t.Host.Tap(centre);
        Assert.Equal((2, 1, 2), (under, over, pressed));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_and_clicks_like_a_held_one()
    {
        using var t = new TestRuntime();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        int clicks = 0, pressed = 0;
        var button = MakeButton(canvas.Transform, "Button", () => clicks++);
        button.Object.AddComponent<PressCounter>().OnPress = () => pressed++;
        var centre = new Vector2(540, 960);
        var p = t.Runtime.Pointer;
        t.Host.MoveTo(centre);

        // Press and release both before the frame: the button is up when the frame looks.
        p.Feed(centre, down: false, shortClicks: 1);
        t.Runtime.Frame(1f / 60f);
        Assert.Equal((true, true, false), (p.Pressed, p.Held, p.Released));
        // The short click is spread over frames: down in the first, up in the second, idle in the
        // third. The listener has run by the end of the second.
        t.Host.Step();
        Assert.Equal((false, false, true), (p.Pressed, p.Held, p.Released));
        Assert.Equal((1, 1), (clicks, pressed));
        t.Host.Step();
        Assert.Equal((false, false, false), (p.Pressed, p.Held, p.Released));

        // A double tap in one frame is two clicks, one after the other.
        p.Feed(centre, down: false, shortClicks: 2);
        t.Runtime.Frame(1f / 60f);
        // Two clicks need four frames (press, release, press, release): the one above and these
        // three. Both counters go from 1 to 3.
        t.Host.Run(3);
        Assert.Equal((3, 3), (clicks, pressed));

        // A press held down at the frame overtakes a short click that came before it: one press, not two.
        p.Feed(centre, down: true, shortClicks: 1);
        t.Runtime.Frame(1f / 60f);
        t.Host.Press(centre);
        t.Host.Release(centre);
        t.Host.Run(3);
        Assert.Equal((4, 4), (clicks, pressed));

        // While input is blocked a short click is dropped, as a held one is.
        t.Runtime.InputBlocked = true;
        p.Feed(centre, down: false, shortClicks: 1);
        t.Runtime.Frame(1f / 60f);
        t.Runtime.InputBlocked = false;
        // Running on with input open again shows that the click was not kept for later.
        t.Host.Run(3);
        Assert.Equal((4, 4), (clicks, pressed));
    }

    /// <summary>
    /// Counts presses apart from clicks: it sits on the same object as a Button and hears the
    /// pointer go down even when no click follows.
    /// </summary>
    private sealed class PressCounter : Component
    {
        public Action? OnPress;
        protected internal override void OnPointerPress() => OnPress?.Invoke();
    }

    /// <summary>
    /// The Image gives the button its area, 300 by 200. No position is set, so two buttons under
    /// one parent overlap exactly, which the topmost-button test relies on.
    /// </summary>
    private static Button MakeButton(Transform canvas, string name, Action onClick)
    {
        var go = new SceneObject(name, canvas);
        var img = go.AddComponent<Image>();
        img.Width = 300; img.Height = 200;
        var b = go.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    [Fact]
    public void Dragging_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var t = new TestRuntime();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("View", canvas.Transform);
        var vimg = view.AddComponent<Image>(); vimg.Width = 1080; vimg.Height = 1920;
        var content = new SceneObject("Content", view.Transform);
        var sv = view.AddComponent<ScrollView>(); sv.Content = content.Transform;
        int clicks = 0;
        MakeButton(content.Transform, "Level", () => clicks++);
        t.Host.Press(new Vector2(540, 960));
        t.Host.Drag(new Vector2(540, 900));
        t.Host.Drag(new Vector2(540, 800));
        t.Host.Release();
        Assert.Equal(0, clicks);
        // The pointer went from y 960 by way of 900 to 800, and the content moved the full 160,
        // the first step of 60 included.
        Assert.Equal(160f, content.Transform.LocalPosition.Y, 1);
        t.Host.Wheel(1f);
        // One wheel step ends at 0. This alone does not tell a step of exactly 160 from a stop at
        // the edge.
        Assert.Equal(0f, content.Transform.LocalPosition.Y, 1);
    }
}

/*
 * Covers the press animation that BtnAni gives a button: 0.1 s of squeeze to 0.9 of full size,
 * then 0.1 s back. Each test opens the hub, presses a button through the host or calls Press
 * directly, and steps time to read the scale at known moments. The sign of the X scale matters
 * throughout, because a mirrored button has to stay mirrored.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Tests;

public class ButtonPressTests
{
    [Fact]
    public void Every_button_of_the_hub_and_of_a_level_carries_the_press_animation()
    {
        using var g = Hub.AtMain();
        static void AllAnimated(Runtime rt)
        {
            var buttons = rt.AllComponents<Button>().ToList();
            // Assert.All passes on an empty list, so without this line a screen with no buttons
            // would count as a success.
            Assert.NotEmpty(buttons);
            Assert.All(buttons, b => Assert.True(b.GetComponent<BtnAni>() is not null, $"{b.Object.Name} has no press animation"));
        }
        AllAnimated(g.Runtime);
        g.EnterLevel(1);
        AllAnimated(g.Runtime);
    }

    [Theory]
    [InlineData(1f, 0.9f, 1f)]
    [InlineData(-1f, -0.9f, -1f)]
    public void A_press_squeezes_and_restores_on_unscaled_time_before_the_click_and_mirrored_stays_mirrored(float startX, float squeezedX, float restoredX)
    {
        using var g = Hub.AtMain();
        var btn = Hub.Object("MenuBtn");
        var ani = btn.GetComponent<BtnAni>()!;
        btn.Transform.LocalScale = new Vector3(startX, 1f, 1f);
        // With the game clock stopped, an animation on scaled time would never move, so the scales
        // read below show that it runs on unscaled time.
        g.Runtime.Clock.TimeScale = 0f;

        g.Host.Press(Hub.PixelOf(btn));
        Assert.True(ani.tweener is { IsActive: true });
        Assert.False(Menu.isClick);                     // the click comes with the release

        g.Host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(squeezedX, 0.9f, 0.9f), Rounded(btn.Transform.LocalScale));
        // The button is still held here, so the way back up does not wait for the release.
        g.Host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(restoredX, 1f, 1f), Rounded(btn.Transform.LocalScale));
        Assert.False(ani.tweener.IsActive);

        g.Host.Release();
        Assert.True(Menu.isClick);
    }

    [Fact]
    public void A_second_press_cuts_the_release_short_and_squeezes_again_from_where_it_stands()
    {
        using var g = Hub.AtMain();
        var btn = Hub.Object("MainMoneyBtn");
        var ani = btn.GetComponent<BtnAni>()!;
        var p = Hub.PixelOf(btn);
        g.Host.Press(p);
        g.Host.RunSeconds(0.15f);                       // half way back up
        // Keeps the running tween at hand, since the second press puts a new one in ani.tweener
        // and the old one must be seen to have stopped.
        var release = ani.tweener;
        g.Host.Release(p);
        var x = btn.Transform.LocalScale.X;
        Assert.InRange(x, 0.91f, 0.99f);

        g.Host.Press(p);
        Assert.False(release.IsActive);
        Assert.NotEqual(release, ani.tweener);
        Assert.Equal(x, btn.Transform.LocalScale.X, 4);  // starts from the scale reached, not from 1
        g.Host.Step();
        // One frame is enough to tell the direction: the scale shrinks again instead of going on
        // towards 1.
        Assert.True(btn.Transform.LocalScale.X < x);
        g.Host.Run(5);                                   // the full 0.1 s of squeeze
        Assert.Equal(0.9f, btn.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_button_squashed_to_zero_width_squeezes_into_the_mirrored_side()
    {
        using var g = Hub.AtMain();
        var btn = Hub.Object("MenuBtn");
        // Zero has no sign to keep, and the animation takes it as mirrored: X goes from 0 to -0.9
        // and ends at -1, while Y and Z go to 0.9 and back to 1.
        btn.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        btn.GetComponent<BtnAni>()!.Press();
        g.Host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(-0.9f, 0.9f, 0.9f), Rounded(btn.Transform.LocalScale));
        g.Host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(-1f, 1f, 1f), Rounded(btn.Transform.LocalScale));
    }

    /// <summary>
    /// Rounding to three decimals lets whole vectors be compared for equality in spite of small
    /// float errors from the tween.
    /// </summary>
    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

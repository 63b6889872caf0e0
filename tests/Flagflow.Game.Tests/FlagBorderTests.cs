/*
 * Sets flags and borders moving, by writing a velocity or by pushing with a dragged device, and
 * checks what the game makes of it. A body's motion is looked at once a frame, so each test steps
 * the host before it reads the flag count or the fail state from Game. Flags add to the count only
 * after play has started, while a border fails the level at any time. Both lead to a result three
 * seconds later, measured on the runtime clock.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>Flags count when their body is found moving after play; a border found moving fails the level, play or not.</summary>
public class FlagBorderTests
{
    private static Game G => Game.instance!;

    private static List<Flag> Flags() => SceneObject.FindAllWithTag("Flag").Select(f => f.GetComponent<Flag>()!).ToList();

    /// <summary>
    /// The limit applies to the length of the velocity, not to each part: 7e-6 on both axes is
    /// 9.9e-6 long and counts as rest, while 7.1e-6 on both is 1.004e-5 and counts as motion.
    /// Exactly 1e-5 is already motion.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(9.9e-6f, 0f, false)]
    [InlineData(7e-6f, 7e-6f, false)]
    [InlineData(0f, 1e-5f, true)]
    [InlineData(7.1e-6f, -7.1e-6f, true)]
    [InlineData(-0.3f, 0f, true)]
    public void A_body_moves_from_a_speed_of_about_one_hundred_thousandth(float vx, float vz, bool moves)
    {
        Assert.Equal(moves, BodyMotion.Moves(new Vector3(vx, 0f, vz)));
    }

    [Fact]
    public void A_flag_pushed_before_play_is_not_counted_and_counts_once_found_moving_after_play()
    {
        // A result time of 10 s lies far from the three seconds after a hit, so the check at the
        // end can tell which of them ended the level.
        using var g = Enter(b => { b.Flags = 1; b.ResultWaitTime = 10f; });
        var flag = Flags()[0];
        g.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, flag.flagRig.Velocity);
        flag.flagRig.Velocity = new Vector3(0.5f, 0f, 0f);
        g.Host.Run(3);
        Assert.Equal(0, G.curFlagNum);
        // The flag must be at rest before play starts, or the old push would be counted as a hit.
        Assert.True(g.Host.RunUntil(() => !BodyMotion.Moves(flag.flagRig.Velocity), 600), "a pushed flag comes to rest by itself");

        Game.instance!.PlayBtnOnclick();
        g.Host.RunSeconds(1f);
        Assert.Equal(0, G.curFlagNum);
        var sounds = AudioManager.instance!.OneShotCount;
        flag.flagRig.Velocity = new Vector3(0f, 0f, -0.5f);
        g.Host.Step();
        Assert.Equal(1, G.curFlagNum);
        // The hit stops the body in the same frame, which keeps the next frame from counting it
        // again.
        Assert.Equal(Vector3.Zero, flag.flagRig.Velocity);
        Assert.Null(flag.GetComponent<ParticleCollider>());
        Assert.Null(flag.GetComponent<ParticleBodyLink>());
        Assert.Equal(sounds + 1, AudioManager.instance.OneShotCount);
        var hitAt = g.Runtime.Clock.Time;

        // The flag grows to four times its size, then shrinks to nothing, while the body stays.
        g.Host.RunSeconds(0.4f);
        Assert.Equal(4f, flag.flagModel.Transform.LocalScale.X, 1);
        g.Host.RunSeconds(0.25f);
        Assert.Equal(0f, flag.flagModel.Transform.LocalScale.X, 3);
        Assert.Equal(1, G.curFlagNum);

        // Every flag hit: the result comes three seconds after the hit, well before the level's own time.
        Assert.True(g.Host.RunUntil(() => G.isEnd, 600));
        Assert.Equal(3.0, g.Runtime.Clock.Time - hitAt, 1);
        Assert.True(G.victoryPanel.ActiveSelf);
    }

    [Fact]
    public void Flags_hit_in_one_frame_both_count_and_a_flag_set_moving_again_counts_again()
    {
        using var g = Enter(b => { b.Flags = 2; b.ResultWaitTime = 10f; });
        G.PlayBtnOnclick();
        // Play gets a frame of its own before the flags are set moving.
        g.Host.Step();
        foreach (var f in Flags()) f.flagRig.Velocity = new Vector3(0.4f, 0f, 0f);
        g.Host.Step();
        Assert.Equal(2, G.curFlagNum);
        Flags()[0].flagRig.Velocity = new Vector3(0f, 0f, 0.4f);
        g.Host.Step();
        // The count goes to 3 with only two flags. It counts hits, not different flags, so it can
        // be higher than the number of flags in the level.
        Assert.Equal(3, G.curFlagNum);
    }

    [Fact]
    public void A_border_set_moving_before_play_fails_the_level_three_seconds_later()
    {
        using var g = Enter(b =>
        {
            b.Flags = 1;
            b.Borders.Add(new WallData(WallShape.Box, 1f, 1f, 0f, 1.2f, 0.4f, 0.5f, Array.Empty<(float, float)>(), 180f));
        });
        var border = g.Runtime.AllComponents<Boder>().Single();
        // At rest it stays exactly at rest, so nothing fails by itself.
        g.Host.RunSeconds(2f);
        // Two seconds at rest must not fail the level, or the failure below could not be put down
        // to the push.
        Assert.False(G.isFail);
        Assert.Equal(Vector3.Zero, border.boderRid.Velocity);

        border.boderRid.Velocity = new Vector3(0f, 0f, 0.2f);
        var pushedAt = g.Runtime.Clock.Time;
        g.Host.Step();
        Assert.True(G.isFail);
        Assert.True(g.Host.RunUntil(() => G.isEnd, 600));
        Assert.Equal(3.0, g.Runtime.Clock.Time - pushedAt, 1);
        // The level ends although play was never pressed.
        Assert.False(G.isPlay);
        Assert.True(G.failPanel.ActiveSelf);
    }

    [Fact]
    public void A_device_pushed_into_a_border_fails_the_level()
    {
        using var g = Enter(b =>
        {
            b.Flags = 1;
            b.Borders.Add(new WallData(WallShape.Box, 0.5f, 0f, 0f, 1.2f, 0.4f, 0.5f, Array.Empty<(float, float)>(), 180f));
            b.Devices.Add(Piece(Device.DeviceType.SmallLine, -2.5f, 0f, 0f, Device.OperateType.Horizontal, 1f));
        });
        g.Host.Press(Pixel(-2.5f, 0f));
        // The line is drawn towards the border in steps of 0.5, with eight frames each for the
        // push to act, and the loop ends at the first failure. Play is not pressed here either.
        for (float x = -2f; x < 0.5f && !G.isFail; x += 0.5f)
        {
            g.Host.Drag(Pixel(x, 0f));
            g.Host.Run(8);
        }
        Assert.True(G.isFail);
    }
}

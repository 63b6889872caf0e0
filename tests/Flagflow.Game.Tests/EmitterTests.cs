/*
 * Checks when the emitters open after play, what sound, colour and number of balls they give, and
 * that their delays run on game time. The tests build a level through Enter, call PlayBtnOnclick
 * and step the host, reading EmitterManager's list, the fluid or the game's end. Times count from
 * the clock's value at play, and sounds from a count taken before it.
 */
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Tests.LevelKit;

namespace Flagflow.Game.Tests;

/// <summary>The level's emitters: configured alike at scene start, opened in order after play, on game time.</summary>
public class EmitterTests
{
    [Fact]
    public void Three_emitters_open_half_a_second_after_play_and_a_tenth_apart_each_with_its_sound()
    {
        using var g = Enter(b =>
        {
            b.BallNum = 5;
            foreach (var x in new[] { -2f, 0f, 2f }) b.Emitters.Add(new EmitterData(x, 5f, 180f));
        });
        var list = EmitterManager.instance!.emitterList;
        Assert.Equal(new[] { "Emitter1", "Emitter2", "Emitter3" }, list.Select(e => e.Object.Name));
        // All are still closed before play, so an opening seen later comes from play.
        Assert.All(list, e => Assert.False(e.Emitter.Enabled));
        var sounds = AudioManager.instance!.OneShotCount;

        Game.instance!.PlayBtnOnclick();
        var play = g.Runtime.Clock.Time;
        // The opening animations start at once.
        Assert.All(list, e => Assert.True(e.Object.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled));
        // Null means not opened yet, so only the first frame in which an emitter is open gets
        // recorded.
        var opened = new double?[3];
        var soundCounts = new int[3];
        while (g.Runtime.Clock.Time - play < 1.0)
        {
            g.Host.Step();
            for (int i = 0; i < 3; i++)
                if (opened[i] is null && list[i].Emitter.Enabled)
                {
                    opened[i] = g.Runtime.Clock.Time - play;
                    soundCounts[i] = AudioManager.instance.OneShotCount - sounds;
                }
        }
        // The expected times are 0.5, 0.6 and 0.7 s. An opening is only seen at a frame's end, so
        // it may be one frame off, plus a little for rounding.
        for (int i = 0; i < 3; i++) Assert.Equal(0.5 + 0.1 * i, opened[i]!.Value, 1.0 / 60.0 + 1e-6);
        // Each sound falls in the same frame as its opening, so the count grows by one from
        // emitter to emitter.
        Assert.Equal(new[] { 1, 2, 3 }, soundCounts);
    }

    [Fact]
    public void Every_ball_takes_the_ball_colour_and_each_emitter_releases_its_count()
    {
        using var g = Enter(b =>
        {
            b.BallNum = 12;
            b.Emitters.Add(new EmitterData(-1f, 5f, 180f));
            b.Emitters.Add(new EmitterData(1f, 5f, 180f));
        });
        Assert.Equal(Config.ballColor, EmitterManager.instance!.emitterColor);
        Game.instance!.PlayBtnOnclick();
        g.Host.RunSeconds(1.5f);
        var fluid = FluidSystem.Of(g.Runtime);
        // BallNum counts for each emitter and is not shared out: 2 x 12 = 24.
        Assert.Equal(24, fluid.Count);
        var colour = FluidSystem.Unpack(fluid.Colors[0]);
        // The first ball is compared with fixed numbers, so a changed Config.ballColor shows up
        // here. The check on all balls below only compares with Config.
        Assert.Equal(0.7686275f, colour.R, 5);
        Assert.Equal(0.3333333f, colour.G, 5);
        Assert.Equal(0.5215687f, colour.B, 5);
        Assert.Equal(1f, colour.A, 5);
        Assert.All(fluid.Colors.ToArray(), c => Assert.Equal(FluidSystem.Pack(Config.ballColor), c));
    }

    [Fact]
    public void No_balls_means_none_are_released_but_play_still_takes_its_result()
    {
        using var g = Enter(b => { b.BallNum = 0; b.ResultWaitTime = 2f; b.Emitters.Add(new EmitterData(0f, 5f, 180f)); });
        Game.instance!.PlayBtnOnclick();
        g.Host.RunSeconds(1.5f);
        Assert.Equal(0, FluidSystem.Of(g.Runtime).Count);
        // The result is due after 2 s and 1.5 s have passed, so 120 more frames are ample.
        Assert.True(g.Host.RunUntil(() => Game.instance.isEnd, 120));
    }

    [Fact]
    public void Emitter_delays_wait_while_game_time_is_frozen()
    {
        using var g = Enter(b => { b.BallNum = 5; b.Emitters.Add(new EmitterData(0f, 5f, 180f)); });
        Game.instance!.PlayBtnOnclick();
        g.Host.RunSeconds(0.3f);
        g.Runtime.Clock.TimeScale = 0f;
        g.Host.RunSeconds(1f);
        // Only 0.3 s of game time have passed, although the host ran for 1.3 s.
        Assert.False(EmitterManager.instance!.emitterList[0].Emitter.Enabled);
        g.Runtime.Clock.TimeScale = 1f;
        g.Host.RunSeconds(0.25f);
        // Game time is now 0.3 + 0.25 = 0.55 s, just past the delay of 0.5 s.
        Assert.True(EmitterManager.instance.emitterList[0].Emitter.Enabled);
    }
}

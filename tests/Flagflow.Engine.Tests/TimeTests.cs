/*
 * Pins how game time, fixed steps, named calls, routines, tweens and angles behave by advancing a
 * simulated runtime frame by frame. The timing tests create a TestRuntime first, then scene
 * objects, which are not handed a runtime, and then run frames and read the outcome. Frame length
 * is set by the test and is 1/60 s where none is given, so expected frame numbers can be worked
 * out exactly. Holder gives scene objects a component to own calls and routines, and StepCounter
 * counts the physics steps that game time is held against. The easing and Euler tests call plain
 * functions and need no runtime.
 */
using System.Numerics;
using Flagflow.Engine.Tweening;

namespace Flagflow.Engine.Tests;

public class TimeTests
{
    private sealed class Holder : Component { }

    [Fact]
    public void Frame_delta_is_clamped_and_scaled()
    {
        using var t = new TestRuntime();
        t.Runtime.Clock.TimeScale = 0.5f;
        // The 3 s frame is cut to 0.1 s before scaling, so at half speed the game sees 0.1 * 0.5 =
        // 0.05 s. Scaling first and clamping after would give 0.1 s.
        t.Runtime.Frame(3f);
        Assert.Equal(0.1f, t.Runtime.Clock.UnscaledDeltaTime);
        Assert.Equal(0.05f, t.Runtime.Clock.DeltaTime);
        // NaN has to become a zero delta: added to a running time, it would turn every later sum
        // into NaN.
        t.Runtime.Frame(float.NaN);
        Assert.Equal(0f, t.Runtime.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void Named_calls_run_on_game_time_and_cancel_by_name()
    {
        using var t = new TestRuntime();
        var h = new SceneObject("H").AddComponent<Holder>();
        var ran = new List<string>();
        // Two calls may wait under one name. The second does not replace the first, and a cancel
        // reaches whichever is still waiting.
        h.ScheduleCall("Result", 1f, () => ran.Add("r1"));
        h.ScheduleCall("Result", 2f, () => ran.Add("r2"));
        h.ScheduleCall("Other", 0.5f, () => ran.Add("o"));
        t.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { "o" }, ran);
        t.Runtime.Clock.TimeScale = 0f;
        t.Host.RunSeconds(5f);
        Assert.Equal(new[] { "o" }, ran);
        t.Runtime.Clock.TimeScale = 1f;
        // Game time goes on from 0.6 s to 1.1 s, past r1 at 1 s but short of r2 at 2 s; the frozen
        // 5 s count for nothing.
        t.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "o", "r1" }, ran);
        h.CancelCall("Result");
        t.Host.RunSeconds(3f);
        Assert.Equal(new[] { "o", "r1" }, ran);
    }

    [Fact]
    public void Routines_wait_a_frame_or_game_seconds_and_stop_with_their_owner()
    {
        using var t = new TestRuntime();
        var h = new SceneObject("H").AddComponent<Holder>();
        var log = new List<long>();
        IEnumerator<object?> Body()
        {
            log.Add(t.Runtime.Clock.FrameCount);
            yield return null;
            log.Add(t.Runtime.Clock.FrameCount);
            yield return new WaitSeconds(0.5f);
            log.Add(t.Runtime.Clock.FrameCount);
            yield return new WaitSeconds(10f);
            log.Add(-1);
        }
        t.Host.Step();
        h.StartRoutine(Body());
        t.Host.Run(40);
        // StartRoutine runs the body at once up to its first yield, which logs frame 1. The null
        // yield resumes in frame 2, and 0.5 s at 60 frames a second is 30 more, giving 32.
        Assert.Equal(new long[] { 1, 2, 32 }, log);
        SceneObject.Destroy(h.Object);
        // Eleven seconds outlast the 10 s wait, so a routine that survived its owner would have
        // logged -1.
        t.Host.RunSeconds(11f);
        Assert.Equal(3, log.Count);
        Assert.Equal(0, t.Runtime.Routines.Count);
    }

    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
    }

    /// <summary>
    /// OutQuad gives 1 - (1 - 0.5)² = 0.75 and InQuad 0.5² = 0.25. The symmetric in-out curves
    /// cross 0.5 at half time, with or without overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.Default, 0.75f)] // the default is a gentle ease-out: three quarters of the way at half time
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Eases_stand_where_they_should_at_half_time(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, 0.5f), 5);

    [Fact]
    public void Back_eases_overshoot_on_the_side_they_name()
    {
        // In dips below the start early, Out passes the target late, and InOut does both, so code
        // fed by an ease must not count on a result between 0 and 1.
        Assert.True(Easing.Apply(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Apply(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Apply(Ease.InOutBack, 0.15f) < 0f);
        Assert.True(Easing.Apply(Ease.InOutBack, 0.85f) > 1f);
    }

    private sealed class StepCounter : IFixedStepSystem
    {
        public int Steps;
        public int MostInOneFrame;
        private int _thisFrame;
        private long _frame = -1;
        private readonly GameClock _clock;
        public StepCounter(GameClock clock) { _clock = clock; }
        public void FixedStep(float dt)
        {
            // The reset comes before the increment, so the step that opens a frame counts as its
            // first. The initial -1 matches no frame.
            if (_clock.FrameCount != _frame) { _frame = _clock.FrameCount; _thisFrame = 0; }
            Steps++;
            MostInOneFrame = Math.Max(MostInOneFrame, ++_thisFrame);
        }
    }

    /// <summary>
    /// Each row runs about 5 s of game time or more, enough to reach the call due at 4 s. For the
    /// long frames the cap decides: 60 frames of five 1/60 s steps make 5 s, whatever the frame
    /// length.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 300)]
    [InlineData(0.05f, 100)]
    [InlineData(0.09f, 60)] // over five steps' worth: the cap bites
    [InlineData(0.1f, 60)]
    [InlineData(3f, 60)]    // a stalled frame
    public void Game_time_and_fixed_steps_advance_together_whatever_the_frame_length(float frame, int frames)
    {
        using var t = new TestRuntime(frameDelta: frame);
        var counter = t.Runtime.GetSystem(() => new StepCounter(t.Runtime.Clock));
        var h = new SceneObject("H").AddComponent<Holder>();
        int stepsWhenCalled = -1;
        h.ScheduleCall("Result", 4f, () => stepsWhenCalled = counter.Steps);
        t.Host.Run(frames);

        Assert.True(counter.MostInOneFrame <= Runtime.MaxFixedStepsPerFrame);
        // Physics never lags game time by a step or more, so a timer cannot fire ahead of the balls.
        var physicsTime = counter.Steps * (double)Runtime.FixedDelta;
        Assert.InRange(t.Runtime.Clock.Time - physicsTime, -1e-3, Runtime.FixedDelta);
        // Four seconds are 240 steps. Up to one frame's steps may have run beyond that when the
        // call comes; the -1 of a call that never ran falls outside the range.
        Assert.InRange(stepsWhenCalled, 240, 240 + Runtime.MaxFixedStepsPerFrame);
    }

    [Theory]
    [InlineData(0.025f)] // half a step waiting when the stall comes
    [InlineData(0.03f)]  // four fifths of one
    public void A_stalled_frame_gives_game_time_exactly_what_its_capped_steps_ran(float frame)
    {
        using var t = new TestRuntime(frameDelta: frame);
        var counter = t.Runtime.GetSystem(() => new StepCounter(t.Runtime.Clock));
        t.Host.Run(3);
        // At 0.025 s, three frames make 4.5 steps: 4 run and half of one waits. The stall is
        // clamped to 0.1 s, or 6 steps, and only 5 of the 6.5 due may run, leaving 9 steps and
        // 0.15 s of game time.
        t.Host.FrameDelta = 3f;
        t.Host.Step();
        Assert.Equal(Runtime.MaxFixedStepsPerFrame, counter.MostInOneFrame);
        // What was waiting plus the stall is cut to the cap: game time stands where the physics stands.
        Assert.Equal(counter.Steps * (double)Runtime.FixedDelta, t.Runtime.Clock.Time, 5);
    }

    [Fact]
    public void A_machine_that_cannot_keep_up_says_so_now_and_then_not_every_frame()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            // Both runtimes log into the same list, so the count for the slow one relies on this
            // run having added no warning.
            using (var quick = new TestRuntime())
            {
                quick.Runtime.GetSystem(() => new StepCounter(quick.Runtime.Clock));
                quick.Host.Run(600);
            }
            Assert.DoesNotContain(lines, l => l.Contains("cannot keep up"));

            using var slow = new TestRuntime(frameDelta: 0.09f);
            slow.Runtime.GetSystem(() => new StepCounter(slow.Runtime.Clock));
            slow.Host.Run(600); // 54 s of frames, every one of them too long
            int warnings = lines.Count(l => l.Contains("cannot keep up"));
            // Ten or eleven warnings in 54 s is about one every 5 s; one per frame would be 600.
            Assert.InRange(warnings, 10, 11);
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void A_call_scheduled_for_now_by_a_running_call_waits_for_the_next_frame()
    {
        using var t = new TestRuntime();
        var h = new SceneObject("H").AddComponent<Holder>();
        var frames = new List<long>();
        void Again()
        {
            frames.Add(t.Runtime.Clock.FrameCount);
            // A zero delay must not run in the same pass, or a call that reschedules itself would
            // loop inside one frame.
            if (frames.Count < 3) h.ScheduleCall("Again", 0f, Again);
        }
        h.ScheduleCall("Again", 0f, Again);
        t.Host.Run(5);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void Routines_waiting_on_unscaled_time_run_while_game_time_is_frozen()
    {
        using var t = new TestRuntime();
        var h = new SceneObject("H").AddComponent<Holder>();
        bool unscaledDone = false, scaledDone = false;
        IEnumerator<object?> Unscaled() { yield return new WaitUnscaledSeconds(0.5f); unscaledDone = true; }
        IEnumerator<object?> Scaled() { yield return new WaitSeconds(0.5f); scaledDone = true; }
        t.Runtime.Clock.TimeScale = 0f;
        h.StartRoutine(Unscaled());
        h.StartRoutine(Scaled());
        t.Host.RunSeconds(0.4f);
        Assert.False(unscaledDone);
        t.Host.RunSeconds(0.2f);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        t.Runtime.Clock.TimeScale = 1f;
        t.Host.RunSeconds(0.6f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Tweens_follow_their_own_clock_and_kill_without_completing()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        bool aDone = false, bDone = false;
        a.Transform.TweenScale(0f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        var bt = b.Transform.TweenLocalX(10f, 1f).SetEase(Ease.Linear).SetUnscaled().OnComplete(() => bDone = true);
        t.Runtime.Clock.TimeScale = 0f;
        t.Host.RunSeconds(0.5f);
        Assert.Equal(1f, a.Transform.LocalScale.X);
        Assert.Equal(5f, b.Transform.LocalPosition.X, 1);
        bt.Kill();
        t.Host.RunSeconds(1f);
        // The tween would have ended by now, so the flag shows that Kill skips OnComplete.
        Assert.False(bDone);
        bt.Kill(); // killing a dead tween does nothing
        t.Runtime.Clock.TimeScale = 1f;
        t.Host.RunSeconds(1.1f);
        Assert.True(aDone);
        Assert.Equal(0f, a.Transform.LocalScale.X);
    }

    [Fact]
    public void Yoyo_runs_back_and_forth_and_rotation_takes_the_short_way()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("A");
        a.Transform.TweenScale(new Vector3(2f), 0.5f).SetEase(Ease.Linear).SetYoyoForever();
        var r = new SceneObject("R");
        r.Transform.Rotation = Euler.FromYaw(350f);
        r.Transform.TweenYaw(10f, 1f).SetEase(Ease.Linear);
        // The yoyo stands at 2 after its first 0.5 s leg. The yaw covers 20 degrees from 350 to 10
        // through 0, so it is at 0 halfway; the long way round would put it at 180.
        t.Host.RunSeconds(0.5f);
        Assert.Equal(2f, a.Transform.LocalScale.X, 2);
        Assert.Equal(0f, Euler.Wrap(r.Transform.Yaw + 0.001f), 0);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(1f, a.Transform.LocalScale.X, 2);
        Assert.Equal(1, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_zero_length_text_tween_shows_everything_at_the_first_step()
    {
        using var t = new TestRuntime();
        var text = new SceneObject("T").AddComponent<UI.Text>();
        text.TweenText("+215", 0f);
        t.Host.Step();
        Assert.Equal("+215", text.Content);
    }

    /// <summary>
    /// Angles are compared without wrapping, so ToEuler has to give back 270 and 350, not the equal
    /// turns -90 and -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 0f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Euler.ToEuler(Euler.FromEuler(new Vector3(x, y, z)));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// Fixes the sign convention: a flipped sign in FromYaw would send +Z to -X and mirror headings
    /// built from a yaw.
    /// </summary>
    [Fact]
    public void A_positive_yaw_turns_forward_towards_plus_x()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.FromYaw(90f));
        LifecycleTests.AssertNear(Vector3.UnitX, f);
    }
}

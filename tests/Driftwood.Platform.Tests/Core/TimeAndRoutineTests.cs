/*
 * Steps a GameRuntime by hand with chosen frame lengths and checks the clock, the fixed steps, the
 * routines and delayed destruction against counted frames. Each test creates a runtime and enters
 * it first, because Time and new scene objects work on the entered one; the scope is then disposed
 * before the runtime. The small behaviours here only host routines or count calls. After turns any
 * wait into a routine that runs an action when the wait ends, which is how the tests see the
 * moment of resuming.
 */
using System.Collections;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Host : Behaviour { }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnFixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(1f, 50)]     // one second of play at 1/50 s
    [InlineData(0.5f, 25)]
    [InlineData(0.01f, 0)]   // 0.01 s of game time over the second: not one whole step yet
    [InlineData(0f, 0)]      // paused: no physics step at all
    public void Fixed_steps_follow_scaled_time(float scale, int expectedSteps)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f);
        // Sixty additions of 1/60 can land a hair below a whole step, so one step fewer is
        // accepted. With 0 expected the range is −1 to 0, which still demands none.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
        // Inside a fixed step DeltaTime is the step length of 0.02, whatever the time scale.
        if (c.Steps > 0) Assert.Equal(0.02f, c.SeenDelta, 5);
        Assert.Equal(scale, Time.TimeSinceStart, 3);
        Assert.Equal(1f, Time.UnscaledTime, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void Scaled_waits_stop_with_time_while_real_waits_run_on(float scale)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var host = new SceneObject("h").AddComponent<Host>();
        bool scaledDone = false, realDone = false;
        host.StartRoutine(After(Wait.Seconds(1f), () => scaledDone = true));
        host.StartRoutine(After(Wait.RealSeconds(1f), () => realDone = true));
        Time.TimeScale = scale;
        // At scale 0.01 these frames give only 0.015 s of game time, far short of the scaled wait.
        for (int i = 0; i < 90; i++) rt.Step(1f / 60f); // 1.5 real seconds
        Assert.True(realDone);
        Assert.False(scaledDone);

        Time.TimeScale = 1f;
        // One second is 60 frames; the extra one absorbs rounding in the summed time.
        for (int i = 0; i < 61; i++) rt.Step(1f / 60f);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// The wait may be a timed wait, a condition or another routine's handle, since it is yielded
    /// as a plain object. The action runs only once the routine is resumed.
    /// </summary>
    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Routines_run_to_their_first_yield_at_once_and_resume_the_next_frame()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var host = new SceneObject("h").AddComponent<Host>();
        var marks = new List<int>();
        IEnumerator Body()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            yield return Inner();
            marks.Add(Time.FrameCount);
            yield return Wait.Until(() => Time.FrameCount >= 6);
            marks.Add(Time.FrameCount);
        }
        IEnumerator Inner() { yield return null; marks.Add(-Time.FrameCount); }

        rt.Step(0.02f);                 // frame 1
        var r = host.StartRoutine(Body()); // runs now, during no frame: frame count still 1
        Assert.Equal(new[] { 1 }, marks);
        for (int i = 0; i < 8; i++) rt.Step(0.02f);
        // Frame 2 resumes Body, which enters Inner and runs it to its yield at once. Frame 3
        // resumes Inner, which marks −3, and Body goes on in that same frame and marks 3. The
        // condition then holds it until frame 6.
        Assert.Equal(new[] { 1, 2, -3, 3, 6 }, marks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_when_it_ends_and_stopping_the_object_stops_both()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var host = new SceneObject("h").AddComponent<Host>();
        bool outerDone = false;
        // 0.1 s is about five frames of 0.02 s, so the ten steps below leave room for both
        // routines to end.
        var inner = host.StartRoutine(After(Wait.Seconds(0.1f), () => { }));
        host.StartRoutine(After(inner, () => outerDone = true));
        for (int i = 0; i < 10; i++) rt.Step(0.02f);
        Assert.True(outerDone);

        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Forever());
        rt.Step(0.02f);
        SceneObject.Destroy(host.Object);
        rt.Step(0.02f);
        // The count is read a step after the destroy, so a last tick in the destroying frame would
        // not fail the test.
        var at = ticks;
        rt.Step(0.02f);
        Assert.Equal(at, ticks);
    }

    [Theory]
    [InlineData(0)] // throws at the yield itself
    [InlineData(3)] // throws when checked on a later frame
    public void A_wait_condition_that_throws_ends_its_routine_and_the_game_runs_on(int throwFromFrame)
    {
        // RethrowExceptions stays off here: the exception has to be caught and counted by the log,
        // not thrown out of Step.
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var host = new SceneObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        var other = host.StartRoutine(Ticker());
        int startFrame = Time.FrameCount;
        // With 0 the very first check throws, as 0 >= 0. With 3 the check returns false for
        // differences 0 to 2 and throws on the third frame after the start.
        var broken = host.StartRoutine(After(Wait.Until(() =>
            Time.FrameCount - startFrame >= throwFromFrame ? throw new InvalidOperationException("bad check") : false), () => { }));

        for (int i = 0; i < 6; i++) rt.Step(0.02f);

        Assert.True(broken.IsDone);
        Assert.False(other.IsDone);
        // One tick when the routine starts and one in each of the six steps, so the broken
        // neighbour cost it no frame.
        Assert.Equal(7, ticks);
        Assert.Equal(1, rt.Log.Exceptions);
    }

    private sealed class Farewell : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Starts an endless routine at the last moment, when nothing later would stop it if the
        /// destroy did not.
        /// </summary>
        protected internal override void OnDestroy() => StartRoutine(Tick());
        public IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    [Theory]
    [InlineData(false)] // the routine starts in OnDestroy
    [InlineData(true)]  // the routine is started on the behaviour after it was destroyed
    public void No_routine_outlives_its_destroyed_behaviour(bool startAfterwards)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var obj = new SceneObject("o");
        var b = obj.AddComponent<Farewell>();
        rt.Step(0.02f);
        SceneObject.Destroy(b);
        rt.Step(0.02f);
        // Starting on a destroyed behaviour gives back a routine that is already done, so callers
        // need no null check.
        if (startAfterwards) Assert.True(b.StartRoutine(b.Tick()).IsDone);
        int at = b.Ticks;
        for (int i = 0; i < 5; i++) rt.Step(0.02f);
        Assert.Equal(at, b.Ticks);
        // Destroying a component leaves its object alive.
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 1.5f);
        Time.TimeScale = 0;
        for (int i = 0; i < 200; i++) rt.Step(0.02f);
        Assert.True(o.IsAlive);
        Time.TimeScale = 1;
        // 74 frames make 1.48 s, just under the delay. The two steps after them reach 1.52 s, with
        // one to spare for rounding.
        for (int i = 0; i < 74; i++) rt.Step(0.02f);
        Assert.True(o.IsAlive);
        rt.Step(0.02f);
        rt.Step(0.02f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_long_real_gap_is_cut_to_the_longest_frame()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        rt.Step(5f);
        // Only game time is cut; the real clock below still moves by the full 5 s.
        Assert.True(Time.DeltaTime <= 0.34f);
        Assert.Equal(5f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void The_longest_frame_comes_from_the_runtime_options()
    {
        using var rt = new GameRuntime(new RuntimeOptions { MaxDeltaTime = 0.1f });
        using var _ = rt.Enter();
        rt.Step(1f);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
    }
}

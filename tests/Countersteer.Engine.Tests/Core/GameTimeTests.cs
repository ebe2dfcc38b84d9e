namespace Countersteer.Engine.Tests.Core;

public class GameTimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public int Frames;
        public int DelayedCalls;
        protected internal override void OnFixedStep() => Steps++;
        protected internal override void OnFrame() => Frames++;
        public void Ping() => DelayedCalls++;
        /// <summary>
        /// Private, to show that lookup by name reaches it; adding 10 tells its calls apart from
        /// those of Ping.
        /// </summary>
        private void Hidden() => DelayedCalls += 10;
    }

    /// <summary>
    /// Writes the object's name with the operation, so one shared list shows the order across
    /// several components.
    /// </summary>
    private sealed class Caller : Component
    {
        public List<string> Calls = null!;
        public void A() => Calls.Add(Owner.Name + ".A");
        public void B() => Calls.Add(Owner.Name + ".B");
        public void C() => Calls.Add(Owner.Name + ".C");
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    private static (HeadlessRunner Runner, StepCounter Counter) Start()
    {
        var runner = new HeadlessRunner();
        StepCounter counter = null!;
        runner.Load("test", scene => counter = scene.CreateObject("counter").AddComponent<StepCounter>());
        return (runner, counter);
    }

    [Theory]
    [InlineData(0.04f, 1f, 50, 100)]   // 25 fps: two fixed steps per frame
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60, 1f, 60, 50)]  // 60 fps: 1.2 s of steps over a second of frames
    [InlineData(1f / 144, 1f, 144, 50)] // a 144 Hz display: float drift would drop the last step
    [InlineData(0.04f, 0f, 50, 0)]     // frozen: frames go on, steps stop
    [InlineData(0.04f, 0.5f, 50, 50)]
    public void Fixed_steps_follow_scaled_time(float frameSeconds, float scale, int frames, int expectedSteps)
    {
        var (runner, counter) = Start();
        using var _ = runner;
        runner.Engine.Time.Scale = scale;
        runner.Step(frames, frameSeconds);
        // Frames are counted whatever the scale, even at 0.
        Assert.Equal(frames, counter.Frames);
        // Exact: float frame lengths that add up to whole steps must not lose one to rounding.
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Theory]
    [InlineData(new[] { 0.03f, 0.05f }, 40, 80)]          // a step left over on one frame is taken on the next
    [InlineData(new[] { 0.015f, 0.025f }, 100, 100)]
    [InlineData(new[] { 0.01f, 0.01f, 0.06f }, 30, 40)]   // two frames without a step, then three at once
    [InlineData(new[] { 0.1f, 0.001f }, 20, 50)]          // long and short frames: 1.01 s of game time
    public void Uneven_frames_take_every_step_their_time_adds_up_to(float[] pattern, int frames, int expectedSteps)
    {
        var (runner, counter) = Start();
        using var _ = runner;
        // The pattern repeats: 0.03 and 0.05 make 0.08 s a pair, so 40 frames are 1.6 s, or 80
        // steps.
        for (var i = 0; i < frames; i++) runner.Step(1, pattern[i % pattern.Length]);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void A_hitch_catches_up_only_a_bounded_number_of_steps()
    {
        var (runner, counter) = Start();
        using var _ = runner;
        // 5 s would be 250 steps; the limit keeps one slow frame from causing still slower ones.
        runner.Step(1, 5f);
        Assert.Equal(runner.Engine.Time.MaxStepsPerFrame, counter.Steps);
        runner.Step(1, 0.02f);
        // Just one more step: the time beyond the limit is dropped, not saved for later frames.
        Assert.Equal(runner.Engine.Time.MaxStepsPerFrame + 1, counter.Steps);
    }

    [Fact]
    public void Delayed_call_waits_in_game_time_and_does_not_advance_while_frozen()
    {
        var (runner, counter) = Start();
        using var _ = runner;
        counter.CallLater("Ping", 1f);
        runner.Step(20);                 // 0.8 s
        runner.Engine.Time.Scale = 0f;
        runner.Step(500);                // 20 s of frozen frames
        Assert.Equal(0, counter.DelayedCalls);
        runner.Engine.Time.Scale = 1f;
        // 0.2 s more completes the second, because the frozen frames added nothing.
        runner.Step(5);
        Assert.Equal(1, counter.DelayedCalls);
        runner.Step(100);
        // A delayed call runs once and does not repeat.
        Assert.Equal(1, counter.DelayedCalls);
    }

    [Fact]
    public void Delayed_calls_reach_private_operations_run_while_disabled_and_end_with_the_component()
    {
        var (runner, counter) = Start();
        using var _ = runner;
        counter.CallLater("Hidden", 0.1f);
        // Disabling comes after scheduling and must not cancel the call.
        counter.Enabled = false;
        runner.Step(5);
        Assert.Equal(10, counter.DelayedCalls);

        counter.CallLater("Ping", 0.1f);
        runner.Scene.Destroy(counter.Owner);
        runner.Step(5);
        // Still 10: destroying the owner dropped the pending Ping.
        Assert.Equal(10, counter.DelayedCalls);
    }

    [Fact]
    public void Unknown_operation_name_fails_loudly_at_scheduling()
    {
        var (runner, counter) = Start();
        using var _ = runner;
        // The name is checked in CallLater itself; no frame runs here.
        Assert.Throws<MissingMethodException>(() => counter.CallLater("Nope", 1f));
    }

    [Fact]
    public void Calls_due_in_one_frame_run_earliest_first_ties_as_asked_and_a_cancelled_components_never()
    {
        using var runner = new HeadlessRunner();
        var calls = new List<string>();
        Caller first = null!, second = null!, cancelled = null!;
        runner.Load("test", scene =>
        {
            // Created first and due as early as any, so its call would show in the list if
            // cancelling failed.
            cancelled = scene.CreateObject("x").AddComponent<Caller>();
            first = scene.CreateObject("p").AddComponent<Caller>();
            second = scene.CreateObject("q").AddComponent<Caller>();
        });
        // Set after loading, which is early enough because no delayed call can run before the
        // first frame.
        foreach (var c in new[] { first, second, cancelled }) c.Calls = calls;

        cancelled.CallLater("A", 0.01f);
        first.CallLater("B", 0.03f);
        first.CallLater("A", 0.01f);
        second.CallLater("A", 0.02f);
        first.CallLater("C", 0.03f);
        // Due exactly as the frame ends: it runs in that frame.
        second.CallLater("B", 0.04f);
        cancelled.CancelCalls();
        runner.Step(1, 0.04f);

        // p.A comes first although it was asked for after p.B, since it is due sooner; p.B and p.C
        // are both due at 0.03 s and keep the order asked.
        Assert.Equal(["p.A", "q.A", "p.B", "p.C", "q.B"], calls);
    }

    [Fact]
    public void Calls_falling_due_in_one_frame_make_nothing()
    {
        // A race's first calls fall due together a second in. The first engine makes what the process makes once.
        static (long Bytes, int Ticks) FallDue()
        {
            using var runner = new HeadlessRunner();
            Ticker ticker = null!;
            runner.Load("test", scene => ticker = scene.CreateObject("t").AddComponent<Ticker>());
            // Scheduled latest first, so they are put in order when they fall due.
            for (var i = 6; i > 0; i--) ticker.CallLater(nameof(Ticker.Tick), 0.005f * i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step(1, 0.04f);
            return (GC.GetAllocatedBytesForCurrentThread() - before, ticker.Ticks);
        }

        FallDue();
        Assert.Equal((0L, 6), FallDue());
    }
}

/*
 * Pins down how LogicScheduler turns seconds into logic frames and how it treats keys, entries
 * added during a tick and failing callbacks. Every test but the last goes through Frames, which
 * owns the frame counter and ticks the scheduler by hand, so a run can be checked to the exact
 * frame. The last one uses the scheduler of a GameController, where each stepped frame of the
 * headless host gives one tick. A second of delay is 60 frames, rounded up, whatever the real
 * frame rate.
 */
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace GameTests;

/// <summary>The logic scheduler counts in logic frames, ticked by the game controller once per frame.</summary>
public class LogicSchedulerTests
{
    /// <summary>A scheduler on a hand-driven frame counter.</summary>
    sealed class Frames
    {
        public int index;
        public readonly LogicScheduler scheduler;
        public Frames() => scheduler = new LogicScheduler(() => index);
        public void Run(int frames = 1)
        {
            // The tick comes before the increment, so a callback sees the index of the frame it
            // runs in. Run(3) from 0 ticks frames 0, 1 and 2 and leaves the index at 3.
            for (int i = 0; i < frames; i++) { scheduler.OnLoginLoop(index); index++; }
        }
    }

    [Fact]
    public void Delay_zero_runs_in_the_next_tick()
    {
        var f = new Frames();
        f.Run(3);
        int runs = 0;
        f.scheduler.Schedule(() => runs++, 0);
        Assert.Equal(0, runs);
        f.Run();
        Assert.Equal(1, runs);
        f.Run(5);
        Assert.Equal(1, runs);
        Assert.Empty(f.scheduler.mScheduleList);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(2.5f, 150)]
    public void A_delay_falls_due_after_ceil_60_times_its_seconds_in_frames(float delay, int frames)
    {
        var f = new Frames();
        int ranAt = -1;
        // Scheduled at index 0, so the index seen by the callback equals the delay in frames. 0.01
        // seconds is 0.6 frames and becomes 1. 0.1f lies slightly above 0.1, so rounding up a
        // product taken in double precision would give 7 instead of 6.
        f.scheduler.Schedule(() => ranAt = f.index, delay);
        f.Run(frames + 3);
        Assert.Equal(frames, ranAt);
    }

    [Fact]
    public void A_self_rescheduling_entry_runs_every_60_frames_and_never_piles_up()
    {
        var f = new Frames();
        var ranAt = new List<int>();
        void Tick()
        {
            ranAt.Add(f.index);
            // The entry puts itself back under its own key while it is running, and the list must
            // still hold exactly one entry after each tick.
            f.scheduler.Schedule(Tick, 1, "countdown");
        }
        f.scheduler.Schedule(Tick, 1, "countdown");
        for (int i = 0; i < 400; i++)
        {
            f.Run();
            Assert.Single(f.scheduler.mScheduleList);
        }
        // Each run counts 60 frames from the one before, without drift. The next would be at 420,
        // beyond the 400 ticks.
        Assert.Equal(new[] { 60, 120, 180, 240, 300, 360 }, ranAt);
    }

    [Fact]
    public void A_self_rescheduling_entry_with_delay_zero_runs_once_per_tick()
    {
        var f = new Frames();
        int runs = 0;
        void Again() { runs++; f.scheduler.Schedule(Again, 0, "again"); }
        f.scheduler.Schedule(Again, 0, "again");
        // Ten ticks give ten runs, so an entry that puts itself back waits for the next tick. If
        // it ran again at once, the tick would never end.
        f.Run(10);
        Assert.Equal(10, runs);
        Assert.Single(f.scheduler.mScheduleList);
    }

    [Fact]
    public void Rescheduling_a_pending_key_from_outside_keeps_one_entry_with_the_new_callback()
    {
        var f = new Frames();
        var runs = new List<string>();
        f.scheduler.Schedule(() => runs.Add("first"), 1, "k");
        // Replaces both callback and delay, so the entry is due at frame 30. Running 100 frames
        // would also expose the first callback at frame 60.
        f.scheduler.Schedule(() => runs.Add("second"), 0.5f, "k");
        Assert.Single(f.scheduler.mScheduleList);
        f.Run(100);
        Assert.Equal(new[] { "second" }, runs);
    }

    [Fact]
    public void UnSchedule_of_a_missing_or_empty_key_changes_nothing_and_a_pending_one_is_removed()
    {
        var f = new Frames();
        int runs = 0;
        f.scheduler.Schedule(() => runs++, 0.1f, "a");
        // This entry has no key and adds 10, the keyed one adds 1, so a total of 10 proves that
        // only "a" was removed. An empty or null key must not match the entry without one.
        f.scheduler.Schedule(() => runs += 10, 0.1f);
        f.scheduler.UnSchedule("missing");
        f.scheduler.UnSchedule("");
        f.scheduler.UnSchedule(null);
        Assert.Equal(2, f.scheduler.Count);
        f.scheduler.UnSchedule("a");
        f.Run(10);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void Entries_added_during_a_tick_run_in_the_same_tick_when_due_and_in_order()
    {
        var f = new Frames();
        var order = new List<string>();
        f.scheduler.Schedule(() =>
        {
            order.Add("a");
            // Added behind "b" while the tick is running, so it still runs in this tick, after
            // "b". "later" is due at frame 60 and stays alone in the list.
            f.scheduler.Schedule(() => order.Add("c"), 0);
        }, 0);
        f.scheduler.Schedule(() => order.Add("b"), 0);
        f.scheduler.Schedule(() => order.Add("later"), 1);
        f.Run();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Single(f.scheduler.mScheduleList);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var f = new Frames();
        int runs = 0;
        // The failing entry comes first, so the count of 1 shows that the tick goes on past it.
        // The null callback is cleared from the list without adding a fault.
        f.scheduler.Schedule(() => throw new InvalidOperationException("boom"), 0, "bad");
        f.scheduler.Schedule(() => runs++, 0);
        f.scheduler.Schedule(null, 0);
        var faults = host.Expecting(() => f.Run());
        Assert.Equal(1, runs);
        Assert.Empty(f.scheduler.mScheduleList);
        Assert.Single(log.Containing("entry \"bad\" failed: System.InvalidOperationException: boom"));
        Assert.Equal("logic scheduler entry \"bad\"", Assert.Single(faults).Where);
    }

    [Fact]
    public void The_controller_sets_60_fps_without_vsync_and_ticks_once_per_frame()
    {
        using var host = new HeadlessHost();
        // Set to 1 so that the 0 checked below can only come from the controller.
        Time.VSyncCount = 1;
        var controller = new GameObject("GameController").AddComponent<GameController>();
        Assert.Same(controller, GameController._instance);
        Assert.Equal((TimeHelper.GameIndex, 0), (Time.TargetFrameRate, Time.VSyncCount));

        var ranAt = new List<int>();
        void Every() { ranAt.Add(controller.logicLoopIndex); controller.mLogicScheduler.Schedule(Every, 1, "tick"); }
        controller.mLogicScheduler.Schedule(Every, 1, "tick");
        // Half the real frame rate: a second of delay still takes 60 frames, now two seconds of wall time.
        host.FrameTime = 1f / 30f;
        // 181 steps tick the indices 0 to 180, just enough to reach the third run.
        host.Step(181);
        Assert.Equal(181, controller.logicLoopIndex);
        Assert.Equal(new[] { 60, 120, 180 }, ranAt);
    }
}

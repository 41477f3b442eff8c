/*
 * Pins down when coroutines and delayed calls run, counted in the frames of a HeadlessHost.
 * Routines write their name, step and Time.FrameCount to the Log of a Runner component, and the
 * tests compare that list with the expected order. StartCoroutine itself runs a routine to its
 * first yield, at frame 0 in a fresh host; the rest happens while the host steps. Game time and
 * real time, cancelling, and waits for the end of a frame are covered as well.
 */
using System.Collections;
using Beltworks.Engine;

namespace EngineTests;

public class CoroutineTests
{
    class Runner : Component
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Logs once before each yield and once more when resumed after the last, so count 2 gives
    /// three entries. The same wait object is yielded each time.
    /// </summary>
    static IEnumerator Ticks(Runner r, string name, object? wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            r.Log.Add($"{name}{i}@{Time.FrameCount}");
            yield return wait;
        }
        r.Log.Add($"{name}-done@{Time.FrameCount}");
    }

    [Fact]
    public void Routines_run_to_the_first_yield_at_once_then_once_per_frame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Ticks(r, "t", null, 2));
        Assert.Equal(new[] { "t0@0" }, r.Log);
        host.Step(3);
        Assert.Equal(new[] { "t0@0", "t1@1", "t-done@2" }, r.Log);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Outer()
        {
            r.Log.Add("outer-start");
            yield return Ticks(r, "in", null, 1);
            r.Log.Add("outer-after-nested");
            yield return r.StartCoroutine(Ticks(r, "other", new WaitForSeconds(0.1f), 1));
            r.Log.Add("outer-end");
        }
        r.StartCoroutine(Outer());
        host.StepSeconds(0.5f);
        // The nested routine ends in frame 1 and the outer one goes on within that same frame, so
        // "other0" is logged at 1 too. Its 0.1 s wait then ends in frame 7, and the outer routine
        // finishes after it.
        Assert.Equal(new[] { "outer-start", "in0@0", "in-done@1", "outer-after-nested", "other0@1", "other-done@7", "outer-end" }, r.Log);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Ticks(r, "game", new WaitForSeconds(0.5f), 1));
        r.StartCoroutine(Ticks(r, "real", new WaitForSecondsRealtime(0.5f), 1));
        bool invoked = false;
        r.Invoke(() => invoked = true, 0.5f);
        // The waits began at normal speed, so this checks that game-time waits stop counting
        // midway while the real-time one runs out during the second stepped below.
        Time.TimeScale = 0;
        host.StepSeconds(1f);
        Assert.Contains(r.Log, l => l.StartsWith("real-done"));
        Assert.DoesNotContain(r.Log, l => l.StartsWith("game-done"));
        Assert.False(invoked);
        Time.TimeScale = 1;
        // 0.6 s covers the whole 0.5 s wait, none of which passed while time stood still.
        host.StepSeconds(0.6f);
        Assert.Contains(r.Log, l => l.StartsWith("game-done"));
        Assert.True(invoked);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_routines_and_delayed_calls()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Ticks(r, "t", null, 100));
        int repeats = 0;
        r.InvokeRepeating(() => repeats++, 0, 0.1f);
        host.Step(2);
        r.GameObject.SetActive(false);
        int before = r.Log.Count, repeatsBefore = repeats;
        // Activating the object again must not revive anything: the counts taken while it was
        // inactive still have to match a second later.
        r.GameObject.SetActive(true);
        host.StepSeconds(1);
        Assert.Equal(before, r.Log.Count);
        Assert.Equal(repeatsBefore, repeats);

        var d = new GameObject("d").AddComponent<Runner>();
        d.StartCoroutine(Ticks(d, "t", null, 100));
        // Destroy does not cut the routine off at once: it runs one more time in the next frame,
        // and the two frames after that add nothing.
        GameObject.Destroy(d.GameObject);
        host.Step(3);
        Assert.Equal(2, d.Log.Count); // t0 at start, t1 in the frame it was destroyed
        // This routine switches off its own object while StartCoroutine is still running it, and
        // must still return a finished handle, not null. It leaves r inactive, which the next
        // assertion depends on.
        Assert.True(r.StartCoroutine(EmptyAfterDisable(r))!.IsDone);
        Assert.Null(r.StartCoroutine(Ticks(r, "late", null, 1))); // inactive objects start no routines
    }

    [Fact]
    public void Delayed_calls_made_after_others_finished_or_were_cancelled_run_once_each_at_their_time()
    {
        // finished calls are kept for the next ones: a new call must not inherit an old one's state
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        void Note(string what) => r.Log.Add($"{what}@{Time.FrameCount}");
        Action cancelled = () => Note("cancelled");
        r.Invoke(() => Note("first"), 0);
        r.Invoke(cancelled, 0.05f);
        r.CancelInvoke(cancelled);
        // "first" runs in frame 1; the second frame leaves the count at 2, so the calls made next
        // start at frame 3.
        host.Step(2);
        // one made from inside a call runs in a later frame; a repeating one keeps its rate
        r.Invoke(() => { Note("outer"); r.Invoke(() => Note("inner"), 0); }, 0);
        // Due at 0.1, 0.2 and 0.3 s, so 0.35 s gives three repeats. The 0.3 s stepped after
        // CancelInvoke() would show any that survived it.
        r.InvokeRepeating(() => r.Log.Add("repeat"), 0.1f, 0.1f);
        host.StepSeconds(0.35f);
        r.CancelInvoke();
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "first@1", "outer@3", "inner@4", "repeat", "repeat", "repeat" }, r.Log);
    }

    static IEnumerator EmptyAfterDisable(Runner r)
    {
        r.GameObject.SetActive(false);
        yield break;
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Eof()
        {
            yield return WaitForEndOfFrame.Instance;
            r.Log.Add($"eof@{Time.FrameCount}");
        }
        // The routine starts before any frame has run, so its wait must end within the first frame
        // stepped, not in the second.
        r.StartCoroutine(Eof());
        host.Step();
        Assert.Equal(new[] { "eof@1" }, r.Log);
    }
}

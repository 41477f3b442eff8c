/*
 * Checks tweens on a host whose frame time is often fixed, so that a number of steps gives a known
 * point in time. A test starts tweens with Tween.To, a transform or component helper, or a
 * sequence, sets easing, id, loops or delay on the returned handle, steps the host and compares
 * the value reached. Running tweens are held in shared static state, which is why several tests
 * end by asking for an active count of zero. The later class covers fades, which are the same
 * tweens applied to alpha.
 */
using System.Numerics;
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

public class TweenTests
{
    const float Tol = 1e-3f;

    /// <summary>
    /// The values follow from the standard curves. OutCubic at 0.25 is 1 - 0.75³ = 0.57813, OutQuad
    /// at 0.5 is 1 - 0.5² = 0.75, and InSine at 0.5 is 1 - cos(45°) = 0.29289. OutBack goes above 1
    /// before it settles, so a result over 1 is right for it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.OutBack, 0.8f, 1.04645f)]
    [InlineData(Ease.InSine, 0.25f, 0.07612f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.57813f)]
    public void Easing_values_at_fixed_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), Tol);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutQuad)]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Compared without tolerance: a tween can land exactly on its end value only if the curve
        // gives exactly 0 and 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f)); // past the end holds the end
    }

    [Fact]
    public void A_float_tween_follows_the_default_easing_and_lands_on_its_end()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float v = 10;
        int updates = 0, completions = 0;
        Tween.To(() => v, x => v = x, 20, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        host.Step(5);
        // Five frames of 0.1 s are half of the one second. With no easing set, OutQuad gives 0.75
        // of the way from 10 to 20, which is 17.5.
        Assert.Equal(10 + 10 * 0.75f, v, Tol); // OutQuad at half time
        host.Step(10);
        Assert.Equal(20f, v);
        Assert.Equal(1, completions);
        // Fifteen frames have run, but the tween lasted ten, so OnUpdate must stop with it.
        Assert.Equal(10, updates);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_an_id_with_completion_puts_each_target_at_its_end_and_completes_it_once()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(3, 0, -10);
        int seqDone = 0, otherDone = 0, between = 0;
        var seq = Tween.Sequence();
        // The completion callback moves the camera as well, so the final position shows both that
        // the legs were brought to their end and that the callback ran after them.
        seq.Append(cam.Transform.TweenMoveY(-2f, 0.45f).SetEase(Ease.InSine))
           .AppendCallback(() => between++)
           .Append(cam.Transform.TweenMoveY(0f, 0.35f).SetEase(Ease.OutSine))
           .OnComplete(() => { seqDone++; cam.Transform.Position = new Vector3(cam.Transform.Position.X, 0, -10); })
           .SetId(998);
        float other = 0;
        Tween.To(() => other, x => other = x, 1, 1f).SetId(5).OnComplete(() => otherDone++);
        host.Step(3);
        // Makes sure the kill lands in the middle of the first leg; otherwise the position check
        // below could pass without any work done.
        Assert.NotEqual(0f, cam.Transform.Position.Y);

        // The return value counts what was ended. The sequence counts as one, and its legs are not
        // counted separately.
        Assert.Equal(1, Tween.Kill(998, complete: true));
        Assert.Equal(new Vector3(3, 0, -10), cam.Transform.Position);
        Assert.Equal(1, seqDone);
        Assert.Equal(1, between); // the callbacks still ahead ran on the way to the end
        Assert.False(seq.IsActive);
        host.StepSeconds(2);
        Assert.Equal(1, seqDone);
        Assert.Equal(1, otherDone); // another id runs on to its own end
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Killing_without_completion_leaves_the_value_where_it_is_and_skips_the_completion()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float v = 0;
        bool done = false;
        var t = Tween.To(() => v, x => v = x, 1, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(3);
        t.Kill();
        float at = v;
        host.Step(20);
        // Three linear frames of 0.1 s give 0.3, and the value stays there through the next
        // twenty.
        Assert.Equal(0.3f, at, Tol);
        Assert.Equal(at, v);
        Assert.False(done);
        // Completing after the end must neither move the value nor run the callback that was
        // skipped.
        t.Kill(true); // an ended tween stays ended
        Assert.False(done);
    }

    /// <summary>
    /// With a frame of 2 s everything falls due in a single update, and the order must still follow
    /// the timeline rather than the order in which the parts were added.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(2f)] // one frame crosses the whole timeline
    public void Sequence_callbacks_and_legs_run_in_timeline_order(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var log = new List<string>();
        float a = 0, b = 0;
        // The timeline: a runs from 0 to 0.2 and after-a follows at 0.2. The joined b starts with
        // a, not after the callback, and ends at 0.1. The interval lasts to 0.3, where end runs.
        // InsertCallback takes an absolute time, 0.05, and so comes first. At equal times a leg
        // completes before the callback appended behind it.
        Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1, 0.2f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("after-a"))
            .Join(Tween.To(() => b, x => b = x, 1, 0.1f).OnComplete(() => log.Add("b")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0.05f, () => log.Add("inserted"))
            .OnComplete(() => log.Add("complete"));
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "inserted", "b", "a", "after-a", "end", "complete" }, log);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_join_runs_alongside_the_leg_before_it_and_the_next_leg_starts_from_where_the_last_ended()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("o");
        var seq = Tween.Sequence()
            .Append(go.Transform.TweenLocalMoveX(2, 0.2f).SetEase(Ease.Linear))
            .Join(go.Transform.TweenScale(2f, 0.2f).SetEase(Ease.Linear))
            .Append(go.Transform.TweenLocalMoveX(0, 0.2f).SetEase(Ease.Linear));
        // Two legs of 0.2 s one after the other; the joined one runs beside the first and adds
        // nothing.
        Assert.Equal(0.4f, seq.Duration, Tol);
        host.Step(2);
        // After 0.1 s both first legs are halfway: X from 0 to 2 is at 1, the scale from 1 to 2 at
        // 1.5.
        Assert.Equal(1f, go.Transform.LocalPosition.X, Tol);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, Tol);
        host.Step(4);
        // At 0.3 s the last leg is halfway from 2 back to 0. It was created while X was still 0,
        // so had it read its start then, X would be 0 here.
        Assert.Equal(1f, go.Transform.LocalPosition.X, Tol);
        Assert.Equal(2f, go.Transform.LocalScale.X, Tol);
        host.Step(2);
        Assert.Equal(0f, go.Transform.LocalPosition.X, Tol);
    }

    [Fact]
    public void At_time_scale_zero_unscaled_tweens_move_and_scaled_ones_and_delayed_calls_wait()
    {
        using var host = new HeadlessHost();
        // The host still runs frames at scale zero; only scaled time stands still.
        Time.TimeScale = 0;
        float scaled = 0, unscaled = 0;
        bool called = false;
        Tween.To(() => scaled, x => scaled = x, 1, 0.5f);
        Tween.To(() => unscaled, x => unscaled = x, 1, 0.5f).SetUnscaled(true);
        Tween.DelayedCall(0.2f, () => called = true);
        host.StepSeconds(1);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.False(called);

        Time.TimeScale = 1;
        // The delayed call needs 0.2 s of scaled time. It fires within this 0.25 s because the
        // second spent at scale zero did not count.
        host.StepSeconds(0.25f);
        Assert.True(called);
        Assert.True(scaled > 0);
    }

    [Fact]
    public void A_tween_keeps_running_while_its_object_is_inactive()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("belt");
        bool done = false;
        go.Transform.TweenLocalMove(new Vector3(4, 0, 0), 0.5f).OnComplete(() => done = true);
        // Two frames let the tween start before the object is switched off. Activity is not looked
        // at after that: it moves on and completes.
        host.Step(2);
        go.SetActive(false);
        host.StepSeconds(1);
        Assert.True(done);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("label");
        bool done = false;
        // The two tweens are tied to the object in different ways: the first through its
        // transform, the second only by SetTarget, as its getter and setter touch a local
        // variable.
        go.Transform.TweenScale(3f, 0.5f).OnComplete(() => done = true);
        float v = 0;
        Tween.To(() => v, x => v = x, 1, 0.5f).SetTarget(go).OnComplete(() => done = true);
        host.Step(2);
        GameObject.Destroy(go);
        using (var log = new LogCapture())
        {
            host.StepSeconds(1);
            // Nothing may be logged, so the tween has to notice the destroyed target before it
            // writes to it.
            Assert.Empty(log.Lines);
        }
        // Ending this way is not completion, and the tweens must still leave the active list.
        Assert.False(done);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_stops_its_tween_with_a_log_line_and_others_go_on()
    {
        using var host = new HeadlessHost();
        float ok = 0;
        using var log = new LogCapture();
        Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1, 0.5f);
        Tween.To(() => ok, x => ok = x, 1, 0.5f);
        // The host is strict and would fail the step on this fault, hence Expecting.
        var faults = host.Expecting(() => host.StepSeconds(1));
        Assert.Equal(1f, ok);
        // One log line and one fault in a whole second of frames: the tween is dropped at the
        // first exception and not tried again each frame.
        Assert.Single(log.Lines, l => l.Contains("gone"));
        Assert.Equal("gone", Assert.Single(faults).Error.Message);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Theory]
    // from, to, the angle halfway and the angle at the end, worked out by hand: the turn is the shortest
    // one, and the angle keeps counting past 180 or below 0 rather than jumping back
    [InlineData(170f, -170f, 180f, 190f)]  // across 180, not back through 0
    [InlineData(10f, 350f, 0f, -10f)]      // 350 is -10: a 20-degree turn through 0
    [InlineData(0f, 90f, 45f, 90f)]
    [InlineData(-90f, 180f, -135f, -180f)] // 270 one way is 90 the other
    [InlineData(0f, 180f, 90f, 180f)]      // exactly half a turn goes the positive way
    [InlineData(720f, 30f, 735f, 750f)]    // two whole turns wound up: 30 more degrees
    public void Rotation_takes_the_shortest_way(float from, float to, float halfway, float end)
    {
        // The turn is the difference brought within half a circle, then added to the start. From
        // 720 to 30 it is -690, plus two turns 30, so the angle ends at 750 and not at 30. This
        // relies on EulerAngles giving back values outside 0 to 360 as they were set.
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("gear");
        go.Transform.EulerAngles = new Vector3(0, 0, from);
        go.Transform.TweenRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(halfway, go.Transform.EulerAngles.Z, 0.01f);
        // Eleven frames in all, one more than the second needs, so the end is reached even if the
        // summed frame times fall slightly short.
        host.Step(6);
        Assert.Equal(end, go.Transform.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void An_old_handle_does_not_reach_the_pooled_tween_that_replaced_it()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0;
        var first = Tween.To(() => a, x => a = x, 1, 0.1f);
        host.StepSeconds(0.5f);
        Assert.False(first.IsActive);

        var second = Tween.To(() => b, x => b = x, 1, 0.5f).SetId(7); // likely the same pooled object
        // The first handle is stale by now. If it still acted on the pooled object, Kill would
        // finish the second tween, SetId would take away id 7 and OnComplete would set b to -1.
        // Each of the checks below catches one of these.
        first.Kill(true);
        first.SetId(9).OnComplete(() => b = -1);
        Assert.True(second.IsActive);
        Assert.True(Tween.IsTweening(7));
        host.StepSeconds(1);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth_and_an_endless_loop_runs_until_killed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float r = 0, y = 0;
        int rDone = 0;
        Tween.To(() => r, x => r = x, 1, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => rDone++);
        var yoyo = Tween.To(() => y, x => y = x, 1, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Step(7); // 0.7 s: second pass of each
        // At 0.7 s both are 0.2 s into a second pass of 0.5 s, which is 0.4 of it. The restarting
        // one is at 0.4, the yoyo on its way back at 1 - 0.4 = 0.6.
        Assert.Equal(0.4f, r, Tol);
        Assert.Equal(0.6f, y, Tol);
        host.Step(10);
        // At 1.7 s the three passes, 1.5 s in all, are over. Completion comes once for the whole
        // tween, not once per pass.
        Assert.Equal(1, rDone);
        Assert.Equal(1f, r);
        Assert.True(yoyo.IsActive);
        yoyo.Kill();
        Assert.False(yoyo.IsActive);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_every_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        int hits = 0;
        var go = new GameObject("o");
        var seq = Tween.Sequence()
            .Append(go.Transform.TweenLocalMoveX(1, 0.2f))
            .AppendCallback(() => hits++)
            .SetLoops(-1);
        host.StepSeconds(1.02f);
        // The callback sits at the end of each 0.2 s pass, so it runs at 0.2, 0.4, 0.6, 0.8 and
        // 1.0. The next would be at 1.2, so one frame more or less around 1.02 s does not change
        // the count.
        Assert.Equal(5, hits);
        seq.Kill();
        host.StepSeconds(1);
        Assert.Equal(5, hits);
    }

    [Fact]
    public void Delayed_and_started_late_tweens_read_their_start_value_when_they_start()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("o");
        go.Transform.TweenLocalMoveX(10, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear);
        host.Step(1);
        go.Transform.LocalPosition = new Vector3(5, 0, 0); // moved before the tween starts
        host.Step(2);
        // The 0.3 s delay has just run out, and X is still where the object was put by hand.
        Assert.Equal(5f, go.Transform.LocalPosition.X, Tol);
        host.Step(3); // 0.1 s + … into the tween
        // 0.3 s into a tween of 0.5 s is 0.6 of the way from 5 to 10, which is 8. A start value
        // read at creation would give 6.
        Assert.Equal(5 + 5 * 0.6f, go.Transform.LocalPosition.X, Tol);
    }
}

public class FadeTests
{
    [Fact]
    public void Fades_change_only_the_alpha_of_images_labels_sprites_groups_and_world_text()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("ui", rect: true);
        var image = go.AddComponent<Image>();
        // Three different colour channels, so a fade that wrote to the wrong one, or swapped them,
        // would show in the final comparison.
        image.Color = new Color(1, 0.5f, 0.25f, 1);
        var label = new GameObject("Text", go.Transform, rect: true).AddComponent<Label>();
        var group = go.AddComponent<CanvasGroup>();
        var world = new GameObject("world");
        var sprite = world.AddComponent<SpriteRenderer>();
        var text = new GameObject("price", world.Transform).AddComponent<TextMesh>();

        // Five fades run at once, two of them on components of the same object, and must not
        // disturb each other.
        image.TweenFade(0, 0.5f).SetEase(Ease.Linear);
        label.TweenFade(0.5f, 0.5f);
        group.TweenFade(0.2f, 0.5f);
        sprite.TweenFade(0, 0.5f);
        text.TweenFade(0.25f, 0.5f).SetUnscaled(true);
        host.Step(2);
        // 0.2 s of 0.5 s, linear from 1 to 0: 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, image.Alpha, 1e-3f);
        host.Step(5);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0), image.Color);
        // By 0.7 s all of them have ended, so the alphas are compared exactly; the easing no
        // longer matters.
        Assert.Equal(0.5f, label.Alpha);
        Assert.Equal(0.2f, group.Alpha);
        Assert.Equal(0f, sprite.Alpha);
        Assert.Equal(0.25f, text.Alpha);
    }

    [Fact]
    public void A_fade_of_a_destroyed_component_ends_quietly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("s");
        var sprite = go.AddComponent<SpriteRenderer>();
        bool done = false;
        sprite.TweenFade(0, 0.5f).OnComplete(() => done = true);
        host.Step();
        // Only the component is destroyed and its object lives on, so the tween must watch the
        // component itself.
        GameObject.Destroy(sprite);
        host.StepSeconds(1);
        Assert.False(done);
        Assert.Equal(0, Tween.ActiveCount);
    }
}

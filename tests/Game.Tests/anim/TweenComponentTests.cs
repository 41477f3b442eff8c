/*
 * Exercises the tween components for alpha, position and rotation through the host's frame loop. A
 * test sets the ends, duration and style on a component, starts it either by its own first frame
 * or by a play call, and steps to moments where the value is known. The checks cover the leg order
 * of each style, completion listeners, replacement by a text tween, stopped game time and Reset.
 * Time.TimeScale and the log are shared state, so tests that use them restore the scale or compare
 * counts.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The tween components on the headless host, with frames of 1/8 s so the legs end on frame edges.</summary>
public class TweenComponentTests
{
    const float Frame = 0.125f;

    static HeadlessHost Host() => new(frameTime: Frame);

    /// <summary>
    /// Gives the object a RectTransform under a screen canvas, for the tests that use images,
    /// labels or anchored positions.
    /// </summary>
    static GameObject UiObject(string name = "node")
    {
        var canvas = UiKit.ScreenCanvas("canvas");
        return new GameObject(name, canvas.Transform, rect: true);
    }

    [Fact]
    public void An_image_alpha_tween_once_starts_from_its_start_reaches_its_end_and_runs_run_time_listeners_once()
    {
        using var host = Host();
        var go = UiObject();
        var img = go.AddComponent<Image>();
        // Starts at the end value on purpose: the 0.25 seen after one frame then proves that the
        // tween applied StartAlpha before stepping.
        img.Alpha = 1;
        var tween = go.AddComponent<KivTweenAlpha>();
        tween.StartAlpha = 0; tween.EndAlpha = 1; tween.durtion = 0.5f;
        int configured = 0, runTime = 0;
        tween.OnCompleted.AddConfiguredListener(() => configured++);
        tween.OnCompleted.AddListener(() => runTime++);

        host.Step(); // the first frame sets the start and takes one step of the leg
        Assert.Equal(Frame / 0.5f, img.Alpha, 4);
        // IsStartRun is used up by the automatic start on the first frame.
        Assert.False(tween.IsStartRun);
        // The leg takes four frames of a quarter each, so three frames give 0.75 and the fourth
        // completes it.
        host.Step(2);
        Assert.Equal(0.75f, img.Alpha, 4);
        Assert.Equal(0, runTime);
        host.Step();
        Assert.Equal(1f, img.Alpha);
        Assert.Equal((1, 1), (configured, runTime));

        // a second play: the layout's listener again, the run-time one is gone
        tween.PlayReverse();
        host.StepSeconds(0.5f);
        Assert.Equal(0f, img.Alpha);
        Assert.False(tween.Forward);
        // Completion drops the listeners added with AddListener but keeps the configured ones, so
        // code that wants another report must add its listener again before the next play.
        Assert.Equal((2, 1), (configured, runTime));
    }

    public static TheoryData<TweenComponent.Style, float[]> PositionStyles() => new()
    {
        // x of a local position at 0, 1, 2, 3 s of a play from x 0 to x 4 lasting 1 s (PingPong starts at x 2)
        { TweenComponent.Style.Once, new[] { 0f, 4, 4, 4 } },
        { TweenComponent.Style.Loop, new[] { 0f, 0, 0, 0 } }, // each pass ends at 4 and the next starts again at 0
        { TweenComponent.Style.Repeatedly, new[] { 0f, 4, 0, 0 } },
        { TweenComponent.Style.PingPong, new[] { 2f, 4, 0, 4 } },
    };

    /// <summary>
    /// The object starts at x 2, away from both ends, which shows whether a style jumps to Form or
    /// leaves from where the object is. Samples at half legs are needed as well, because Loop reads
    /// 0 at each whole second and would otherwise look like a tween that never moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(PositionStyles))]
    public void Each_style_of_a_local_position_runs_its_legs_and_only_once_reports_completion(TweenComponent.Style style, float[] xs)
    {
        using var host = Host();
        var go = new GameObject("mover");
        go.Transform.LocalPosition = new Vector3(2, 0, 0);
        var tween = go.AddComponent<KivTweenLocalPosition>();
        tween.Form = Vector3.Zero; tween.To = new Vector3(4, 0, 0); tween.MoveTime = 1;
        // Turns the automatic start off, so the frame before PlayForward does not begin a leg and
        // the timing counts from the call.
        tween.IsStartRun = false;
        tween.style = style;
        int completions = 0;
        tween.OnCompleted.AddConfiguredListener(() => completions++);
        host.Step();
        tween.PlayForward();
        var seen = new List<float> { go.Transform.LocalPosition.X }; // as the play left it, before its first step
        var mids = new List<float>();
        for (int s = 0; s < 3; s++)
        {
            host.Step(4); // half a leg
            mids.Add(go.Transform.LocalPosition.X);
            host.Step(4);
            seen.Add(go.Transform.LocalPosition.X);
        }
        Assert.Equal(xs, seen.Select(x => MathF.Round(x, 3)));
        Assert.Equal(style == TweenComponent.Style.Once ? 1 : 0, completions);
        if (style == TweenComponent.Style.Loop)
            Assert.All(mids, m => Assert.Equal(2f, m, 3)); // every pass starts again from Form
        // One trip there and back, then rest: the middles are 2 on the way out, 2 on the way back,
        // and 0 once it has stopped.
        if (style == TweenComponent.Style.Repeatedly)
            Assert.Equal(new[] { 2f, 2f, 0f }, mids.Select(m => MathF.Round(m, 3)));
        // The first leg leaves from x 2, so its middle is 3; the later legs cover the full range
        // between 4 and 0 and have their middle at 2.
        if (style == TweenComponent.Style.PingPong)
            Assert.Equal(new[] { 3f, 2f, 2f }, mids.Select(m => MathF.Round(m, 3)));
    }

    [Fact]
    public void An_alpha_tween_on_an_object_with_only_a_label_turns_into_a_text_alpha_tween_with_the_same_settings()
    {
        using var host = Host();
        var go = UiObject();
        var label = go.AddComponent<Label>();
        var tween = go.AddComponent<KivTweenAlpha>();
        tween.StartAlpha = 1; tween.EndAlpha = 0.2f; tween.durtion = 0.25f; tween.style = TweenComponent.Style.Repeatedly;
        // The first frame finds no Image, adds the text tween and copies the settings to it.
        host.Step();
        var text = go.GetComponent<KivTweenTextAlpha>();
        Assert.NotNull(text);
        Assert.Equal((1f, 0.2f, 0.25f, TweenComponent.Style.Repeatedly), (text!.StartAlpha, text.EndAlpha, text.durtion, text.style));
        // A leg of 0.25 s is two frames. The label is at its end after only one more, so the new
        // tween already took a step in the frame that added it.
        host.Step();
        Assert.Equal(0.2f, label.Alpha, 4);
        host.Step(2);
        Assert.Equal(1f, label.Alpha, 4);
        // Enough time for the replaced tween to be removed; the text tween must outlive it.
        host.StepSeconds(1.1f);
        Assert.True(tween.IsDestroyed);
        Assert.False(text.IsDestroyed);
    }

    [Fact]
    public void A_rotation_tween_plays_forward_only_until_it_has_started_once_and_reverse_always()
    {
        using var host = Host();
        var go = new GameObject("dial");
        var tween = go.AddComponent<KivTweenLocalRotation>();
        tween.Form = Vector3.Zero; tween.To = new Vector3(0, 0, 90); tween.MoveTime = 0.5f;
        tween.IsStartRun = false;
        host.Step();
        // Reverse runs from To to Form, so 90 degrees come down to 0 in half a second.
        tween.PlayReverse();
        host.StepSeconds(0.5f);
        Assert.Equal(0f, go.Transform.EulerAngles.Z, 3);
        Assert.NotNull(tween.mtweener);
        // A tweener exists by now, so the forward call does nothing. Had it played, the angle
        // would be 90 after the next half second.
        tween.PlayForward(); // ignored
        host.StepSeconds(0.5f);
        Assert.Equal(0f, go.Transform.EulerAngles.Z, 3);
        tween.PlayReverse();
        host.Step();
        // Reverse starts over from 90 although the dial rests at 0; one frame of four takes off
        // 22.5 degrees and leaves 67.5.
        Assert.Equal(90f - 90f * Frame / 0.5f, go.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void With_game_time_stopped_only_the_layout_rectangle_tween_moves()
    {
        using var host = Host();
        var rect = UiObject("rect");
        var r = rect.AddComponent<KivTweenRectTranPosition>();
        r.Form = Vector3.Zero; r.To = new Vector3(100, 50, 0);
        var local = new GameObject("local").AddComponent<KivTweenLocalPosition>();
        local.Form = Vector3.Zero; local.To = new Vector3(1, 0, 0);
        var sprite = new GameObject("sprite");
        var sr = sprite.AddComponent<SpriteRenderer>();
        var fade = sprite.AddComponent<KivTweenSpriteAlpha>();
        fade.StartAlpha = 1; fade.EndAlpha = 0;
        // The scale is static and outlives this test's objects, so it has to go back to 1. At 0
        // the rectangle tween still covers half its way in four frames, because it does not follow
        // the scaled time.
        Time.TimeScale = 0;
        host.Step(4);
        Assert.Equal(new Vector2(50, 25), rect.RectTransform!.AnchoredPosition);
        Assert.Equal(Vector3.Zero, local.Transform.LocalPosition);
        Assert.Equal(1f, sr.Alpha);
        Time.TimeScale = 1;
        // Eight frames are one second, enough for the two paused tweens to finish from their
        // starts.
        host.Step(8);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        Assert.Equal(0f, sr.Alpha);
    }

    [Fact]
    public void Reset_takes_start_and_end_from_the_target_and_a_text_tween_without_a_label_only_logs()
    {
        using var host = Host();
        var go = UiObject();
        go.AddComponent<Image>().Alpha = 0.4f;
        var a = go.AddComponent<KivTweenAlpha>();
        a.Reset();
        // Reset copies the current value to both ends, so a play without further settings would
        // change nothing.
        Assert.Equal((0.4f, 0.4f), (a.StartAlpha, a.EndAlpha));
        var mover = new GameObject("m");
        mover.Transform.LocalPosition = new Vector3(1, 2, 3);
        var p = mover.AddComponent<KivTweenLocalPosition>();
        p.Reset();
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 3)), (p.Form, p.To));

        var bare = new GameObject("bare").AddComponent<KivTweenTextAlpha>();
        // The log may already hold this message from elsewhere, so the test looks for a rise in
        // its count and not just for its presence.
        int errors = Log.Recent.Count(l => l.Contains("当前游戏对象不存在 Text 请检查"));
        host.Step(); // plays on its first frame: logs, nothing else
        Assert.True(Log.Recent.Count(l => l.Contains("当前游戏对象不存在 Text 请检查")) > errors);
    }
}

/*
 * Runs the animation components on a headless host, where time moves only when a test steps it.
 * Each test builds its objects, steps the frames it needs and then reads the pose, state or
 * callback count. Animated supplies the animator shared by the helper and replay tests, while the
 * machine, auto-hide and bezier tests set up their own objects. Most tests use an eighth of a
 * second per frame, which a float holds exactly, so whole and half seconds fall on frame edges.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class AnimationHelperTests
{
    const float Frame = 0.125f;

    /// <summary>An animator with one state "slide" (x 0 → 10 in 1 s) that follows "snSpeed".</summary>
    static (GameObject go, Animator animator) Animated()
    {
        var clip = new AnimationClip("slide").AddCurve(ClipProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        var controller = new AnimatorController("c") { SpeedParameter = AnimatorHelper.SpeedParameter };
        controller.AddParameter(AnimatorHelper.SpeedParameter, 1);
        controller.AddState("slide", clip);
        controller.AddState("idle", new AnimationClip("idle", length: 1));
        controller.DefaultState = "idle";
        var go = new GameObject("animated");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator);
    }

    [Fact]
    public void The_animator_helper_plays_reverses_rewinds_and_holds_through_snSpeed()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var (go, animator) = Animated();
        var helper = go.AddComponent<AnimatorHelper>();
        helper.manimationName = "slide";
        host.Step();
        // The helper has set the speed from 1 to 0 by the end of its first frame, so nothing moves
        // until it is told to play.
        Assert.Equal(0f, animator.GetFloat("snSpeed"));
        Assert.Equal(mAnimationStatue.Stop, helper.PlayingMode());

        helper.AnimationPlay();
        // Four frames are 0.5 s, half of the one-second slide from 0 to 10.
        host.Step(4);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(mAnimationStatue.PlayForward, helper.PlayingMode());

        helper.AnimationPlayBack();
        Assert.Equal(-1f, animator.GetFloat("snSpeed"));
        Assert.Equal(mAnimationStatue.PlayBack, helper.PlayingMode());
        helper.AnimatorStopALL();
        Assert.Equal(mAnimationStatue.Stop, helper.PlayingMode());

        helper.AnimationPlay();
        host.Step(6);
        helper.AnimsToBeginStart(); // at its first frame at once, ready to play backwards
        // No frame is stepped in between: the call itself must put the object in its first pose.
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(-1f, animator.GetFloat("snSpeed"));
        Assert.Equal("slide", animator.CurrentStateName);

        int finished = 0;
        helper.OnAnimationFinish = () => finished++;
        // The message is matched by method name, so renaming the handler would break this link
        // without a compile error.
        go.SendMessage("OnAnimationClipFinish");
        Assert.Equal(1, finished);
        helper.AnimatorHiddle();
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Control_animation_replays_its_state_when_shown_again_and_auto_hide_hides_after_its_time()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var (go, animator) = Animated();
        var control = go.AddComponent<ControlAnimation>();
        host.Step();
        // After four frames the slide is about halfway. Hiding and showing the object must restart
        // it, so a normalized time near 0 tells a replay from a resumed state.
        control.play("slide");
        host.Step(4);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("slide", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime < 0.01f);

        var pop = new GameObject("pop");
        var hide = pop.AddComponent<AutoHide>();
        // The two steps add up to the four-second limit, checking just before it and at it.
        host.StepSeconds(3.75f);
        Assert.True(pop.ActiveSelf);
        host.StepSeconds(0.25f);
        Assert.False(pop.ActiveSelf);
        // shown again: a full four seconds again
        pop.SetActive(true);
        host.StepSeconds(2);
        // Hiding after two seconds must discard the time already counted. If it were kept, the
        // three seconds that follow would pass the limit and the object would be hidden too early.
        pop.SetActive(false);
        pop.SetActive(true);
        host.StepSeconds(3);
        Assert.True(pop.ActiveSelf);
        host.StepSeconds(1);
        Assert.False(pop.ActiveSelf);
    }

    [Fact]
    public void The_machine_event_switches_makeMachine_1_to_its_idle_state_0_05_s_in()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60);
        var controller = new AnimatorController("machine");
        controller.AddState("makeMachine_1", new AnimationClip("makeMachine_1", length: 0.5f));
        controller.AddState("makeMachine_1daiji", new AnimationClip("makeMachine_1daiji", loop: true, length: 1));
        controller.DefaultState = "makeMachine_1";
        var go = new GameObject("machine");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var ev = go.AddComponent<MyAnimationEvent>();
        host.Step();
        ev.addAniEvent();
        ev.addAniEvent(); // once is enough
        // The event is stored on the clip held by the controller, so a second call must find the
        // first entry and not add another.
        Assert.Single(controller.FindState("makeMachine_1")!.Clip.Events);
        animator.Play("makeMachine_1");
        // 0.1 s is past the event at 0.05 s but well before the clip's end at 0.5 s, so reaching
        // the end can't explain the switch.
        host.StepSeconds(0.1f);
        Assert.Equal("makeMachine_1daiji", animator.CurrentStateName);
    }

    public static TheoryData<float, float, bool> Flights() => new()
    {
        { 4, 0, true },   // (0,0,0) → (4,0,0): 2 s at speed 2
        { 0, 0, true },   // start equals target: ends on its first frame
        { 4, 0, false },  // no callback: the target and position stay as they were
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_bezier_flight_arcs_through_its_control_point_and_lands_exactly(float tx, float ty, bool withCallback)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var go = new GameObject("coin");
        var bezier = go.AddComponent<BezierBase>();
        bezier.moveSpeed = 2;
        bezier.jumpHeight = 3;
        host.Step();
        int calls = 0;
        var target = new Vector3(tx, ty, 0);
        bezier.InitEmit(Vector3.Zero, target, withCallback ? () => calls++ : null);
        Assert.False(bezier.BezierOver);
        // With no distance to cover the flight still needs one frame to finish; it is not over
        // straight after InitEmit, and the callback runs once.
        if (tx == 0)
        {
            host.Step();
            Assert.True(bezier.BezierOver);
            Assert.Equal(1, calls);
            return;
        }
        Assert.Equal(2f, bezier.mTotalTime, 4);
        // The control point is the middle of the path, (2,0), raised by the jump height of 3.
        var b = BezierBase.ControlPoint(Vector3.Zero, target, 3, 90);
        Assert.Equal(2f, b.X, 4); Assert.Equal(3f, b.Y, 4);
        // Halfway in time, a quadratic curve weighs start, control point and target by 1/4, 1/2
        // and 1/4: x = 0 + 1 + 1 = 2 and y = 3/2 = 1.5.
        host.Step(8);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, go.Transform.LocalPosition.Y, 3);
        host.Step(8);
        Assert.True(bezier.BezierOver);
        Assert.Equal(target, go.Transform.LocalPosition);
        Assert.Equal(withCallback ? 1 : 0, calls);
        // Landing with a callback clears the stored target and LogicPosition to zero; without one
        // both keep the target. The object itself stays at the target either way.
        Assert.Equal(withCallback ? Vector3.Zero : target, bezier.mTargetPoint);
        Assert.Equal(withCallback ? Vector3.Zero : target, bezier.LogicPosition);
        // More frames after the landing must not run the callback again.
        host.Step(8);
        Assert.Equal(withCallback ? 1 : 0, calls);
    }

    /// <summary>
    /// The direction is reversed here, yet the control point is again 3 above the middle of the
    /// path, now at (-2, 3).
    /// </summary>
    [Fact]
    public void A_flight_to_the_left_still_bulges_upwards()
    {
        var b = BezierBase.ControlPoint(Vector3.Zero, new Vector3(-4, 0, 0), 3, 90);
        Assert.Equal(-2f, b.X, 4);
        Assert.Equal(3f, b.Y, 4);
    }
}

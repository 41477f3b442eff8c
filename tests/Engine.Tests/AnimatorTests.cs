/*
 * Tests the Animator through objects built in code and stepped by a HeadlessHost with a fixed
 * frame time, so each expected pose can be worked out from the number of steps. Most tests build a
 * controller with one or more clips, attach it to a game object, advance the host, and compare
 * transforms, state names or recorded event calls. Small components defined here receive clip
 * events by method name or replay a state when their object is shown. A second class covers
 * sprite, colour and alpha curves on both kinds of renderer.
 */
using System.Numerics;
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

public class AnimatorTests
{
    const float Tol = 1e-3f;

    /// <summary>
    /// Receives clip events. The clips hold its methods' names as text, so renaming a method is
    /// followed through nameof, but a changed signature could stop the event from reaching it.
    /// </summary>
    class Machine : Component
    {
        public Animator Ani = null!;
        public int AutoEvents, Ends;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Needs an Animator on the same object; the tests call Build, which adds one, before they
        /// add this component.
        /// </summary>
        protected internal override void Awake() => Ani = GetComponent<Animator>()!;
        /// <summary>
        /// Switches state from inside an event, while the animator is still advancing the clip that
        /// raised it.
        /// </summary>
        public void addAutoEvent() { AutoEvents++; Ani.Play("idle", 0, 0); }
        public void Hit() => Calls.Add($"hit@{Ani.CurrentStateName}");
        public void OnEnd() => Ends++;
    }

    static (GameObject go, Animator ani) Build(AnimatorController ctrl)
    {
        var go = new GameObject("machine");
        var ani = go.AddComponent<Animator>();
        ani.Controller = ctrl;
        return (go, ani);
    }

    /// <summary>
    /// One second from x = 0 to x = 10, so x is ten times the clip time in seconds. The parameter
    /// snSpeed scales the playing speed and starts at 1.
    /// </summary>
    static AnimatorController Slide()
    {
        var slide = new AnimationClip("slide").AddCurve(ClipProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        var ctrl = new AnimatorController { SpeedParameter = "snSpeed" };
        ctrl.AddParameter("snSpeed", 1);
        ctrl.AddState("slide", slide);
        return ctrl;
    }

    /// <summary>
    /// Starts at the end, x = 10. Five steps of 0.1 s backwards give x = 5, and speed 0 keeps it
    /// there. Ten more backward steps cover 1 s with 0.5 s left, so the clip stops at 0 and counts
    /// as finished. Speed 2 for 0.3 s then gives 0.6 s, x = 6, which shows that a finished state
    /// can be set going again.
    /// </summary>
    [Fact]
    public void A_negative_speed_parameter_plays_backwards_and_zero_holds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (go, ani) = Build(Slide());
        ani.Play("slide", 0, 1f);
        ani.SetFloat("snSpeed", -1);
        host.Step(5);
        Assert.Equal(5f, go.Transform.LocalPosition.X, Tol);

        ani.SetFloat("snSpeed", 0);
        host.Step(5);
        Assert.Equal(5f, go.Transform.LocalPosition.X, Tol);

        ani.SetFloat("snSpeed", -1);
        host.Step(10);
        Assert.Equal(0f, go.Transform.LocalPosition.X, Tol);
        Assert.True(ani.IsFinished);

        ani.SetFloat("snSpeed", 2); // and forwards again, twice as fast
        host.Step(3);
        Assert.Equal(6f, go.Transform.LocalPosition.X, Tol);
    }

    /// <summary>
    /// Play alone is not relied on to move the object; Update(0) applies the pose without advancing
    /// time. At the start with a negative speed, the pose must be the first key and not wrap to the
    /// end.
    /// </summary>
    [Fact]
    public void A_zero_step_update_shows_the_played_state_at_once()
    {
        using var host = new HeadlessHost();
        var (go, ani) = Build(Slide());
        ani.Play("slide", 0, 0.5f);
        ani.Update(0f);
        Assert.Equal(5f, go.Transform.LocalPosition.X, Tol);
        ani.SetFloat("snSpeed", -1);
        ani.Play("slide", 0, 0);
        ani.Update(0f);
        Assert.Equal(0f, go.Transform.LocalPosition.X, Tol);
    }

    /// <summary>
    /// The last key makes a pass 0.5 s long, and both rows cover 1.5 s: 90 / 60 and 5 * 0.3. The
    /// event at 0.05 s is therefore due at 0.05, 0.55 and 1.05 s. With 0.3 s steps the second of
    /// these lies inside the step from 0.3 to 0.6 s, which crosses the end of a pass, and must be
    /// neither lost nor doubled.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 90)]
    [InlineData(0.3f, 5)]    // steps longer than the event's distance to the pass end
    public void A_clip_event_added_at_run_time_fires_once_per_pass(float frameTime, int frames)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var spin = new AnimationClip("spin", loop: true).AddCurve(ClipProperty.LocalRotation, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)));
        var ctrl = new AnimatorController();
        ctrl.AddState("spin", spin);
        var (go, ani) = Build(ctrl);
        var m = go.AddComponent<Machine>();
        host.Step();

        var clip = ani.GetClips().First(c => c.Name == "spin");
        // The event goes onto the clip that the animator returns, after a first step has already
        // been played; Rebind follows before the next steps.
        clip.AddEvent(0.05f, nameof(Machine.Hit));
        ani.Rebind();
        host.Step(frames);
        Assert.Equal(new[] { "hit@spin", "hit@spin", "hit@spin" }, m.Calls);

        ani.Update(1.5f); // one step across three passes
        // Another 1.5 s crosses three more events within one call, so the count goes from 3 to 6.
        Assert.Equal(6, m.Calls.Count);
    }

    /// <summary>
    /// The event at 0.05 s plays "idle" long before the make clip ends at 0.4 s. The animator must
    /// drop the rest of the old clip, its later event included, and take the scale from the new
    /// state, which is 1 throughout.
    /// </summary>
    [Fact]
    public void An_event_that_plays_another_state_switches_the_machine_to_it()
    {
        using var host = new HeadlessHost();
        var make = new AnimationClip("makeMachine_1").AddCurve(ClipProperty.LocalScale, (0f, Vector3.One), (0.4f, new Vector3(1.2f, 0.8f, 1)));
        var idle = new AnimationClip("makeMachine_1daiji", loop: true).AddCurve(ClipProperty.LocalScale, (0f, Vector3.One), (1f, Vector3.One));
        var ctrl = new AnimatorController();
        ctrl.AddState("make", make);
        ctrl.AddState("idle", idle);
        var (go, ani) = Build(ctrl);
        var m = go.AddComponent<Machine>();
        make.AddEvent(0.05f, nameof(Machine.addAutoEvent));
        make.AddEvent(0.3f, nameof(Machine.Hit)); // never reached: the machine left the state before
        ani.Rebind();
        host.StepSeconds(0.5f);
        Assert.Equal("idle", ani.CurrentStateName);
        Assert.Equal(1, m.AutoEvents);
        Assert.Empty(m.Calls);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// The event sits exactly on the clip's last moment, 0.25 s, where it could be missed or raised
    /// twice. It must fire before or as the state moves on to NextState.
    /// </summary>
    [Fact]
    public void A_one_shot_clip_fires_its_end_event_once_and_may_hand_over_to_a_next_state()
    {
        using var host = new HeadlessHost();
        var pop = new AnimationClip("pop").AddCurve(ClipProperty.LocalScale, (0f, Vector3.Zero), (0.25f, Vector3.One));
        pop.AddEvent(0.25f, nameof(Machine.OnEnd));
        // Has no curves to take a length from, so one is given. It does not touch the scale
        // either, so the final check sees the value that "pop" ended on.
        var rest = new AnimationClip("rest", loop: true, length: 1f);
        var ctrl = new AnimatorController();
        ctrl.AddState("pop", pop).NextState = "rest";
        ctrl.AddState("rest", rest);
        var (go, ani) = Build(ctrl);
        var m = go.AddComponent<Machine>();
        host.StepSeconds(1);
        Assert.Equal(1, m.Ends);
        Assert.Equal("rest", ani.CurrentStateName);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// Disabling the component and hiding the object differ: the first keeps the pose, x = 3 after
    /// three steps, while hiding and showing goes back to "slide", the state added first, whose two
    /// steps from the start give x = 2.
    /// </summary>
    [Fact]
    public void Disabling_holds_the_pose_and_showing_the_object_again_starts_from_the_default_state()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ctrl = Slide();
        ctrl.AddState("other", new AnimationClip("other").AddCurve(ClipProperty.LocalPosition, (0f, new Vector3(-1, 0, 0))));
        var (go, ani) = Build(ctrl);
        host.Step(3);
        ani.Enabled = false;
        host.Step(3);
        Assert.Equal(3f, go.Transform.LocalPosition.X, Tol);
        ani.Enabled = true;
        ani.Play("other");
        host.Step();
        Assert.Equal(-1f, go.Transform.LocalPosition.X, Tol);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("slide", ani.CurrentStateName);
        host.Step(2);
        Assert.Equal(2f, go.Transform.LocalPosition.X, Tol);
    }

    class ReplayOnShow : Component
    {
        public Animator? Ani;
        /// <summary>
        /// Does nothing while Ani is still null, as when the component is enabled before the test
        /// has assigned it.
        /// </summary>
        protected internal override void OnEnable() => Ani?.Play("other");
    }

    /// <summary>
    /// Showing the object makes the animator reset and this component play "other". Which happens
    /// first may depend on the order of the components, so both orders are tried and "other" must
    /// win in each.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_state_played_when_the_object_is_shown_again_wins_over_the_reset_whatever_the_component_order(bool replayerFirst)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ctrl = Slide();
        ctrl.AddState("other", new AnimationClip("other").AddCurve(ClipProperty.LocalPosition, (0f, new Vector3(-1, 0, 0))));
        var go = new GameObject("pointer");
        // The replayer is added here or after the animator, never twice: the ??= below adds one
        // just when this gave null.
        var replay = replayerFirst ? go.AddComponent<ReplayOnShow>() : null;
        var ani = go.AddComponent<Animator>();
        ani.Controller = ctrl;
        replay ??= go.AddComponent<ReplayOnShow>();
        replay.Ani = ani;
        host.Step(2);
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal("other", ani.CurrentStateName);
        Assert.Equal(-1f, go.Transform.LocalPosition.X, Tol);
    }

    /// <summary>
    /// Two steps of 0.25 s reach 0.5 s, the key where the rod is at y = 1. The root must stay at
    /// zero, since the curve names a child, and the path without an object must be logged and not
    /// stop the other curve.
    /// </summary>
    [Fact]
    public void Curves_reach_objects_below_the_animator_by_path_and_a_missing_one_is_logged()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var root = new GameObject("huosai");
        var rod = new GameObject("rod", root.Transform);
        var clip = new AnimationClip("huosai", loop: true)
            .AddCurve("rod", ClipProperty.LocalPosition, (0f, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1f, Vector3.Zero))
            .AddCurve("nothing/here", ClipProperty.LocalScale, (0f, Vector3.One));
        var ctrl = new AnimatorController();
        ctrl.AddState("huosai", clip);
        var ani = root.AddComponent<Animator>();
        // Capture begins before the controller is assigned, so a message is caught whether it
        // comes from the assignment or from a later step.
        using var log = new LogCapture();
        ani.Controller = ctrl;
        host.Step(2);
        Assert.Equal(1f, rod.Transform.LocalPosition.Y, Tol);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Contains(log.Lines, l => l.Contains("nothing/here"));
    }

    /// <summary>
    /// The original keeps the default of 1 after the copy is set to -1, so the values cannot live
    /// in the controller that both were built from.
    /// </summary>
    [Fact]
    public void Clones_have_their_own_parameters()
    {
        using var host = new HeadlessHost();
        var (go, ani) = Build(Slide());
        var copy = GameObject.Instantiate(go).GetComponent<Animator>()!;
        copy.SetFloat("snSpeed", -1);
        Assert.Equal(1f, ani.GetFloat("snSpeed"));
        Assert.Equal(-1f, copy.GetFloat("snSpeed"));
    }
}

public class AnimatorVisualTests
{
    /// <summary>
    /// Names the sprite as well as its texture, since the test recognises frames by the sprite's
    /// name.
    /// </summary>
    static Sprite Frame(string name) => new(Texture2D.Solid(name, 4, 4, Color.White), name: name);

    [Fact]
    public void Sprite_frames_and_colour_curves_drive_a_sprite_renderer_or_an_image_on_the_object()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var frames = new[] { Frame("f0"), Frame("f1"), Frame("f2") };
        var clip = new AnimationClip("materialMachine", loop: true).AddSpriteFrames(10, frames)
            .AddColorCurve((0f, Color.White), (0.3f, new Color(1, 0, 0, 1)))
            .AddAlphaCurve("icon", (0f, 1f), (0.2f, 0f));
        // Three frames at 10 per second last 0.3 s, so the last frame is held for its full 0.1 s.
        Assert.Equal(0.3f, clip.Length, 1e-4f);
        var ctrl = new AnimatorController();
        ctrl.AddState("materialMachine", clip);

        var machine = new GameObject("machine");
        var sr = machine.AddComponent<SpriteRenderer>();
        var icon = new GameObject("icon", machine.Transform, rect: true).AddComponent<Image>();
        machine.AddComponent<Animator>().Controller = ctrl;
        var shown = new List<string?>();
        // Each step adds 0.1 s before the sprite is read, so the list starts with f1; the third
        // step reaches 0.3 s and wraps to f0.
        for (int i = 0; i < 4; i++) { host.Step(); shown.Add(sr.Sprite?.Name); }
        Assert.Equal(new[] { "f1", "f2", "f0", "f1" }, shown);
        // Green falls from 1 to 0 over 0.3 s, so at 0.1 s it is 1 - 0.1 / 0.3 = 2/3. The icon's
        // alpha falls over 0.2 s and is at 0.5.
        Assert.Equal(2f / 3f, sr.Color.G, 1e-3f); // 0.1 s into the second pass
        Assert.Equal(0.5f, icon.Alpha, 1e-3f);

        // The same controller drives an Image where the first object had a SpriteRenderer, with no
        // change to the clip.
        var ui = new GameObject("ui", rect: true);
        var image = ui.AddComponent<Image>();
        var a = ui.AddComponent<Animator>();
        a.Controller = ctrl;
        a.Update(0f);
        Assert.Equal("f0", image.Sprite?.Name);
    }
}

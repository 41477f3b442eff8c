/*
 * Tests when the engine calls a component's callbacks, when destroyed objects go, and what copying
 * and reparenting do to an object tree. Each test makes a HeadlessHost and builds objects under
 * it; those about timing then step it by frames or by seconds. A Probe component writes its
 * callbacks, some with the frame number, into a static list, which a test clears once its setup is
 * done so that later calls stand alone.
 */
using System.Collections;
using Beltworks.Engine;

namespace EngineTests;

public class LifecycleTests
{
    static readonly List<string> calls = new();

    class Probe : Component
    {
        public string Tag = "";
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => calls.Add($"{Tag}.Awake");
        protected internal override void OnEnable() => calls.Add($"{Tag}.OnEnable");
        protected internal override void Start() => calls.Add($"{Tag}.Start@{Time.FrameCount}");
        /// <summary>
        /// The line is added before the hook runs, so an update whose hook throws is still listed.
        /// </summary>
        protected internal override void Update() { calls.Add($"{Tag}.Update@{Time.FrameCount}"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => calls.Add($"{Tag}.Late@{Time.FrameCount}");
        protected internal override void OnDisable() => calls.Add($"{Tag}.OnDisable");
        protected internal override void OnDestroy() => calls.Add($"{Tag}.OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_order_and_objects_made_during_update_start_next_frame()
    {
        using var host = new HeadlessHost();
        calls.Clear();
        var a = new GameObject("a").AddComponent<Probe>();
        a.Tag = "a"; // Awake and OnEnable ran inside AddComponent, before the tag was set
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, calls);
        calls.Clear();
        bool spawned = false;
        a.OnUpdate = _ =>
        {
            if (spawned) return;
            spawned = true;
            var b = new GameObject("b").AddComponent<Probe>();
            b.Tag = "b";
        };
        host.Step(2);
        // b is made during frame 1, after that frame's starts, so it misses both the update and
        // the late update of frame 1. In frame 2 its start comes before a's update, although a is
        // the older object.
        Assert.Equal(new[]
        {
            "a.Start@1", "a.Update@1", ".Awake", ".OnEnable", "a.Late@1",
            "b.Start@2", "a.Update@2", "b.Update@2", "a.Late@2", "b.Late@2",
        }, calls);
    }

    [Fact]
    public void Deactivation_disables_children_and_destroy_runs_at_end_of_frame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform).AddComponent<Probe>();
        child.Tag = "c";
        host.Step();
        calls.Clear();
        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        host.Step();
        Assert.DoesNotContain(calls, c => c.StartsWith("c.Update"));
        parent.SetActive(true);
        // Destroy just marks the object here; it is gone after the next step, and its child with
        // it.
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal("c.OnDestroy", calls[^1]);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        GameObject.Destroy(go, 0.5f);
        // The steps stop on either side of the delay: 0.4 s is short of 0.5 s, and 0.4 + 0.2 = 0.6
        // s is past it.
        host.StepSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Probe>();
        good.Tag = "good";
        calls.Clear();
        // Expecting runs the step and returns the faults raised in it. The good probe's update
        // must still come, and the single fault names the component type, the callback and the
        // object.
        var faults = host.Expecting(() => host.Step());
        Assert.Contains("good.Update@1", calls);
        Assert.True(Log.Contains("boom"));
        var fault = Assert.Single(faults);
        Assert.Equal("Probe.Update on 'bad'", fault.Where);
        Assert.Equal("boom", fault.Error.Message);
    }

    /// <summary>
    /// Has a field for each kind of value the copy test looks at: references into the tree, a list
    /// of them, a list of plain numbers and a delegate bound to the component itself.
    /// </summary>
    class Holder : Component
    {
        public Transform? Child;
        public Holder? Self;
        public List<GameObject> Items = new();
        public List<int> Numbers = new();
        public Action? Callback;
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copy()
    {
        using var host = new HeadlessHost();
        GameObject template;
        // What is built inside this scope becomes a template: its component doesn't count as
        // active and enabled, while that of the copy does.
        using (Resources.TemplateScope())
        {
            template = new GameObject("line");
            var inner = new GameObject("belt", template.Transform);
            inner.Transform.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
            var h = template.AddComponent<Holder>();
            h.Child = inner.Transform;
            h.Self = h;
            h.Items.Add(inner);
            h.Numbers.Add(7);
            h.Callback = h.Hit;
        }
        Assert.True(template.IsTemplate);
        var parent = new GameObject("column");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var copy = GameObject.Instantiate(template, parent.Transform);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(template.GetComponent<Holder>(), hc);
        Assert.Same(copy.Transform.Find("belt"), hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.Same(copy.Transform.Find("belt")!.GameObject, hc.Items[0]);
        Assert.NotSame(template.GetComponent<Holder>()!.Numbers, hc.Numbers);
        // The copied delegate must be bound to the copy: calling it raises the copy's count to 1
        // and leaves the template's at 0.
        hc.Callback!();
        Assert.Equal(1, hc.Hits);
        Assert.Equal(0, template.GetComponent<Holder>()!.Hits);
        Assert.Equal(new System.Numerics.Vector3(12, 3, 0), hc.Child!.Position);
        Assert.True(hc.IsActiveAndEnabled);
        Assert.False(template.GetComponent<Holder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Transform_keeps_world_placement_when_reparented()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        a.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        a.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        var b = new GameObject("b");
        b.Transform.Position = new System.Numerics.Vector3(7, 5, 0);
        // The world placement is kept, so the local one is worked out: the offset (2, 0, 0) turned
        // back by 90 degrees is (0, -2, 0), and divided by the scale of 2 it is (0, -1, 0).
        b.Transform.SetParent(a.Transform, true);
        AssertClose(new System.Numerics.Vector3(7, 5, 0), b.Transform.Position);
        AssertClose(new System.Numerics.Vector3(0, -1, 0), b.Transform.LocalPosition);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // Here the local position is kept instead: (1, 0, 0) is scaled to (2, 0, 0), turned to (0,
        // 2, 0) and added to (5, 5, 0).
        c.Transform.SetParent(a.Transform, false);
        AssertClose(new System.Numerics.Vector3(5, 7, 0), c.Transform.Position);
        Assert.Same(c.Transform, a.Transform.GetChild(1));
        b.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, a.Transform.GetChild(1));
        Assert.Same(b.Transform, GameObject.Find("a")!.Transform.Find("b"));
    }

    /// <summary>
    /// Turning by 90 degrees leaves small rounding errors, so an exact comparison could fail.
    /// </summary>
    static void AssertClose(System.Numerics.Vector3 want, System.Numerics.Vector3 got)
    {
        Assert.True(System.Numerics.Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");
    }
}

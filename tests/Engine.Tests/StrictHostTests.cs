/*
 * Checks how the test host treats exceptions that the engine catches and carries on past. A small
 * component throws from a chosen callback, and other faults come from a coroutine, a delayed call
 * and a UI listener. The host collects them, and in strict mode throws them together as one
 * exception at the end of a step or on dispose. Tests that want the faults themselves wrap the
 * step in Expecting or switch Strict off.
 */
using System.Collections;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>The test host is strict: code that throws and is carried on past fails the test that ran it.</summary>
public class StrictHostTests
{
    /// <summary>
    /// Each callback throws only while In equals its own name, so one field picks the place of the
    /// fault and can turn it off again between steps.
    /// </summary>
    sealed class Thrower : Component
    {
        public string In = "";
        void ThrowIf(string where) { if (In == where) throw new InvalidOperationException("thrown in " + where); }
        protected internal override void Start() => ThrowIf("Start");
        protected internal override void Update() => ThrowIf("Update");
        protected internal override void LateUpdate() => ThrowIf("LateUpdate");
        protected internal override void OnDestroy() => ThrowIf("OnDestroy");
    }

    /// <summary>
    /// The yield comes first, so the exception is raised when the routine is resumed and not on its
    /// first advance.
    /// </summary>
    static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("thrown in a routine");
    }

    [Theory]
    [InlineData("Start", "Thrower.Start on 'x'")]
    [InlineData("Update", "Thrower.Update on 'x'")]
    [InlineData("LateUpdate", "Thrower.LateUpdate on 'x'")]
    public void A_component_that_throws_in_a_frame_fails_the_step(string callback, string where)
    {
        using var host = new HeadlessHost();
        new GameObject("x").AddComponent<Thrower>().In = callback;
        var e = Assert.Throws<CodeFaultException>(() => host.Step());
        var fault = Assert.Single(e.Faults);
        Assert.Equal(where, fault.Where);
        Assert.Equal("thrown in " + callback, fault.Error.Message);
        Assert.Contains(where, e.Message);
        // The inner exception is the very object that was thrown, which keeps its stack trace for
        // whoever reads the failure.
        Assert.Same(fault.Error, e.InnerException);
    }

    [Fact]
    public void A_routine_a_delayed_call_and_a_ui_listener_that_throw_each_fail_the_step()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Thrower>();
        owner.StartCoroutine(Failing());
        Assert.Equal("Thrower.coroutine on 'owner'", Assert.Single(Assert.Throws<CodeFaultException>(() => host.Step()).Faults).Where);

        owner.Invoke(() => throw new InvalidOperationException("late"), 0.01f);
        // Three frames are stepped to get past the delay, yet there is a single fault: the call is
        // not repeated after it throws.
        Assert.Equal("Thrower.Invoke on 'owner'", Assert.Single(Assert.Throws<CodeFaultException>(() => host.Step(3)).Faults).Where);

        var listeners = new UiEvent();
        listeners.AddListener(() => throw new InvalidOperationException("pressed"));
        // Invoke itself does not throw here; the fault is held until the host next steps. It
        // carries no owner, hence the plain name.
        listeners.Invoke(); // outside a frame: the next step reports it
        Assert.Equal("UI listener", Assert.Single(Assert.Throws<CodeFaultException>(() => host.Step()).Faults).Where);
        host.Step(); // each fault is reported once
    }

    [Fact]
    public void A_fault_the_test_expects_is_returned_and_the_frames_go_on()
    {
        using var host = new HeadlessHost();
        var x = new GameObject("x").AddComponent<Thrower>();
        x.In = "Update";
        var faults = host.Expecting(() => host.Step(3));
        // One fault for each of the three frames: the component is not disabled after its first
        // exception.
        Assert.Equal(3, faults.Count);
        Assert.All(faults, f => Assert.Equal("thrown in Update", f.Error.Message));
        x.In = "";
        // These steps would throw if expected faults were still waiting to be reported. They do
        // remain in host.Faults, so the count stays at 3.
        host.Step(2);
        Assert.Equal(3, host.Faults.Count);
    }

    [Fact]
    public void With_strict_mode_off_faults_are_logged_kept_and_carried_on_past()
    {
        using var host = new HeadlessHost { Strict = false };
        new GameObject("x").AddComponent<Thrower>().In = "Update";
        host.Step(4);
        // Four frames, four faults, and no exception out of Step.
        Assert.Equal(4, host.Faults.Count);
        Assert.True(Log.Contains("thrown in Update"));
    }

    [Fact]
    public void A_fault_while_the_host_closes_fails_its_dispose()
    {
        // Declared without using, because Dispose is the call under test and is expected to throw.
        var host = new HeadlessHost();
        new GameObject("x").AddComponent<Thrower>().In = "OnDestroy";
        host.Step();
        var e = Assert.Throws<CodeFaultException>(host.Dispose);
        Assert.Equal("Thrower.OnDestroy on 'x'", Assert.Single(e.Faults).Where);
    }

    [Fact]
    public void A_host_disposed_stops_watching_so_a_later_host_sees_only_its_own_faults()
    {
        using (var first = new HeadlessHost()) first.Step();
        var listeners = new UiEvent();
        listeners.AddListener(() => throw new InvalidOperationException("between hosts"));
        // No host is open at this point, so the fault belongs to nobody and must not be handed to
        // the next one.
        listeners.Invoke();
        using var second = new HeadlessHost();
        second.Step();
        Assert.Empty(second.Faults);
    }
}

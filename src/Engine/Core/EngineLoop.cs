namespace Beltworks.Engine;

/// <summary>
/// A part of the engine that takes part in every frame (physics, tweens, drawing). Systems are added once
/// per engine context and live as long as it; <see cref="OnReset"/> lets go of what they hold when it is cleared.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>One fixed step of <paramref name="dt"/> seconds (physics and its contacts).</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After Start of new components, before Update: UI pointer handling, so clicks reach handlers this frame.</summary>
    public virtual void BeforeUpdate() { }
    /// <summary>After Update and the routines: tweens and other per-frame animation.</summary>
    public virtual void AfterUpdate() { }
    /// <summary>After LateUpdate: world cameras, their image effects, then canvases.</summary>
    public virtual void Render() { }
    /// <summary>The engine was reset: forget all objects.</summary>
    public virtual void OnReset() { }
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;
}

/// <summary>The phases in which <see cref="EngineSystem"/>s take part in a frame.</summary>
internal enum SystemPhase { FixedStep, BeforeUpdate, AfterUpdate, Render }

/// <summary>
/// One frame, in this order: input → fixed steps (physics, contacts) → Start of new components →
/// Update → routines and delayed calls → systems' after-update (tweens) → LateUpdate → render →
/// end-of-frame routines → delayed destroys → scene changes. Hosts do not call this themselves: they
/// give a <see cref="FrameLoop"/> their clock, input and output, and it runs the frames.
/// </summary>
public static class EngineLoop
{
    sealed class EngineLoopState
    {
        public readonly List<EngineSystem> systems = new();
        public float fixedAccumulator;
        public int maxFixedSteps = 8;
        public bool inFrame;
        public bool renderEnabled = true;
    }

    static EngineLoopState S => PerContext<EngineLoopState>.Get();

    static List<EngineSystem> systems => S.systems;

    /// <summary>The most fixed steps one frame may run, so a long stall does not snowball.</summary>
    public static int MaxFixedStepsPerFrame { get => S.maxFixedSteps; set => S.maxFixedSteps = value; }
    public static bool InFrame { get => S.inFrame; private set => S.inFrame = value; }
    /// <summary>Skip drawing (the headless host).</summary>
    public static bool RenderEnabled { get => S.renderEnabled; set => S.renderEnabled = value; }

    public static T AddSystem<T>(T system) where T : EngineSystem
    {
        foreach (var s in systems) if (s.GetType() == system.GetType()) return (T)s;
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Destroys every object of the current context and forgets all its state: it is as new.</summary>
    public static void Reset() => EngineContext.Current.Clear();

    /// <summary>The systems let go of what they hold (textures, sounds) before their context is cleared.</summary>
    internal static void ResetSystems()
    {
        foreach (var s in systems) s.OnReset();
    }

    /// <summary>
    /// Runs one frame that lasted <paramref name="realDelta"/> seconds of real time. The render phase runs
    /// when <paramref name="draw"/> is set (the output can be seen) and <see cref="RenderEnabled"/> is on.
    /// </summary>
    public static void RunFrame(float realDelta, bool draw = true)
    {
        var st = S;
        st.inFrame = true;
        try
        {
            Time.BeginFrame(realDelta);
            Input.BeginFrame();

            st.fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (st.fixedAccumulator >= fixedDt && fixedDt > 0)
            {
                st.fixedAccumulator -= fixedDt;
                if (++steps > st.maxFixedSteps) { st.fixedAccumulator = 0; break; }
                World.Walk(World.fixedUpdates, ComponentCallback.FixedUpdate);
                RunSystems(SystemPhase.FixedStep, fixedDt);
                Coroutines.RunFixed();
            }

            World.RunStarts();
            RunSystems(SystemPhase.BeforeUpdate);
            World.Walk(World.updates, ComponentCallback.Update);
            Coroutines.RunFrame();
            RunSystems(SystemPhase.AfterUpdate);
            World.Walk(World.lateUpdates, ComponentCallback.LateUpdate);
            if (RenderEnabled && draw) RunSystems(SystemPhase.Render);
            Coroutines.RunEndOfFrame();
            World.RunDestroys();
        }
        finally { st.inFrame = false; }
        SceneManager.EndOfFrame();
    }

    static void RunSystems(SystemPhase phase, float dt = 0)
    {
        var systems = S.systems;
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], phase, dt);
    }

    static void Guard(EngineSystem s, SystemPhase phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.FixedStep: s.FixedStep(dt); break;
                case SystemPhase.BeforeUpdate: s.BeforeUpdate(); break;
                case SystemPhase.AfterUpdate: s.AfterUpdate(); break;
                case SystemPhase.Render: s.Render(); break;
            }
        }
        catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); CodeFaults.Seen(s.GetType().Name, e); }
    }

    /// <summary>Live components and running routines, for diagnostics and benchmarks.</summary>
    public static (int updates, int coroutines, int roots) Stats() => (World.updates.Count, Coroutines.RunningCount, World.roots.Count);
}

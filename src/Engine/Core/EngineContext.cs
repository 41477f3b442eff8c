namespace Beltworks.Engine;

/// <summary>
/// One engine world: its objects and components, routines, scenes, resources, clock, input, screen,
/// systems and the state of every other part, each kept as a part of the context. A host owns one
/// (<see cref="HeadlessHost"/> makes its own, so two hosts in one process never share anything); the
/// static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, the managers'
/// <c>getInst()</c> …) forward to <see cref="Current"/>.
/// </summary>
/// <remarks>
/// The current context follows the flow of work that entered it: the thread, and the tasks and threads
/// it starts (an async-local value, mirrored in a thread-static field so that reading it costs a field
/// read). Code that no host gave a context to (the app's single world, tools) uses <see cref="Process"/>.
/// </remarks>
public sealed class EngineContext
{
    [ThreadStatic] static EngineContext? onThread;
    static readonly AsyncLocal<EngineContext?> flow = new(static change => onThread = change.CurrentValue);
    static EngineContext? process;
    static int slotCount;

    object?[] parts = new object?[48];
    readonly object gate = new();

    /// <summary>The context of the calling flow, or <see cref="Process"/> when none was entered.</summary>
    public static EngineContext Current => onThread ?? Unentered();

    static volatile bool ownPerFlow;

    /// <summary>
    /// For test assemblies, set once as they load: a flow of work that entered no context gets a context of
    /// its own on first use instead of sharing <see cref="Process"/>, so tests that run side by side without
    /// a host of their own still share nothing.
    /// </summary>
    public static void GiveEachFlowItsOwn() => ownPerFlow = true;

    static EngineContext Unentered()
    {
        if (!ownPerFlow) return Process;
        var own = new EngineContext();
        flow.Value = own;
        return own;
    }

    /// <summary>The context of code that entered none: the app's one world.</summary>
    public static EngineContext Process
    {
        get
        {
            var p = Volatile.Read(ref process);
            if (p != null) return p;
            Interlocked.CompareExchange(ref process, new EngineContext(), null);
            return process!;
        }
    }

    /// <summary>Makes this the current context of the calling flow until the returned scope is left.</summary>
    public Scope Enter()
    {
        var previous = flow.Value;
        flow.Value = this;
        return new Scope(this, previous);
    }

    /// <summary>Puts the context that was current before <see cref="Enter"/> back (when this one is still current).</summary>
    public readonly struct Scope : IDisposable
    {
        readonly EngineContext? entered, previous;
        internal Scope(EngineContext entered, EngineContext? previous) { this.entered = entered; this.previous = previous; }
        public void Dispose()
        {
            if (entered != null && ReferenceEquals(flow.Value, entered)) flow.Value = previous;
        }
    }

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    /// <summary>The part kept in <paramref name="slot"/>, made on first use.</summary>
    internal T Part<T>(int slot) where T : class, new()
    {
        var p = parts;
        if ((uint)slot < (uint)p.Length && p[slot] is T t) return t;
        return MakePart<T>(slot);
    }

    T MakePart<T>(int slot) where T : class, new()
    {
        // Made outside the lock: a part's constructor may start a type's initialiser, which another thread
        // may be running and waiting on this lock. Of two made at once, the first one stored is kept.
        var made = new T();
        lock (gate)
        {
            if (slot >= parts.Length)
            {
                var grown = new object?[Math.Max(parts.Length * 2, slot + 1)];
                Array.Copy(parts, grown, parts.Length);
                parts = grown;
            }
            if (parts[slot] is T t) return t;
            parts[slot] = made;
            return made;
        }
    }

    /// <summary>Destroys every object and forgets every part: the context is as new.</summary>
    internal void Clear()
    {
        using (Enter())
        {
            World.Reset();
            Resources.ResetTemplates();
            EngineLoop.ResetSystems();
        }
        lock (gate) parts = new object?[parts.Length];
    }
}

/// <summary>One <typeparamref name="T"/> per engine context, made on first use: the state of a static facade.</summary>
public static class PerContext<T> where T : class, new()
{
    static readonly int slot = EngineContext.NewSlot();

    public static T Get() => EngineContext.Current.Part<T>(slot);
    public static T In(EngineContext context) => context.Part<T>(slot);
}

/// <summary>
/// One instance of <typeparamref name="T"/> per engine context: the managers' static accessors
/// (<c>getInst()</c>, <c>ins</c>, <c>instance</c>) keep theirs here, so each host's world has its own.
/// </summary>
public static class Single<T> where T : class
{
    public sealed class Box { public T? value; }

    public static T? Value
    {
        get => PerContext<Box>.Get().value;
        set => PerContext<Box>.Get().value = value;
    }
}

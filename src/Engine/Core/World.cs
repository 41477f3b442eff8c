/*
 * Tracks which components take part in the frame and drives their life-cycle callbacks, from Awake
 * through OnEnable, Start and the update walks to OnDisable and OnDestroy. RefreshLive is the hub:
 * waking and destroying both go through it, and it alone adds a component to the callback lists or
 * takes it out. Components entering those lists are also queued for RunStarts until started, and
 * Walk passes over any that are not started yet. Destruction is queued by ScheduleDestroy and
 * carried out by RunDestroys. The state belongs to the current engine context, and user callbacks
 * run inside a catch, so one that throws is reported and the rest still run.
 */
namespace Beltworks.Engine;

/// <summary>A list whose entries can be removed while it is being walked; holes are compacted between walks.</summary>
internal sealed class SlotList
{
    Component?[] items = new Component?[64];
    int count, holes, walking;

    public int Count => count;
    public Component? this[int i] => items[i];

    /// <summary>
    /// Stores the entry's index in the caller's slot field, which is what lets Remove work without
    /// a search. An entry added during a walk lands past the count that walk took at its start.
    /// </summary>
    public void Add(Component c, ref int slot)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        // A negative slot means "not in this list". RefreshLive relies on it, calling Remove on
        // all three lists whichever callbacks the component has.
        if (slot < 0) return;
        // Only blanks the entry: shifting the others here would make a walk in progress skip one
        // and would leave their stored slots wrong.
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void BeginWalk() => walking++;

    public void EndWalk(Func<Component, int> slotOf, Action<Component, int> setSlot)
    {
        // Only the outermost walk compacts, since an enclosing walk still holds indexes into the
        // array.
        if (--walking > 0 || holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            // The component must learn its new index, or its later Remove would blank another's
            // entry. With [A, null, C], C moves from 2 to 1, its slot becomes 1, index 2 is
            // cleared and count drops to 2.
            setSlot(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear() { Array.Clear(items, 0, count); count = holes = 0; }
}

/// <summary>The per-frame callbacks a component may have; each has its own list in <see cref="World"/>.</summary>
internal enum ComponentCallback { Update, LateUpdate, FixedUpdate }

/// <summary>The application events broadcast to every live component.</summary>
internal enum AppEvent { Focus, Pause, Quit }

/// <summary>The engine's registries: scene roots, live components per callback, pending starts and destroys.</summary>
internal static class World
{
    sealed class WorldState
    {
        public readonly List<GameObject> roots = new();
        public readonly SlotList updates = new(), lateUpdates = new(), fixedUpdates = new();
        public readonly List<Component> appListeners = new();
        public List<Component> pendingStart = new(), startingNow = new();
        public readonly List<(GameObject go, Component? c)> destroyQueue = new();
        public readonly List<(float at, GameObject go, Component? c)> delayedDestroys = new();
        public int templateDepth, wakeDeferred;
    }

    static WorldState S => PerContext<WorldState>.Get();

    public static List<GameObject> roots => S.roots;
    public static SlotList updates => S.updates;
    public static SlotList lateUpdates => S.lateUpdates;
    public static SlotList fixedUpdates => S.fixedUpdates;
    public static List<Component> appListeners => S.appListeners;
    public static List<Component> pendingStart { get => S.pendingStart; set => S.pendingStart = value; }
    public static List<Component> startingNow { get => S.startingNow; set => S.startingNow = value; }
    static List<(GameObject go, Component? c)> destroyQueue => S.destroyQueue;
    static List<(float at, GameObject go, Component? c)> delayedDestroys => S.delayedDestroys;
    public static int templateDepth { get => S.templateDepth; set => S.templateDepth = value; }
    public static int wakeDeferred { get => S.wakeDeferred; set => S.wakeDeferred = value; }

    public static void Reset()
    {
        // Walks a copy, so destroying a root may change the list. The registries are emptied only
        // afterwards, which also drops whatever the destroy callbacks queued.
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
        updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear();
        appListeners.Clear();
        pendingStart.Clear(); startingNow.Clear();
        destroyQueue.Clear(); delayedDestroys.Clear();
        templateDepth = wakeDeferred = 0;
    }

    /// <summary>First activation: Awake once, then go live if enabled.</summary>
    public static void Wake(Component c)
    {
        if (c.destroyed || c.GameObject.dormant) return;
        if (!c.awoken)
        {
            // Set before the call, so a nested Wake, or an Awake that throws, does not lead to a
            // second Awake.
            c.awoken = true;
            Safe(c, "Awake", static x => x.Awake());
            // Awake may have destroyed or deactivated its own object. In the second case awoken
            // stays true, and a later Wake goes straight to RefreshLive.
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        RefreshLive(c);
    }

    /// <summary>Brings a component's live state (enabled, active, awoken, not destroyed) up to date and calls OnEnable / OnDisable.</summary>
    public static void RefreshLive(Component c)
    {
        var go = c.GameObject;
        bool should = !c.destroyed && c.awoken && c.Enabled && go.activeInHierarchy && !go.dormant;
        if (should == c.live) return;
        // Recorded before any callback runs, so a nested call from OnEnable or OnDisable compares
        // against the new state and can undo it.
        c.live = should;
        var t = c.traits;
        if (should)
        {
            if (t.HasUpdate) updates.Add(c, ref c.updateSlot);
            if (t.HasLateUpdate) lateUpdates.Add(c, ref c.lateSlot);
            if (t.HasFixedUpdate) fixedUpdates.Add(c, ref c.fixedSlot);
            if (t.HasAppCallbacks) appListeners.Add(c);
            // Switching off and on before Start queues the component twice; RunStarts skips the
            // second entry because started is set by then.
            if (!c.started) pendingStart.Add(c);
            Safe(c, "OnEnable", static x => x.OnEnable());
        }
        else
        {
            updates.Remove(ref c.updateSlot);
            lateUpdates.Remove(ref c.lateSlot);
            fixedUpdates.Remove(ref c.fixedSlot);
            if (t.HasAppCallbacks) appListeners.Remove(c);
            Safe(c, "OnDisable", static x => x.OnDisable());
        }
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        bool wasAwoken = c.awoken;
        // Makes RefreshLive compute "not live", so a live component leaves the lists and gets
        // OnDisable before OnDestroy. One that never had Awake gets no OnDestroy.
        c.destroyed = true;
        RefreshLive(c);
        Coroutines.StopAll(c);
        Coroutines.CancelInvoke(c, null);
        if (wasAwoken) Safe(c, "OnDestroy", static x => x.OnDestroy());
    }

    public static void ScheduleDestroy(GameObject go, Component? c, float delay)
    {
        // A null component means the whole object. Zero or negative delays go straight to the
        // queue for RunDestroys.
        if (delay > 0) { delayedDestroys.Add((Time.GameTime + delay, go, c)); return; }
        if (c == null) go.destroyPending = true;
        destroyQueue.Add((go, c));
    }

    /// <summary>
    /// Runs the Start of every component that went live since the last call, and of those that the
    /// Starts themselves bring to life, so everything made before the frame's updates starts before them.
    /// </summary>
    public static void RunStarts()
    {
        // Swapping the two lists lets a Start queue more components while this round is read; they
        // run in the next round. What is left after the last round stays pending.
        for (int round = 0; pendingStart.Count > 0 && round < MaxStartRounds; round++)
        {
            (startingNow, pendingStart) = (pendingStart, startingNow);
            for (int i = 0; i < startingNow.Count; i++)
            {
                var c = startingNow[i];
                // A component switched off before its turn is dropped here; RefreshLive queues it
                // again when it comes back.
                if (c.started || !c.live) continue;
                c.started = true;
                Safe(c, "Start", static x => x.Start());
            }
            startingNow.Clear();
        }
    }

    /// <summary>Starts that keep making new components start the rest in the next frame.</summary>
    const int MaxStartRounds = 16;

    public static void Walk(SlotList list, ComponentCallback which)
    {
        list.BeginWalk();
        // Fixed at the start, so later additions wait for the next walk. With n = 5, a component
        // at slot 2 that is disabled and re-enabled moves to slot 5 and is not called twice.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started || !c.live) continue;
            try
            {
                switch (which)
                {
                    case ComponentCallback.Update: c.Update(); break;
                    case ComponentCallback.LateUpdate: c.LateUpdate(); break;
                    case ComponentCallback.FixedUpdate: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Report(c, NameOf(which), e); }
        }
        // The slot accessors must belong to the list being walked, since compaction writes the new
        // indexes through them.
        switch (which)
        {
            case ComponentCallback.Update: list.EndWalk(static c => c.updateSlot, static (c, s) => c.updateSlot = s); break;
            case ComponentCallback.LateUpdate: list.EndWalk(static c => c.lateSlot, static (c, s) => c.lateSlot = s); break;
            case ComponentCallback.FixedUpdate: list.EndWalk(static c => c.fixedSlot, static (c, s) => c.fixedSlot = s); break;
        }
    }

    public static void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt shifts only entries already visited; entries due
            // together are therefore queued last-added first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = delayedDestroys[i];
                if (d.at > Time.GameTime) continue;
                delayedDestroys.RemoveAt(i);
                destroyQueue.Add((d.go, d.c));
            }
        }
        // Count is read again each turn, so destroys queued by an OnDestroy are carried out in
        // this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (go, c) = destroyQueue[i];
            if (c == null) go.DestroyNow();
            else if (!go.IsDestroyed) go.RemoveComponentNow(c);
        }
        destroyQueue.Clear();
    }

    static string NameOf(ComponentCallback which) => which switch
    {
        ComponentCallback.Update => "Update",
        ComponentCallback.LateUpdate => "LateUpdate",
        _ => "FixedUpdate",
    };

    static string NameOf(AppEvent kind) => kind switch
    {
        AppEvent.Focus => "OnApplicationFocus",
        AppEvent.Pause => "OnApplicationPause",
        _ => "OnApplicationQuit",
    };

    public static void Broadcast(AppEvent kind, bool arg)
    {
        // Walks a copy because callbacks may add or remove listeners. Those that stop being live
        // meanwhile are skipped, and new ones miss this event.
        foreach (var c in appListeners.ToArray())
        {
            if (!c.live) continue;
            try
            {
                switch (kind)
                {
                    case AppEvent.Focus: c.OnApplicationFocus(arg); break;
                    case AppEvent.Pause: c.OnApplicationPause(arg); break;
                    case AppEvent.Quit: c.OnApplicationQuit(); break;
                }
            }
            catch (Exception e) { Report(c, NameOf(kind), e); }
        }
    }

    public static void Safe(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    /// <summary>
    /// Logs the fault and passes it to CodeFaults, through which a strict HeadlessHost learns of it
    /// and fails the test's step.
    /// </summary>
    public static void Report(Component c, string what, Exception e)
    {
        string where = $"{c.GetType().Name}.{what} on '{c.GameObject?.Name}'";
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        CodeFaults.Seen(where, e);
    }
}

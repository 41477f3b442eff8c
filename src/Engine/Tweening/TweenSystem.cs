namespace Beltworks.Engine;

/// <summary>
/// Runs every live tween once per frame, after Update and the routines. Ended tweens go back to a pool,
/// so steady tweening allocates little and a running tween allocates nothing per frame.
/// </summary>
internal sealed class TweenSystem : EngineSystem
{
    sealed class TweenSystemState
    {
        public int busy;
        public readonly List<TweenCore> Active = new(64);
        public readonly Stack<TweenCore> Pool = new();
        public bool registered;
    }

    static TweenSystemState S => PerContext<TweenSystemState>.Get();

    const int PoolCap = 1024;

    internal static List<TweenCore> Active => S.Active;
    static Stack<TweenCore> Pool => S.Pool;
    static bool registered { get => S.registered; set => S.registered = value; }
    // > 0 while the run list is being walked
    static int busy { get => S.busy; set => S.busy = value; }

    public override int Order => -100;

    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        EngineLoop.AddSystem(new TweenSystem());
    }

    internal static TweenCore Rent(TweenKind kind, float duration)
    {
        EnsureRegistered();
        var c = Pool.Count > 0 ? Pool.Pop() : new TweenCore();
        c.Pooled = false;
        c.Live = true;
        c.Kind = kind;
        c.Duration = duration < 0 || float.IsNaN(duration) ? 0 : duration;
        c.Ease = Tween.DefaultEase;
        Active.Add(c);
        return c;
    }

    public override void AfterUpdate()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        busy++;
        try
        {
            // tweens started during this pass (by callbacks) take their first step next frame
            int n = Active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = Active[i];
                if (!c.Live || c.Parent != null) continue;
                try { c.Step(c.Unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Warn($"tween stopped after a failure: {e.Message}");
                    CodeFaults.Seen("tween step", e);
                    c.Kill();
                }
            }
        }
        finally { busy--; }
        if (busy == 0) Compact();
    }

    /// <summary>Drops ended and nested tweens from the run list; ended top-level ones go back to the pool.</summary>
    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var c = Active[r];
            if (c.Parent != null) continue;          // owned by its sequence now
            if (!c.Live) { Recycle(c); continue; }
            Active[w++] = c;
        }
        Active.RemoveRange(w, Active.Count - w);
    }

    static void Recycle(TweenCore c)
    {
        // a nested tween may still have a stale entry in the run list after its sequence recycled it
        if (c.Pooled) return;
        c.Pooled = true;
        if (c.Items != null)
            foreach (var it in c.Items)
                if (it.Child != null) Recycle(it.Child);
        c.Clear();
        if (Pool.Count < PoolCap) Pool.Push(c);
    }

    /// <summary>Kills (optionally completing) the top-level tweens that match.</summary>
    internal static int KillWhere(Func<TweenCore, bool> match, bool complete)
    {
        int n = Active.Count, killed = 0;
        busy++;
        try
        {
            for (int i = 0; i < n && i < Active.Count; i++)
            {
                var c = Active[i];
                if (!c.Live || c.Parent != null || !match(c)) continue;
                killed++;
                if (complete) c.CompleteNow();
                c.Kill();
            }
        }
        finally { busy--; }
        if (busy == 0) Compact();
        return killed;
    }

    internal static int KillId(int id, bool complete) => KillWhere(c => c.HasId && c.Id == id, complete);

    internal static int CountLive()
    {
        int n = 0;
        foreach (var c in Active) if (c.Live && c.Parent == null) n++;
        return n;
    }

    internal static int PooledCount => Pool.Count;

    public override void OnReset()
    {
        foreach (var c in Active) c.Kill();
        Compact();
    }
}

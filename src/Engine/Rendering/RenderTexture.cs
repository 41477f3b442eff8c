namespace Beltworks.Engine;

/// <summary>
/// An off-screen picture that can be drawn into and then sampled. Temporary ones come from a pool
/// (<see cref="GetTemporary"/>) and must go back (<see cref="ReleaseTemporary"/>) in the same frame;
/// any still out when the frame's drawing ends are taken back with a warning.
/// </summary>
public sealed class RenderTexture
{
    sealed class State
    {
        public readonly List<RenderTexture> free = new();
        public readonly List<RenderTexture> inUse = new();
        public bool warnedLeak;
    }

    static State S => PerContext<State>.Get();

    static List<RenderTexture> free => S.free;
    static List<RenderTexture> inUse => S.inUse;
    static bool warnedLeak { get => S.warnedLeak; set => S.warnedLeak = value; }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public bool IsTemporary { get; private set; }

    internal object? Native;
    internal object? NativeOwner;

    public RenderTexture(int width, int height, string? name = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name ?? $"rt{Width}x{Height}";
    }

    /// <summary>A pooled render target of the given size (depth is not used by this renderer).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        RenderTexture? rt = null;
        for (int i = free.Count - 1; i >= 0; i--)
            if (free[i].Width == width && free[i].Height == height) { rt = free[i]; free.RemoveAt(i); break; }
        rt ??= new RenderTexture(width, height, $"temp{width}x{height}") { IsTemporary = true };
        inUse.Add(rt);
        return rt;
    }

    /// <summary>Gives a temporary render target back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || !rt.IsTemporary) return;
        if (inUse.Remove(rt)) free.Add(rt);
    }

    /// <summary>Temporary render targets currently given out.</summary>
    public static int TemporariesInUse => inUse.Count;
    /// <summary>Temporary render targets made so far (in use or pooled).</summary>
    public static int TemporariesPooled => inUse.Count + free.Count;

    /// <summary>End of a frame's drawing: take back what was not released.</summary>
    internal static void EndFrame()
    {
        if (inUse.Count == 0) return;
        if (!warnedLeak) { warnedLeak = true; Log.Warn($"{inUse.Count} temporary render target(s) not released this frame"); }
        free.AddRange(inUse);
        inUse.Clear();
    }

    internal static void ResetPool() { free.Clear(); inUse.Clear(); }

    public override string ToString() => $"RenderTexture({Name})";
}

/// <summary>Full-screen passes for image effects.</summary>
public static class Graphics
{
    /// <summary>The draw list of the frame being drawn; null outside drawing.</summary>
    sealed class State
    {
        public DrawList? current;
        public readonly DrawList immediate = new();
    }

    static State S => PerContext<State>.Get();

    internal static DrawList? Current { get => S.current; set => S.current = value; }
    static DrawList immediate => S.immediate;

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the camera's
    /// final target, the screen) through pass <paramref name="pass"/> of <paramref name="material"/>
    /// (null: a plain copy; pass −1: every pass in turn).
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        if (source == null) { Log.Warn("Blit without a source"); return; }
        int passes = material?.PassCount ?? 1;
        if (pass >= passes) { Log.Warn($"Blit: {material} has no pass {pass}"); pass = passes - 1; }
        if (pass >= 0 || passes == 1)
        {
            Emit(source, destination, material, Math.Max(0, pass));
            return;
        }
        // Every pass in turn, through temporaries of the destination's size.
        int w = destination?.Width ?? source.Width, h = destination?.Height ?? source.Height;
        var current = source;
        for (int p = 0; p < passes; p++)
        {
            bool last = p == passes - 1;
            var target = last ? destination : RenderTexture.GetTemporary(w, h);
            Emit(current, target, material, p);
            if (current != source) RenderTexture.ReleaseTemporary(current);
            if (!last) current = target!;
        }
    }

    /// <summary>A plain copy.</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination) => Blit(source, destination, null, 0);

    static void Emit(RenderTexture src, RenderTexture? dst, Material? material, int pass)
    {
        var list = Current;
        bool now = list == null;
        if (now) { list = immediate; list.Clear(); }
        ref var c = ref list!.Add(DrawKind.Blit);
        c.Source = src;
        c.Target = dst;
        c.Material = material;
        c.Pass = pass;
        c.Color = Color.White;
        if (now) Renderer.Backend.Submit(list);
    }
}

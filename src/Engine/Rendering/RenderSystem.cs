/*
 * Turns the enabled cameras, renderers and canvases into one ordered list of draw commands and
 * submits it to the backend once per frame. Render calls DrawFrame, which sorts the cameras, then
 * for each one picks a target, clears it if needed, has DrawWorld add the visible items, and
 * chains the camera's image effects through pooled textures. The screen overlay goes in last, just
 * before the submit. Image effects reach the same list through Graphics.Current, which is set only
 * while DrawFrame runs. The list, effects, items and cameras buffers are reused between frames, so
 * a nested DrawFrame would corrupt the outer one.
 */
using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Draws each frame: cameras in depth order (their renderers and world-space canvases sorted together,
/// then their image effects), then the screen-space canvases, into one draw list handed to
/// <see cref="Renderer.Backend"/>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    static RenderSystem? instance { get => Single<RenderSystem>.Value; set => Single<RenderSystem>.Value = value; }

    struct SortItem
    {
        public long Key;
        public float Z;
        public int Seq;
        public object Item;
    }

    // Span sorts with cached delegates: sorting with an IComparer makes a delegate on every call.
    static readonly Comparison<SortItem> itemOrder = static (a, b) =>
        {
            // Lower keys draw first; within a key the larger Z draws first, so the smaller Z ends
            // up on top. Seq settles the remaining ties because a span sort is not stable, and
            // equal items could otherwise swap places between frames.
            int c = a.Key.CompareTo(b.Key);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        };

    readonly DrawList list = new();
    readonly List<ImageEffect> effects = new();
    SortItem[] items = new SortItem[256];
    Camera[] cameras = new Camera[4];

    public override int Order => 1000;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList LastFrame => list;
    public static RenderSystem Instance => Ensure();

    /// <summary>Adds the drawing and UI systems to the frame loop (once).</summary>
    public static RenderSystem Ensure()
    {
        // Camera.OnEnable calls this on each enable, so the early return keeps a second system out
        // of the loop.
        if (instance != null) return instance;
        instance = EngineLoop.AddSystem(new RenderSystem());
        return instance;
    }

    /// <summary>The UI's canvases, drawn with the cameras and over them; set by the UI when it starts.</summary>
    internal ICanvasLayer? Canvases { get; set; }

    public override void Render() => DrawFrame();

    public override void OnReset()
    {
        RenderTexture.ResetPool();
        list.Clear();
    }

    /// <summary>Builds this frame's draw list and submits it.</summary>
    public void DrawFrame()
    {
        // Cleared at the start rather than after submitting, so LastFrame stays readable between
        // frames.
        list.Clear();
        Graphics.Current = list;
        try
        {
            var screen = new Vector2(Screen.Width, Screen.Height);
            var canvases = Canvases;
            canvases?.PrepareFrame();
            int n = 0;
            for (int i = 0; i < Camera.All.Count; i++)
            {
                var cam = Camera.All[i];
                if (!cam.Renders) continue;
                if (n == cameras.Length) Array.Resize(ref cameras, n * 2);
                cameras[n++] = cam;
            }
            // Sorting is needed because the registry fills a removed slot with its last member, so
            // its order is not the enabling order.
            cameras.AsSpan(0, n).Sort(cameraOrder);

            // Without a camera the screen keeps what the host cleared it to.
            bool onScreen = n == 0;
            if (onScreen) list.Add(DrawKind.BeginTarget);
            for (int ci = 0; ci < n; ci++)
            {
                var cam = cameras[ci];
                effects.Clear();
                var comps = cam.GameObject.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is ImageEffect fx && fx.IsActiveAndEnabled) effects.Add(fx);
                RenderTexture? target = effects.Count > 0 ? RenderTexture.GetTemporary(Screen.Width, Screen.Height) : null;
                list.Add(DrawKind.BeginTarget).Target = target;
                onScreen = target == null;
                // The first camera clears even with Nothing, and so does one drawing to a pooled
                // texture, which may hold an earlier picture. A second camera with Nothing and no
                // effects skips this and draws over the first.
                if (cam.ClearFlags == CameraClearFlags.SolidColor || target != null || ci == 0)
                    list.Add(DrawKind.Clear).Color = cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : Color.Clear;
                DrawWorld(cam, screen);
                if (target != null)
                {
                    // With two effects: the camera draws into A, the first effect goes from A to B
                    // and A is released, then the second goes from B to the screen (null) and B is
                    // released.
                    var src = target;
                    for (int e = 0; e < effects.Count; e++)
                    {
                        bool last = e == effects.Count - 1;
                        var dst = last ? null : RenderTexture.GetTemporary(Screen.Width, Screen.Height);
                        try { effects[e].OnRenderImage(src, dst); }
                        catch (Exception ex) { Log.Error($"{effects[e].GetType().Name}.OnRenderImage: {ex.Message}"); CodeFaults.Seen($"{effects[e].GetType().Name}.OnRenderImage", ex); Graphics.Blit(src, dst); }
                        RenderTexture.ReleaseTemporary(src);
                        src = dst!;
                    }
                    onScreen = false;
                }
            }
            Array.Clear(cameras, 0, n);
            // Effects leave the last BeginTarget on a texture, so the overlay needs the screen
            // selected again.
            if (!onScreen) list.Add(DrawKind.BeginTarget);
            canvases?.EmitOverlay(list, screen);
            Renderer.Backend.Submit(list);
        }
        finally
        {
            Graphics.Current = null;
            // Runs even after an exception, so temporaries still out return to the pool.
            RenderTexture.EndFrame();
        }
    }

    static readonly Comparison<Camera> cameraOrder = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };

    void DrawWorld(Camera cam, Vector2 target)
    {
        var m = cam.WorldToTargetMatrix(target);
        int n = 0;
        int mask = cam.CullingMask;
        for (int i = 0; i < Renderer.All.Count; i++)
        {
            var r = Renderer.All[i];
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (n == items.Length) Array.Resize(ref items, n * 2);
            items[n++] = new SortItem { Key = Key(r.SortingLayer, r.SortingOrder), Z = r.Transform.Position.Z, Seq = r.seq, Item = r };
        }
        var canvases = Canvases;
        var worldCanvases = canvases?.WorldCanvases ?? Array.Empty<IWorldCanvas>();
        for (int i = 0; i < worldCanvases.Count; i++)
        {
            var cv = worldCanvases[i];
            if ((mask & (1 << (cv.GameObject.Layer & 31))) == 0) continue;
            // A canvas with its own camera is drawn by that one alone; without one, only by
            // Camera.Main, so several cameras don't repeat it.
            if (cv.WorldCamera != null && cv.WorldCamera != cam) continue;
            if (cv.WorldCamera == null && cam != Camera.Main) continue;
            if (n == items.Length) Array.Resize(ref items, n * 2);
            items[n++] = new SortItem { Key = Key(cv.SortingLayer, cv.SortingOrder), Z = cv.Transform.Position.Z, Seq = cv.Seq, Item = cv };
        }
        items.AsSpan(0, n).Sort(itemOrder);
        for (int i = 0; i < n; i++)
        {
            var it = items[i].Item;
            try
            {
                if (it is Renderer r) r.Emit(list, m, target);
                else canvases!.EmitWorldCanvas(list, (IWorldCanvas)it, m, target);
            }
            catch (Exception e) { Log.Error($"drawing {it}: {e.Message}"); CodeFaults.Seen($"drawing {it}", e); }
        }
        // Drops the references so the reused buffer doesn't keep destroyed objects alive.
        Array.Clear(items, 0, n);
    }

    /// <summary>
    /// Layer outweighs order for every int value: neighbouring layers lie 2^32 apart, while orders
    /// span at most 2^32 - 1. Layer 0 with order 5 gives 1073741828, layer 1 with order -1 gives
    /// 5368709118, so the latter draws later.
    /// </summary>
    static long Key(int layer, int order) => ((long)layer << 32) + ((long)order + int.MaxValue / 2);
}

/*
 * Turns pointer input into clicks, drags, scrolling and focus, and emits the draw commands of the
 * canvas trees. Each frame BeforeUpdate passes the pointer to OnDown, OnHeld and OnUp; these
 * raycast, climb the parents of the graphic hit to find a handler, and share the press through
 * pressTarget, dragTarget and dragging. For drawing, PrepareFrame has to run before the emit
 * calls, because it rebuilds the root lists and picks the object that gets the focus ring.
 * DrawNode and HitNode walk the same tree in the same order, so a change to masking or child
 * placement in one belongs in the other too. UiQuery offers the same hit tests to callers
 * elsewhere.
 */
using System.Numerics;

namespace Beltworks.Engine;

/// <summary>Pointer details handed to custom UI handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, top left, y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>
    /// The object of the click handler found for the press, which may be a parent of the graphic
    /// that was hit; null when that graphic had no handler above it.
    /// </summary>
    public GameObject? PointerPress { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>
/// Goes to the nearest handler above the graphic under the release point, which need not be the
/// object that was pressed.
/// </summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>
/// Called once per drag, when the pointer passes DragThreshold and just before the first OnDrag.
/// </summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Lays out, draws and hit-tests the canvases. Pointer handling runs before the components' Update,
/// so a click (press and release on the same control) reaches its listeners in the frame of the release.
/// The topmost graphic that takes hits under the pointer decides: the first control above it takes the
/// click if it is interactable; hidden objects, disabled components and groups that block no hits take none.
/// Screen-space canvases lie over world-space ones.
/// </summary>
public sealed partial class UiSystem : EngineSystem, ICanvasLayer
{
    static UiSystem? instance { get => Single<UiSystem>.Value; set => Single<UiSystem>.Value = value; }
    public static UiSystem Instance => Ensure();

    /// <summary>
    /// The first call creates the system, adds it to the engine loop and hands it to the renderer
    /// as its canvas layer; later calls return the same object. Reading Instance goes through here,
    /// so it can create the system too.
    /// </summary>
    public static UiSystem Ensure()
    {
        if (instance != null) return instance;
        instance = EngineLoop.AddSystem(new UiSystem());
        RenderSystem.Ensure().Canvases = instance;
        return instance;
    }

    public override int Order => -100;

    readonly List<Canvas> overlay = new();
    readonly List<Canvas> world = new();
    internal IReadOnlyList<Canvas> WorldCanvases => world;
    IReadOnlyList<IWorldCanvas> ICanvasLayer.WorldCanvases => world;
    /// <summary>
    /// The frame and canvas-list version for which overlay and world were built; setting rootsFrame
    /// to -1 forces a rebuild.
    /// </summary>
    int rootsFrame = -1, rootsVersion = -1;

    // Pointer state of the current press.
    Component? pressTarget;
    /// <summary>
    /// Chosen at the press, together with pressTarget, so both can be set at once: a button in a
    /// scroll view is the press target and the view the drag target. Passing the threshold decides
    /// for the drag.
    /// </summary>
    Component? dragTarget;
    /// <summary>
    /// Turns a screen-pixel movement into the units of the space the dragged content moves in;
    /// computed once, when the drag begins.
    /// </summary>
    Matrix3x2 dragInverse;
    bool dragging;
    Vector2 pressPosition, lastDragDelta;
    /// <summary>
    /// One instance is reused for all events and overwritten each frame, so a handler has to copy
    /// the values it wants to keep.
    /// </summary>
    readonly PointerEventData eventData = new();

    /// <summary>Pixels the pointer must move before a press on a scroll view becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    public override void OnReset()
    {
        overlay.Clear(); world.Clear();
        pressTarget = dragTarget = null;
        dragging = false;
        rootsFrame = rootsVersion = -1;
        scopes.Clear(); candidates.Clear(); ordered.Clear();
        topCache = null; topFrame = topCount = -1;
        focused = ringTarget = null;
        // NaN is equal to nothing, so no real centre can compare as unchanged against it.
        lastFocusCenter = new Vector2(float.NaN, float.NaN);
        retryAt = 0;
        ringShownBefore = false;
        FocusChanged = null;
        RightToLeft = false;
    }

    void RefreshRoots()
    {
        // Several raycasts in one frame share the lists; they are rebuilt only in a new frame or
        // when the canvas list's version has moved.
        if (rootsFrame == Time.FrameCount && rootsVersion == Canvas.All.Version) return;
        rootsFrame = Time.FrameCount;
        rootsVersion = Canvas.All.Version;
        overlay.Clear(); world.Clear();
        for (int i = 0; i < Canvas.All.Count; i++)
        {
            var c = Canvas.All[i];
            // A nested canvas is left out here because the tree walk from its root reaches it as a
            // child.
            if (!c.IsRootCanvas) continue;
            (c.RenderMode == RenderMode.WorldSpace ? world : overlay).Add(c);
        }
        // Ascending, so a later canvas is drawn over an earlier one and also wins the hit test.
        // List.Sort does not keep the order of equal items, so seq settles ties and stops canvases
        // of equal order from swapping places.
        overlay.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.seq.CompareTo(b.seq));
        world.Sort(static (a, b) => a.SortingLayer != b.SortingLayer ? a.SortingLayer.CompareTo(b.SortingLayer)
            : a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.seq.CompareTo(b.seq));
    }

    /// <summary>Places the children of every layout group (before hit testing and before drawing).</summary>
    public static void ApplyLayoutGroups()
    {
        // Innermost groups last would need a tree walk; groups rarely nest, so two passes settle them.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < VerticalLayoutGroup.All.Count; i++) VerticalLayoutGroup.All[i].Apply();
    }

    /// <summary>Before drawing: canvas roots, layout groups and control looks.</summary>
    void ICanvasLayer.PrepareFrame() => PrepareFrame();
    void ICanvasLayer.EmitOverlay(DrawList list, Vector2 screen) => EmitOverlay(list, screen);

    internal void PrepareFrame()
    {
        // Forces a rebuild even if a raycast already built the lists this frame, so sorting
        // changes made since then are drawn.
        rootsFrame = -1;
        RefreshRoots();
        ApplyLayoutGroups();
        for (int i = 0; i < Selectable.All.Count; i++) Selectable.All[i].ApplyLook();
        // FocusRingVisible may be true only while focused is set, since focused is read here
        // without a null check.
        ringTarget = FocusRingVisible && focused!.IsActiveAndEnabled ? focused : null;
    }

    // ---------------- drawing ----------------

    static readonly Vector4 NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    internal void EmitOverlay(DrawList list, Vector2 screen)
    {
        for (int i = 0; i < overlay.Count; i++)
        {
            var c = overlay[i];
            if (!c.IsActiveAndEnabled) continue;
            UiLayout.Root(c, screen, Matrix3x2.Identity, out var m, out var rect);
            DrawNode(list, c.Transform, m, rect, 1f, NoClip);
        }
    }

    void ICanvasLayer.EmitWorldCanvas(DrawList list, IWorldCanvas canvas, in Matrix3x2 worldToTarget, Vector2 target) =>
        EmitWorldCanvas(list, (Canvas)canvas, worldToTarget, target);

    internal void EmitWorldCanvas(DrawList list, Canvas c, in Matrix3x2 worldToTarget, Vector2 target)
    {
        if (!c.IsActiveAndEnabled) return;
        UiLayout.Root(c, target, worldToTarget, out var m, out var rect);
        // An off-target root is skipped only when it has no children, because children may reach
        // beyond its rectangle.
        if (!Renderer.Visible(Graphic.QuadMatrix(rect, m), target) && c.Transform.ChildCount == 0) return;
        DrawNode(list, c.Transform, m, rect, 1f, NoClip);
    }

    /// <summary>
    /// Draws an object, then its children over it. Matrix, opacity and clip are passed by value, so
    /// changes reach the subtree but not siblings: a group of 0.5 inside another of 0.5 draws at
    /// 0.25.
    /// </summary>
    void DrawNode(DrawList list, Transform t, Matrix3x2 m, Rect rect, float alpha, Vector4 clip)
    {
        var go = t.GameObject;
        var comps = go.Components;
        bool masked = false;
        var innerClip = clip;
        // Groups, press scale and masks are read before any graphic is emitted, so a group or mask
        // listed after an image on the same object still affects that image.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
            else if (comp is Selectable s && s.IsActiveAndEnabled && s.DrawScale is var k && k != 1f)
                m = Matrix3x2.CreateScale(k, rect.Center) * m; // a pressed control dips about its centre, children too
            else if (comp is RectMask2D mk && mk.IsActiveAndEnabled)
            {
                // The clip is the upright bounding box of the mask, so a rotated mask clips to
                // that box and not to its slanted edges.
                var b = UiLayout.Bounds(rect, m);
                innerClip = Intersect(clip, new Vector4(b.X, b.Y, b.XMax, b.YMax));
                masked = true;
                Scissor(list, innerClip);
            }
        }
        // Zero opacity skips the whole subtree in drawing only; HitNode does not look at opacity,
        // so such objects can still take hits unless their group blocks none.
        if (alpha > 0)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
                {
                    // A graphic that throws is logged and passed over, so the rest of the tree is
                    // still drawn and the scissor below is still restored.
                    try { gr.Emit(list, m, rect, alpha); }
                    catch (Exception e) { Log.Error($"drawing {gr}: {e.Message}"); CodeFaults.Seen($"drawing {gr}", e); }
                }
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var ch = children[i];
                // ActiveSelf is enough, because the walk never enters an inactive parent.
                if (!ch.GameObject.ActiveSelf) continue;
                UiLayout.Child(ch, rect, out var local, out var crect);
                DrawNode(list, ch, local * m, crect, alpha, innerClip);
            }
        }
        // Comes after the children so the ring lies over them, and before the scissor is restored
        // so the object's own mask clips it.
        if (ringTarget != null && ringTarget.GameObject == go && alpha > 0) EmitRing(list, m, rect);
        // The scissor stays in force for later commands, so without this the following siblings
        // would be cut to this mask.
        if (masked) Scissor(list, clip);
    }

    /// <summary>
    /// Clips are held as left, top, right, bottom: (0, 0, 100, 100) and (50, 20, 200, 80) give (50,
    /// 20, 100, 80). Rectangles that do not meet give a right edge left of the left one, or a
    /// bottom above the top, which contains no point.
    /// </summary>
    static Vector4 Intersect(Vector4 a, Vector4 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    static void Scissor(DrawList list, Vector4 clip)
    {
        ref var c = ref list.Add(DrawKind.Scissor);
        // The unbounded clip is sent as a zero vector; others become corner and size, so (50, 20,
        // 100, 80) is sent as (50, 20, 50, 60). The Max turns an empty intersection into size zero
        // instead of a negative one.
        c.Rect = float.IsInfinity(clip.X) && float.IsInfinity(clip.Z) ? Vector4.Zero
            : new Vector4(clip.X, clip.Y, MathF.Max(0, clip.Z - clip.X), MathF.Max(0, clip.W - clip.Y));
    }

    // ---------------- hit testing ----------------

    Graphic? hitGraphic;
    /// <summary>
    /// HitNode leaves its result in these two fields; Raycast clears them before and after the
    /// walk, so no graphic is held between calls.
    /// </summary>
    Canvas? hitCanvas;

    /// <summary>The topmost graphic that takes hits at a screen point (pixels, top left, y down), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    public Graphic? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        RefreshRoots();
        hitGraphic = null;
        hitCanvas = null;
        var screen = new Vector2(Screen.Width, Screen.Height);
        // Visits everything in drawing order and lets each later hit replace the earlier one, so
        // the last hit is the topmost. World canvases therefore have to go first.
        for (int pass = 0; pass < 2; pass++)
        {
            var roots = pass == 0 ? world : overlay;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i];
                if (!c.IsActiveAndEnabled) continue;
                Matrix3x2 w2s = Matrix3x2.Identity;
                if (c.RenderMode == RenderMode.WorldSpace)
                {
                    // A world canvas with neither its own camera nor a main one has no place on
                    // screen and takes no hits.
                    var cam = c.Camera ?? Camera.Main;
                    if (cam == null) continue;
                    w2s = cam.WorldToTargetMatrix(screen);
                }
                UiLayout.Root(c, screen, w2s, out var m, out var rect);
                HitNode(c.Transform, m, rect, screenPoint, NoClip, c);
            }
        }
        canvas = hitCanvas;
        var g = hitGraphic;
        hitGraphic = null;
        hitCanvas = null;
        return g;
    }

    /// <summary>
    /// Neither opacity nor DrawScale is applied here, so a control keeps its full hit area while it
    /// is drawn smaller.
    /// </summary>
    void HitNode(Transform t, in Matrix3x2 m, Rect rect, Vector2 p, Vector4 clip, Canvas canvas)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // Leaves before the children are visited, so the whole subtree lets the pointer
            // through.
            if (comp is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
            if (comp is RectMask2D mk && mk.IsActiveAndEnabled)
            {
                var b = UiLayout.Bounds(rect, m);
                clip = Intersect(clip, new Vector4(b.X, b.Y, b.XMax, b.YMax));
            }
        }
        bool inClip = p.X >= clip.X && p.X <= clip.Z && p.Y >= clip.Y && p.Y <= clip.W;
        if (inClip)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled && Inside(rect, m, p))
                {
                    hitGraphic = gr;
                    hitCanvas = canvas;
                    break;
                }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.GameObject.ActiveSelf) continue;
            UiLayout.Child(ch, rect, out var local, out var crect);
            HitNode(ch, local * m, crect, p, clip, canvas);
        }
    }

    static bool Inside(Rect r, in Matrix3x2 m, Vector2 p)
    {
        if (r.Width <= 0 || r.Height <= 0) return false;
        // The point is taken into the element's own space, which makes the test exact for rotated
        // elements; a matrix without an inverse, such as one with zero scale, covers no area.
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(p, inv));
    }

    /// <summary>The control that would take a click at a screen point: a button, toggle or custom click handler, or null.</summary>
    public Component? ControlAt(Vector2 screenPoint)
    {
        var g = Raycast(screenPoint);
        return g == null ? null : ClickHandler(g.GameObject, out _);
    }

    /// <summary>
    /// Climbs from the hit graphic to the root canvas and returns the first enabled control or
    /// click handler. A control that is not interactable ends the climb with null and sets blocked,
    /// so a greyed button on a clickable panel does not pass its click to the panel.
    /// </summary>
    static Component? ClickHandler(GameObject from, out bool blocked)
    {
        blocked = false;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Selectable s && s.IsActiveAndEnabled)
                {
                    if (s.IsInteractable()) return s;
                    blocked = true;
                    return null;
                }
                if (c is IPointerClickHandler && c.IsActiveAndEnabled) return c;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } cv && cv.IsRootCanvas) break;
        }
        return null;
    }

    static Component? DragHandler(GameObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is ScrollRect || c is IDragHandler) && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    static T? Up<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    // ---------------- pointer ----------------

    public override void BeforeUpdate()
    {
        // Hit tests need current child positions, but only in frames where the pointer or wheel
        // does something; PrepareFrame does the layout for drawing anyway.
        if (VerticalLayoutGroup.All.Count > 0 && (Input.PointerDown || Input.PointerHeld || Input.PointerUp || Input.WheelDelta != 0)) ApplyLayoutGroups();
        var p = Input.PointerPosition;
        eventData.Position = p;
        eventData.Delta = p - Input.PreviousPointerPosition;

        if (Input.PointerDown) OnDown(p);
        else if (Input.PointerHeld) OnHeld(p);
        // Not an else branch: a press and release that arrive in the same frame run OnDown and
        // then OnUp, so a quick tap still clicks.
        if (Input.PointerUp) OnUp(p);

        if (Input.WheelDelta != 0)
        {
            var g = Raycast(p);
            if (g != null && Up<ScrollRect>(g.GameObject) is { } sr) sr.ScrollBy(new Vector2(0, -Input.WheelDelta * sr.ScrollSensitivity));
        }

        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) CoastAll(dt);
        UpdateFocus();
    }

    readonly List<ScrollRect> coasting = new();

    void CoastAll(float dt)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = coasting.Count - 1; i >= 0; i--)
        {
            var s = coasting[i];
            // A view leaves the list once its velocity is zero, which is also how a new press on
            // it, through OnDown, ends its coasting.
            if (s.IsDestroyed || !s.IsActiveAndEnabled || s.Velocity == Vector2.Zero) { coasting.RemoveAt(i); continue; }
            s.Coast(dt);
        }
    }

    void OnDown(Vector2 p)
    {
        pressPosition = p;
        eventData.PressPosition = p;
        dragging = false;
        SetPressed(null);
        pressTarget = null;
        dragTarget = null;
        var g = Raycast(p, out var canvas);
        if (g == null) return;
        var handler = ClickHandler(g.GameObject, out _);
        pressTarget = handler;
        dragTarget = DragHandler(g.GameObject);
        eventData.PointerPress = handler?.GameObject;
        bool overlay = canvas?.RenderMode == RenderMode.ScreenSpaceOverlay;
        // Any overlay graphic that is hit keeps the press from the world, even without a handler.
        // A world-space graphic does so only with a click or drag target, so a plain label there
        // lets the press through.
        Input.PointerCapturedByUI = overlay || handler != null || dragTarget != null;
        // True for a world-space control that nothing can drag, such as a lone button; a
        // world-space scroll view captures the pointer but leaves this false.
        Input.PointerOnWorldUI = Input.PointerCapturedByUI && !overlay && dragTarget == null;
        if (dragTarget is ScrollRect sr) sr.Velocity = Vector2.Zero;
        SetPressed(handler as Selectable);
        if (handler is Selectable pressedControl && pressedControl.Focusable) SetFocus(pressedControl);
        if (Up<IPointerDownHandler>(g.GameObject) is { } down) Safe(() => down.OnPointerDown(eventData));
    }

    void OnHeld(Vector2 p)
    {
        // The distance must exceed the threshold: at 12 pixels, a move of exactly 12 is still a
        // press and 13 starts a drag.
        if (!dragging && dragTarget != null && Vector2.Distance(p, pressPosition) > DragThreshold)
        {
            dragging = true;
            SetPressed(null);
            // Dropping the press target is what keeps a drag from ending in a click.
            pressTarget = null;
            // Scroll content moves in its parent's space, so that space sets the units, falling
            // back to the view itself when there is no content or parent.
            var rt = dragTarget is ScrollRect sr ? (sr.Content?.Parent ?? sr.Transform) : dragTarget.Transform;
            UiLayout.Compute(rt, out var m, out _, out _);
            // A movement has no position, so only scale and rotation may act on it: at scale 2, a
            // 10 pixel move becomes 5 units.
            m.M31 = m.M32 = 0;
            if (!Matrix3x2.Invert(m, out dragInverse)) dragInverse = Matrix3x2.Identity;
            if (dragTarget is ScrollRect s0) s0.dragging = true;
            if (dragTarget is IBeginDragHandler b) Safe(() => b.OnBeginDrag(eventData));
            // The distance already moved counts.
            DragBy(p - pressPosition);
            // This frame's movement is already part of the distance from the press point, so going
            // on to the next step would count it twice.
            return;
        }
        if (dragging) { DragBy(eventData.Delta); return; }
        if (pressTarget is Selectable s)
        {
            var under = Raycast(p);
            bool over = under != null && ClickHandler(under.GameObject, out _) == s;
            // The look follows the pointer off the control and back on, while pressTarget stays.
            // pressedLook is not changed here, so the later SetPressed(null) still finds the
            // control to release.
            s.SetPressed(over);
        }
    }

    void DragBy(Vector2 pixelDelta)
    {
        if (dragTarget is ScrollRect sr)
        {
            var d = Vector2.Transform(pixelDelta, dragInverse);
            sr.ScrollBy(d);
            lastDragDelta = d;
        }
        else if (dragTarget is IDragHandler h) Safe(() => h.OnDrag(eventData));
    }

    void OnUp(Vector2 p)
    {
        if (dragging)
        {
            if (dragTarget is ScrollRect sr)
            {
                sr.dragging = false;
                float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
                // The last step over the frame time gives the speed: 6 units in 0.02 s is 300
                // units per second. Holding still for a frame before release leaves a step of
                // zero, so the view does not coast. The floor on dt prevents division by zero.
                sr.Velocity = sr.Inertia ? lastDragDelta / dt : Vector2.Zero;
                if (sr.Velocity != Vector2.Zero && !coasting.Contains(sr)) coasting.Add(sr);
            }
            if (dragTarget is IEndDragHandler e) Safe(() => e.OnEndDrag(eventData));
        }
        else if (pressTarget != null)
        {
            var target = pressTarget;
            var under = Raycast(p);
            var now = under == null ? null : ClickHandler(under.GameObject, out _);
            SetPressed(null);
            // The handlers are compared, not the graphics, so pressing a button's label and
            // releasing on its icon still clicks.
            if (now == target && target.IsActiveAndEnabled)
            {
                if (target is Selectable s) { if (s.IsInteractable()) Safe(s.Click); }
                else if (target is IPointerClickHandler ch) Safe(() => ch.OnPointerClick(eventData));
            }
        }
        // Has to run before the targets are cleared below; a press that found neither target sends
        // no up event.
        if (pressTarget is not null || dragTarget is not null)
        {
            var g = Raycast(p);
            if (g != null && Up<IPointerUpHandler>(g.GameObject) is { } up) Safe(() => up.OnPointerUp(eventData));
        }
        SetPressed(null);
        pressTarget = null;
        dragTarget = null;
        dragging = false;
    }

    /// <summary>
    /// World input takes the current press over (a drag that began on a world-space control): the control
    /// is released without a click and the pointer belongs to the world again.
    /// </summary>
    public void CancelPress()
    {
        // A running drag keeps the pointer; only a press that has not become one is given up.
        if (dragging) return;
        SetPressed(null);
        pressTarget = null;
        Input.PointerCapturedByUI = Input.PointerOnWorldUI = false;
    }

    /// <summary>
    /// The one control last given the pressed look; SetPressed releases it before another takes
    /// over.
    /// </summary>
    Selectable? pressedLook;

    void SetPressed(Selectable? s)
    {
        if (pressedLook == s) return;
        pressedLook?.SetPressed(false);
        pressedLook = s;
        s?.SetPressed(true);
    }

    static void Safe(Action a)
    {
        // An exception from a handler stops here, so the pointer code after the call still runs
        // and clears the press state.
        try { a(); }
        catch (Exception e) { Log.Error($"UI handler failed: {e}"); CodeFaults.Seen("UI handler", e); }
    }
}

/// <summary>Helpers for tests and tools: where a control is on screen, and clicking it on the headless host.</summary>
public static class UiQuery
{
    /// <summary>Screen bounds (pixels, x and y of the top-left corner, y down) of a UI element, or null when it is not under a canvas.</summary>
    public static Rect? ScreenRect(GameObject element)
    {
        if (!UiLayout.Compute(element.Transform, out var m, out var r, out _)) return null;
        return UiLayout.Bounds(r, m);
    }

    public static Vector2? ScreenCenter(GameObject element) => ScreenRect(element)?.Center;

    /// <summary>The object of the topmost graphic taking hits at a screen point.</summary>
    public static GameObject? HitTest(Vector2 screenPoint) => UiSystem.Instance.Raycast(screenPoint)?.GameObject;

    /// <summary>The control that a click at the point would reach.</summary>
    public static Component? ControlAt(Vector2 screenPoint) => UiSystem.Instance.ControlAt(screenPoint);
}

using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// The keyboard and controller focus. One control at a time holds it; the arrow keys, the D-pad and the
/// left stick move it to the nearest control in that direction, Tab and Shift+Tab go through the controls
/// in reading order (right to left when <see cref="RightToLeft"/>), Enter, Space and the controller's
/// south button press it. Only controls that can be pressed now hold it: active, interactable, not faded
/// out, on the screen (or inside a scroll view, or on a world canvas, whose camera can bring them in), and
/// inside the focus scope opened last (a dialog: <see cref="PushScope"/>). A focused control that goes grey
/// keeps the focus (it cannot be pressed until it is available again); one that is hidden or leaves the
/// scope loses it to the scope's main control or the nearest control left. The ring is drawn around the
/// focused control while the keyboard or a controller was used last; a pointer press moves the focus to
/// the pressed control and hides the ring.
/// </summary>
public sealed partial class UiSystem
{
    sealed class FocusScope
    {
        public GameObject root = null!;
        public Func<Selectable?>? main;
        public Selectable? returnTo;
    }

    readonly List<FocusScope> scopes = new();
    readonly List<Selectable> candidates = new();
    readonly List<(Selectable s, Rect r)> ordered = new();
    Selectable? focused;
    Vector2 lastFocusCenter = new(float.NaN, float.NaN);
    float retryAt;
    bool ringShownBefore;
    Selectable? ringTarget;

    /// <summary>The control holding the focus, or null.</summary>
    public Selectable? Focused => focused;

    /// <summary>The focus moved to a control (by keys, a controller, a press, a dialog opening or closing).</summary>
    public event Action<Selectable>? FocusChanged;

    /// <summary>Tab goes from right to left (a right-to-left language).</summary>
    public bool RightToLeft { get; set; }

    /// <summary>The ring's colour and the outline around it (so it reads on light and dark art).</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.75f, 0.1f, 1f);
    public Color FocusOutlineColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Ring thickness in pixels at the 540 x 960 design size; it grows with the window.</summary>
    public float FocusRingWidth { get; set; } = 3f;

    /// <summary>The ring is drawn: a control holds the focus and the keyboard or a controller was used last.</summary>
    public bool FocusRingVisible => focused != null && Input.LastDevice != InputDevice.Pointer;

    /// <summary>Moves the focus to <paramref name="s"/> (null clears it); a control inside a scroll view is scrolled into view.</summary>
    public void SetFocus(Selectable? s)
    {
        if (s == focused) return;
        focused = s;
        if (s == null) return;
        if (ScreenBounds(s, out var r)) lastFocusCenter = r.Center;
        RevealInScrollView(s);
        var handler = FocusChanged;
        if (handler != null) Safe(() => handler(s));
    }

    /// <summary>
    /// Opens a focus scope: until it is closed, only controls under <paramref name="root"/> take the focus,
    /// which goes to <paramref name="main"/> (asked each time, so it may be chosen late) as soon as it can
    /// hold it, and returns to where it was when the scope closes.
    /// </summary>
    public void PushScope(GameObject root, Func<Selectable?>? main)
    {
        scopes.RemoveAll(static s => s.root.IsDestroyed); // closed without a word (destroyed from outside)
        PopScopeEntry(root, restore: false);
        var returnTo = focused != null && !Under(focused, root) ? focused : scopes.Count > 0 ? scopes[^1].returnTo : null;
        var scope = new FocusScope { root = root, main = main, returnTo = returnTo };
        scopes.Add(scope);
        topFrame = -1;
        if (TopScope() is { } over && over != scope)
        {
            // opened under a card drawn over it: the focus stays on that card, and later comes back where it came from
            scope.returnTo = over.returnTo;
            return;
        }
        focused = null;
        retryAt = 0;
        var m = SafeMain(scope);
        if (m != null && IsCandidate(m)) SetFocus(m);
    }

    /// <summary>Closes the scope of <paramref name="root"/>: the focus goes back where it was when it opened.</summary>
    public void PopScope(GameObject root) => PopScopeEntry(root, restore: true);

    void PopScopeEntry(GameObject root, bool restore)
    {
        for (int i = scopes.Count - 1; i >= 0; i--)
        {
            if (scopes[i].root != root) continue;
            var scope = scopes[i];
            bool top = TopScope(root) == scope;
            scopes.RemoveAt(i);
            topFrame = -1;
            if (!restore || !top) return;
            focused = null;
            retryAt = 0;
            if (scope.returnTo is { } back && !back.IsDestroyed)
            {
                if (IsCandidate(back)) SetFocus(back);
                else if (ScreenBounds(back, out var r)) lastFocusCenter = r.Center;
            }
            return;
        }
    }

    static Selectable? SafeMain(FocusScope s)
    {
        try { return s.main?.Invoke(); }
        catch (Exception e) { Log.Warn($"focus: the main control of {s.root.Name} failed: {e.Message}"); return null; }
    }

    static bool Under(Component c, GameObject root)
    {
        for (var t = c.Transform; t != null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>
    /// The scope drawn on top: of the open scopes, the one on the highest-sorted canvas; on one canvas the one
    /// drawn later (later in the hierarchy); else the one opened last. A dialog opened later under a card that
    /// is drawn over it stays behind it.
    /// </summary>
    FocusScope? TopScope(GameObject? closing = null)
    {
        if (closing == null && topFrame == Time.FrameCount && topCount == scopes.Count && (topCache == null || !topCache.root.IsDestroyed)) return topCache;
        FocusScope? top = null;
        for (int i = scopes.Count - 1; i >= 0; i--)
        {
            var s = scopes[i];
            if (s.root.IsDestroyed && s.root != closing) continue; // a scope being closed from OnDestroy still counts
            if (top == null || DrawnOver(s.root, top.root)) top = s;
        }
        if (closing == null) { topCache = top; topFrame = Time.FrameCount; topCount = scopes.Count; }
        return top;
    }

    /// <summary>The root of the open focus scope drawn on top (see <see cref="TopScope"/>), or null.</summary>
    public GameObject? TopScopeRoot => TopScope()?.root;

    // the top scope, worked out once a frame (and again when scopes open or close)
    FocusScope? topCache;
    int topFrame = -1, topCount = -1;

    /// <summary><paramref name="a"/> is drawn over <paramref name="b"/>: a higher canvas order, or later in the same canvas.</summary>
    static bool DrawnOver(GameObject a, GameObject b)
    {
        int oa = RootOrder(a), ob = RootOrder(b);
        if (oa != ob) return oa > ob;
        // the same order: compare the places in the hierarchy (depth first, later siblings drawn later)
        var pa = Path(a.Transform);
        var pb = Path(b.Transform);
        if (pa[0] != pb[0]) return false; // different roots of one order: the one opened last stays on top
        for (int i = 1; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].GetSiblingIndex() > pb[i].GetSiblingIndex();
        return pa.Count > pb.Count; // a scope inside another is drawn over it
    }

    static List<Transform> Path(Transform t)
    {
        var path = new List<Transform>();
        for (var x = t; x != null; x = x.Parent) path.Add(x);
        path.Reverse();
        return path;
    }

    static int RootOrder(GameObject root)
    {
        Canvas? rootCanvas = null;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) rootCanvas = c;
        return rootCanvas?.SortingOrder ?? 0;
    }

    /// <summary>Whether <paramref name="s"/> could take the focus now.</summary>
    public bool IsCandidate(Selectable s) => IsCandidate(s, keepGrey: false);

    /// <summary>With <paramref name="keepGrey"/>, a control that went grey while focused still counts (it keeps the focus, it cannot be pressed).</summary>
    bool IsCandidate(Selectable s, bool keepGrey)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Focusable || (!keepGrey && !s.IsInteractable())) return false;
        var scope = TopScope();
        if (scope != null && !Under(s, scope.root)) return false;
        float alpha = 1f;
        bool scrolled = false;
        for (var t = s.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled) alpha *= g.Alpha;
            if (!scrolled && t != s.Transform && t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }) scrolled = true;
        }
        if (alpha < 0.05f) return false;
        if (!UiLayout.Compute(s.Transform, out var m, out var rect, out var canvas) || canvas == null || !canvas.IsActiveAndEnabled) return false;
        var b = UiLayout.Bounds(rect, m);
        if (b.Width < 1f || b.Height < 1f) return false;
        if (canvas.RenderMode == RenderMode.WorldSpace || scrolled) return true;
        return b.XMax > 0 && b.YMax > 0 && b.X < Screen.Width && b.Y < Screen.Height;
    }

    static bool ScreenBounds(Selectable s, out Rect r)
    {
        r = default;
        if (!UiLayout.Compute(s.Transform, out var m, out var rect, out _)) return false;
        r = UiLayout.Bounds(rect, m);
        return true;
    }

    void Collect()
    {
        candidates.Clear();
        for (int i = 0; i < Selectable.All.Count; i++)
        {
            var s = Selectable.All[i];
            if (IsCandidate(s)) candidates.Add(s);
        }
    }

    /// <summary>The candidates in reading order: rows from the top, each row left to right (right to left when <see cref="RightToLeft"/>).</summary>
    public IReadOnlyList<Selectable> ReadingOrder()
    {
        BuildOrder();
        var list = new List<Selectable>(ordered.Count);
        foreach (var (s, _) in ordered) list.Add(s);
        return list;
    }

    void BuildOrder()
    {
        Collect();
        ordered.Clear();
        foreach (var s in candidates) if (ScreenBounds(s, out var r)) ordered.Add((s, r));
        ordered.Sort(static (a, b) => a.r.Center.Y.CompareTo(b.r.Center.Y));
        // Rows: a control whose centre lies within half a height of the row's first centre joins the row.
        int start = 0;
        while (start < ordered.Count)
        {
            var first = ordered[start].r;
            int end = start + 1;
            while (end < ordered.Count && ordered[end].r.Center.Y - first.Center.Y < 0.5f * MathF.Min(first.Height, ordered[end].r.Height)) end++;
            var row = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ordered).Slice(start, end - start);
            if (RightToLeft) row.Sort(static (a, b) => b.r.Center.X.CompareTo(a.r.Center.X));
            else row.Sort(static (a, b) => a.r.Center.X.CompareTo(b.r.Center.X));
            start = end;
        }
    }

    /// <summary>The nearest candidate from the focused control in <paramref name="dir"/> (screen, y down), or null.</summary>
    Selectable? Nearest(Rect from, Vector2 dir)
    {
        Collect();
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        var c = from.Center;
        foreach (var s in candidates)
        {
            if (s == focused || !ScreenBounds(s, out var r)) continue;
            var v = r.Center - c;
            float along = Vector2.Dot(v, dir);
            // it must lie beyond the focused control's edge that way (a little overlap allowed)
            float edge = dir.X != 0 ? from.Width / 2 : from.Height / 2;
            float otherEdge = dir.X != 0 ? r.Width / 2 : r.Height / 2;
            if (along <= 0.25f * (edge + otherEdge)) continue;
            float across = MathF.Abs(dir.X != 0 ? v.Y : v.X);
            // overlapping across the way (same row or column) counts as straight ahead
            float half = dir.X != 0 ? (from.Height + r.Height) / 2 : (from.Width + r.Width) / 2;
            float off = MathF.Max(0, across - half * 0.5f);
            float score = along + 2.5f * off;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Where a lost focus goes: the scope's main control, else the control nearest the last focus, else the first in reading order.</summary>
    Selectable? Fallback(bool waitForMain)
    {
        var scope = TopScope();
        if (scope != null)
        {
            var m = SafeMain(scope);
            if (m != null && IsCandidate(m)) return m;
            if (m != null && waitForMain && m.IsActiveAndEnabled) return null;
        }
        if (!float.IsNaN(lastFocusCenter.X))
        {
            Collect();
            Selectable? best = null;
            float bestD = float.PositiveInfinity;
            foreach (var s in candidates)
            {
                if (!ScreenBounds(s, out var r)) continue;
                float d = Vector2.DistanceSquared(r.Center, lastFocusCenter);
                if (d < bestD) { bestD = d; best = s; }
            }
            if (best != null) return best;
        }
        return FirstInView();
    }

    Selectable? FirstInView()
    {
        BuildOrder();
        foreach (var (s, r) in ordered)
            if (r.Y >= 0 && r.YMax <= Screen.Height) return s;
        return ordered.Count > 0 ? ordered[0].s : null;
    }

    /// <summary>After the pointer: keeps the focus on a control that can hold it, then answers the focus keys.</summary>
    void UpdateFocus()
    {
        bool keys = Input.LastDevice != InputDevice.Pointer;
        if (focused != null)
        {
            // a control that went grey keeps the focus (a price out of reach for a moment); a hidden one loses it
            if (!IsCandidate(focused, keepGrey: true)) { focused = null; retryAt = 0; }
            else if (ScreenBounds(focused, out var r)) lastFocusCenter = r.Center;
        }
        if (focused == null && keys && Time.UnscaledTime >= retryAt)
        {
            var f = Fallback(waitForMain: true);
            if (f != null) SetFocus(f);
            else retryAt = Time.UnscaledTime + 0.25f;
        }

        bool revealOnly = !ringShownBefore;
        ringShownBefore = keys;

        var dir = Vector2.Zero;
        Key key = Key.Up;
        PadButton pad = PadButton.DpadUp;
        bool fromPad = false;
        if (Input.KeyPressed(Key.Up)) { dir = new Vector2(0, -1); key = Key.Up; }
        else if (Input.KeyPressed(Key.Down)) { dir = new Vector2(0, 1); key = Key.Down; }
        else if (Input.KeyPressed(Key.Left)) { dir = new Vector2(-1, 0); key = Key.Left; }
        else if (Input.KeyPressed(Key.Right)) { dir = new Vector2(1, 0); key = Key.Right; }
        else if (Input.PadPressed(PadButton.DpadUp)) { dir = new Vector2(0, -1); pad = PadButton.DpadUp; fromPad = true; }
        else if (Input.PadPressed(PadButton.DpadDown)) { dir = new Vector2(0, 1); pad = PadButton.DpadDown; fromPad = true; }
        else if (Input.PadPressed(PadButton.DpadLeft)) { dir = new Vector2(-1, 0); pad = PadButton.DpadLeft; fromPad = true; }
        else if (Input.PadPressed(PadButton.DpadRight)) { dir = new Vector2(1, 0); pad = PadButton.DpadRight; fromPad = true; }

        if (dir != Vector2.Zero)
        {
            bool taken;
            if (focused == null || revealOnly)
            {
                if (focused == null) { var f = Fallback(waitForMain: false); if (f != null) SetFocus(f); }
                taken = focused != null;
            }
            else
            {
                var next = ScreenBounds(focused, out var from) ? Nearest(from, dir) : null;
                if (next != null) SetFocus(next);
                taken = next != null;
            }
            if (taken) { if (fromPad) Input.ConsumePad(pad); else Input.ConsumeKey(key); }
        }

        if (Input.KeyPressed(Key.Tab))
        {
            Input.ConsumeKey(Key.Tab);
            if (focused == null || revealOnly) { if (focused == null) SetFocus(Fallback(waitForMain: false)); }
            else
            {
                BuildOrder();
                int at = -1;
                for (int i = 0; i < ordered.Count; i++) if (ordered[i].s == focused) { at = i; break; }
                if (ordered.Count > 0)
                {
                    int n = ordered.Count;
                    int next = at < 0 ? 0 : ((at + (Input.ShiftHeld ? -1 : 1)) % n + n) % n;
                    SetFocus(ordered[next].s);
                }
            }
        }

        bool enter = Input.KeyPressed(Key.Enter) && !Input.AltHeld;
        bool space = Input.KeyPressed(Key.Space);
        bool south = Input.PadPressed(PadButton.South);
        if (enter || space || south)
        {
            if (focused != null && !revealOnly && IsCandidate(focused, keepGrey: true))
            {
                if (enter) Input.ConsumeKey(Key.Enter);
                if (space) Input.ConsumeKey(Key.Space);
                if (south) Input.ConsumePad(PadButton.South);
                Activate(focused);
            }
            else if (focused == null)
            {
                var f = Fallback(waitForMain: false);
                if (f != null) SetFocus(f);
            }
        }
    }

    /// <summary>Presses the focused control as a click would, with the press dip.</summary>
    void Activate(Selectable s)
    {
        if (!s.IsInteractable()) return; // grey: the key is taken, nothing happens
        s.SetPressed(true);
        s.SetPressed(false);
        Safe(s.Click);
    }

    /// <summary>Scrolls the scroll views above <paramref name="s"/> so that it is inside their viewport.</summary>
    static void RevealInScrollView(Selectable s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } sr) continue;
            var view = sr.Viewport ?? sr.Transform as RectTransform;
            if (view == null || sr.Content == null) continue;
            if (!ScreenBounds(s, out var target)) return;
            if (!UiLayout.Compute(view, out var vm, out var vr, out _)) return;
            var viewScreen = UiLayout.Bounds(vr, vm);
            if (vr.Height <= 0 || vr.Width <= 0) return;
            float sy = viewScreen.Height / vr.Height, sx = viewScreen.Width / vr.Width;
            float margin = 8f * sy;
            float dy = 0, dx = 0;
            if (target.Y < viewScreen.Y + margin) dy = target.Y - (viewScreen.Y + margin);
            else if (target.YMax > viewScreen.YMax - margin) dy = target.YMax - (viewScreen.YMax - margin);
            if (target.X < viewScreen.X) dx = target.X - viewScreen.X;
            else if (target.XMax > viewScreen.XMax) dx = target.XMax - viewScreen.XMax;
            // screen y runs down, content y up: a control below the view needs the content moved up
            if (dy != 0 || dx != 0) sr.ScrollBy(new Vector2(-dx / sx, dy / sy));
        }
    }

    /// <summary>The ring around the focused control: a dark outline with the accent inside it, in target pixels.</summary>
    void EmitRing(DrawList list, in Matrix3x2 m, Rect rect)
    {
        var b = UiLayout.Bounds(rect, m);
        float k = MathF.Max(1f, MathF.Min(Screen.Width / 540f, Screen.Height / 960f));
        float w = MathF.Round(FocusRingWidth * k), o = MathF.Max(2f, MathF.Round(1.5f * k)), gap = MathF.Round(2f * k);
        Frame(list, b, gap + w + o, w + 2 * o, FocusOutlineColor);
        Frame(list, b, gap + w, w, FocusRingColor);
    }

    void Frame(DrawList list, Rect b, float outset, float thick, Color color)
    {
        float x0 = b.X - outset, y0 = b.Y - outset, x1 = b.XMax + outset, y1 = b.YMax + outset;
        Bar(list, x0, y0, x1 - x0, thick, color);
        Bar(list, x0, y1 - thick, x1 - x0, thick, color);
        Bar(list, x0, y0 + thick, thick, y1 - y0 - 2 * thick, color);
        Bar(list, x1 - thick, y0 + thick, thick, y1 - y0 - 2 * thick, color);
    }

    void Bar(DrawList list, float x, float y, float w, float h, Color color)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = null;
        c.Material = null;
        c.Transform = new Matrix3x2(w, 0, 0, h, x, y);
        c.Uv = new Vector4(0, 0, 1, 1);
        c.Color = color;
        c.Owner = ringTarget;
    }
}

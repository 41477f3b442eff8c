using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

namespace LayoutChecks;

/// <summary>
/// Checks one panel as laid out now, from the rect transforms and the text layouts alone (nothing is
/// drawn): texts that do not fit their box after shrink-to-fit or run into another part of the panel,
/// texts under the size floor, press targets under the touch minimum or overlapping, text contrast on
/// what is drawn behind it, and anything outside the window or (for the column) under the top bar.
/// All figures are screen pixels.
/// </summary>
public sealed class LayoutCheck
{
    public const float MinTextPixels = 16;
    public const float MinTargetPixels = 44;
    public const double MinContrast = 4.5, MinContrastLarge = 3.0;
    /// <summary>Text at least this large (screen pixels) needs only <see cref="MinContrastLarge"/>.</summary>
    public const float LargeTextPixels = 24;
    /// <summary>What rounding may leave: a text or control this much past a line is not reported.</summary>
    public const float Slack = 1.5f;

    readonly ArtColours art;

    public LayoutCheck(ArtColours? art = null) => this.art = art ?? new ArtColours();

    /// <summary>Where the panel is shown and what lies around it.</summary>
    public sealed class Place
    {
        public string Screen = "", Language = "", Size = "";
        /// <summary>The window in pixels.</summary>
        public Rect Window;
        /// <summary>What the top bar and the event strip cover (only checked for the column's panels), or null.</summary>
        public Rect? Hud;
        /// <summary>The colour behind a panel's first picture (the column's background).</summary>
        public Color Base = Color.FromBytes(0xFF, 0xF4, 0xDE);
        /// <summary>Whether parts of the panel may leave the window (the column scrolls past its edges).</summary>
        public bool Scrolls;
        /// <summary>The main screen's column in pixels (what a landscape window frames with side bands), or null: nothing of the panel may lie left or right of it.</summary>
        public Rect? Column;
    }

    sealed class Node
    {
        public required GameObject Go;
        public required string Path;
        public Rect Screen;
        public Matrix3x2 ToScreen;
        public Rect Local;
        public int Order;
        public Rect? Clip;
        public Node? Parent;
    }

    /// <summary>Checks the subtree of <paramref name="root"/> (its active part) and adds what it finds.</summary>
    public void Check(GameObject root, Place place, List<LayoutFinding> found)
    {
        if (!root.ActiveInHierarchy) return;
        var nodes = new List<Node>();
        Collect(root.Transform, null, root.Name, null, nodes);
        var labels = new List<(Node n, Label l, Rect ink, float px)>();
        var images = new List<(Node n, Image i)>();
        var targets = new List<(Node n, Selectable s)>();
        foreach (var n in nodes)
        {
            foreach (var c in n.Go.Components)
            {
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Label l when l.Chars.Length > 0 && l.Color.A > 0.05f && !IsBlank(l.Chars):
                        var (ink, px) = Ink(n, l);
                        labels.Add((n, l, ink, px));
                        break;
                    case Image i when i.Color.A > 0.02f:
                        images.Add((n, i));
                        break;
                    case Selectable s when s.TargetGraphic != null || n.Go.GetComponent<Graphic>() != null:
                        targets.Add((n, s));
                        break;
                }
            }
        }

        void add(FindingKind kind, Node n, string detail) =>
            found.Add(new LayoutFinding(place.Screen, place.Language, place.Size, kind, n.Path, detail));

        foreach (var (n, l, ink, px) in labels)
        {
            var shown = n.Clip is { } clip ? Intersect(ink, clip) : ink;
            if (place.Scrolls) shown = Intersect(shown, place.Window); // the part of the column in view
            if (shown.Width <= 0 || shown.Height <= 0) continue; // scrolled out of its view
            string text = Short(l.Chars);
            // the box: the label's own rect, and a plate the label stands on
            if (Outside(ink, n.Screen, out var by))
                add(FindingKind.TextOverflow, n, $"\"{text}\" {ink.Width:0}x{ink.Height:0} in a box of {n.Screen.Width:0}x{n.Screen.Height:0} ({by})");
            else if (n.Parent is { } p && HasPlate(p.Go) && Outside(ink, p.Screen, out by))
                add(FindingKind.TextOverflow, n, $"\"{text}\" leaves its plate {p.Go.Name} ({by})");
            if (px < MinTextPixels - 0.05f)
                add(FindingKind.TextTooSmall, n, $"\"{text}\" at {px:0.0} px");
            if (!place.Scrolls && Outside(shown, place.Window, out by))
                add(FindingKind.OutsideWindow, n, $"\"{text}\" ({by})");
            if (place.Column is { } col && OutsideSides(shown, col, out by))
                add(FindingKind.OutsideColumn, n, $"\"{text}\" ({by})");
            if (place.Hud is { } hud && !Floats(n) && Overlap(shown, hud, out var ov))
                add(FindingKind.UnderHud, n, $"\"{text}\" {ov}");
            // runs into another text of the panel (a floating label only into another floating label)
            bool floats = Floats(n);
            foreach (var (m, l2, ink2, _) in labels)
            {
                if (ReferenceEquals(m, n) || m.Order < n.Order || IsAncestor(m, n) || IsAncestor(n, m)) continue;
                if (floats != Floats(m)) continue;
                if (Overlap(shown, ink2, out ov))
                    add(FindingKind.TextCollides, n, $"\"{text}\" runs into \"{Short(l2.Chars)}\" ({m.Path}) {ov}");
            }
            // ... or into a picture that is not behind all of it
            // ... or into a picture: one drawn over it, or an icon beside it (what is behind it is its background)
            foreach (var (m, img) in images)
            {
                if (floats || Floats(m) || img.ActiveSprite == null || ReferenceEquals(m, n) || IsAncestor(m, n) || IsAncestor(n, m)) continue;
                bool over = m.Order > n.Order;
                if (!over && (!IsIcon(img.ActiveSprite) || Contains(m.Screen, shown))) continue;
                if (Overlap(shown, m.Screen, out ov))
                    add(FindingKind.TextCollides, n, $"\"{text}\" runs {(over ? "under" : "into")} picture {m.Path} {ov}");
            }
            var (ratio, behind) = ContrastOf(n, l, shown, images, place.Base);
            double need = px >= LargeTextPixels ? MinContrastLarge : MinContrast;
            if (ratio < need - 0.005)
                add(FindingKind.LowContrast, n, $"\"{text}\" {Hex(TextColour(l))} on {Hex(behind)}: {ratio.ToString("0.00", CultureInfo.InvariantCulture)}:1 (needs {need:0.0})");
        }

        foreach (var (n, s) in targets)
        {
            var r = n.Clip is { } clip ? Intersect(n.Screen, clip) : n.Screen;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (n.Clip == null && (n.Screen.Width < MinTargetPixels - 0.5f || n.Screen.Height < MinTargetPixels - 0.5f))
                add(FindingKind.TargetTooSmall, n, $"{n.Screen.Width:0.0}x{n.Screen.Height:0.0} px");
            if (!place.Scrolls && Outside(r, place.Window, out var by))
                add(FindingKind.OutsideWindow, n, by);
            if (place.Column is { } col && OutsideSides(place.Scrolls ? Intersect(r, place.Window) : r, col, out by))
                add(FindingKind.OutsideColumn, n, by);
            if (place.Hud is { } hud && Overlap(r, hud, out var ov))
                add(FindingKind.UnderHud, n, ov);
            foreach (var (m, _) in targets)
            {
                if (Floats(n) || Floats(m)) continue;
                if (m.Order <= n.Order || IsAncestor(m, n) || IsAncestor(n, m)) continue;
                var r2 = m.Clip is { } c2 ? Intersect(m.Screen, c2) : m.Screen;
                if (Overlap(r, r2, out ov)) add(FindingKind.TargetsOverlap, n, $"with {m.Path} {ov}");
            }
        }
    }

    void Collect(Transform t, Node? parent, string path, Rect? clip, List<Node> nodes)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // a faded group shows nothing (a sale label at the end of its fade, a hidden panel)
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group && group.Alpha < 0.05f) return;
        if (!UiLayout.Compute(t, out var m, out var local, out _)) return;
        var screen = UiLayout.Bounds(local, m);
        var node = new Node { Go = go, Path = path, Screen = screen, ToScreen = m, Local = local, Order = nodes.Count, Clip = clip, Parent = parent };
        nodes.Add(node);
        if (go.GetComponent<RectMask2D>() is { Enabled: true })
            clip = clip is { } c ? Intersect(c, screen) : screen;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Collect(child, node, path + "/" + child.Name, clip, nodes);
        }
    }

    /// <summary>The screen rect the text's glyphs take, and the text's size in screen pixels.</summary>
    static (Rect ink, float px) Ink(Node n, Label l)
    {
        var lay = l.Layout;
        var r = n.Local;
        float ax = (int)l.Alignment % 3 * 0.5f, ay = (int)l.Alignment / 3 * 0.5f;
        float x0 = r.X + (lay.BoxWidth < r.Width || !l.Wrap ? ax * (r.Width - lay.BoxWidth) : 0);
        float lineX = x0 + ax * (lay.BoxWidth - lay.Width);
        float top = r.YMax - ay * (r.Height - lay.Height);
        float height = lay.Height;
        if (l.Overflow == TextOverflow.Truncate && height > r.Height + 0.01f) top = r.YMax; // placed from the top
        // the glyphs take about one em of each line box; the font's leading above and below the block is empty
        float leading = MathF.Max(0, lay.LineHeight - lay.Size);
        var local = new Rect(lineX, top - height + leading / 2, lay.Width, MathF.Max(0, height - leading));
        var ink = UiLayout.Bounds(local, n.ToScreen);
        float px = lay.Size * MathF.Sqrt(MathF.Abs(n.ToScreen.GetDeterminant()));
        return (ink, px);
    }

    /// <summary>A floating sale label: it rises over the line on purpose, so only its own kind may not cover it.</summary>
    static bool Floats(Node n)
    {
        for (var p = n; p != null; p = p.Parent) if (p.Go.Name == FloatingName) return true;
        return false;
    }

    public const string FloatingName = "flyGold";

    /// <summary>A picture that stands for something (an icon, an item, a tick or star): text must not run into it.</summary>
    static bool IsIcon(Sprite s)
    {
        var path = s.Texture.FilePath;
        if (path == null) return false;
        return path.Contains("/icons/", StringComparison.Ordinal) || path.Contains("/items/", StringComparison.Ordinal) || path.Contains("/menus/", StringComparison.Ordinal);
    }

    static bool HasPlate(GameObject go) => go.GetComponent<Image>() is { } img && img.Enabled && img.Color.A > 0.3f && img.ActiveSprite != null;

    (double ratio, Color behind) ContrastOf(Node n, Label l, Rect ink, List<(Node n, Image i)> images, Color baseColour)
    {
        var c = ink.Center;
        var under = baseColour;
        foreach (var (m, img) in images)
        {
            if (m.Order > n.Order) break; // drawn after the text
            if (m.Clip is { } clip && !Inside(clip, c)) continue;
            if (!Inside(m.Screen, c)) continue;
            var col = ImageColour(img);
            if (col == null) continue;
            under = ArtColours.Over(col.Value, under);
        }
        var text = TextColour(l);
        return (ArtColours.Contrast(ArtColours.Over(text, under), under), under);
    }

    Color? ImageColour(Image img)
    {
        var c = img.Color;
        if (img.SharedMaterial is { } mat) c = c * mat.Color;
        if (img.ActiveSprite is { } s)
        {
            var mean = art.Mean(s);
            if (mean == null) return null;
            c = new Color(c.R * mean.Value.R, c.G * mean.Value.G, c.B * mean.Value.B, c.A * mean.Value.A);
        }
        if (img.SharedMaterial is { } gm && gm.ShaderName.Contains("Grey", StringComparison.OrdinalIgnoreCase)) c = Grey(c);
        return c;
    }

    static Color TextColour(Label l)
    {
        var c = l.Color;
        if (l.SharedMaterial is { } mat)
        {
            c = c * mat.Color;
            if (mat.ShaderName.Contains("Grey", StringComparison.OrdinalIgnoreCase)) c = Grey(c);
        }
        return c;
    }

    static Color Grey(Color c)
    {
        float y = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(y, y, y, c.A);
    }

    static bool IsAncestor(Node? a, Node b)
    {
        if (a == null) return false;
        for (var p = b.Parent; p != null; p = p.Parent) if (ReferenceEquals(p, a)) return true;
        return false;
    }

    static bool IsBlank(ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (!char.IsWhiteSpace(ch)) return false;
        return true;
    }

    static string Short(ReadOnlySpan<char> s)
    {
        var t = s.ToString().Replace('\n', ' ');
        return t.Length > 28 ? t[..27] + "…" : t;
    }

    static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}";
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    /// <summary>True when <paramref name="inner"/> passes an edge of <paramref name="outer"/> by more than the slack; says by how much.</summary>
    static bool Outside(Rect inner, Rect outer, out string by)
    {
        float l = outer.X - inner.X, t = outer.Y - inner.Y, r = inner.XMax - outer.XMax, b = inner.YMax - outer.YMax;
        var parts = new List<string>(4);
        if (l > Slack) parts.Add($"left {l:0}");
        if (r > Slack) parts.Add($"right {r:0}");
        if (t > Slack) parts.Add($"top {t:0}");
        if (b > Slack) parts.Add($"bottom {b:0}");
        by = parts.Count == 0 ? "" : "past " + string.Join(", ", parts) + " px";
        return parts.Count > 0;
    }

    /// <summary>True when <paramref name="inner"/> (not empty) reaches past the left or right side of <paramref name="column"/>; says how far.</summary>
    public static bool OutsideSides(Rect inner, Rect column, out string by)
    {
        by = "";
        if (inner.Width <= 0 || inner.Height <= 0) return false;
        float l = column.X - inner.X, r = inner.XMax - column.XMax;
        if (l > Slack) by = $"past the column's left side by {l:0} px";
        else if (r > Slack) by = $"past the column's right side by {r:0} px";
        return by.Length > 0;
    }

    /// <summary>True when the two rects share more than the slack both ways; says how much.</summary>
    static bool Overlap(Rect a, Rect b, out string how)
    {
        var i = Intersect(a, b);
        how = $"by {i.Width:0}x{i.Height:0} px";
        return i.Width > Slack && i.Height > Slack;
    }
}

using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Turns rect transforms into rectangles. Each element's rectangle is in its own local units, y up,
/// its pivot at the origin: the anchors pick a region of the parent's rectangle, the size delta is
/// added, and the pivot lands at the anchor reference point plus the anchored position (plus the
/// transform's local position, so moves made through the plain transform add up). Scale and rotation
/// of the transform then apply about the pivot.
/// </summary>
public static class UiLayout
{
    [ThreadStatic] static Transform[]? chain;

    /// <summary>The local rectangle and the matrix into the parent's local units of a child of a parent rectangle.</summary>
    public static void Child(Transform t, Rect parent, out Matrix3x2 toParent, out Rect rect)
    {
        var lp = t.LocalPosition;
        Vector2 pivotPos;
        if (t is RectTransform rt)
        {
            var pmin = parent.Min;
            var psize = parent.Size;
            var amin = pmin + rt.AnchorMin * psize;
            var amax = pmin + rt.AnchorMax * psize;
            var size = amax - amin + rt.SizeDelta;
            pivotPos = amin + (amax - amin) * rt.Pivot + rt.AnchoredPosition + new Vector2(lp.X, lp.Y);
            rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            pivotPos = new Vector2(lp.X, lp.Y);
            rect = default;
        }
        toParent = Local(t, pivotPos);
    }

    static Matrix3x2 Local(Transform t, Vector2 at)
    {
        var s = t.LocalScale;
        float rot = t.LocalEulerAngles.Z;
        if (rot == 0 && s.X == 1 && s.Y == 1) return Matrix3x2.CreateTranslation(at);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(rot * MathF.PI / 180f) * Matrix3x2.CreateTranslation(at);
    }

    /// <summary>A child's rectangle expressed in the parent's local units (its scale and rotation ignored).</summary>
    public static Rect RectInParent(RectTransform t, Rect parent)
    {
        Child(t, parent, out var m, out var r);
        return new Rect(r.X + m.M31, r.Y + m.M32, r.Width, r.Height);
    }

    /// <summary>The root rectangle of a canvas and the matrix from it into target pixels.</summary>
    public static void Root(Canvas canvas, Vector2 target, in Matrix3x2 worldToTarget, out Matrix3x2 toTarget, out Rect rect)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            float s = canvas.ScaleFactor;
            rect = new Rect(0, 0, target.X / s, target.Y / s);
            toTarget = new Matrix3x2(s, 0, 0, -s, 0, target.Y);
            return;
        }
        if (canvas.Transform is RectTransform rt)
        {
            var size = rt.SizeDelta;
            rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        }
        else rect = default;
        toTarget = canvas.Transform.WorldMatrix * worldToTarget;
    }

    /// <summary>
    /// The rectangle of <paramref name="t"/> and the matrix from its local units into screen pixels
    /// (top left, y down). False when it is not under a canvas (the matrix then maps into the topmost
    /// rect transform's units).
    /// </summary>
    public static bool Compute(Transform t, out Matrix3x2 toScreen, out Rect rect, out Canvas? canvas)
    {
        var buf = chain ??= new Transform[32];
        int n = 0;
        int rootIndex = -1;
        canvas = null;
        for (var x = t; x != null; x = x.Parent)
        {
            if (n == buf.Length) { Array.Resize(ref buf, n * 2); chain = buf; }
            buf[n] = x;
            var c = x.GameObject.GetComponent<Canvas>();
            if (c != null && !c.IsDestroyed) { canvas = c; rootIndex = n; }
            n++;
        }
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (canvas == null)
        {
            rootIndex = n - 1;
            var top = buf[rootIndex];
            rect = top is RectTransform trt ? new Rect(-trt.Pivot.X * trt.SizeDelta.X, -trt.Pivot.Y * trt.SizeDelta.Y, trt.SizeDelta.X, trt.SizeDelta.Y) : default;
            toScreen = Matrix3x2.Identity;
        }
        else
        {
            var cam = canvas.Camera ?? Camera.Main;
            var w2s = canvas.RenderMode == RenderMode.WorldSpace && cam != null ? cam.WorldToTargetMatrix(screen) : Matrix3x2.Identity;
            Root(canvas, screen, w2s, out toScreen, out rect);
        }
        for (int i = rootIndex - 1; i >= 0; i--)
        {
            Child(buf[i], rect, out var local, out rect);
            toScreen = local * toScreen;
        }
        Array.Clear(buf, 0, n);
        return canvas != null;
    }

    /// <summary>The local rectangle of a UI element (or of the element a component sits on).</summary>
    public static Rect LocalRect(Transform t)
    {
        Compute(t, out _, out var r, out _);
        return r;
    }

    public static Rect LocalRect(Component c) => LocalRect(c.Transform);

    /// <summary>The axis-aligned bounds in screen pixels (x, y of the top-left corner, y down) of a rectangle through a matrix.</summary>
    public static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}

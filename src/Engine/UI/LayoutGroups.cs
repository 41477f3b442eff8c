using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Stacks its active children from the top down: each child is anchored to the top, placed below the
/// previous one with <see cref="Spacing"/>, and (with <see cref="ControlChildWidth"/>) stretched to the
/// width inside the padding; children keep their own heights. Applied every frame before hit testing
/// and drawing.
/// </summary>
public class VerticalLayoutGroup : Component
{
    internal static Registry<VerticalLayoutGroup> All => PerContext<LayoutGroupsLive>.Get().all;
    /// <summary>The live ones of the current context.</summary>
    sealed class LayoutGroupsLive { public readonly Registry<VerticalLayoutGroup> all = new(static g => g.registryIndex, static (g, i) => g.registryIndex = i); }
    internal int registryIndex = -1;

    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Height the stacked children need, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            float h = PaddingTop + PaddingBottom;
            int n = 0;
            foreach (var c in Transform.Children)
            {
                if (!c.GameObject.ActiveSelf || c is not RectTransform rt) continue;
                h += rt.SizeDelta.Y * c.LocalScale.Y;
                n++;
            }
            return h + Math.Max(0, n - 1) * Spacing;
        }
    }

    protected internal override void OnEnable() { All.Add(this); RenderSystem.Ensure(); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);

    internal void Apply()
    {
        var fitter = GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.IsActiveAndEnabled && fitter.FitVertical && Transform is RectTransform self)
        {
            float want = PreferredHeight;
            if (self.SizeDelta.Y != want) self.SizeDelta = new Vector2(self.SizeDelta.X, want);
        }
        float y = -PaddingTop;
        foreach (var c in Transform.Children)
        {
            if (!c.GameObject.ActiveSelf || c is not RectTransform rt) continue;
            float h = rt.SizeDelta.Y;
            if (ControlChildWidth)
            {
                Set(rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1),
                    new Vector2((PaddingLeft - PaddingRight) / 2, y), new Vector2(-(PaddingLeft + PaddingRight), h));
            }
            else
            {
                Set(rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1),
                    new Vector2((PaddingLeft - PaddingRight) / 2, y), rt.SizeDelta);
            }
            y -= h * c.LocalScale.Y + Spacing;
        }
    }

    static void Set(RectTransform rt, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        if (rt.AnchorMin != amin) rt.AnchorMin = amin;
        if (rt.AnchorMax != amax) rt.AnchorMax = amax;
        if (rt.Pivot != pivot) rt.Pivot = pivot;
        if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}

/// <summary>With a <see cref="VerticalLayoutGroup"/> on the same object: its height follows the stacked children.</summary>
public class ContentSizeFitter : Component
{
    public bool FitVertical { get; set; } = true;
}

using System.Numerics;
using Beltworks.Engine;

namespace Game.Panels;

/// <summary>
/// Lays its listed children side by side, centred in its own width with a gap between them; inactive
/// ones take no room. A follower keeps the x of the child it follows (a second line of text under a first).
/// </summary>
public class CentreRow : Component
{
    public List<RectTransform> items = new();
    /// <summary>Followers and, at the same index, the items they follow.</summary>
    public List<RectTransform> followers = new(), leaders = new();
    public float gap = 16;

    protected override void LateUpdate() => arrange();

    public void arrange()
    {
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        float total = 0;
        int shown = 0;
        foreach (var item in items)
        {
            if (!item.GameObject.ActiveSelf) continue;
            total += item.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        total += gap * (shown - 1);
        float x = (rt.SizeDelta.X - total) / 2;
        foreach (var item in items)
        {
            if (!item.GameObject.ActiveSelf) continue;
            var p = item.AnchoredPosition;
            item.AnchoredPosition = new Vector2(x + item.SizeDelta.X * item.Pivot.X, p.Y);
            x += item.SizeDelta.X + gap;
        }
        for (int i = 0; i < followers.Count && i < leaders.Count; i++)
            followers[i].AnchoredPosition = new Vector2(leaders[i].AnchoredPosition.X, followers[i].AnchoredPosition.Y);
    }
}

using System.Numerics;
using Beltworks.Engine;

namespace Game.Layouts;

/// <summary>
/// The event strip's dark plates, fitted to what the strip shows: one at the left under the countdown
/// items, one at the right under the daily boost, the event button or the note that the events wait for
/// it; where the two would nearly meet (closer than a countdown item's width), one plate across. What
/// the strip does not show is no plate, so the
/// line under an empty part stays in view (and a press there reaches the column). Fitted in the late
/// update, only when an extent changed.
/// </summary>
public sealed class StripPlates : Component
{
    public RectTransform? left, right;
    /// <summary>The countdown items' row; its active children are the items.</summary>
    public RectTransform? row;
    /// <summary>The event parts' root: while it is hidden none of its parts shows.</summary>
    public GameObject? events;
    /// <summary>The parts at the right, each with how far it reaches in from the strip's right edge.</summary>
    public (GameObject part, float reach)[] rightParts = [];
    /// <summary>The row's margin from the strip's left edge; the plates' margin around what they hold.</summary>
    public float rowPad, margin = 16;
    float shownLeft = -1, shownRight = -1, shownWidth = -1;
    const float MergeGap = 160;

    protected override void LateUpdate() => fit();

    public void fit()
    {
        if (left == null || right == null || Transform is not RectTransform strip) return;
        float width = UiLayout.LocalRect(strip).Width;
        float l = 0, r = 0;
        bool eventsOn = events == null || events.ActiveInHierarchy;
        if (row != null && eventsOn)
            for (int i = 0; i < row.ChildCount; i++)
                if (row.GetChild(i) is RectTransform item && item.GameObject.ActiveSelf)
                    l = MathF.Max(l, rowPad + item.AnchoredPosition.X + item.SizeDelta.X * item.LocalScale.X + margin);
        foreach (var (part, reach) in rightParts)
            if (part.ActiveInHierarchy) r = MathF.Max(r, reach + margin);
        // a gap narrower than a countdown item would read as a crack in the strip: one plate across
        if (l > 0 && r > 0 && width - l - r < MergeGap) (l, r) = (width, 0);
        if (l == shownLeft && r == shownRight && width == shownWidth) return;
        (shownLeft, shownRight, shownWidth) = (l, r, width);
        place(left, l);
        place(right, r);
    }

    static void place(RectTransform plate, float w)
    {
        plate.GameObject.SetActive(w > 0);
        if (w > 0) plate.SizeDelta = new Vector2(w, plate.SizeDelta.Y);
    }

    /// <summary>How wide the plates are now, in the strip's units (0: none).</summary>
    public (float left, float right) widths => (MathF.Max(0, shownLeft), MathF.Max(0, shownRight));
}

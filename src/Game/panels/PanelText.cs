using Beltworks.Engine;

namespace Game.Panels;

/// <summary>
/// Keeps the texts of a line panel readable on screen: each label shrinks to fit its box from its own size
/// grown by the player's interface size, and never below <see cref="MinPixels"/> on screen. The panel lives on
/// the line, so its units come out at whatever size the column is drawn: the floor is worked out from the
/// panel's scale on screen whenever the window, the interface size or the camera changed. In a landscape
/// window the column itself grows with the interface size (the cameras come closer), so there the labels
/// keep their sizes; in a portrait window the column already fills the width and only the text can grow.
/// </summary>
public class PanelText : Component
{
    public const float MinPixels = 16;

    /// <summary>The labels under this node with their design sizes (panel units at 100 %), taken at the first look.</summary>
    (Label label, int size)[]? labels;

    float appliedPixels = -1, appliedFactor = -1;

    protected override void LateUpdate() => apply(false);

    // a copy takes its own labels (and their design sizes) at its first look
    protected override void OnCloned(Component original)
    {
        labels = null;
        appliedPixels = appliedFactor = -1;
    }

    (Label, int)[] collect()
    {
        var found = GetComponentsInChildren<Label>(true);
        var list = new (Label, int)[found.Length];
        for (int i = 0; i < found.Length; i++) list[i] = (found[i], found[i].BestFitMaxSize > 0 ? found[i].BestFitMaxSize : found[i].FontSize);
        return list;
    }

    /// <summary>Sets the labels' sizes for the panel's scale on screen now (only when it changed, unless <paramref name="always"/>).</summary>
    public void apply(bool always)
    {
        if (!UiLayout.Compute(Transform, out var m, out _, out _)) return;
        float pixels = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        if (!(pixels > 0) || !float.IsFinite(pixels)) return;
        int w = Screen.Width, h = Screen.Height;
        float factor = w > h ? 1f : UICanvasAdptiveCom.userFactor(w, h);
        if (!always && MathF.Abs(pixels - appliedPixels) < 1e-4f && factor == appliedFactor) return;
        appliedPixels = pixels;
        appliedFactor = factor;
        int floor = (int)MathF.Ceiling(MinPixels / pixels - 0.01f);
        foreach (var (label, size) in labels ??= collect())
        {
            if (label == null) continue;
            int max = Math.Max(floor, (int)MathF.Round(size * factor));
            label.FontSize = max;
            label.BestFitMaxSize = max;
            label.BestFitMinSize = Math.Min(floor, max);
        }
    }
}

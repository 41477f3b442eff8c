namespace LayoutChecks;

/// <summary>What a layout check found wrong with one control.</summary>
public enum FindingKind
{
    /// <summary>The text, after its shrink-to-fit, is larger than its box or its plate (drawn outside it, or cut).</summary>
    TextOverflow,
    /// <summary>The text runs into another control or picture of the same panel.</summary>
    TextCollides,
    /// <summary>The text is drawn smaller than the 16 px floor.</summary>
    TextTooSmall,
    /// <summary>A press target smaller than 44 × 44 px.</summary>
    TargetTooSmall,
    /// <summary>Two press targets of the same panel overlap.</summary>
    TargetsOverlap,
    /// <summary>The contrast of a text on what is drawn behind it is below its threshold.</summary>
    LowContrast,
    /// <summary>A text or control lies (partly) outside the window.</summary>
    OutsideWindow,
    /// <summary>A text, control or item of the main screen lies (partly) left or right of its column.</summary>
    OutsideColumn,
    /// <summary>A text or control of the column lies under the top bar or the event strip.</summary>
    UnderHud,
    /// <summary>Two items at a line's material machine overlap (their drawn boxes): a pile at the mouth.</summary>
    ItemsOverlap,
}

/// <summary>One finding: where (screen, language, size), which control (its path under the panel), and the figures.</summary>
public sealed record LayoutFinding(string Screen, string Language, string Size, FindingKind Kind, string Control, string Detail)
{
    public override string ToString() => $"{Screen,-22} {Language,-3} {Size,-9} {Kind,-15} {Control} — {Detail}";
}

using System.Text.RegularExpressions;

namespace LayoutChecks;

/// <summary>
/// What the layout check reports that is meant (or not mended yet), each with its reason. An entry matches
/// a finding of its kind whose control path matches <see cref="Entry.Control"/> (a regular expression,
/// matched at the end of the path) and, when given, whose detail matches <see cref="Entry.Detail"/>. An
/// entry that matches nothing any more fails the check too, so the list only shrinks.
/// </summary>
public static class LayoutAllowList
{
    public sealed record Entry(FindingKind Kind, string Control, string Reason, string? Detail = null)
    {
        readonly Regex control = new("(^|/)" + Control + "$", RegexOptions.CultureInvariant);
        readonly Regex? detail = Detail == null ? null : new Regex(Detail, RegexOptions.CultureInvariant);

        public bool Matches(LayoutFinding f) => f.Kind == Kind && control.IsMatch(f.Control) && (detail == null || detail.IsMatch(f.Detail));

        public override string ToString() => $"{Kind} {Control}{(Detail == null ? "" : " [" + Detail + "]")}: {Reason}";
    }

    const string NotYet = "not mended yet";

    public static readonly Entry[] Entries =
    [
        new(FindingKind.LowContrast, ".*", "white labels on the palette's green, orange and blue button faces (2.0-2.7:1): LOOK's palette puts white text on coloured buttons; 4.5:1 needs darker button art",
            Detail: "#FFFFFF on #(5CC85A|FF9F1C|3FA2F7|58A7EB|5CB0F8)"),
        new(FindingKind.TextCollides, "tip/titleTxt", "the tip card's glow is a soft light laid over the title on purpose", Detail: "picture CommonTipUI/tip/glow"),

        new(FindingKind.TextOverflow, "tip/msgTxt", NotYet),
        new(FindingKind.TextOverflow, "adsUpBtn/(caption|Text)", NotYet),
        new(FindingKind.TextOverflow, "upBtn/Text", NotYet),
        new(FindingKind.TextOverflow, "buffItem/timeTxt", NotYet),
        new(FindingKind.TextOverflow, "secretBtn/Text", NotYet),
        new(FindingKind.TextCollides, "adsUpBtn/caption", NotYet),
        new(FindingKind.TextCollides, "upBtn/(Text|priceTxt)", NotYet),
        new(FindingKind.TextTooSmall, "engineUI/tracks/.*", NotYet),
        new(FindingKind.TextTooSmall, "buffItem/timeTxt", NotYet),
        new(FindingKind.TextTooSmall, "dailyBoostBtn/Text/label", NotYet),
        new(FindingKind.TextTooSmall, "TopPanelUI/upBtn/Text", NotYet),
        new(FindingKind.TextTooSmall, "tip/msgTxt", NotYet),
        new(FindingKind.TextTooSmall, "(OptionsUI|StatsUI|KeysUI)/card/.*", NotYet),
        new(FindingKind.TargetTooSmall, "upBtnMore", NotYet),
        new(FindingKind.TargetTooSmall, "soundToggle", NotYet),
        new(FindingKind.LowContrast, "adsUpBtn/Text", NotYet),
        new(FindingKind.LowContrast, "TopPanelUI/upBtn/Text", NotYet),
        new(FindingKind.LowContrast, "languagePanelUI/card/Button\\d/Text", NotYet),
        new(FindingKind.LowContrast, "buffItem/timeTxt", NotYet),
        new(FindingKind.UnderHud, "lockPre/Text", NotYet),
    ];

    public static Entry? For(LayoutFinding f)
    {
        foreach (var e in Entries) if (e.Matches(f)) return e;
        return null;
    }
}

using System.Text.RegularExpressions;

namespace LayoutChecks;

/// <summary>
/// What the layout check reports that is meant, or not redone yet, each with its reason. An entry matches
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

    // Findings of parts not redone yet: each names what it waits for. The layout check keeps them in view
    // (the bench's "layout" mode prints them) and fails once one no longer occurs, so the list only shrinks.

    public static readonly Entry[] Entries =
    [
        // meant
        new(FindingKind.LowContrast, ".*", "white labels on the palette's green, orange and blue button faces and plates (2.0-2.7:1): the palette puts white text on coloured buttons; 4.5:1 needs darker button art",
            Detail: "#FFFFFF on #(5CC85A|FF9F1C|3FA2F7|58A7EB|5CB0F8|69B5F6)"),
        new(FindingKind.LowContrast, "(TopPanelUI/upBtn|adsUpBtn)/Text", "a fixed colour of the game's look: the ready level-up button's label 60, 105, 44 and the ready video button's label 198, 133, 37"),
        new(FindingKind.LowContrast, "languagePanelUI/card/Button\\d/Text", "the chosen language's label takes the game's fixed green (66, 112, 50); the tick beside it marks the choice as well", Detail: "#427032"),
        new(FindingKind.TextCollides, "tip/titleTxt", "the tip card's glow is a soft light laid over the title on purpose", Detail: "picture CommonTipUI/tip/glow"),
        new(FindingKind.UnderHud, "lockPre/Text", "the column scrolls under the top bar: at the start the lock marker of the line above the first shows its lower part under the strip, a sign that there is more above"),

    ];

    public static Entry? For(LayoutFinding f)
    {
        foreach (var e in Entries) if (e.Matches(f)) return e;
        return null;
    }
}

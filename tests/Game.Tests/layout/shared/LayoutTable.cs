/*
 * Condenses the tour's findings for reading and compares them with LayoutAllowList in both
 * directions. Format folds findings that share a kind and control into one row, while Unallowed
 * and Stale return the findings without an entry and the entries without a finding.
 */
using System.Text;

namespace LayoutChecks;

/// <summary>The tour's findings as a table: one row per kind and control, with where it shows.</summary>
public static class LayoutTable
{
    public static string Format(IEnumerable<LayoutFinding> findings, bool withAllowed = true)
    {
        var sb = new StringBuilder();
        // The first finding of a group supplies both the row's allow-list entry and its example.
        // False sorts before true, so rows without an entry come first, then by kind and control.
        var rows = findings
            .GroupBy(f => (f.Kind, f.Control))
            .Select(g => (g.Key.Kind, g.Key.Control, Count: g.Count(), Allowed: LayoutAllowList.For(g.First()),
                Screens: Join(g.Select(f => f.Screen)), Languages: Join(g.Select(f => f.Language)), Sizes: Join(g.Select(f => f.Size)), Example: g.First()))
            .Where(r => withAllowed || r.Allowed == null)
            .OrderBy(r => r.Allowed != null).ThenBy(r => r.Kind).ThenBy(r => r.Control);
        foreach (var r in rows)
        {
            sb.Append(r.Allowed != null ? "allowed  " : "FOUND    ");
            sb.Append($"{r.Kind,-15} {r.Control}\n");
            sb.Append($"         {r.Count} times; screens: {r.Screens}; languages: {r.Languages}; sizes: {r.Sizes}\n");
            sb.Append($"         e.g. {r.Example.Screen}, {r.Example.Language}, {r.Example.Size}: {r.Example.Detail}\n");
            if (r.Allowed != null) sb.Append($"         reason: {r.Allowed.Reason}\n");
        }
        return sb.ToString();
    }

    static string Join(IEnumerable<string> items)
    {
        var all = items.Distinct().ToList();
        // Six distinct names are listed in full; seven give five names "and 2 more", so the text
        // never ends in "and 1 more".
        return all.Count > 6 ? $"{string.Join(", ", all.Take(5))} and {all.Count - 5} more" : string.Join(", ", all);
    }

    /// <summary>Findings no entry allows.</summary>
    public static List<LayoutFinding> Unallowed(IEnumerable<LayoutFinding> findings) => findings.Where(f => LayoutAllowList.For(f) == null).ToList();

    /// <summary>Entries that matched nothing.</summary>
    public static List<LayoutAllowList.Entry> Stale(IReadOnlyCollection<LayoutFinding> findings) =>
        LayoutAllowList.Entries.Where(e => !findings.Any(e.Matches)).ToList();
}

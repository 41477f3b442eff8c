using LayoutChecks;

namespace Bench;

/// <summary>
/// "layout": the layout check's whole table — every finding of every screen, language and size, the
/// allowed ones with their reasons — and how long the tour took. Exit code 1 when something is not allowed.
/// </summary>
static class LayoutBench
{
    public static int Run(string[] args)
    {
        bool onlyNew = args.Contains("--new");
        var result = LayoutTour.Run();
        Console.WriteLine(LayoutTable.Format(result.Findings, withAllowed: !onlyNew));
        var found = LayoutTable.Unallowed(result.Findings);
        var stale = LayoutTable.Stale(result.Findings);
        foreach (var e in stale) Console.WriteLine("stale allow-list entry: " + e);
        Console.WriteLine($"{result.Checks} panels on {result.Screens.Count} screens x {LayoutTour.Languages.Length} languages x {LayoutTour.Sizes.Length} sizes in {result.Elapsed.TotalSeconds:0.0} s (checking {result.Checking.Elapsed.TotalSeconds:0.0} s): " +
                          $"{result.Findings.Count} findings, {found.Count} not allowed, {LayoutAllowList.Entries.Length} allow-list entries ({stale.Count} stale)");
        return found.Count == 0 && stale.Count == 0 ? 0 : 1;
    }
}

namespace Bench;

/// <summary>
/// The figures a run measured against their budgets. Every mode reports through here, so the mode
/// "all" can print them together at the end of one run.
/// </summary>
static class Budget
{
    public static readonly List<string> Lines = new();

    /// <summary>Prints and keeps one figure with its budget and "ok" or "over"; returns whether it is within.</summary>
    public static bool Report(string figure, string value, string budget, bool ok)
    {
        var line = $"  {figure,-46} {value,-30} budget {budget,-22} {(ok ? "ok" : "over")}";
        Lines.Add(line);
        Console.WriteLine(line);
        return ok;
    }

    /// <summary>A figure this run cannot measure yet, with the reason.</summary>
    public static void NotMeasured(string figure, string why)
    {
        var line = $"  {figure,-46} not measured yet: {why}";
        Lines.Add(line);
        Console.WriteLine(line);
    }

    /// <summary>Microseconds since <paramref name="start"/> (a <see cref="System.Diagnostics.Stopwatch.GetTimestamp"/> value); allocates nothing.</summary>
    public static double MicrosSince(long start) =>
        (System.Diagnostics.Stopwatch.GetTimestamp() - start) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
}

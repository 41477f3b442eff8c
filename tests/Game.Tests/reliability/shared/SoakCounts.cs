using System.Text;

namespace Reliability;

/// <summary>What a soak or fuzz run counted; printed by the bench command and asserted by the tests.</summary>
public sealed class SoakCounts
{
    public long Frames;
    public long InvariantsChecked;
    public long FaultsInjected;
    public long FilesFuzzed;
    public long Crashes;
    public long Losses;
    public long BrokenInvariants;
    public int Restarts;
    public int Upgrades, LevelUps, Unlocks, EventsTaken, EventsIgnored, ReelsWatched, Pauses, Drags;
    public int SavesRefused;
    /// <summary>Daily boosts pressed; taps on the real buttons with the pointer, and calls of their handlers where the pointer could not reach them.</summary>
    public int DailyBoosts, Taps, TapsByHandler, TipsAnswered;
    /// <summary>Where the player stood at the end of the last segment.</summary>
    public int Level, LinesOpen;
    /// <summary>Managed heap after a full collection, once per simulated hour (bytes).</summary>
    public readonly List<long> HeapPerHour = new();
    /// <summary>The first problems met, for the report (at most <see cref="MaxProblems"/>).</summary>
    public readonly List<string> Problems = new();
    public const int MaxProblems = 20;

    public void Problem(string text)
    {
        if (Problems.Count < MaxProblems) Problems.Add(text);
    }

    public void Add(SoakCounts other)
    {
        Frames += other.Frames; InvariantsChecked += other.InvariantsChecked; FaultsInjected += other.FaultsInjected;
        FilesFuzzed += other.FilesFuzzed; Crashes += other.Crashes; Losses += other.Losses;
        BrokenInvariants += other.BrokenInvariants;
        foreach (var p in other.Problems) Problem(p);
    }

    public bool Clean => Crashes == 0 && Losses == 0 && BrokenInvariants == 0;

    public string Report()
    {
        var s = new StringBuilder();
        s.AppendLine($"frames              {Frames:N0}");
        s.AppendLine($"invariants checked  {InvariantsChecked:N0}");
        s.AppendLine($"faults injected     {FaultsInjected:N0}");
        s.AppendLine($"files fuzzed        {FilesFuzzed:N0}");
        s.AppendLine($"crashes             {Crashes:N0}");
        s.AppendLine($"losses              {Losses:N0}");
        s.AppendLine($"broken invariants   {BrokenInvariants:N0}");
        if (Restarts > 0)
            s.AppendLine($"player              {Restarts} restarts, {Drags} drags, {Upgrades} upgrades, {LevelUps} level-ups, {Unlocks} unlocks, " +
                         $"{EventsTaken} events taken, {EventsIgnored} ignored, {DailyBoosts} daily boosts, {ReelsWatched} reels, {Pauses} pauses, {SavesRefused} saves refused; level {Level}, {LinesOpen} lines");
        if (Taps + TapsByHandler > 0)
            s.AppendLine($"buttons             {Taps} taps with the pointer, {TapsByHandler} by the handler; {TipsAnswered} tips answered");
        if (HeapPerHour.Count > 0)
            s.AppendLine("heap per hour (MB)  " + string.Join(" ", HeapPerHour.Select(b => (b / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        foreach (var p in Problems) s.AppendLine("  problem: " + p);
        return s.ToString();
    }
}

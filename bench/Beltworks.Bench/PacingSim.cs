using System.Globalization;
using System.Numerics;
using System.Text;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Plays the economy headless with three player profiles (<see cref="PacingProfile"/>) to check or
/// make the level table.
///
///   pacing                    plays the packaged level table and prints each profile's milestones
///   pacing --table FILE       plays another table
///   pacing --generate FILE    writes a level table made with the active player (<see cref="Pacing"/>)
///   --days N                  the longest stretch of calendar days played (240)
///   --video-every S           the active player's seconds of play between videos (300)
///   --formula                 plays the economy's formulas alone instead of the rates the real column measures
///   --renovations N           each profile also renovates, N times at least (and to day 120); --days then defaults to 720
///   --calibrate-seconds S     how long each calibration case runs in view and out of view (30)
///   --curve K11,G,KMAX,A,P,P2,C  the table maker's curve; --levels N its number of levels (see <see cref="Pacing"/>)
///   --lines curve|floor|sitting  how the table maker places lines 11..40 (see <see cref="Pacing.LineRule"/>; sitting)
/// </summary>
public static class PacingSim
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        string? generate = null;
        int days = -1;
        int renovations = 0;
        bool formula = false;
        int calibrateSeconds = 30;
        string table = Path.Combine(AppContext.BaseDirectory, "assets", "Android", ResPath.LevelTable);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--generate" && i + 1 < args.Length) generate = args[++i];
            else if (args[i] == "--table" && i + 1 < args.Length) table = args[++i];
            else if (args[i] == "--days" && i + 1 < args.Length) days = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--video-every" && i + 1 < args.Length) PacingPlay.VideoEvery = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--formula") formula = true;
            else if (args[i] == "--renovations" && i + 1 < args.Length) renovations = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--calibrate-seconds" && i + 1 < args.Length) calibrateSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--curve" && i + 1 < args.Length) Pacing.SetCurve(args[++i]);
            else if (args[i] == "--levels" && i + 1 < args.Length) Pacing.MaxLevel = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--lines" && i + 1 < args.Length) Pacing.Lines = Enum.Parse<Pacing.LineRule>(args[++i], ignoreCase: true);
            else
            {
                Console.Error.WriteLine($"pacing: unknown argument {args[i]}");
                return 2;
            }
        }

        if (days < 0) days = renovations > 0 ? 720 : 240;
        // the rates the profiles play with: measured on the real column (before any player is made)
        PacingPlay.Calibration = formula ? PacingCalibration.Formula() : PacingCalibration.Measure(calibrateSeconds);
        PacingPlay.Calibration.Print();

        var units = TableFile.LoadUnit(Path.Combine(AppContext.BaseDirectory, "assets", "Android", ResPath.UnitTable));
        LevelData levels;
        if (generate != null)
        {
            levels = Pacing.Generate(units, days);
            File.WriteAllText(generate, Pacing.Write(levels));
            Console.WriteLine($"wrote {levels.allData.Count} levels to {generate}");
            Console.WriteLine();
        }
        else levels = TableFile.LoadLevel(table);

        Console.WriteLine($"level table: {levels.allData.Count} levels; lines revealed at levels "
            + string.Join(" ", levels.allData.Where(r => r.unlockBeltID > 1).Select(r => $"{r.unlockBeltID}:{r.level}")));
        Console.WriteLine();
        foreach (var profile in PacingProfile.All)
        {
            var play = new PacingPlay(profile, levels, units) { renovationsWanted = renovations };
            play.PlayDays(days);
            Report(play);
        }
        return 0;
    }

    public static readonly string[] Milestones =
        { "first upgrade", "line 2", "line 5", "line 10", "line 20", "line 30", "line 40", "level 100", "level 200", "level 300" };

    static string When(double wall)
    {
        var t = TimeSpan.FromSeconds(wall);
        return $"day {t.Days + 1,3} {t.Hours:00}:{t.Minutes:00}:{t.Seconds:00}";
    }

    static void Report(PacingPlay p)
    {
        var m = p.state;
        Console.WriteLine(p.profile.describe());
        Console.WriteLine("| milestone | when | hours of play |");
        Console.WriteLine("|---|---|---:|");
        var names = Milestones.ToList();
        if (m.maxLevel > 300) names.Add("level " + m.maxLevel);
        foreach (var name in names)
        {
            if (p.milestones.TryGetValue(name, out var at))
                Console.WriteLine($"| {name} | {When(at.wall)} | {at.play / 3600:F2} |");
            else Console.WriteLine($"| {name} | not reached | |");
        }
        Console.WriteLine($"ended at {When(p.wall)}, level {m.level} of {m.maxLevel}, line {m.maxUnlockEngineID}; {p.play / 3600:F1} h of play, {p.events} events, {p.videos} videos");
        Console.WriteLine($"longest stretch of play with no upgrade affordable: {p.longestNoUpgrade / 60:F1} min (ending {When(p.longestNoUpgradeAt).Trim()})");
        Console.WriteLine($"longest stretch of play with nothing to do (no upgrade, level-up or line to open): {p.longestIdle / 60:F1} min (ending {When(p.longestIdleAt).Trim()}); the shortest sitting is {p.profile.sittingSeconds / 60:F0} min");
        double total = p.income.Values.Sum();
        Console.WriteLine("share of income: " + string.Join(", ", p.income.Select(kv => $"{kv.Key} {100 * kv.Value / total:F1} %")));
        if (p.renovationsWanted > 0) ReportRuns(p);
        Console.WriteLine();
    }

    static string Days(double seconds) => (seconds / 86400).ToString("F1", CultureInfo.InvariantCulture);

    static void ReportRuns(PacingPlay p)
    {
        Console.WriteLine();
        Console.WriteLine($"{p.profile.name}: factories, each from its start (the first or a renovation) to its renovation");
        Console.WriteLine("| run | starts | at level | line 40 after (days) | line 40 after (h of play) | vs run 1 | renovated after (days) | blueprints | workshop bought at its start | sittings with nothing bought |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---|---:|");
        double first = -1;
        foreach (var r in p.runs)
        {
            double to40 = r.line40Wall < 0 ? -1 : r.line40Wall - r.startWall;
            if (r.index == 1) first = to40;
            string ratio = to40 < 0 || first <= 0 ? "" : (to40 / first).ToString("F2", CultureInfo.InvariantCulture);
            var items = r.bought.GroupBy(x => x).Select(g => $"{g.Key}×{g.Count()}");
            Console.WriteLine($"| {r.index} | {When(r.startWall).Trim()} | {r.startLevel} | {(to40 < 0 ? "not reached" : Days(to40))} | "
                + $"{(to40 < 0 ? "" : ((r.line40Play - r.startPlay) / 3600).ToString("F1", CultureInfo.InvariantCulture))} | {ratio} | "
                + $"{(r.renovatedWall < 0 ? "" : Days(r.renovatedWall - r.startWall))} | {(r.renovatedWall < 0 ? "" : r.gain.ToString(CultureInfo.InvariantCulture))} | "
                + $"{string.Join(" ", items)} | {r.emptySittings} of {r.sittings} |");
        }
        Console.WriteLine($"sittings before day {PacingPlay.AtLeastDay + 1} with nothing bought: {p.emptySittingsToDay} of {p.sittingsToDay}"
            + (p.emptySittingDays.Count > 0 ? " (days " + string.Join(" ", p.emptySittingDays.Distinct().Take(20)) + ")" : ""));
        Console.WriteLine($"blueprints: {p.state.renovation.record.earned} earned, {p.state.renovation.blueprints} unspent; workshop: "
            + string.Join(", ", p.state.renovation.items.Select(i => $"{i.id} {i.level}/{i.maxLevel}")));
    }

}

/// <summary>
/// The maker of the level table. Levels 1..10 and the lines they reveal are kept as they were (the first
/// minutes); from level 11 on each level asks for K(L) seconds of the active player's plain income
/// (its lines as they stand when it reaches the level, without boosts), and line n (6..40) is revealed
/// at the first level at which the sum of K has passed S(n).
/// </summary>
public static class Pacing
{
    public static int MaxLevel = 500;

    /// <summary>Levels 1..10 as they were: (exp, expUnit, line revealed).</summary>
    static readonly (int exp, int unit, int line)[] First =
    {
        (3000, 0, 1), (1210, 1, 2), (3760, 1, 0), (16100, 1, 3), (54000, 1, 0),
        (110, 2, 0), (403, 2, 4), (1030, 2, 0), (4930, 2, 5), (12800, 2, 0),
    };

    /// <summary>Seconds of plain income that level L asks for (L ≥ 11).</summary>
    public static double K(int level) => Math.Min(KMax, K11 * Math.Pow(Growth, level - 11));
    public static double K11 = 100, Growth = 1.07, KMax = 1500;

    /// <summary>Sum of K over the levels before line n is revealed (n ≥ 6): a power of n − 5, flatter from line 20 on.</summary>
    public static double S(int line) => line <= 20
        ? RevealScale * Math.Pow(line - 5, RevealPower)
        : S(20) * Math.Pow((line - 5) / 15.0, LatePower);
    public static double RevealScale = 700, RevealPower = 2.15, LatePower = 1.75;

    /// <summary>
    /// No level asks for more than this many seconds of the offline rate (the newest line's), so that
    /// the offline earnings of a casual player's shortest absence (5 h, paid for 10 h three times over)
    /// finish a level or more at every visit.
    /// </summary>
    public static double OfflineCap = 54000;

    public static void SetCurve(string text)
    {
        var v = text.Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        (K11, Growth, KMax, RevealScale, RevealPower, LatePower, OfflineCap) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
    }

    /// <summary>Sum of K over the levels 11 .. <paramref name="level"/> − 1.</summary>
    static double SumK(int level)
    {
        double sum = 0;
        for (int lv = 11; lv < level; lv++) sum += K(lv);
        return sum;
    }

    /// <summary>How the table maker places lines 11..40 (lines 6..10 always by the curve).</summary>
    public enum LineRule
    {
        /// <summary>By the curve S(n) alone (the table of before the workshop).</summary>
        Curve,
        /// <summary>By the curve, and also at the first level-up of every sitting that would otherwise open none.</summary>
        Floor,
        /// <summary>One in every sitting of the active player: at its first level-up, unless a line is still waiting.</summary>
        Sitting,
    }

    /// <summary>
    /// Sitting: a line is fully upgraded within minutes of opening (one offline collection pays about 30
    /// times its tracks), so a sitting that opens no line has nothing to buy.
    /// </summary>
    public static LineRule Lines = LineRule.Sitting;

    /// <summary>
    /// Plays the active player and writes the rows as it reaches them: each level's experience (K(L)
    /// seconds of plain income, at most <see cref="OfflineCap"/> seconds of the offline rate) and the
    /// lines. A level-up reveals a line standing up to two levels ahead, so as the player levels up to L
    /// the maker decides whether L + 2 holds the next line: lines 6..10 when the sum of K before it has
    /// passed S(n), later ones as <see cref="Lines"/> says; always two levels or more after the line before.
    /// </summary>
    public static LevelData Generate(UnitData units, int days)
    {
        var levels = new LevelData();
        for (int lv = 1; lv <= MaxLevel; lv++)
        {
            var row = new LevelInfo { level = lv, exp = 999, expUnit = 30 };
            if (lv <= First.Length) (row.exp, row.expUnit, row.unlockBeltID) = First[lv - 1];
            levels.allData.Add(row);
        }
        int lastSet = First.Length, next = 6, last = 9;
        var player = new PacingPlay(PacingProfile.Active, levels, units)
        {
            beforeLevelUp = (lv, p) =>
            {
                int at = lv + 2;
                if (next <= 40 && at > First.Length && at <= MaxLevel && at >= last + 2)
                {
                    bool fresh = p.linesOpenedThisSitting == 0 && p.state.getEngineInfo(next - 1) is not { state: not 2 };
                    bool place = next <= 10 || Lines == LineRule.Curve ? SumK(at) >= S(next)
                        : Lines == LineRule.Floor ? SumK(at) >= S(next) || fresh
                        : fresh;
                    if (place)
                    {
                        levels.getConfigByLv(at)!.unlockBeltID = next;
                        p.SetOpenLevel(next, at);
                        last = at;
                        next++;
                    }
                }
                if (lv <= First.Length) return;
                var row = levels.getConfigByLv(lv)!;
                var ask = new BigInteger(K(lv) * p.PlainRate());
                var cap = (BigInteger)p.OfflineByLevel((int)OfflineCap);
                (row.exp, row.expUnit) = Round(BigInteger.Min(ask, cap));
                lastSet = lv;
            },
        };
        player.PlayDays(days);
        // levels the player never reached keep the step of the last one made
        var made = levels.getConfigByLv(lastSet)!;
        for (int lv = lastSet + 1; lv <= MaxLevel; lv++)
        {
            var row = levels.getConfigByLv(lv)!;
            (row.exp, row.expUnit) = (made.exp, made.expUnit);
        }
        return levels;
    }

    /// <summary>Three significant digits as a mantissa of at least 100 and a power of 1000.</summary>
    public static (int exp, int unit) Round(BigInteger amount)
    {
        if (amount < 100) amount = 100;
        int digits = amount.ToString(CultureInfo.InvariantCulture).Length;
        int unit = (digits - 3) / 3;
        var mantissa = amount / BigInteger.Pow(1000, unit);
        int mDigits = mantissa.ToString(CultureInfo.InvariantCulture).Length;
        var step = BigInteger.Pow(10, Math.Max(0, mDigits - 3));
        mantissa = (mantissa + step / 2) / step * step;
        return ((int)mantissa, unit);
    }

    public static string Write(LevelData levels)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join("\t", TableFile.LevelHeader)).Append('\n');
        foreach (var r in levels.allData)
            sb.Append(CultureInfo.InvariantCulture, $"{r.level}\t{r.exp}\t{r.expUnit}\t{r.unlockBeltID}\n");
        return sb.ToString();
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Plays the economy headless with a simple greedy player to check (or generate) the level table.
/// The player always buys the affordable upgrade with the best gain per gold, presses level-up as
/// soon as it can, takes the plain level-up reward and opens every line the moment its level allows.
/// It takes no bonus event, watches no video and never leaves, so real play is faster.
///
///   pacing                    plays the packaged level table and prints the time to each line
///   pacing --table FILE       plays another table
///   pacing --generate FILE    writes a level table tuned to the target minutes per level
///   --shop-every S, --path L  the player's shopping interval (3 s) and the belt path length (6 units)
/// </summary>
public static class PacingSim
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        string? generate = null;
        string table = Path.Combine(AppContext.BaseDirectory, "assets", "Android", ResPath.LevelTable);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--generate" && i + 1 < args.Length) generate = args[++i];
            else if (args[i] == "--table" && i + 1 < args.Length) table = args[++i];
            else if (args[i] == "--shop-every" && i + 1 < args.Length) Player.ShopEvery = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--path" && i + 1 < args.Length) Player.PathLength = double.Parse(args[++i], CultureInfo.InvariantCulture);
        }

        var units = TableFile.LoadUnit(Path.Combine(AppContext.BaseDirectory, "assets", "Android", ResPath.UnitTable));
        if (generate != null)
        {
            var levels = Pacing.Generate(units);
            File.WriteAllText(generate, Pacing.Write(levels));
            Console.WriteLine($"wrote {levels.allData.Count} levels to {generate}");
            Report(new Player(levels, units).PlayAll());
            return 0;
        }
        var data = TableFile.LoadLevel(table);
        Report(new Player(data, units).PlayAll());
        return 0;
    }

    static void Report(Player.Result r)
    {
        Console.WriteLine("line  opens at level  minutes of play  hours");
        foreach (var (line, level, seconds) in r.lines)
            Console.WriteLine($"{line,4}  {level,14}  {seconds / 60,15:F1}  {seconds / 3600,5:F2}");
        Console.WriteLine();
        Console.WriteLine("level  minutes at level  hours of play at its start");
        foreach (var (level, seconds, start) in r.levels)
            if (level <= 5 || level % 25 == 0 || level == r.levels.Count)
                Console.WriteLine($"{level,5}  {seconds / 60,16:F1}  {start / 3600,10:F2}");
        Console.WriteLine($"total to the last level: {r.totalSeconds / 3600:F1} h");
    }
}

/// <summary>The target curve and the maker of the level table.</summary>
public static class Pacing
{
    public const int MaxLevel = 300;

    /// <summary>The level that reveals line n (2..40): 2 for line 2, then ever wider gaps, line 40 at 175.</summary>
    public static int RevealLevel(int line)
    {
        int k = line - 2;
        return 2 + (int)Math.Round(2.3 * k + 0.0597 * k * k);
    }

    /// <summary>Experience of level 1: a few sales after the tutorial's first upgrade.</summary>
    public const int TutorialExp = 3000;

    /// <summary>Target minutes of play spent at a level from level 2 on.</summary>
    public static double TargetMinutes(int level) => 0.6 + 0.058 * level;

    /// <summary>
    /// Plays level after level; each level's experience is what the player earns by sales in the
    /// level's target time, rounded to three significant digits.
    /// </summary>
    public static LevelData Generate(UnitData units)
    {
        var levels = new LevelData();
        // Line 1 stands in level 1's row: the column builds a line for every row that names one.
        var reveal = new Dictionary<int, int> { [1] = 1 };
        for (int line = 2; line <= 40; line++) reveal[RevealLevel(line)] = line;
        for (int lv = 1; lv <= MaxLevel; lv++)
            levels.allData.Add(new LevelInfo { level = lv, exp = 999_999, expUnit = 200, unlockBeltID = reveal.GetValueOrDefault(lv) });

        var player = new Player(levels, units);
        var first = levels.getConfigByLv(1)!;
        (first.exp, first.expUnit) = (TutorialExp, 0);
        player.PlayFirstLevel();
        for (int lv = 2; lv < MaxLevel; lv++)
        {
            var earned = player.EarnFor(TargetMinutes(lv) * 60);
            var row = levels.getConfigByLv(lv)!;
            (row.exp, row.expUnit) = Round(earned);
            player.LevelUpNow();
        }
        // The last level is never finished; give it the step of the one before.
        var last = levels.getConfigByLv(MaxLevel)!;
        var prev = levels.getConfigByLv(MaxLevel - 1)!;
        (last.exp, last.expUnit) = (prev.exp, prev.expUnit);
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

/// <summary>
/// The greedy player on a real <see cref="GameMgr"/>. Income model, per second:
/// - lines in view (the newest unlocked line and the two below it) sell at the material machine's
///   rate, capped by the belts: at most 23 items on a path of <see cref="PathLength"/> world units,
///   twice the sale price (the permanent doubled-sale bonus);
/// - every other unlocked line earns the hidden-line estimate: about 3.85 cycles a second of
///   trunc(items per minute × r / 15) sales, r in 0.8..1.2, nothing when its productivity level runs
///   more than 30 ahead of its belt level.
/// </summary>
public sealed class Player
{
    public const double Dt = 1.0;
    public const int ViewLines = 3;
    public static double PathLength = 6.0;
    public const int MaxNumItem = 22;
    public const double HiddenCyclesPerSecond = 1 / 0.26;
    public const int SaleScale = 2;
    public const int TrackMax = 100;
    /// <summary>The player looks at the shop every this many seconds.</summary>
    public static double ShopEvery = 3.0;

    readonly GameMgr mgr = new();
    readonly LevelData levels;
    readonly Dictionary<int, double> owed = new();
    readonly Dictionary<(int, BeltUpType, int), (Gold gold, double value)> costs = new();
    readonly Dictionary<(int, int), double> prices = new();
    double time, nextShop;

    public sealed record Result(List<(int line, int level, double seconds)> lines, List<(int level, double seconds, double start)> levels, double totalSeconds);

    public Player(LevelData levels, UnitData units)
    {
        this.levels = levels;
        Clock.Set(new DateTime(2026, 1, 5, 9, 0, 0));
        mgr.build(new Archive(), levels, units);
    }

    /// <summary>Plays until the last level; the times at which each line opened and each level began.</summary>
    public Result PlayAll()
    {
        var lines = new List<(int, int, double)> { (1, 1, 0) };
        var lvTimes = new List<(int, double, double)>();
        double levelStart = 0;
        while (mgr.level < mgr.maxLevel && time < 400 * 3600)
        {
            int before = mgr.level;
            int opened = mgr.getUnlockEngineNum();
            Tick();
            if (mgr.canUpLevel()) LevelUpNow();
            if (mgr.level != before)
            {
                lvTimes.Add((before, time - levelStart, levelStart));
                levelStart = time;
            }
            if (mgr.getUnlockEngineNum() != opened)
                foreach (var info in mgr.engineDic.Values)
                    if (info.state == 2 && !lines.Exists(l => l.Item1 == info.id)) lines.Add((info.id, mgr.level, time));
        }
        return new Result(lines, lvTimes, time);
    }

    /// <summary>Plays <paramref name="seconds"/> and returns the experience earned by sales.</summary>
    public BigInteger EarnFor(double seconds)
    {
        var start = mgr.needExp;
        mgr.needExp = Gold.Parse("1" + new string('0', 300));
        var before = mgr.needExp;
        double end = time + seconds;
        while (time < end) Tick();
        var earned = (BigInteger)(before - mgr.needExp);
        mgr.needExp = start;
        return earned;
    }

    /// <summary>Plays level 1 to its end with the experience of its (finished) row, then levels up.</summary>
    public void PlayFirstLevel()
    {
        mgr.maxExp = mgr.needExp = mgr.curLevelInfo!.getExp();
        while (!mgr.canUpLevel()) Tick();
        LevelUpNow();
    }

    /// <summary>Levels up (the experience counts as complete), takes the reward and opens lines.</summary>
    public void LevelUpNow()
    {
        mgr.needExp = Gold.Zero;
        if (!mgr.upGradeLevel()) return;
        mgr.addGold(mgr.getOffLineGold(mgr.level < 3 ? Config.upLvAwardTime : 540), false);
        OpenLines();
    }

    void OpenLines()
    {
        foreach (var info in mgr.engineDic.Values.OrderBy(i => i.id))
        {
            if (info.state == 2) continue;
            var row = levels.allData.Find(r => r.unlockBeltID == info.id);
            if (row == null || row.level > mgr.level || !mgr.isCanUnlockEngine(info.id)) continue;
            info.state = 2;
            if (info.id > mgr.maxUnlockEngineID) mgr.maxUnlockEngineID = info.id;
        }
    }

    void Tick()
    {
        time += Dt;
        Gold earned = Gold.Zero;
        foreach (var info in mgr.engineDic.Values)
        {
            if (info.state != 2) continue;
            double sales = SalesPerSecond(info, info.productivityLv, info.beltLv) * Dt;
            double due = owed.GetValueOrDefault(info.id) + sales;
            long whole = (long)due;
            owed[info.id] = due - whole;
            if (whole > 0) earned += mgr.getSellPrice(info.id, info.earnLv) * (Gold)(whole * Scale(info));
        }
        if (earned.Sign > 0) mgr.addGold(earned, true);
        if (time >= nextShop)
        {
            Shop();
            nextShop = time + ShopEvery;
        }
    }

    bool InView(EngineInfo info) => info.id > mgr.maxUnlockEngineID - ViewLines;

    int Scale(EngineInfo info) => InView(info) ? SaleScale : 1;

    double SalesPerSecond(EngineInfo info, int prodLv, int beltLv)
    {
        int perMinute = mgr.getProductivity(prodLv);
        if (InView(info))
        {
            double cap = (MaxNumItem + 1) * -mgr.getBeltSpeed(beltLv) / PathLength;
            return Math.Min(perMinute / 60.0, cap);
        }
        if (prodLv - beltLv > 30) return 0;
        return HiddenCyclesPerSecond * HiddenSalesPerCycle(perMinute);
    }

    static readonly Dictionary<int, double> hiddenCache = new();

    /// <summary>Expected trunc(p × r / 15) for r uniform in 0.8..1.2.</summary>
    static double HiddenSalesPerCycle(int perMinute)
    {
        if (hiddenCache.TryGetValue(perMinute, out var v)) return v;
        const int n = 400;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double r = 0.8 + 0.4 * (i + 0.5) / n;
            sum += Math.Truncate(perMinute * r / 15);
        }
        return hiddenCache[perMinute] = sum / n;
    }

    double Income(EngineInfo info, int earnLv, int prodLv, int beltLv) =>
        SalesPerSecond(info, prodLv, beltLv) * Price(info.id, earnLv) * Scale(info);

    double Price(int id, int lv)
    {
        if (!prices.TryGetValue((id, lv), out var p))
            prices[(id, lv)] = p = (double)(BigInteger)mgr.getSellPrice(id, lv);
        return p;
    }

    (Gold gold, double value) Cost(int id, BeltUpType type, int lv)
    {
        if (!costs.TryGetValue((id, type, lv), out var c))
        {
            var g = mgr.getBeltUpNeedGold(id, type, lv);
            costs[(id, type, lv)] = c = (g, (double)(BigInteger)g);
        }
        return c;
    }

    /// <summary>Buys the best gain per gold while it is affordable.</summary>
    void Shop()
    {
        for (int guard = 0; guard < 1000; guard++)
        {
            EngineInfo? bestLine = null;
            BeltUpType bestType = BeltUpType.earn;
            double bestRatio = 0;
            Gold bestCost = Gold.Zero;
            foreach (var info in mgr.engineDic.Values)
            {
                if (info.state != 2) continue;
                double now = Income(info, info.earnLv, info.productivityLv, info.beltLv);
                Consider(info, BeltUpType.earn, info.earnLv, Income(info, info.earnLv + 1, info.productivityLv, info.beltLv) - now, 0);
                bool blocked = !InView(info) && info.productivityLv + 1 - info.beltLv > 30;
                double prodGain = Income(info, info.earnLv, info.productivityLv + 1, blocked ? info.beltLv + 1 : info.beltLv) - now;
                if (blocked)
                    Consider(info, BeltUpType.beltSpeed, info.beltLv, prodGain, Cost(info.id, BeltUpType.productivity, info.productivityLv).value);
                else
                {
                    Consider(info, BeltUpType.productivity, info.productivityLv, prodGain, 0);
                    Consider(info, BeltUpType.beltSpeed, info.beltLv, Income(info, info.earnLv, info.productivityLv, info.beltLv + 1) - now, 0);
                }
            }
            if (bestLine == null || !mgr.canBuy(bestCost)) return;
            mgr.upGradeEngine(bestLine.id, bestType, 1, bestCost);

            void Consider(EngineInfo info, BeltUpType type, int lv, double gain, double extraCost)
            {
                if (lv >= TrackMax || gain <= 0) return;
                var (gold, value) = Cost(info.id, type, lv);
                double ratio = gain / (value + extraCost);
                if (ratio > bestRatio) { bestRatio = ratio; bestLine = info; bestType = type; bestCost = gold; }
            }
        }
    }
}

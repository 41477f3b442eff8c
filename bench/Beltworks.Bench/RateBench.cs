using System.Numerics;
using Beltworks.Engine;
using Game.Events;

namespace Bench;

/// <summary>
/// What a line sells against what its level promises, on the real column: eight lines unlocked with every
/// track at one level, the camera at its start-up place, a boost (or several) running through the boost
/// ledger as the events start them. A line in view (line 7) is counted over a minute of game time; then
/// the camera moves to the bottom of the column, and the same line, now asleep, is counted over another
/// minute of the hidden-line estimate. Promised is the machine's rate (the strongest productivity boost's
/// rate while one runs) in goods a second; earned counts the sale multiplier.
/// </summary>
public static class RateBench
{
    public const int Lines = 8, Measured = 7;
    public static readonly int[] Levels = { 1, 20, 40, 60, 80, 100 };

    /// <summary>One case of boosts running together.</summary>
    public sealed record BoostCase(string name, params BoostLedger.Boost[] boosts)
    {
        public float productivity => boosts.Length == 0 ? 0 : boosts.Max(b => b.productivity);
        public int priceFactor => boosts.Aggregate(1, (p, b) => p * Math.Max(1, b.priceFactor));
    }

    static readonly BoostLedger.Boost Super = new(Config.superAccelerate_speedScale, Config.superAccelerate_productScale, (int)Config.superAccelerate_priceScale, false);
    static readonly BoostLedger.Boost Productivity = new(0, Config.productivityAccelerate_speedScale, (int)Config.productivityAccelerate_priceScale, false);
    static readonly BoostLedger.Boost Virus = new(Config.virusAccelerate_SpeedScale, 0, 1, false);
    static readonly BoostLedger.Boost Doubled = new(0, 0, Config.bottomAds_priceScale, false);

    public static readonly BoostCase[] Cases =
    {
        new("no boost"),
        new("super acceleration (also the daily boost)", Super),
        new("productivity event", Productivity),
        new("faster belts (virus)", Virus),
        new("doubled sale", Doubled),
        new("super + productivity event", Super, Productivity),
        new("productivity event + faster belts", Productivity, Virus),
        new("super + daily boost + doubled sale", Super, Super, Doubled),
    };

    /// <summary>Sales of one line: promised and sold in view, earned out of view (goods and price units a second).</summary>
    public sealed record Rates(int level, BoostCase boost, double promised, double soldInView, double earnedInView, double earnedHidden, int sellScale, int itemsOnBelts, int goodsPerItem)
    {
        public double viewRatio => soldInView / promised;
        public double hiddenRatio => earnedInView > 0 ? earnedHidden / earnedInView : (earnedHidden == 0 ? 1 : double.PositiveInfinity);
    }

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 60;
        Console.WriteLine($"rates: line {Measured} of {Lines}, every track at the level, camera at its start-up place; {seconds} s in view, then {seconds} s out of view; goods a second");
        Console.WriteLine("| productivity level | boost | promised | sold in view | sold / promised | earned out of view / in view | goods a crate | items on belts |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|");
        double worstView = 1, worstHidden = 1;
        foreach (int level in Levels)
            foreach (var boost in Cases)
            {
                var r = Measure(level, boost, seconds);
                Console.WriteLine($"| {level} | {boost.name} | {r.promised:F2} | {r.soldInView:F2} | {r.viewRatio:F3} | {r.hiddenRatio:F3} | {r.goodsPerItem} | {r.itemsOnBelts} |");
                if (Math.Abs(r.viewRatio - 1) > Math.Abs(worstView - 1)) worstView = r.viewRatio;
                if (Math.Abs(r.hiddenRatio - 1) > Math.Abs(worstHidden - 1)) worstHidden = r.hiddenRatio;
            }
        Budget.Report("rates: sold in view / promised, farthest", $"{worstView:F3}", "0.9 to 1.1", worstView >= 0.9 && worstView <= 1.1);
        Budget.Report("rates: out of view / in view, farthest", $"{worstHidden:F3}", "0.9 to 1.1", worstHidden >= 0.9 && worstHidden <= 1.1);
        return 0;
    }

    /// <summary>Lines 1..<see cref="Lines"/> at <paramref name="level"/> on every track (the next one revealed).</summary>
    public static Archive ArchiveAt(int level, int lines = Lines)
    {
        var (levels, _) = FactoryScene.Tables();
        var archive = FactoryScene.PreviewArchive(lines, levels);
        foreach (var info in archive.engineDic!.Values)
            if (info.state == 2) { info.earnLv = level; info.productivityLv = level; info.beltLv = level; }
        return archive;
    }

    public static Rates Measure(int level, BoostCase boost, int seconds = 60) => Measure(ArchiveAt(level), boost, seconds);

    /// <summary>Line <see cref="Measured"/> of <paramref name="archive"/>'s column, in view and then out of view.</summary>
    public static Rates Measure(Archive archive, BoostCase boost, int seconds = 60, int measured = Measured)
    {
        using var host = new HeadlessHost();
        var (levels, units) = FactoryScene.Tables();
        var column = FactoryScene.BuildWith(archive, levels, units);
        host.Step();
        host.StepUntil(() => column.loadFinish, 60 * 120);
        var ledger = new BoostLedger { column = () => column };
        foreach (var b in boost.boosts) ledger.start(b);
        var line = column.GetEngine(measured)!;
        host.StepSeconds(15); // the belts fill up
        long goods0 = line.goodsSold, units0 = line.priceUnitsEarned;
        host.StepSeconds(seconds);
        long goods1 = line.goodsSold, units1 = line.priceUnitsEarned;
        int items = line.getTotalItemNum();
        int sellScale = line.sellScale;
        int perItem = line.beltIn?.materialMachine?.goodsPerDrop() ?? 1;

        var cam = column.scrollMove?.mainCameraTr;
        if (cam != null) cam.Position = new Vector3(cam.Position.X, 0, cam.Position.Z);
        host.StepSeconds(2);
        if (line.GameObject.ActiveSelf) throw new InvalidOperationException($"line {measured} still runs with the camera at the bottom");
        long units2 = line.priceUnitsEarned;
        host.StepSeconds(seconds);
        long units3 = line.priceUnitsEarned;

        var info = line.info!;
        float perMinute = boost.productivity > 1 ? boost.productivity : Economy.productivity(info.productivityLv);
        return new Rates(info.productivityLv, boost, perMinute / 60.0, (goods1 - goods0) / (double)seconds, (units1 - units0) / (double)seconds,
            (units3 - units2) / (double)seconds, sellScale, items, perItem);
    }
}

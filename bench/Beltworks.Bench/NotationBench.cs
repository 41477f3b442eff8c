using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Unit notation against plain decimal conversion of the same amounts, in one run, for amounts of 1 to
/// 670 digits. Every case switches between two amounts of the same length on each call, so no
/// remembered digits can help. Budget: each notation no slower than 1.2 × BigInteger.ToString() at
/// every length.
/// </summary>
static class NotationBench
{
    static readonly int[] DigitCounts = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 15, 18, 19, 20, 25, 30, 38, 39, 40, 50, 60, 100, 200, 300, 500, 670 };
    const double Limit = 1.2;
    // rounds per case: each case's best round is its figure; a short amount's call takes some 20 ns, where
    // eleven rounds left a busy machine's noise in the ratio (1.12 to 1.39 across runs)
    const int Rounds = 31;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        var units = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "Android", "Unit.assetbundle"))
            .Skip(1).Select(l => l.Split('\t')[1]).ToList();
        var mgr = new GameMgr { unitLst = units };
        var rng = new Random(20240307);

        Console.WriteLine("notation: ns per call, two amounts of the same length alternating; ratio to BigInteger.ToString()");
        Console.WriteLine($"{"digits",6} {"ToString",9} {"onePoint",9} {"space(5)",9} {"unit",9}   {"ratios",-20} {"B/call (ToString, onePoint)",-28}");
        double worst = 0;
        int worstDigits = 0;
        // digit counts on the command line measure only those lengths
        var counts = args.Select(a => int.TryParse(a, out var d) ? d : 0).Where(d => d >= 1 && d <= 670).ToArray();
        foreach (int digits in counts.Length > 0 ? counts : DigitCounts)
        {
            var a = RandomAmount(rng, digits);
            var b = RandomAmount(rng, digits);
            BigInteger ba = a.Value, bb = b.Value;
            var cases = new Func<int, string>[]
            {
                i => ((i & 1) == 0 ? ba : bb).ToString(),
                i => mgr.getUnitOnePointString((i & 1) == 0 ? a : b),
                i => mgr.getUnitSpaceString((i & 1) == 0 ? a : b, 5),
                i => mgr.getUnitString((i & 1) == 0 ? a : b),
            };
            var r = MeasureInterleaved(cases);
            double r1 = r[1].ns / r[0].ns, r2 = r[2].ns / r[0].ns, r3 = r[3].ns / r[0].ns;
            double w = Math.Max(r1, Math.Max(r2, r3));
            if (w > worst) { worst = w; worstDigits = digits; }
            Console.WriteLine($"{digits,6} {r[0].ns,9:F1} {r[1].ns,9:F1} {r[2].ns,9:F1} {r[3].ns,9:F1}   {r1,5:F2} {r2,5:F2} {r3,5:F2}    {r[0].bytes,6:F0} {r[1].bytes,6:F0}");
        }
        Budget.Report("4. notation / BigInteger.ToString, 1-670 digits", $"worst {worst:F2}x (at {worstDigits} digits)", $"<= {Limit:F1}x", worst <= Limit);
        return 0;
    }

    static Gold RandomAmount(Random rng, int digits)
    {
        var chars = new char[digits];
        chars[0] = (char)('1' + rng.Next(9));
        for (int i = 1; i < digits; i++) chars[i] = (char)('0' + rng.Next(10));
        return Gold.Parse(new string(chars));
    }

    /// <summary>
    /// Runs every case long enough for the JIT to settle, then measures them in alternating rounds and
    /// keeps each case's best round, so drift of the machine during the run affects all cases alike.
    /// Only the calls are counted: the timer is read from the clock, never made, inside a round.
    /// </summary>
    static (double ns, double bytes)[] MeasureInterleaved(Func<int, string>[] fs)
    {
        var counts = new int[fs.Length];
        for (int c = 0; c < fs.Length; c++)
        {
            int n = 16;
            long warm = Stopwatch.GetTimestamp();
            while (Budget.MicrosSince(warm) < 60_000)
            {
                long t = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) fs[c](i);
                if (Budget.MicrosSince(t) < 5_000) n *= 2;
            }
            counts[c] = n; // about 5-10 ms per round
        }
        var best = Enumerable.Repeat(double.MaxValue, fs.Length).ToArray();
        var bytes = new double[fs.Length];
        for (int round = 0; round < Rounds; round++)
        {
            for (int c = 0; c < fs.Length; c++)
            {
                var f = fs[c];
                int n = counts[c];
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) f(i);
                double us = Budget.MicrosSince(t);
                bytes[c] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
                best[c] = Math.Min(best[c], us * 1000 / n);
            }
        }
        return best.Zip(bytes, (t, b) => (t, b)).ToArray();
    }
}

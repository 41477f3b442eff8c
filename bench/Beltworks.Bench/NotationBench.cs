using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Unit notation against plain decimal conversion of the same amounts, in one run.
/// "same" repeats one amount (the top bar rewriting an unchanged balance); "alternating" switches
/// between two amounts of the same length every call, so no remembered digits can help.
/// Budget: notation no slower than 1.5 × BigInteger.ToString().
/// </summary>
static class NotationBench
{
    static readonly int[] DigitCounts = { 4, 30, 300, 670 };

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        var units = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "Android", "Unit.assetbundle"))
            .Skip(1).Select(l => l.Split('\t')[1]).ToList();
        var mgr = new GameMgr { unitLst = units };
        var rng = new Random(20240307);

        Console.WriteLine($"{"digits",6} {"case",-24} {"ns/call",10} {"B/call",8} {"ratio ns",9} {"ratio B",8}");
        double worst = 0;
        foreach (int digits in DigitCounts)
        {
            var a = RandomAmount(rng, digits);
            var b = RandomAmount(rng, digits);
            BigInteger ba = a.Value, bb = b.Value;

            var cases = new (string name, Func<int, string> f)[]
            {
                ("BigInteger.ToString()", i => ((i & 1) == 0 ? ba : bb).ToString()),
                ("ToString(invariant)", i => ((i & 1) == 0 ? ba : bb).ToString(CultureInfo.InvariantCulture)),
                ("onePoint same", _ => mgr.getUnitOnePointString(a)),
                ("onePoint alternating", i => mgr.getUnitOnePointString((i & 1) == 0 ? a : b)),
                ("space(5) same", _ => mgr.getUnitSpaceString(a, 5)),
                ("space(5) alternating", i => mgr.getUnitSpaceString((i & 1) == 0 ? a : b, 5)),
                ("topBar pair (both)", i => { var g = (i & 1) == 0 ? a : b; mgr.getUnitSpaceString(g, 5); return mgr.getUnitOnePointString(g); }),
            };
            var results = MeasureInterleaved(cases.Select(c => c.f).ToArray());
            var baseline = results[0];
            for (int c = 0; c < cases.Length; c++)
            {
                Print(digits, cases[c].name, results[c], baseline);
                if (c >= 2 && !cases[c].name.StartsWith("topBar")) worst = Math.Max(worst, results[c].ns / baseline.ns);
            }
        }
        Console.WriteLine($"worst single-call ratio (ns, notation / BigInteger.ToString()): {worst:F2}  budget 1.50  {(worst <= 1.5 ? "OK" : "OVER")}");
        return 0;
    }

    static Gold RandomAmount(Random rng, int digits)
    {
        var chars = new char[digits];
        chars[0] = (char)('1' + rng.Next(9));
        for (int i = 1; i < digits; i++) chars[i] = (char)('0' + rng.Next(10));
        return Gold.Parse(new string(chars));
    }

    static void Print(int digits, string name, (double ns, double bytes) r, (double ns, double bytes) baseline) =>
        Console.WriteLine($"{digits,6} {name,-24} {r.ns,10:F1} {r.bytes,8:F1} {r.ns / baseline.ns,9:F2} {r.bytes / baseline.bytes,8:F2}");

    /// <summary>
    /// Runs every case long enough for the JIT to settle (tiering waits ~100 ms before optimising),
    /// then measures them in alternating rounds and keeps each case's best round, so drift of the
    /// machine during the run affects all cases alike.
    /// </summary>
    static (double ns, double bytes)[] MeasureInterleaved(Func<int, string>[] fs)
    {
        var counts = new int[fs.Length];
        for (int c = 0; c < fs.Length; c++)
        {
            int n = 16;
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 300)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < n; i++) fs[c](i);
                if (sw.ElapsedMilliseconds < 20) n *= 2;
            }
            counts[c] = n; // about 20-40 ms per round
        }
        var best = Enumerable.Repeat(double.MaxValue, fs.Length).ToArray();
        var bytes = new double[fs.Length];
        for (int round = 0; round < 7; round++)
        {
            for (int c = 0; c < fs.Length; c++)
            {
                var f = fs[c];
                int n = counts[c];
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < n; i++) f(i);
                sw.Stop();
                bytes[c] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
                best[c] = Math.Min(best[c], sw.Elapsed.TotalNanoseconds / n);
            }
        }
        return best.Zip(bytes, (t, b) => (t, b)).ToArray();
    }
}

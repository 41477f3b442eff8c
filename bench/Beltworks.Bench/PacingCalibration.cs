using Beltworks.Engine;

namespace Bench;

/// <summary>
/// The rates the pacing profiles play with, measured on the real column (<see cref="RateBench"/>): for each
/// band of productivity levels (every track of eight lines at the band's level) and each boost the
/// profiles meet (none; super acceleration, also the daily boost; the productivity event), what a line
/// sells in view against its machine's promised rate, and what the same line earns out of view against
/// that promise. Between two bands the factors are interpolated. The formula alone is the calibration
/// whose factors are all 1 (<see cref="Formula"/>).
/// </summary>
public sealed class PacingCalibration
{
    public static readonly int[] Bands = { 1, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };

    /// <summary>The boosts, by index: 0 none, 1 super acceleration, 2 the productivity event.</summary>
    public static readonly RateBench.BoostCase[] Boosts = { RateBench.Cases[0], RateBench.Cases[1], RateBench.Cases[2] };
    public const int NoBoost = 0, SuperBoost = 1, ProductivityBoost = 2;

    /// <summary>Sold in view / promised, and earned out of view / promised (both in goods), by band and boost.</summary>
    readonly double[,] view = new double[Bands.Length, Boosts.Length], hidden = new double[Bands.Length, Boosts.Length];
    public readonly bool measured;

    PacingCalibration(bool measured) => this.measured = measured;

    /// <summary>Factors of 1: the formula alone.</summary>
    public static PacingCalibration Formula()
    {
        var c = new PacingCalibration(false);
        for (int b = 0; b < Bands.Length; b++)
            for (int k = 0; k < Boosts.Length; k++) c.view[b, k] = c.hidden[b, k] = 1;
        return c;
    }

    /// <summary>Runs the real column for every band and boost, <paramref name="seconds"/> in view and as long out of view.</summary>
    public static PacingCalibration Measure(int seconds = 30)
    {
        var c = new PacingCalibration(true);
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        for (int b = 0; b < Bands.Length; b++)
            for (int k = 0; k < Boosts.Length; k++)
            {
                var r = RateBench.Measure(Bands[b], Boosts[k], seconds);
                c.view[b, k] = r.soldInView / r.promised;
                c.hidden[b, k] = r.earnedHidden / r.sellScale / r.promised;
            }
        Log.ToConsole = toConsole;
        return c;
    }

    /// <summary>Sold in view against the promise, at productivity level <paramref name="level"/> under <paramref name="boost"/>.</summary>
    public double ViewFactor(int level, int boost) => At(view, level, boost);

    /// <summary>Earned out of view against the promise (in goods, before the sale multiplier).</summary>
    public double HiddenFactor(int level, int boost) => At(hidden, level, boost);

    static double At(double[,] table, int level, int boost)
    {
        if (level <= Bands[0]) return table[0, boost];
        for (int b = 1; b < Bands.Length; b++)
            if (level <= Bands[b])
            {
                double t = (level - Bands[b - 1]) / (double)(Bands[b] - Bands[b - 1]);
                return table[b - 1, boost] + t * (table[b, boost] - table[b - 1, boost]);
            }
        return table[Bands.Length - 1, boost];
    }

    public void Print()
    {
        Console.WriteLine(measured
            ? "calibration: the real column, eight lines with every track at the band's level, line 7 in view then out of view; sold (in view) and earned (out of view) against the machine's promised rate"
            : "calibration: none (the formula alone, every factor 1)");
        Console.WriteLine("| productivity level | promised a second | in view: none | super | productivity event | out of view: none | super | productivity event |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (int b = 0; b < Bands.Length; b++)
            Console.WriteLine($"| {Bands[b]} | {Economy.productivity(Bands[b]) / 60.0:F2} | {view[b, 0]:F3} | {view[b, 1]:F3} | {view[b, 2]:F3} | {hidden[b, 0]:F3} | {hidden[b, 1]:F3} | {hidden[b, 2]:F3} |");
        Console.WriteLine();
    }
}

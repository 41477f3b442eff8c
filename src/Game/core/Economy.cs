namespace Game.Core;

/// <summary>
/// The economy's formulas: prices, rates, belt speeds, upgrade costs and offline gold. Pure functions of
/// their arguments, used by the game state, the lines, the panels and the tests.
/// </summary>
public static class Economy
{
    /// <summary>Price of one level of a track at level lv: a quadratic in lv, times 10^id from line 2 on.</summary>
    public static Gold upgradeCost(int id, BeltUpType type, int lv)
    {
        float f = lv;
        float square = f * f;
        float sum = type switch
        {
            BeltUpType.productivity => square * 8f + (float)(20 * lv) + 200f,
            BeltUpType.beltSpeed => square * 8f + (float)(10 * lv) + 50f,
            _ => square * 10f + (float)(50 * lv) + 250f,
        };
        Gold cost = (long)sum;
        return id >= 2 ? cost * Gold.Pow10(id) : cost;
    }

    /// <summary>Sale value of one finished item: lv × 100 × 10^(id − 1).</summary>
    public static Gold sellPrice(int id, int lv)
    {
        Gold price = lv * 100;
        return id > 1 ? price * Gold.Pow10(id - 1) : price;
    }

    /// <summary>Raw items per minute of a line's material machine.</summary>
    public static int productivity(int lv) => lv * 6 + 14;

    /// <summary>Belt velocity; negative is the belt's direction, more negative is faster.</summary>
    public static float beltSpeed(int lv) => lv * -0.038f + -0.6f;

    /// <summary>
    /// The line whose rate pays offline time: the newest unlocked record in insertion order, or the
    /// first record when none is unlocked; null without records.
    /// </summary>
    public static EngineInfo? offlineLine(IReadOnlyList<EngineInfo> records)
    {
        if (records.Count == 0) return null;
        for (int i = records.Count - 1; i >= 0; i--)
            if (records[i].state == 2) return records[i];
        return records[0];
    }

    /// <summary>Gold for <paramref name="seconds"/> of offline time at a line's rate: a quarter of its sale value per minute, per second.</summary>
    public static Gold offlineGold(EngineInfo line, int seconds)
    {
        Gold perMinute = sellPrice(line.id, line.earnLv) * (Gold)productivity(line.productivityLv);
        return perMinute * (Gold)seconds / (Gold)240;
    }

    /// <summary>
    /// Gold that raising a track from level 1 to <paramref name="lv"/> costs: the sum of
    /// <see cref="upgradeCost"/> over the levels 1..lv − 1, worked out in closed form.
    /// </summary>
    public static Gold paidForTrack(int id, BeltUpType type, int lv)
    {
        long n = Math.Max(0, lv - 1);
        var (a, b, c) = type switch
        {
            BeltUpType.productivity => (8L, 20L, 200L),
            BeltUpType.beltSpeed => (8L, 10L, 50L),
            _ => (10L, 50L, 250L),
        };
        Gold sum = (Gold)(a * (n * (n + 1) * (2 * n + 1) / 6) + b * (n * (n + 1) / 2) + c * n);
        return id >= 2 ? sum * Gold.Pow10(id) : sum;
    }

    /// <summary>
    /// Gold it costs to open line <paramref name="id"/> in a renovated factory, where the level no longer
    /// holds the lines back: the line's first earn level times a factor that rises tenfold every
    /// <see cref="LineUnlockRamp"/> lines from 1 at line 2 and stays at 10^<see cref="LineUnlockPower"/> from
    /// line 10 on, so the first lines open within minutes and each later one asks about half of one
    /// offline collection of the line before it, fully upgraded (tuned in the pacing bench).
    /// </summary>
    public static Gold lineUnlockPrice(int id)
    {
        double power = Math.Min(LineUnlockPower, (Math.Clamp(id, 2, 40) - 2) / LineUnlockRamp);
        return upgradeCost(id, BeltUpType.earn, 1) * (Gold)(long)Math.Round(Math.Pow(10, power));
    }

    /// <summary>The power of ten of the unlock factor from line 10 on.</summary>
    public const double LineUnlockPower = 5;
    /// <summary>Lines over which the unlock factor rises tenfold.</summary>
    public const double LineUnlockRamp = 1.6;
}

using System.Numerics;

namespace Game.Core;

/// <summary>
/// How many blueprints a factory is worth. The worth is what the factory earned and kept: the gold on
/// hand plus every level of every track at the price it costs (gold spent on the factory is gold it
/// earned), so it comes from the archive alone. Blueprints = ⌊10 · log10(worth ÷ 10^40)⌋ (none below
/// 10^40): ten for every tenfold of the worth, so waiting longer always pays a little more (a day of a
/// fully upgraded factory's earnings adds about twenty), while a factory traded as soon as line 40 is
/// upgraded gets most of it (see PACING.md).
/// </summary>
public static class RenovationRule
{
    /// <summary>The worth from which a factory gives blueprints: 10^40 gold.</summary>
    public const int ThresholdPower = 40;
    /// <summary>Blueprints for each tenfold of the worth past the threshold.</summary>
    public const int PerDecade = 10;

    /// <summary>The factory's worth: gold on hand plus what its tracks cost.</summary>
    public static Gold worth(GameMgr gm)
    {
        BigInteger sum = gm.gold.Value;
        foreach (var info in gm.engineDic.Values)
        {
            sum += Economy.paidForTrack(info.id, BeltUpType.earn, info.earnLv).Value;
            sum += Economy.paidForTrack(info.id, BeltUpType.productivity, info.productivityLv).Value;
            sum += Economy.paidForTrack(info.id, BeltUpType.beltSpeed, info.beltLv).Value;
        }
        return Gold.From(sum);
    }

    /// <summary>⌊10 · log10(worth ÷ 10^40)⌋ blueprints, 0 below 10^40 (exact at whole powers of ten).</summary>
    public static long blueprintsFor(Gold worth)
    {
        var w = worth.Value;
        if (w.Sign <= 0) return 0;
        // the decimal digits give the whole part exactly; the leading 15 digits the fraction
        var text = w.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int power = text.Length - 1;
        if (power < ThresholdPower) return 0;
        double mantissa = double.Parse(text.Length > 15 ? text[..15] : text, System.Globalization.CultureInfo.InvariantCulture)
            / Math.Pow(10, Math.Min(14, power));
        double decades = power - ThresholdPower + Math.Log10(mantissa);
        return (long)Math.Floor(PerDecade * decades + 1e-9);
    }
}

using System.Numerics;

namespace Game.Core;

/// <summary>
/// How many blueprints a factory is worth. The worth is what the factory earned and kept: the gold on
/// hand plus every level of every track at the price it costs (gold spent on the factory is gold it
/// earned), so it comes from the archive alone. Blueprints = ⌊√(worth ÷ <see cref="ReferenceWorth"/>)⌋:
/// the square root keeps growing without end, so waiting longer always pays a little more, but a
/// hundred times the worth gives only ten times the blueprints (see PACING.md).
/// </summary>
public static class RenovationRule
{
    /// <summary>Worth of one blueprint (10^44 gold): about a fully upgraded line 40 earns in a minute.</summary>
    public const int ReferencePower = 44;
    public static readonly Gold ReferenceWorth = Gold.Pow10(ReferencePower);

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

    /// <summary>⌊√(worth ÷ 10^44)⌋ blueprints.</summary>
    public static long blueprintsFor(Gold worth)
    {
        var q = worth.Value / ReferenceWorth.Value;
        if (q.Sign <= 0) return 0;
        var r = Sqrt(q);
        return r > long.MaxValue / 4 ? long.MaxValue / 4 : (long)r;
    }

    /// <summary>Whole square root (the largest r with r² ≤ n).</summary>
    public static BigInteger Sqrt(BigInteger n)
    {
        if (n.Sign <= 0) return BigInteger.Zero;
        if (n < new BigInteger(1L << 52))
        {
            var r0 = new BigInteger(Math.Sqrt((double)n));
            while (r0 * r0 > n) r0 -= 1;
            while ((r0 + 1) * (r0 + 1) <= n) r0 += 1;
            return r0;
        }
        var x = BigInteger.One << (int)((n.GetBitLength() + 1) / 2);
        while (true)
        {
            var y = (x + n / x) >> 1;
            if (y >= x) return x;
            x = y;
        }
    }
}

using System.Collections;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// The line column: the hidden lines keep earning by an estimate, credited a few times a second. A hidden
/// line earns what it sells in view: its machine's rate (a productivity boost's while one runs) for the
/// game time that passed, at its price times the sale multiplier, and with the gift buff the average
/// worth of a conversion (half of them gifts of six). The part of a sale not yet credited is kept for
/// the next round, so the rate holds whatever the rounds' lengths.
/// </summary>
public partial class BeltScroll
{
    // the estimate is summed in place and credited as it is; it becomes an amount only when read
    readonly GoldTally hiddenSales = new();
    /// <summary>Price units each hidden line has earned and not yet credited (less than one), by place in <see cref="lineOrder"/>.</summary>
    double[] hiddenOwed = Array.Empty<double>();

    /// <summary>What a conversion of the line is worth on average, in sales of one good: 3.5 with the gift buff, else 1.</summary>
    public float giftWorth => havaGiffBuff ? 1f + GiftChancePercent / 100f * (Config.mysteriousGift_priceScale - 1) : 1f;

    /// <summary>Price units a second <paramref name="line"/> earns, in view or by the estimate.</summary>
    public double priceUnitsPerSecond(Engine line) => line.goodsPerSecond() * line.sellScale * giftWorth;

    /// <summary>The hidden lines' earnings, credited a few times a second.</summary>
    IEnumerator hideEngineEarnGold()
    {
        var gm = GameMgr.getInst();
        float last = Time.GameTime;
        while (true)
        {
            // waited out frame by frame: a new wait object every round would be the loop's only garbage
            float until = Time.GameTime + Rng.Range(0.1f, 0.4f);
            while (Time.GameTime < until) yield return null;
            float elapsed = Time.GameTime - last;
            last = Time.GameTime;
            if (hiddenOwed.Length != lineOrder.Length) hiddenOwed = new double[lineOrder.Length];
            hiddenSales.Set(Gold.Zero);
            int sold = 0;
            int newest = gm.maxUnlockEngineID;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                var info = line.info;
                if (info == null || info.state != 2 || line.id == newest || line.GameObject.ActiveSelf) { hiddenOwed[i] = 0; continue; }
                double owed = hiddenOwed[i] + priceUnitsPerSecond(line) * elapsed;
                long units = (long)owed;
                hiddenOwed[i] = owed - units;
                if (units == 0) continue;
                hiddenSales.AddProduct(line.sellPrice, units);
                line.priceUnitsEarned += units;
                int goods = (int)Math.Round(units / (line.sellScale * (double)giftWorth));
                line.goodsSold += goods;
                sold += goods;
            }
            gm.addGold(hiddenSales, true);
            if (sold > 0) countSold(sold);
        }
    }
}

using System.Collections;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: the hidden lines keep earning by an estimate, credited a few times a second.</summary>
public partial class BeltScroll
{
    // the estimate is summed in place and credited as it is; it becomes an amount only when read
    readonly GoldTally hiddenSales = new();

    /// <summary>The hidden lines' earnings, credited a few times a second.</summary>
    IEnumerator hideEngineEarnGold()
    {
        var gm = GameMgr.getInst();
        while (true)
        {
            // waited out frame by frame: a new wait object every round would be the loop's only garbage
            float until = Time.GameTime + Rng.Range(0.1f, 0.4f);
            while (Time.GameTime < until) yield return null;
            hiddenSales.Set(Gold.Zero);
            int sold = 0;
            int newest = gm.maxUnlockEngineID;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                var info = line.info;
                if (info == null || info.state != 2 || line.id == newest || line.GameObject.ActiveSelf) continue;
                if (info.productivityLv - info.beltLv > 30) continue;
                float r = Rng.Range(0.8f, 1.2f);
                int sales = (int)(line.productivity * r / 15);
                if (sales != 0) hiddenSales.AddProduct(line.sellPrice, sales);
                sold += sales;
            }
            gm.addGold(hiddenSales, true);
            if (sold > 0) countSold(sold);
        }
    }
}

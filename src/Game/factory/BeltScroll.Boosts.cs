/*
 * Stores each boost value on the column, then passes it through forLines to unlocked lines; build
 * and unlockEngine later give the stored values to lines that start running.
 */
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: the shared boost values, passed to every unlocked line.</summary>
public partial class BeltScroll
{
    public void setProductivityScale(float scale, int id)
    {
        productivityScale = scale;
        forLines(id, line => line.setProductivityScale(scale));
    }

    public void setSpeedScale(float scale, int id, bool twoBelt)
    {
        speedScale = scale;
        forLines(id, line => line.setSpeedScale(scale, twoBelt));
    }

    public void setSellPriceScale(float scale, int id, bool twoBelt)
    {
        // Multiplies the factor already in force instead of replacing it, and drops the fraction:
        // 1 times 2 gives 2, then 2 times 0.5 gives 1.
        int next = (int)(sellScale * scale);
        sellScale = next < 2 ? 1 : next;
        int value = sellScale;
        forLines(id, line => line.setSellScale(value));
    }

    void forLines(int id, Action<Engine> apply)
    {
        if (id == 0)
        {
            foreach (var line in lineOrder) if (line.isUnlock()) apply(line);
            return;
        }
        var one = GetEngine(id);
        if (one != null && one.isUnlock()) apply(one);
    }
}

using Beltworks.Engine;
using Game.Factory;

namespace Game.Events;

/// <summary>
/// The boosts running now and what they make of the line column's shared values. Each boost is started
/// and ended on its own: the sale multiplier is always the product of the running boosts' factors, the
/// belt speed and the productivity are the strongest running value (0, the lines' own, when none runs),
/// and the gift flag is on while any gift boost runs. So overlapping boosts neither multiply twice nor
/// switch off what another boost still runs.
/// </summary>
public sealed class BoostLedger
{
    /// <summary>One running boost: belt speed (both belts), productivity (items per minute), sale factor, gifts.</summary>
    public readonly record struct Boost(float speed, float productivity, int priceFactor, bool gift);

    readonly Dictionary<int, Boost> running = new();
    int nextId;
    float speed, productivity;
    bool gift;

    /// <summary>The column the values go to; the live one when not given.</summary>
    public Func<BeltScroll?> column = BeltScroll.getInst;

    public int Count => running.Count;
    /// <summary>The product of the running boosts' sale factors: what the column's multiplier must be.</summary>
    public int PriceProduct
    {
        get
        {
            int p = 1;
            foreach (var b in running.Values) p *= Math.Max(1, b.priceFactor);
            return p;
        }
    }
    public float Speed => speed;
    public float Productivity => productivity;

    /// <summary>Starts a boost; the number it returns ends it.</summary>
    public int start(Boost boost)
    {
        int id = ++nextId;
        running[id] = boost;
        var col = column();
        refresh(col);
        if (boost.priceFactor > 1) col?.setSellPriceScale(boost.priceFactor, 0, true);
        return id;
    }

    /// <summary>Ends the boost <paramref name="id"/>; ending one twice, or one never started, does nothing.</summary>
    public bool end(int id)
    {
        if (!running.Remove(id, out var boost)) return false;
        var col = column();
        refresh(col);
        if (boost.priceFactor > 1) col?.setSellPriceScale(1f / boost.priceFactor, 0, true);
        return true;
    }

    /// <summary>Ends every boost (the screen goes away).</summary>
    public void endAll()
    {
        foreach (var id in running.Keys.ToArray()) end(id);
    }

    void refresh(BeltScroll? col)
    {
        float p = 0, s = 0;
        bool g = false;
        foreach (var b in running.Values)
        {
            if (b.productivity > p) p = b.productivity;
            if (b.speed > s) s = b.speed;
            g |= b.gift;
        }
        if (col == null) { productivity = p; speed = s; gift = g; return; }
        if (p != productivity) { productivity = p; col.setProductivityScale(p, 0); }
        if (s != speed) { speed = s; col.setSpeedScale(s, 0, true); }
        if (g != gift) gift = g;
        col.havaGiffBuff = gift;
    }
}

using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: the item pools: raw items and goods per line, and the special items of events and gifts.</summary>
public partial class BeltScroll
{
    /// <summary>A sub-pool of the object pool "beltScroll" for a special item (event kinds and the gift).</summary>
    public void createPool(string name)
    {
        var template = Resources.LoadTemplate(ItemFolder + name);
        if (template == null || beltPool == null) return;
        if (beltPool.HasTemplate(name)) return;
        template.Name = name;
        beltPool.AddTemplate(template, name);
    }

    /// <summary>A line's item pool: raw items or finished goods.</summary>
    public void createPool(string name, int id, bool outItem)
    {
        if (beltMechanismDic.ContainsKey(name)) return;
        string path = id > 40 ? ItemFolder + (outItem ? "emoji28_2" : "emoji28_1") : ItemFolder + name;
        var template = Resources.LoadTemplate(path);
        if (template == null) return;
        beltMechanismDic[name] = template;
        poolMechanisms[name] = new List<Mechanism>();
    }

    public Mechanism? getPoolMechanism(string name, Transform parent)
    {
        if (poolMechanisms.TryGetValue(name, out var idle) && idle.Count > 0)
        {
            var first = idle[0];
            idle.RemoveAt(0);
            return first;
        }
        if (!beltMechanismDic.TryGetValue(name, out var template)) return null;
        var go = GameObject.Instantiate(template, parent, true);
        var mc = go.GetComponent<Mechanism>();
        if (mc == null) return null;
        tototalMechanicsCount += 1;
        mc.curCout = tototalMechanicsCount;
        return mc;
    }

    public void addPoolMechanism(string itemName, Mechanism mc)
    {
        if (!poolMechanisms.TryGetValue(itemName, out var idle))
            poolMechanisms[itemName] = idle = new List<Mechanism>();
        idle.Add(mc);
        mc.pause();
        mc.Transform.Position = new Vector3(10000, mc.curCout * 100, 0);
    }

    /// <summary>The share of conversions that turn into a gift while the gift buff runs, in per cent.</summary>
    public const int GiftChancePercent = 50;

    /// <summary>The waiting event's item (on a line that may carry it), else a gift half the time while the gift buff runs, else none.</summary>
    public GameObject? getSpecialItem(Engine? line = null)
    {
        if (curWaitEventType != gameEventType.none && (line == null || canCarryEventItem(line)))
        {
            var t = beltPool?.Spawn("buff" + (int)curWaitEventType);
            var item = t?.GameObject.GetComponent<BeltItemEvent>();
            if (item != null) item.eventType = curWaitEventType;
            curWaitEventType = gameEventType.none;
            return t?.GameObject;
        }
        if (havaGiffBuff && Rng.Range(0, 100) < GiftChancePercent)
            return beltPool?.Spawn("buff_gift")?.GameObject;
        return null;
    }
}

using Game.Core;
using Game.Events;
using Game.Factory;

namespace Reliability;

/// <summary>
/// The invariants checked after every frame of a soak: gold and experience never below 0, no line
/// record going back, the sale multiplier equal to the product of the event panel's running boosts (on
/// the column and on every running line), no item lost from or doubled in a line's pools, and the game
/// state's bonus records matching the panel's countdown items one to one, the permanent one included.
/// </summary>
internal sealed class SoakChecks
{
    readonly SoakRun run;
    readonly Dictionary<int, (int earn, int prod, int belt, int state)> best = new();
    int bestLevel;
    readonly HashSet<Mechanism> seen = new();
    int lastBroken = -1;

    public SoakChecks(SoakRun run) => this.run = run;

    /// <summary>A start (or restart) sets the marks the records must not fall below.</summary>
    public void Baseline()
    {
        best.Clear();
        foreach (var i in run.gm.engineDic.Values) best[i.id] = (i.earnLv, i.productivityLv, i.beltLv, i.state);
        bestLevel = run.gm.level;
    }

    public void Run()
    {
        Check(Amounts());
        Check(Records());
        Check(SaleMultiplier());
        Check(Pools());
        Check(Bonuses());
        foreach (var extra in run.ExtraChecks) Check(extra(run));
    }

    void Check(string? problem)
    {
        run.Counts.InvariantsChecked++;
        if (problem == null) return;
        run.Counts.BrokenInvariants++;
        // one report per frame is enough to find it again
        if (lastBroken != (int)run.Counts.Frames) run.Counts.Problem($"frame {run.Counts.Frames}: {problem}");
        lastBroken = (int)run.Counts.Frames;
    }

    string? Amounts()
    {
        var gm = run.gm;
        if (gm.gold.Sign < 0) return "gold below 0: " + gm.gold;
        if (gm.needExp.Sign < 0) return "experience needed below 0: " + gm.needExp;
        return null;
    }

    string? Records()
    {
        var gm = run.gm;
        if (gm.level < bestLevel) return $"level went back from {bestLevel} to {gm.level}";
        bestLevel = gm.level;
        if (gm.engineDic.Count < best.Count) return $"line records went from {best.Count} to {gm.engineDic.Count}";
        foreach (var i in gm.engineDic.Values)
        {
            if (best.TryGetValue(i.id, out var b) &&
                (i.earnLv < b.earn || i.productivityLv < b.prod || i.beltLv < b.belt || i.state < b.state))
                return $"line {i.id} went back from {b} to {(i.earnLv, i.productivityLv, i.beltLv, i.state)}";
            best[i.id] = (i.earnLv, i.productivityLv, i.beltLv, i.state);
        }
        return null;
    }

    string? SaleMultiplier()
    {
        var c = run.column;
        int product = run.events.boosts.PriceProduct;
        if (c.sellScale != product) return $"sale multiplier {c.sellScale}, running boosts multiply to {product}";
        foreach (var line in c.allEngines.Values)
            if (line.isUnlock() && line.sellScale != product)
                return $"line {line.id} sells at x{line.sellScale}, the running boosts multiply to {product}";
        return null;
    }

    /// <summary>Every line item ever made is on a belt or idle in its pool, and in one place only.</summary>
    string? Pools()
    {
        var c = run.column;
        seen.Clear();
        int count = 0;
        foreach (var line in c.allEngines.Values)
        {
            foreach (var belt in new[] { line.beltIn, line.beltOut })
            {
                if (belt == null) continue;
                foreach (var mc in belt.itemMachines)
                {
                    if (mc.curCout <= 0) continue; // a bonus event's item or a gift: pooled elsewhere
                    if (!seen.Add(mc)) return $"item {mc.curCout} of line {line.id} is in two places";
                    count++;
                }
            }
        }
        foreach (var idle in c.poolMechanisms.Values)
            foreach (var mc in idle)
            {
                if (!seen.Add(mc)) return $"item {mc.curCout} is on a belt and idle at once, or idle twice";
                count++;
            }
        if (count != c.tototalMechanicsCount) return $"{c.tototalMechanicsCount} items made, {count} on the belts and in the pools";
        return null;
    }

    readonly HashSet<EventBuffInfo> counted = new(ReferenceEqualityComparer.Instance);

    /// <summary>One countdown item per bonus record and one record per item; one boost per item, plus the super acceleration.</summary>
    string? Bonuses()
    {
        var list = run.gm.buffLst;
        var events = run.events;
        var items = events.buffLstTr;
        // A bonus taken from the event button has its record at once and its countdown item when its
        // notice is confirmed: while notices are up, that many records may still wait for their items.
        var tip = Game.Screens.GameUIMgr.getInst()?.tipUI;
        int waiting = tip != null && tip.havaTip ? 1 + tip.waitingCount : 0;
        if (items.Count > list.Count || items.Count < list.Count - waiting)
            return $"{list.Count} bonus records, {items.Count} countdown items";
        counted.Clear();
        foreach (var item in items)
        {
            if (item.IsDestroyed) return "a destroyed countdown item is still in the list";
            var r = item.info;
            if (r == null) return "a countdown item without its record";
            if (!list.Contains(r)) return $"the {r.type} countdown item has no record in the bonus list";
            if (!counted.Add(r)) return $"two countdown items for one {r.type} record";
            if (!r.isPermanent && (r.times < 0 || r.times > r.totalTime))
                return $"the {r.type} bonus has {r.times} of {r.totalTime} s left";
        }
        int permanent = list.Count(r => r.type == gameEventType.ads);
        if (permanent != 1 || !list.Exists(r => r.type == gameEventType.ads && r.isPermanent))
            return $"{permanent} ads bonus records, the permanent one {(list.Exists(r => r.isPermanent) ? "there" : "missing")}";
        int expected = items.Count + (events.isSupperAccelerate ? 1 : 0);
        if (events.boosts.Count != expected)
            return $"{events.boosts.Count} boosts running for {items.Count} countdown items{(events.isSupperAccelerate ? " and the super acceleration" : "")}";
        return null;
    }
}

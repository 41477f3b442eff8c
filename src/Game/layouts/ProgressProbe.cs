using Beltworks.Engine;
using Game.Core;
using Game.Events;

namespace Game.Layouts;

/// <summary>
/// The progress in a few hashes for recordings and their replays (<see cref="StateProbe"/>): the gold, the
/// experience and level, the lines, their tracks, the bonuses, the event cycle, the renovation and its workshop. Nothing to hash before the
/// game state stands. Allocates nothing.
/// </summary>
public static class ProgressProbe
{
    public static readonly string[] Parts = { "gold", "experience and level", "lines", "tracks", "bonuses", "event cycle", "renovation" };

    /// <summary>Line ids a hash looks at (the column holds 40; a few more cost nothing).</summary>
    const int MaxLine = 64;

    public static void Install() => StateProbe.Set(Parts, Fill, Describe);

    static bool Fill(Span<uint> parts)
    {
        if (!GameMgr.hasInst) return false;
        var gm = GameMgr.getInst();
        var (gold, exp) = gm.fingerprints;
        parts[0] = gold;

        var h = new StateProbe.Hasher();
        h.Add(exp);
        h.Add(gm.level);
        h.Add(gm.maxUnlockEngineID);
        parts[1] = h.Value;

        var lines = new StateProbe.Hasher();
        var tracks = new StateProbe.Hasher();
        var dic = gm.engineDic;
        for (int id = 0; id <= MaxLine; id++)
        {
            if (!dic.TryGetValue(id, out var info)) continue;
            lines.Add(id);
            lines.Add(info.state);
            lines.Add(info.unlockAdsNum);
            tracks.Add(id);
            tracks.Add(info.earnLv);
            tracks.Add(info.productivityLv);
            tracks.Add(info.beltLv);
        }
        parts[2] = lines.Value;
        parts[3] = tracks.Value;

        var buffs = new StateProbe.Hasher();
        var list = gm.buffLst;
        for (int i = 0; i < list.Count; i++)
        {
            buffs.Add((int)list[i].type);
            buffs.Add(list[i].times);
            buffs.Add(list[i].totalTime);
            buffs.Add(list[i].isPermanent);
        }
        buffs.Add(gm.useBuffNum);
        buffs.Add(gm.virusAccelerateNum);
        buffs.Add(gm.productivityAccelerateNum);
        buffs.Add(gm.mysteriousGiftNum);
        buffs.Add(gm.superAccelerateNum);
        buffs.Add(gm.mysteriousStatueNum);
        parts[4] = buffs.Value;

        var cycle = new StateProbe.Hasher();
        if (EventUI.getInst() is { } events)
        {
            cycle.Add((int)events.state);
            cycle.Add((int)events.curEventType);
            cycle.Add(events.countdownEnd);
            cycle.Add(events.isSupperAccelerate);
        }
        cycle.Add(gm.dailyBoostDay);
        cycle.Add(gm.guideIndex);
        parts[5] = cycle.Value;

        var renovation = new StateProbe.Hasher();
        var record = gm.renovation.record;
        renovation.Add(record.renovations);
        renovation.Add(record.blueprints);
        renovation.Add(record.earned);
        renovation.Add(record.resetPending);
        foreach (var kind in RenovationShop.Kinds) renovation.Add(record.levelOf(kind.id));
        parts[6] = renovation.Value;
        return true;
    }

    /// <summary>The progress in words, for the message of a replay that differs.</summary>
    static string Describe()
    {
        if (!GameMgr.hasInst) return "no game yet";
        var gm = GameMgr.getInst();
        var open = gm.getUnlockEngineNum();
        var events = EventUI.getInst();
        return $"gold {gm.gold}, level {gm.level}, experience still needed {gm.needExp}, {open} lines running, {gm.buffLst.Count} bonuses, event cycle {events?.state.ToString() ?? "none"}, {gm.renovation.renovations} renovations, {gm.renovation.blueprints} blueprints";
    }
}

using System.Collections.Generic;
using Beltworks.Engine;
using Game.Core;

namespace Game.Core.Save;

/// <summary>
/// A copy of the progress taken on the frame for the autosave's writer thread, which encodes it there.
/// Its record, line records, bonus records, map and list are kept from one autosave to the next, so
/// taking a copy allocates nothing once they have their size; gold and experience are copied as totals
/// word by word and become text only on the writer's thread. The copy keeps what the file shows of the
/// live record: the order of the lines, the bonus list's capacity and empty slots, and one copy for a
/// record that appears twice.
/// </summary>
public sealed class ArchiveSnapshot
{
    readonly Archive record = new();
    readonly Dictionary<int, EngineInfo> lines = new();
    readonly List<EventBuffInfo> bonuses = new();
    readonly List<EngineInfo> lineCopies = new();
    readonly List<EventBuffInfo> bonusCopies = new();
    // live record -> its copy, for records met twice
    readonly Dictionary<object, object> copyOf = new(ReferenceEqualityComparer.Instance);
    readonly GoldTally gold = new(), needExp = new();
    bool amountsAsTotals;

    /// <summary>The copy as last taken (its amounts' texts are those of the live record until <see cref="Encode"/>).</summary>
    internal Archive copy => record;

    /// <summary>Copies <paramref name="live"/>; with <paramref name="state"/>, gold and experience come from the game state's totals.</summary>
    public void Capture(Archive live, GameMgr? state)
    {
        copyOf.Clear();
        var a = record;
        a.level = live.level;
        a.gold = live.gold;
        a.needExp = live.needExp;
        a.loginNum = live.loginNum;
        a.lastOffLineTime = live.lastOffLineTime;
        a.lvOnlineTime = live.lvOnlineTime;
        a.useBuffNum = live.useBuffNum;
        a.guideIndex = live.guideIndex;
        a.dailyBoostDay = live.dailyBoostDay;
        a.secretAgree = live.secretAgree;
        a.virusAccelerateNum = live.virusAccelerateNum;
        a.productivityAccelerateNum = live.productivityAccelerateNum;
        a.mysteriousGiftNum = live.mysteriousGiftNum;
        a.superAccelerateNum = live.superAccelerateNum;
        a.mysteriousStatueNum = live.mysteriousStatueNum;
        a.isEvaluate = live.isEvaluate;
        a.rejectEvaluateNum = live.rejectEvaluateNum;
        a.birthDay = live.birthDay;
        a.preLoginDay = live.preLoginDay;
        a.loginDay = live.loginDay;
        a.preAutoOpenEvaluateTime = live.preAutoOpenEvaluateTime;

        a.engineDic = live.engineDic == null ? null : CopyLines(live.engineDic);
        a.buffLst = live.buffLst == null ? null : CopyBonuses(live.buffLst);

        amountsAsTotals = state != null;
        state?.copyAmountsTo(gold, needExp);
    }

    Dictionary<int, EngineInfo> CopyLines(Dictionary<int, EngineInfo> live)
    {
        lines.Clear(); // a cleared map fills its slots from the start again: the copy keeps the order
        int used = 0;
        foreach (var (id, info) in live)
        {
            EngineInfo? c = null;
            if (info != null && !TryCopied(info, out c))
            {
                if (used == lineCopies.Count) lineCopies.Add(new EngineInfo());
                c = lineCopies[used++];
                c.id = info.id;
                c.earnLv = info.earnLv;
                c.productivityLv = info.productivityLv;
                c.beltLv = info.beltLv;
                c.state = info.state;
                c.unlockAdsNum = info.unlockAdsNum;
                copyOf[info] = c;
            }
            lines.Add(id, c!);
        }
        return lines;
    }

    List<EventBuffInfo> CopyBonuses(List<EventBuffInfo> live)
    {
        bonuses.Clear();
        // the file holds the list's whole array, empty slots included
        if (bonuses.Capacity != live.Capacity) bonuses.Capacity = live.Capacity;
        int used = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var buff = live[i];
            EventBuffInfo? c = null;
            if (buff != null && !TryCopied(buff, out c))
            {
                if (used == bonusCopies.Count) bonusCopies.Add(new EventBuffInfo());
                c = bonusCopies[used++];
                c.type = buff.type;
                c.times = buff.times;
                c.totalTime = buff.totalTime;
                c.isPermanent = buff.isPermanent;
                copyOf[buff] = c;
            }
            bonuses.Add(c!);
        }
        return bonuses;
    }

    bool TryCopied<T>(T live, out T? copied) where T : class
    {
        if (copyOf.TryGetValue(live, out var c)) { copied = (T)c; return true; }
        copied = null;
        return false;
    }

    /// <summary>The copy encoded as the file holds it; on the writer's thread.</summary>
    internal byte[] Encode(BinarySaver saver)
    {
        if (amountsAsTotals)
        {
            record.gold = gold.Value.ToString();
            record.needExp = needExp.Value.ToString();
        }
        var bytes = saver.Encode(record);
        Log.Info(">>>>>>>>>>>>>save finish");
        return bytes;
    }
}

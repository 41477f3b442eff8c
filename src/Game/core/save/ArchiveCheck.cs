using System.Collections.Generic;
using Game.Core;

namespace Game.Core.Save;

/// <summary>
/// The checks an archive's values must pass before the game plays them, one set for both ways in: a
/// pasted save is refused on the first value that fails (<see cref="firstProblem"/>); an archive read
/// at the start is mended (<see cref="mend"/>): a line or bonus record that fails is dropped, an amount
/// or counter out of range is set to a value the game can play, and every valid line is kept.
/// </summary>
public static class ArchiveCheck
{
    /// <summary>Lines of the column: ids 1 to 40.</summary>
    public const int MaxLineId = 40;
    /// <summary>Highest level of a track (the upgrade panel sells none past it).</summary>
    public const int MaxTrackLevel = 100;

    /// <summary>What is wrong with one line record kept under <paramref name="id"/>, or null.</summary>
    public static string? lineProblem(int id, EngineInfo? info)
    {
        if (info == null || info.id != id || id < 1 || id > MaxLineId) return $"line record {id}";
        if (!trackLevelSound(info.earnLv) || !trackLevelSound(info.productivityLv) || !trackLevelSound(info.beltLv))
            return $"line {id} track levels {info.earnLv}/{info.productivityLv}/{info.beltLv}";
        if (info.state != 0 && info.state != 2) return $"line {id} state {info.state}";
        return null;
    }

    static bool trackLevelSound(int lv) => lv is >= 1 and <= MaxTrackLevel;

    /// <summary>What is wrong with one bonus record, or null.</summary>
    public static string? buffProblem(EventBuffInfo? buff)
    {
        if (buff == null || !Enum.IsDefined(buff.type)) return $"a bonus record of kind {(buff == null ? "none" : (int)buff.type)}";
        if (buff.times < 0 || buff.totalTime < 0) return $"bonus {buff.type} with {buff.times} s of {buff.totalTime} s";
        return null;
    }

    /// <summary>The first value the game cannot play, or "" when it can play all of them.</summary>
    /// <param name="maxLevel">Rows of the level table; 0 when it is not loaded (the level is then not checked against it).</param>
    public static string firstProblem(Archive a, int maxLevel)
    {
        if (a.level < 1 || (maxLevel > 0 && a.level > maxLevel)) return $"level {a.level}";
        if (!Gold.TryParse(a.gold, out var gold) || gold.Sign < 0) return $"gold \"{a.gold}\"";
        if (!Gold.TryParse(a.needExp, out var exp) || exp.Sign < 0) return $"needExp \"{a.needExp}\"";
        if (a.loginNum < 0) return $"loginNum {a.loginNum}";
        if (a.engineDic != null)
            foreach (var (id, info) in a.engineDic)
                if (lineProblem(id, info) is { } p) return p;
        if (a.buffLst != null)
            foreach (var buff in a.buffLst)
                if (buffProblem(buff) is { } p) return p;
        return "";
    }

    /// <summary>
    /// Mends <paramref name="a"/> in place so the game can play it: drops the line and bonus records that
    /// fail, and sets an amount that is no whole number or below 0 to 0 and a level or login count below
    /// 1 to 1 (a level past the table is brought into range by the game state). Returns what it changed,
    /// empty when the archive was sound.
    /// </summary>
    public static List<string> mend(Archive a)
    {
        var changed = new List<string>();
        if (a.level < 1) { changed.Add($"level {a.level} (now 1)"); a.level = 1; }
        if (!Gold.TryParse(a.gold, out var gold) || gold.Sign < 0) { changed.Add($"gold \"{a.gold}\" (now 0)"); a.gold = "0"; }
        if (!Gold.TryParse(a.needExp, out var exp) || exp.Sign < 0) { changed.Add($"needExp \"{a.needExp}\" (now 0)"); a.needExp = "0"; }
        // 0 would mark a first run, which starts the progress again: a damaged count is a later run
        if (a.loginNum < 0) { changed.Add($"loginNum {a.loginNum} (now 1)"); a.loginNum = 1; }
        if (a.engineDic != null)
        {
            List<int>? drop = null;
            foreach (var (id, info) in a.engineDic)
                if (lineProblem(id, info) is { } p) { changed.Add(p + " (dropped)"); (drop ??= new()).Add(id); }
            if (drop != null)
            {
                foreach (var id in drop) a.engineDic.Remove(id);
                // the column starts from line 1: a returning player whose line 1 was dropped gets it again
                if (a.loginNum > 0 && !a.engineDic.ContainsKey(1))
                {
                    a.engineDic.Add(1, new EngineInfo { id = 1, earnLv = 1, productivityLv = 1, beltLv = 1, state = 2 });
                    changed.Add("line 1 made again");
                }
            }
        }
        if (a.buffLst != null)
        {
            for (int i = a.buffLst.Count - 1; i >= 0; i--)
                if (buffProblem(a.buffLst[i]) is { } p) { changed.Add(p + " (dropped)"); a.buffLst.RemoveAt(i); }
        }
        return changed;
    }

    /// <summary>
    /// The archive in one line for the log: level, gold and each line's id, track levels and state
    /// ("level 20, gold 1000, lines 1:4/4/2/2,2:5/4/2/2").
    /// </summary>
    public static string summary(Archive a)
    {
        var s = new System.Text.StringBuilder();
        s.Append("level ").Append(a.level).Append(", gold ").Append(a.gold).Append(", lines ");
        if (a.engineDic != null)
        {
            bool first = true;
            foreach (var info in a.engineDic.Values.OrderBy(i => i.id))
            {
                if (!first) s.Append(',');
                first = false;
                s.Append(info.id).Append(':').Append(info.earnLv).Append('/').Append(info.productivityLv).Append('/')
                    .Append(info.beltLv).Append('/').Append(info.state);
            }
        }
        return s.ToString();
    }
}

using System.Collections.Generic;

namespace Game.Core;

/// <summary>
/// All saved progress. The fields are written to the save file in declaration order, and a file is
/// read back by these names; keep names and order as they are.
/// </summary>
public class Archive
{
    public int level = 1;
    /// <summary>Gold on hand as decimal text.</summary>
    public string gold = "0";
    /// <summary>Experience still needed for the current level, as decimal text.</summary>
    public string needExp = "0";
    /// <summary>Number of runs; 0 marks the first run.</summary>
    public int loginNum;
    /// <summary>Local clock ticks of the last save.</summary>
    public long lastOffLineTime;
    /// <summary>Seconds at the current level (not refreshed by a save).</summary>
    public float lvOnlineTime;
    public int useBuffNum;
    /// <summary>Line records by id, in insertion order; none until the game state creates it.</summary>
    public Dictionary<int, EngineInfo>? engineDic;
    /// <summary>Running bonuses in creation order; none until the game state creates it.</summary>
    public List<EventBuffInfo>? buffLst;
    public int guideIndex;
    /// <summary>"yyyyMMdd" day of the last daily free super acceleration.</summary>
    public string dailyBoostDay = "";
    public bool secretAgree;
    public int virusAccelerateNum;
    public int productivityAccelerateNum;
    public int mysteriousGiftNum;
    public int superAccelerateNum;
    public int mysteriousStatueNum;
    public bool isEvaluate;
    public int rejectEvaluateNum;
    /// <summary>"yyyyMMdd" day on which this archive was created.</summary>
    public string? birthDay;
    /// <summary>"yyyyMMdd" day of the previous run.</summary>
    public string? preLoginDay;
    /// <summary>Number of distinct days on which the game was started.</summary>
    public int loginDay;
    /// <summary>Day text of the last automatic rating prompt.</summary>
    public string? preAutoOpenEvaluateTime;
}

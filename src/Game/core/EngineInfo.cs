namespace Game.Core;

/// <summary>
/// Progress of one production line, kept in the save archive. The fields are written to the file
/// in declaration order; keep that order.
/// </summary>
public class EngineInfo
{
    /// <summary>Line id 1..40, also the line's position in the column.</summary>
    public int id;
    /// <summary>Level of the sale-value track.</summary>
    public int earnLv = 1;
    /// <summary>Level of the production-rate track.</summary>
    public int productivityLv = 1;
    /// <summary>Level of the belt-speed track.</summary>
    public int beltLv = 1;
    /// <summary>0 = revealed (shown with its unlock panel, not running), 2 = unlocked (running).</summary>
    public int state;
    /// <summary>Rewarded videos watched toward unlocking this line before its level.</summary>
    public int unlockAdsNum;
}

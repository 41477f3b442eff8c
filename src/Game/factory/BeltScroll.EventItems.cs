using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// The line column: which line may turn the waiting event into its item. A line asleep (out of view,
/// or loading until its first sale) would keep the item and never sell it, so only a line in the
/// camera's view that has sold once, or the newest line (which never sleeps), takes it.
/// </summary>
public partial class BeltScroll
{
    public bool canCarryEventItem(Engine line)
    {
        if (!line.isUnlock()) return false;
        if (line.id == GameMgr.getInst().maxUnlockEngineID) return true;
        if (line.isLoading()) return false;
        var cam = Camera.Main;
        return cam == null || inCameraView(line.Transform.Position.Y, cam.Transform.Position.Y);
    }

    /// <summary>
    /// Sells the riding item of event <paramref name="kind"/> where it stands, as if it had reached the
    /// point of sale (its sale offers the event); false when no such item rides any line.
    /// </summary>
    public bool sellEventItemNow(gameEventType kind)
    {
        for (int i = 0; i < lineOrder.Length; i++)
        {
            var line = lineOrder[i];
            if (sellEventItemOn(line.beltIn, kind) || sellEventItemOn(line.beltOut, kind)) return true;
        }
        return false;
    }

    static bool sellEventItemOn(BeltEngine? drive, gameEventType kind)
    {
        if (drive == null) return false;
        var items = drive.itemMachines;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not BeltItemEvent item || item.eventType != kind || !item.isRun) continue;
            drive.removeMechanism(item);
            item.stop();
            item.sell();
            return true;
        }
        return false;
    }
}

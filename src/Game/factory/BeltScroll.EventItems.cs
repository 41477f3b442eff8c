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
}

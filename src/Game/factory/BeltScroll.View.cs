using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: which lines run: the lines in view, the loading lines, the rest asleep.</summary>
public partial class BeltScroll
{
    public static bool inCameraView(float enginePosY, float cameraY) => enginePosY > cameraY - 6 && enginePosY < cameraY + 6;
    public static bool inLoadingView(float enginePosY, float cameraY) => enginePosY > cameraY - 9 && enginePosY < cameraY + 9;

    public void checkInCameraView(float cameraY)
    {
        int newest = GameMgr.getInst().maxUnlockEngineID;
        for (int i = 0; i < lineOrder.Length; i++)
        {
            var line = lineOrder[i];
            if (line.id == newest) continue;
            var go = line.GameObject;
            float y = line.Transform.Position.Y;
            if (inCameraView(y, cameraY))
            {
                if (!go.ActiveSelf)
                {
                    if (line.isLoading()) curLoadingCount += 1;
                    go.SetActive(true);
                }
                if (y > cameraY + 2 * gapH) cameraViewMaxEngineID = line.id;
                else if (y < cameraY - 2 * gapH) cameraViewMinEngineID = line.id;
            }
            else if (go.ActiveSelf)
            {
                if (loadFinish) go.SetActive(false);
                else if (!inLoadingView(y, cameraY))
                {
                    go.SetActive(false);
                    if (line.isLoading())
                    {
                        curLoadingCount -= 1;
                        loadNext();
                    }
                }
            }
        }
    }

    /// <summary>A line's first sale: it has loaded, so it goes back to sleep unless the camera is on it.</summary>
    public void hideByLoaded(Engine line)
    {
        if (line.id == GameMgr.getInst().maxUnlockEngineID) return;
        curLoadingCount -= 1;
        float camY = Camera.Main != null ? Camera.Main.Transform.Position.Y : 0;
        if (!inCameraView(line.Transform.Position.Y, camY)) line.GameObject.SetActive(false);
        loadNext();
    }

    /// <summary>Wakes the next loading line, searching outwards from the camera.</summary>
    public void loadNext()
    {
        if (curLoadingCount >= maxLoadingCount) return;
        int newest = GameMgr.getInst().maxUnlockEngineID;
        bool up = true, down = true;
        for (int k = 1; k <= 42 && (up || down); k++)
        {
            if (up)
            {
                var line = GetEngine(cameraViewMaxEngineID + k);
                if (line == null || line.id >= newest) up = false;
                else if (tryLoad(line)) return;
            }
            if (down)
            {
                var line = GetEngine(cameraViewMinEngineID - k);
                if (line == null || line.id >= newest) down = false;
                else if (tryLoad(line)) return;
            }
        }
        loadFinish = true;
    }

    bool tryLoad(Engine line)
    {
        if (line.GameObject.ActiveSelf || !line.isLoading()) return false;
        line.GameObject.SetActive(true);
        curLoadingCount += 1;
        return true;
    }
}

using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: which lines run: the lines in view, the loading lines, the rest asleep.</summary>
public partial class BeltScroll
{
    /// <summary>Lines this far beyond the camera view (in world units) keep running while the column loads.</summary>
    public const float LoadingMargin = 3f;
    const float MinLoadingReach = 9f;

    // the view of the last check: the lines shown are re-checked as soon as the camera's view differs from it
    Vector4 checkedView = new(float.NaN);
    float checkedScale = float.NaN;

    /// <summary>Whether a line at <paramref name="enginePosY"/> shows any part in the main camera's view at height <paramref name="cameraY"/>.</summary>
    public static bool inCameraView(float enginePosY, float cameraY) =>
        MathF.Abs(enginePosY - cameraY) < cameraReach(Camera.Main?.OrthographicSize ?? LineGeometry.CameraSize, columnScale);

    /// <summary>Whether a line at <paramref name="enginePosY"/> is near enough to the view at <paramref name="cameraY"/> to keep loading.</summary>
    public static bool inLoadingView(float enginePosY, float cameraY) =>
        MathF.Abs(enginePosY - cameraY) < loadingReach(cameraReach(Camera.Main?.OrthographicSize ?? LineGeometry.CameraSize, columnScale));

    static float columnScale => inst?.screenScale ?? 1f;

    /// <summary>Vertical distance from the camera within which some part of a line is in a view of half-height <paramref name="halfHeight"/>.</summary>
    public static float cameraReach(float halfHeight, float scale) => halfHeight + LineGeometry.PartsReach * scale;

    static float loadingReach(float cameraReach) => MathF.Max(MinLoadingReach, cameraReach + LoadingMargin);

    /// <summary>Whether any part of <paramref name="line"/> lies in the world rectangle <paramref name="view"/> (min x, min y, max x, max y).</summary>
    bool intersects(Engine line, Vector4 view, float reachY)
    {
        var p = line.Transform.Position;
        float reachX = LineGeometry.PartsHalfWidth * screenScale;
        return p.X + reachX > view.X && p.X - reachX < view.Z && p.Y + reachY > view.Y && p.Y - reachY < view.W;
    }

    /// <summary>The main camera's visible rectangle with its centre moved to height <paramref name="cameraY"/>.</summary>
    Vector4 viewAt(float cameraY)
    {
        var cam = scrollMove?.mainCamera ?? Camera.Main;
        float h = cam?.OrthographicSize ?? LineGeometry.CameraSize;
        float w = h * ((float)Screen.Width / Math.Max(1, Screen.Height));
        float x = cam?.Transform.Position.X ?? 0;
        return new Vector4(x - w, cameraY - h, x + w, cameraY + h);
    }

    /// <summary>Re-checks the lines whenever the camera's view changed since the last check, whatever moved it.</summary>
    protected override void LateUpdate()
    {
        if (!built) return;
        var cam = scrollMove?.mainCamera ?? Camera.Main;
        if (cam == null) return;
        if (viewAt(cam.Transform.Position.Y) != checkedView || screenScale != checkedScale)
            checkInCameraView(cam.Transform.Position.Y);
    }

    public void checkInCameraView(float cameraY)
    {
        var view = viewAt(cameraY);
        checkedView = view;
        checkedScale = screenScale;
        float partsReach = LineGeometry.PartsReach * screenScale;
        float loadReach = loadingReach((view.W - view.Y) / 2 + partsReach);
        int newest = GameMgr.getInst().maxUnlockEngineID;
        for (int i = 0; i < lineOrder.Length; i++)
        {
            var line = lineOrder[i];
            if (line.id == newest) continue;
            var go = line.GameObject;
            float y = line.Transform.Position.Y;
            if (intersects(line, view, partsReach))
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
                else if (MathF.Abs(y - cameraY) >= loadReach)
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
        var cam = scrollMove?.mainCamera ?? Camera.Main;
        float camY = cam != null ? cam.Transform.Position.Y : 0;
        if (!intersects(line, viewAt(camY), LineGeometry.PartsReach * screenScale)) line.GameObject.SetActive(false);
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

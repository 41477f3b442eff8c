using Beltworks.Engine;
using Game.Factory;

namespace Game.Layouts;

/// <summary>
/// Raises the camera's upper limit by the height the top bar and the event strip cover, so at the highest view the top line
/// and its controls stand below the bar, whatever the window's shape. A camera closer than the design's
/// (<see cref="ColumnZoom"/>) shows less above its centre, so the limit goes up by what it gave up: the
/// highest view's top edge stays where the design's is. Follows window resizes.
/// </summary>
public sealed class TopBarClearance : Component
{
    public ScrollMove? move;
    public Canvas? canvas;
    /// <summary>Height of the bar on the reference canvas.</summary>
    public float barHeight = MainScreenLayout.HudHeight;
    /// <summary>The cameras' half-height in the design's window.</summary>
    public float designSize = FactoryLayout.CameraSize;
    float? baseMax;
    float added;

    protected override void LateUpdate()
    {
        if (move == null || canvas == null || move.mainCamera == null || Screen.Height <= 0) return;
        // The column sets its limit when it builds; take it from there once, then keep it raised.
        baseMax ??= move.dragMaxY;
        if (move.dragMaxY != baseMax.Value + added) baseMax = move.dragMaxY;
        float size = move.mainCamera.OrthographicSize;
        added = barHeight * canvas.ScaleFactor / Screen.Height * 2 * size + MathF.Max(0, designSize - size);
        move.dragMaxY = baseMax.Value + added;
    }

    /// <summary>How far the limit is raised now: the world height the bar covers, and what a closer camera gave up.</summary>
    public float coveredHeight => added;
}

using Beltworks.Engine;
using Game.Factory;

namespace Game.Layouts;

/// <summary>
/// Raises the camera's upper limit by the height the top bar and the event strip cover, so at the highest view the top line
/// and its controls stand below the bar, whatever the window's shape. Follows window resizes.
/// </summary>
public sealed class TopBarClearance : Component
{
    public ScrollMove? move;
    public Canvas? canvas;
    /// <summary>Height of the bar on the reference canvas.</summary>
    public float barHeight = MainScreenLayout.HudHeight;
    float? baseMax;
    float added;

    protected override void LateUpdate()
    {
        if (move == null || canvas == null || move.mainCamera == null || Screen.Height <= 0) return;
        // The column sets its limit when it builds; take it from there once, then keep it raised.
        baseMax ??= move.dragMaxY;
        if (move.dragMaxY != baseMax.Value + added) baseMax = move.dragMaxY;
        added = barHeight * canvas.ScaleFactor / Screen.Height * 2 * move.mainCamera.OrthographicSize;
        move.dragMaxY = baseMax.Value + added;
    }

    /// <summary>The world height the bar covers now.</summary>
    public float coveredHeight => added;
}

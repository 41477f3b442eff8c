using Beltworks.Engine;
using System.Numerics;
using Game.Factory;
using Game.Panels;

namespace Game.Layouts;

/// <summary>
/// Keeps the line column as wide as the screen column over it in a landscape window: the cameras show the
/// column at the height the screen canvases match. Where a low window holds those canvases at their least
/// scale (<see cref="UICanvasAdptiveCom.MinPadScale"/>) the cameras come closer by the same share, so the
/// lines still fill the screen column; elsewhere the cameras keep the design's size. The measuring camera
/// follows, so a drag moves the lines as far as the pointer moved. A closer camera keeps the top edge of its
/// view where the design's has it: its lower limit goes down by what it gave up, so the lowest view still
/// ends where the design's does (the floor with the game's sign under line 1), and the upper limit likewise
/// (<see cref="TopBarClearance"/>). The player's interface size grows the screen column, and the cameras come
/// closer with it, so the lines and their panels grow too (a size under 100 % leaves them: the panels' text
/// is at its floor there already). Re-applied after every resize and change of the interface size.
/// </summary>
public sealed class ColumnZoom : Component
{
    public Camera? main;
    public Camera? measure;
    public float designSize = FactoryLayout.CameraSize;
    /// <summary>The column's drag, whose lower limit follows the camera's size (none: the limit stays).</summary>
    public ScrollMove? move;
    /// <summary>Screen pixels the main screen covers at the column's foot (a band of buttons), or none.</summary>
    public Func<float>? bottomCover;
    ScreenSizeWatch watch;
    float? baseMin;
    float lowered, zoomLowered, dockLowered;

    protected override void Awake() => apply();

    // The size is taken before any late update, so what fits itself to the view (the backdrop, the side
    // bands) sees the new size in the same frame.
    protected override void Update()
    {
        if (watch.changed() | appliedUser != CanvasScaler.UserScale) apply();
    }

    float appliedUser = 1f;

    protected override void LateUpdate() => keepFoot();

    /// <summary>
    /// Keeps the drag's lower limit below the column's own by what the closer camera gave up and by what a
    /// band at the foot covers, so the lowest view still shows the floor whole above the band.
    /// </summary>
    void keepFoot()
    {
        if (move == null || main == null) return;
        // the column sets its limit when it builds: take it from there, then keep it lowered
        bool fresh = baseMin == null || move.dragMinY != baseMin.Value - lowered;
        if (fresh) baseMin = move.dragMinY;
        float size = main.OrthographicSize;
        float zoomNow = MathF.Max(0, designSize - size);
        float covered = bottomCover?.Invoke() ?? 0;
        float dockNow = covered > 0 && Screen.Height > 0 ? covered / Screen.Height * 2 * size : 0;
        if (!fresh && zoomNow == zoomLowered && dockNow == dockLowered) return;
        var p = main.Transform.Position;
        float zoomBefore = zoomLowered;
        (zoomLowered, dockLowered, lowered) = (zoomNow, dockNow, zoomNow + dockNow);
        move.dragMinY = baseMin!.Value - lowered;
        // The view keeps its top edge where the design's camera has it (what stands under the bar stays): a
        // column that opened above its foot (a player with more lines) and a resized view go up by what the
        // camera gave up. A new player's column opens at its lowered foot: line 1 in the middle, the floor's
        // sign whole under it and line 2's lock just under the strip. The band only lowers the limit: the
        // view does not jump when it comes or goes, and a drag brings the floor up above it.
        if (!fresh) p.Y += zoomNow - zoomBefore;
        else if (p.Y > baseMin!.Value + 1e-3f) p.Y += zoomNow;
        else p.Y = baseMin.Value - zoomNow;
        // a view now past the limit comes back inside
        main.Transform.Position = new Vector3(p.X, MathF.Max(p.Y, move.dragMinY), p.Z);
    }

    /// <summary>How far the lowest view lies below the column's own lower limit now.</summary>
    public float footLowered => lowered;

    public void apply()
    {
        appliedUser = CanvasScaler.UserScale;
        float size = CameraSize(Screen.Width, Screen.Height, designSize);
        if (main != null) main.OrthographicSize = size;
        if (measure != null) measure.OrthographicSize = size;
    }

    /// <summary>The cameras' half-height on a screen of this size.</summary>
    public static float CameraSize(int width, int height, float designSize = FactoryLayout.CameraSize)
    {
        if (width <= height || DeviceUtil.classify(width, height) != ScreenType.Screen_Pad) return designSize;
        return designSize * UICanvasAdptiveCom.ReferenceHeight(height) / 1920f / MathF.Max(1f, UICanvasAdptiveCom.userFactor(width, height));
    }
}

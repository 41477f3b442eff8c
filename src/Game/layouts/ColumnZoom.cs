using Beltworks.Engine;
using Game.Panels;

namespace Game.Layouts;

/// <summary>
/// Keeps the line column as wide as the screen column over it in a landscape window: the cameras show the
/// column at the height the screen canvases match. Where a low window holds those canvases at their least
/// scale (<see cref="UICanvasAdptiveCom.MinPadScale"/>) the cameras come closer by the same share, so the
/// lines still fill the screen column; elsewhere the cameras keep the design's size. The measuring camera
/// follows, so a drag moves the lines as far as the pointer moved. Re-applied after every resize.
/// </summary>
public sealed class ColumnZoom : Component
{
    public Camera? main;
    public Camera? measure;
    public float designSize = FactoryLayout.CameraSize;
    ScreenSizeWatch watch;

    protected override void Awake() => apply();

    protected override void LateUpdate()
    {
        if (watch.changed()) apply();
    }

    public void apply()
    {
        float size = CameraSize(Screen.Width, Screen.Height, designSize);
        if (main != null) main.OrthographicSize = size;
        if (measure != null) measure.OrthographicSize = size;
    }

    /// <summary>The cameras' half-height on a screen of this size.</summary>
    public static float CameraSize(int width, int height, float designSize = FactoryLayout.CameraSize)
    {
        if (width <= height || DeviceUtil.classify(width, height) != ScreenType.Screen_Pad) return designSize;
        return designSize * UICanvasAdptiveCom.ReferenceHeight(height) / 1920f;
    }
}

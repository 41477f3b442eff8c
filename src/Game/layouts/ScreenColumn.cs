using Beltworks.Engine;
using Game.Panels;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The screen canvases' adaptation to wide windows: a screen canvas that matches the height there
/// (<see cref="UICanvasAdptiveCom"/>), and a full-screen node that becomes the centred column over the line
/// column there (<see cref="UguiAdp"/>); on a phone-shaped screen both leave the layout as built.
/// </summary>
public static class ScreenColumn
{
    /// <summary>A screen canvas on the 1080×1920 reference that adapts to the screen's class.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var canvas = UiKit.ScreenCanvas(name, sortingOrder, parent);
        canvas.GameObject.AddComponent<UICanvasAdptiveCom>();
        return canvas;
    }

    /// <summary>A node over the whole of <paramref name="parent"/>, narrowed to the centred column on a wide screen.</summary>
    public static RectTransform Column(string name, Transform parent)
    {
        var rt = UiKit.Fill(name, parent);
        rt.GameObject.AddComponent<UguiAdp>();
        return rt;
    }
}

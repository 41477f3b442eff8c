/*
 * Builds the canvases, boxes and buttons that the UI tests share, and a host whose drawing can be
 * inspected. Button builds on Box, which in turn needs a parent transform, usually that of a
 * Canvas made here.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(float match = 0.5f, int order = 0)
    {
        var go = new GameObject("Canvas", true);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        // 0 scales by window width, 1 by height, and 0.5 by the geometric mean of the two.
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return c;
    }

    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, parent, true);
        go.RectTransform!.SetAnchor(anchor, size);
        go.RectTransform.AnchoredPosition = position;
        // The image gives the box something to draw and to be hit by the pointer.
        go.AddComponent<Image>();
        return go;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, List<string> clicks)
    {
        var go = Box(name, parent, new Vector2(0.5f, 0.5f), size, position);
        var b = go.AddComponent<Button>();
        // Logging the name lets a test check which buttons fired, how often and in what order.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Headless host whose frames are drawn into the recording backend.</summary>
    public static (HeadlessHost host, RecordingBackend rec) DrawingHost(int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(width: width, height: height);
        // The flag and the backend are static, so they apply to the engine as a whole and not just
        // to this host object.
        EngineLoop.RenderEnabled = true;
        var rec = new RecordingBackend();
        Renderer.Backend = rec;
        RenderSystem.Ensure();
        return (host, rec);
    }
}

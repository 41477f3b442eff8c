using System.Numerics;
using Beltworks.Engine;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The tutorial's speech bubble "Prefabs/UI/guideBubble": a light plate with a dark sentence (child "Text"),
/// laid out in hundredths of a world unit (as the line panels are), put beside each step's pointer.
/// </summary>
public static class GuideBubbleLayout
{
    public const string BubblePath = "Prefabs/UI/guideBubble";
    public static readonly Vector2 Size = new(340, 96);

    public static GameObject? Template()
    {
        if (!Resources.HasTemplate(BubblePath)) Resources.RegisterTemplate(BubblePath, Build);
        return Resources.LoadTemplate(BubblePath);
    }

    static GameObject Build()
    {
        var go = new GameObject("bubble", true);
        var rt = go.RectTransform!;
        rt.SizeDelta = Size;
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        UiKit.Image(rt, UiKit.Sprite("ui/panel", 40), Color.White, sliced: true, catchesTouches: false);
        var text = UiKit.Rect("Text", rt, new Vector2(0.5f, 0.5f), Size - new Vector2(24, 14));
        var label = UiKit.Label(text, "", 26, UiKit.Ink);
        label.BestFit = true;
        label.BestFitMinSize = 24;
        label.BestFitMaxSize = 26;
        label.RaycastTarget = false;
        return go;
    }
}

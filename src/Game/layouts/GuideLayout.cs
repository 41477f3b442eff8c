using System.Numerics;
using Beltworks.Engine;
using Game.Anim;
using Game.Guide;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The tutorial's pointer template "Prefabs/UI/guide": a small world-space canvas (one unit a world
/// unit, or a reference pixel times the step's scale under a screen control) with a ring at the point
/// and a glove whose fingertip sits on the origin; two looping states, "point" (a sideways drag along
/// the line) and "point_1" (a tap). It never catches touches.
/// </summary>
public static class GuideLayout
{
    public const string PointerPath = "Prefabs/UI/guide";

    public static void Register() => Resources.RegisterTemplate(PointerPath, BuildPointer);

    /// <summary>The scene's guide (made when there is none yet), with its pointer template.</summary>
    public static Guide.Guide Create()
    {
        if (Guide.Guide.ins is { } existing) return existing;
        Register();
        var guide = new GameObject("Guide").AddComponent<Guide.Guide>();
        guide.guideTr = Resources.LoadTemplate(PointerPath);
        guide.bubbleTr = GuideBubbleLayout.Template();
        return guide;
    }

    static GameObject BuildPointer()
    {
        var go = new GameObject("guide", true);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(1, 1);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 80; // over the line panels (30)

        var ring = UiKit.Rect("ring", rt, new Vector2(0.5f, 0.5f), new Vector2(0.7f, 0.7f));
        UiKit.Image(ring, UiKit.Sprite("menus/guide_ring"), Color.White, catchesTouches: false);
        var hand = UiKit.Rect("hand", rt, new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.99f), pivot: new Vector2(0.22f, 0.955f));
        UiKit.Image(hand, UiKit.Sprite("menus/guide_pointer"), Color.White, catchesTouches: false);
        // The key cap shown instead of the glove while the keyboard or a controller is used (text set by the guide).
        var hint = UiKit.Rect("keyHint", rt, new Vector2(0.5f, 0.5f), new Vector2(150, 56), pivot: new Vector2(0.1f, 0.9f));
        hint.LocalScale = new Vector3(0.01f, 0.01f, 1);
        UiKit.Image(hint, null, UiKit.Ink, catchesTouches: false);
        var cap = UiKit.Rect("cap", hint, new Vector2(0.5f, 0.5f), new Vector2(144, 50));
        UiKit.Image(cap, null, UiKit.Cream, catchesTouches: false);
        var text = UiKit.Label(UiKit.Fill("Text", cap), "", 28, UiKit.Ink);
        text.RaycastTarget = false;
        text.BestFit = true;
        text.BestFitMinSize = 16;
        hint.GameObject.SetActive(false);

        var controller = new AnimatorController("guide") { DefaultState = Guide.Guide.Point1Animation };
        controller.AddState(Guide.Guide.PointAnimation, DragClip());
        controller.AddState(Guide.Guide.Point1Animation, TapClip());
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<ControlAnimation>();
        return go;
    }

    /// <summary>The glove presses, slides right along the line and lifts; the ring fades behind it.</summary>
    static AnimationClip DragClip()
    {
        var clip = new AnimationClip(Guide.Guide.PointAnimation, loop: true);
        clip.AddCurve("hand", ClipProperty.LocalPosition,
            (0f, new Vector3(0.1f, -0.1f, 0)), (0.25f, Vector3.Zero), (1.05f, new Vector3(1.2f, 0, 0)),
            (1.3f, new Vector3(1.3f, -0.1f, 0)), (1.6f, new Vector3(0.1f, -0.1f, 0)));
        clip.AddCurve("ring", ClipProperty.LocalScale,
            (0f, new Vector3(0.4f, 0.4f, 1)), (0.25f, new Vector3(0.8f, 0.8f, 1)), (1.05f, new Vector3(1f, 1f, 1)), (1.6f, new Vector3(0.4f, 0.4f, 1)));
        clip.AddAlphaCurve("ring", (0f, 0f), (0.25f, 1f), (1.05f, 0f), (1.6f, 0f));
        return clip;
    }

    /// <summary>The glove taps twice a second and a half; the ring pulses from the point.</summary>
    static AnimationClip TapClip()
    {
        var clip = new AnimationClip(Guide.Guide.Point1Animation, loop: true);
        clip.AddCurve("hand", ClipProperty.LocalPosition,
            (0f, new Vector3(0.18f, -0.18f, 0)), (0.3f, Vector3.Zero), (0.5f, new Vector3(0.18f, -0.18f, 0)), (1f, new Vector3(0.18f, -0.18f, 0)));
        clip.AddCurve("ring", ClipProperty.LocalScale,
            (0f, new Vector3(0.3f, 0.3f, 1)), (0.3f, new Vector3(0.5f, 0.5f, 1)), (0.9f, new Vector3(1.2f, 1.2f, 1)), (1f, new Vector3(1.2f, 1.2f, 1)));
        clip.AddAlphaCurve("ring", (0f, 0f), (0.3f, 1f), (0.9f, 0f), (1f, 0f));
        return clip;
    }
}

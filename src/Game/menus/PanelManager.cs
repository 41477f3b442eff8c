using Beltworks.Engine;

namespace Game.Menus;

/// <summary>
/// The front of the panel stack: opens panels by name into its canvas's child "UI" and closes them
/// again through <see cref="WindowSwitch"/>. Made on first use from the canvas template
/// "Prefabs/UI/Common/UI_Canvas".
/// </summary>
public class PanelManager : Component
{
    public const string CanvasPath = "Prefabs/UI/Common/UI_Canvas";
    public const string CanvasName = "UI_Canvas";
    public const string UIChild = "UI";

    static PanelManager? inst { get => Single<PanelManager>.Value; set => Single<PanelManager>.Value = value; }

    /// <summary>The panel manager; made from the canvas template when there is none.</summary>
    public static PanelManager instance
    {
        get
        {
            if (inst != null && !inst.IsDestroyed) return inst;
            GameObject go;
            var template = Resources.LoadTemplate(CanvasPath);
            if (template != null) go = GameObject.Instantiate(template);
            else
            {
                Log.Warn($"panel manager: no canvas template {CanvasPath}, using a bare canvas");
                go = new GameObject(CanvasName, true);
                go.AddComponent<Canvas>();
                var ui = new GameObject(UIChild, go.Transform, rect: true);
                ((RectTransform)ui.Transform).Stretch();
            }
            go.Transform.SetAsLastSibling();
            go.Name = CanvasName;
            if (go.GetComponent<Canvas>() is { } canvas)
            {
                canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
                canvas.Camera = Camera.Main;
            }
            inst = go.GetComponent<PanelManager>() ?? go.AddComponent<PanelManager>();
            return inst;
        }
    }

    public WindowSwitch windowSwitch = null!;
    /// <summary>Where panels go by default: the canvas child "UI" (the canvas itself without one).</summary>
    public Transform UITransform = null!;

    protected override void Awake()
    {
        inst = this;
        windowSwitch = GetComponent<WindowSwitch>() ?? GameObject.AddComponent<WindowSwitch>();
        UITransform = Transform.Find(UIChild) ?? Transform;
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    public T? OpenPanel<T>(string name, string path, OpenPanelType openType = OpenPanelType.Open_Mul, bool isNeedOcclusion = false,
        Transform? parent = null, bool isdestory = false) where T : Component, new()
        => windowSwitch.OpenWindow<T>(name, path, openType, isNeedOcclusion, parent, isdestory);

    public void CloseCurrentPanel() => windowSwitch.CloseCurrentWindow();
    public void CloseAllPanel() => windowSwitch.CloseAllWindow();
    public void CloseSomePanel() => windowSwitch.CloseSomePanel(2);
}

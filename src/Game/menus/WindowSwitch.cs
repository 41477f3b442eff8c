using Beltworks.Engine;

namespace Game.Menus;

/// <summary>
/// The panel stack: panels opened by name, a stack of the names to return to, and the panel on top.
/// Closing the current panel shows the one whose name is next on the stack.
/// </summary>
public class WindowSwitch : Component
{
    /// <summary>Stays on the stack when a single panel clears it.</summary>
    public const string KeptPanel = "BuildFuncPanel";

    public static WindowSwitch? instance { get => Single<WindowSwitch>.Value; private set => Single<WindowSwitch>.Value = value; }

    public Dictionary<string, PanelInfo> mPanelDic = new();
    public Stack<string> preStack = new();
    public PanelInfo? curPanel;
    public PanelInfo? prePanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnCloned(Component original)
    {
        mPanelDic = new();
        preStack = new();
        curPanel = prePanel = null;
    }

    /// <summary>
    /// Opens panel <paramref name="name"/>: the child of that name under <paramref name="parent"/> (the
    /// stack's canvas by default) or a new copy of the template at <paramref name="path"/>; returns its
    /// component <typeparamref name="T"/>, or none when neither exists.
    /// </summary>
    public T? OpenWindow<T>(string name, string path, OpenPanelType openType = OpenPanelType.Open_Mul, bool isNeedOcclusion = false,
        Transform? parent = null, bool isDestory = false) where T : Component, new()
    {
        parent ??= PanelManager.instance.UITransform;
        if (parent == null) { Log.Warn($"panel {name}: no place to open it"); return null; }
        GameObject obj;
        var existing = parent.Find(name);
        if (existing != null && existing.Parent == parent)
        {
            obj = existing.GameObject;
            obj.Transform.SetAsLastSibling();
        }
        else
        {
            var template = Resources.LoadTemplate(path);
            if (template == null) { Log.Warn($"panel {name}: no template at {path}"); return null; }
            obj = GameObject.Instantiate(template, parent, false);
            obj.Name = name;
            obj.Transform.SetAsLastSibling();
        }
        var panel = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        MakeCurrent(name, obj, openType, isDestory);
        curPanel?.t?.OnReInit();
        return panel;
    }

    /// <summary>Prepares a panel: created (or found), registered, and hidden again at once.</summary>
    public T? PerOpenWindow<T>(string name, string path, OpenPanelType openType, Transform parent, bool isDestory = false) where T : Component, new()
    {
        var panel = OpenWindow<T>(name, path, openType, false, parent, isDestory);
        if (panel != null) Close(destroy: false);
        return panel;
    }

    void MakeCurrent(string name, GameObject obj, OpenPanelType type, bool isDestory)
    {
        var old = curPanel != null && curPanel.name != name ? curPanel : null;
        switch (type)
        {
            case OpenPanelType.Open_Mul:
                Push(old, hide: true);
                break;
            case OpenPanelType.Open_Single:
                Push(old, hide: true);
                ClearStack();
                break;
            case OpenPanelType.Open_NotDisable:
                Push(old, hide: false);
                break;
            case OpenPanelType.Open_Single_WithFunction:
                break;
        }
        var info = new PanelInfo { name = name, obj = obj, type = type, isDestory = isDestory, t = obj.GetComponent<BaseView>() };
        Show(info);
        curPanel = info;
        mPanelDic.TryAdd(name, info);
    }

    void Push(PanelInfo? old, bool hide)
    {
        if (old == null) return;
        preStack.Push(old.name);
        prePanel = old;
        if (hide) Hide(old);
    }

    /// <summary>Pops names down to <see cref="KeptPanel"/> (which stays) or until the stack is empty.</summary>
    void ClearStack()
    {
        while (preStack.Count > 0)
        {
            var top = preStack.Peek();
            if (string.IsNullOrEmpty(top)) { preStack.Clear(); prePanel = null; return; }
            if (top == KeptPanel) { prePanel = Registered(top); return; }
            preStack.Pop();
        }
        prePanel = null;
    }

    PanelInfo? Registered(string? name) => !string.IsNullOrEmpty(name) && mPanelDic.TryGetValue(name, out var p) ? p : null;

    static void Show(PanelInfo p)
    {
        if (p.obj == null || p.obj.IsDestroyed) return;
        if (p.t != null && !p.t.IsDestroyed) p.t.OnEnter();
        else p.obj.SetActive(true);
    }

    static void Hide(PanelInfo p)
    {
        if (p.obj == null || p.obj.IsDestroyed) return;
        if (p.t != null && !p.t.IsDestroyed) p.t.OnExit();
        else p.obj.SetActive(false);
    }

    /// <summary>Hides the current panel (destroying it when it asked to be) and returns to the one before it.</summary>
    public void CloseCurrentWindow() => Close(destroy: true);

    void Close(bool destroy)
    {
        var cur = curPanel;
        if (cur == null) return;
        Hide(cur);
        if (destroy && cur.isDestory)
        {
            mPanelDic.Remove(cur.name);
            GameObject.Destroy(cur.obj);
        }
        string? next = preStack.Count > 0 ? preStack.Pop() : null;
        prePanel = Registered(preStack.Count > 0 ? preStack.Peek() : null);
        var back = Registered(next);
        if (back == null || back.obj == null || back.obj.IsDestroyed) { curPanel = null; return; }
        curPanel = back;
        Show(back);
        back.t?.OnReInit();
    }

    /// <summary>Empties the stack and closes the current panel.</summary>
    public void CloseAllWindow()
    {
        prePanel = null;
        preStack.Clear();
        CloseCurrentWindow();
    }

    /// <summary>Closes up to <paramref name="count"/> panels, stopping when none is current.</summary>
    public void CloseSomePanel(int count)
    {
        for (int i = 0; i < count && curPanel != null; i++) CloseCurrentWindow();
    }
}

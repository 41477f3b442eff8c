/*
 * Checks the panel stack: what opening and closing do to the current panel, the previous one and
 * the names waiting underneath. Host registers small templates under test paths, the tests open
 * them through PanelManager, and Stack gives access to the state behind it. The panel in front is
 * held in curPanel and is not on preStack; that stack holds the names to return to, newest first.
 * Recorder notes the calls it gets, so the order of enter, exit and reinit can be compared. Panels
 * are cached by name in mPanelDic and closing normally only hides them.
 */
using Beltworks.Engine;

namespace GameTests;

public class PanelStackTests
{
    /// <summary>A panel that records what the stack told it.</summary>
    public sealed class Recorder : BaseView
    {
        /// <summary>
        /// The overrides add their name before calling the base, so the list keeps the order in
        /// which the stack made the calls.
        /// </summary>
        public readonly List<string> calls = new();
        public override void OnEnter() { calls.Add("enter"); base.OnEnter(); }
        public override void OnExit() { calls.Add("exit"); base.OnExit(); }
        public override void OnReInit() => calls.Add("reinit");
    }

    /// <summary>A panel without a view: the stack shows and hides its object.</summary>
    public sealed class Plain : Component { }

    const string PathA = "Prefabs/UI/test/A", PathB = "Prefabs/UI/test/B", PathPlain = "Prefabs/UI/test/plain";

    /// <summary>
    /// The templates must be registered before a panel is opened, because opening looks them up by
    /// path. The caller disposes the host.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Resources.RegisterTemplate(PathA, () => { var g = new GameObject("A", true); g.AddComponent<Recorder>(); return g; });
        Resources.RegisterTemplate(PathB, () => { var g = new GameObject("B", true); g.AddComponent<Recorder>(); return g; });
        // Carries no Plain component, yet OpenPanel<Plain> must still return one.
        Resources.RegisterTemplate(PathPlain, () => new GameObject("plain", true));
        return host;
    }

    static WindowSwitch Stack => PanelManager.instance.windowSwitch;

    [Fact]
    public void A_panel_opened_over_another_hides_it_and_closing_brings_it_back_with_a_reinit()
    {
        using var host = Host();
        var a = PanelManager.instance.OpenPanel<Recorder>("A", PathA)!;
        var b = PanelManager.instance.OpenPanel<Recorder>("B", PathB)!;
        // A panel hangs two levels down: under the UIChild node, which is itself under the canvas.
        Assert.Equal(PanelManager.CanvasName, a.Transform.Parent!.Parent!.Name);
        Assert.Equal(PanelManager.UIChild, a.Transform.Parent.Name);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal("B", Stack.curPanel!.name);
        Assert.Equal("A", Stack.prePanel!.name);
        Assert.Equal(new[] { "A" }, Stack.preStack);

        // Drops the calls from the first opening and from being covered, so that only those made
        // by the return are compared.
        a.calls.Clear();
        PanelManager.instance.CloseCurrentPanel();
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(a.GameObject.ActiveSelf);
        // The returning panel is entered again first and told to reinitialise after that.
        Assert.Equal(new[] { "enter", "reinit" }, a.calls);
        Assert.Equal("A", Stack.curPanel!.name);
        Assert.Null(Stack.prePanel);

        PanelManager.instance.CloseCurrentPanel(); // empty stack: nothing is current
        Assert.Null(Stack.curPanel);
        Assert.False(a.GameObject.ActiveSelf);
        PanelManager.instance.CloseCurrentPanel(); // and closing again does nothing
        Assert.Null(Stack.curPanel);
    }

    [Fact]
    public void A_panel_that_does_not_disable_leaves_the_old_one_visible_and_closing_returns_to_it()
    {
        using var host = Host();
        var a = PanelManager.instance.OpenPanel<Recorder>("A", PathA)!;
        var b = PanelManager.instance.OpenPanel<Recorder>("B", PathB, OpenPanelType.Open_NotDisable)!;
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
        PanelManager.instance.CloseCurrentPanel();
        Assert.Equal("A", Stack.curPanel!.name);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_same_name_twice_reuses_the_panel_and_pushes_nothing()
    {
        using var host = Host();
        var a = PanelManager.instance.OpenPanel<Recorder>("A", PathA)!;
        var again = PanelManager.instance.OpenPanel<Recorder>("A", PathA)!;
        Assert.Same(a, again);
        Assert.Empty(Stack.preStack);
        Assert.Single(Stack.mPanelDic);
        Assert.Single(PanelManager.instance.UITransform.Children);
    }

    /// <summary>
    /// Each case starts with "BuildFuncPanel" waiting on the stack and A in front. The arrays list
    /// the top first, so "A" before "BuildFuncPanel" means that A was pushed last. Both single
    /// types leave A off the stack, but only Open_Single hides it as well.
    /// </summary>
    public static TheoryData<OpenPanelType, string[], bool> OpenTypes() => new()
    {
        // what the stack holds after "plain" opens over A, and whether A stays visible
        { OpenPanelType.Open_Mul, new[] { "A", "BuildFuncPanel" }, false },
        { OpenPanelType.Open_Single, new[] { "BuildFuncPanel" }, false },
        { OpenPanelType.Open_NotDisable, new[] { "A", "BuildFuncPanel" }, true },
        { OpenPanelType.Open_Single_WithFunction, new[] { "BuildFuncPanel" }, true },
    };

    [Theory]
    [MemberData(nameof(OpenTypes))]
    public void Each_open_type_pushes_and_hides_as_it_says_and_a_single_panel_clears_down_to_BuildFuncPanel(OpenPanelType type, string[] stack, bool oldVisible)
    {
        using var host = Host();
        PanelManager.instance.OpenPanel<Recorder>("BuildFuncPanel", PathB);
        var a = PanelManager.instance.OpenPanel<Recorder>("A", PathA)!;
        var plain = PanelManager.instance.OpenPanel<Plain>("plain", PathPlain, type);
        Assert.NotNull(plain);
        Assert.Equal(stack, Stack.preStack.ToArray());
        Assert.Equal(oldVisible, a.GameObject.ActiveSelf);
        // A was dropped, so the previous panel is the one below it, and closing "plain" would lead
        // there.
        if (type == OpenPanelType.Open_Single) Assert.Equal("BuildFuncPanel", Stack.prePanel!.name);
    }

    [Fact]
    public void Closing_a_panel_that_asked_for_it_destroys_it_and_close_all_and_close_some_empty_the_stack()
    {
        using var host = Host();
        PanelManager.instance.OpenPanel<Recorder>("A", PathA);
        var b = PanelManager.instance.OpenPanel<Recorder>("B", PathB, isdestory: true)!;
        PanelManager.instance.CloseCurrentPanel();
        // The destruction is checked after a step, since it need not be complete when the close
        // returns.
        host.Step();
        Assert.True(b.GameObject.IsDestroyed);
        Assert.False(Stack.mPanelDic.ContainsKey("B"));

        PanelManager.instance.OpenPanel<Recorder>("B", PathB);
        PanelManager.instance.OpenPanel<Plain>("plain", PathPlain);
        // Before this the stack holds B over A with "plain" in front: the first close brings back
        // B, the second A.
        PanelManager.instance.CloseSomePanel(); // two closes: back to A
        Assert.Equal("A", Stack.curPanel!.name);
        PanelManager.instance.OpenPanel<Recorder>("B", PathB);
        PanelManager.instance.CloseAllPanel();
        Assert.Null(Stack.curPanel);
        Assert.Empty(Stack.preStack);

        // No template is registered for this path, so opening gives null instead of a panel.
        Assert.Null(PanelManager.instance.OpenPanel<Recorder>("ghost", "Prefabs/UI/none"));
        // Opening ahead of time builds the panel and caches it but leaves it hidden. The new name
        // "A2" gets an entry of its own although the path is that of A.
        var pre = Stack.PerOpenWindow<Recorder>("A2", PathA, OpenPanelType.Open_Mul, PanelManager.instance.UITransform)!;
        Assert.False(pre.GameObject.ActiveSelf);
        Assert.True(Stack.mPanelDic.ContainsKey("A2"));
    }
}

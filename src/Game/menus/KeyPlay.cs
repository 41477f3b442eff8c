using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Factory;
using Game.UI;

namespace Game.Menus;

/// <summary>
/// Playing the scene "game" with the keyboard or a controller, beside the engine's focus: the ring in the
/// palette, reading order from right to left in Arabic, the column following a focused line control into
/// view, the shoulder buttons moving the column a line up or down, and X (or the controller's west button)
/// held speeding up the focused line's belts as a sideways drag does.
/// </summary>
public class KeyPlay : Component
{
    public BeltScroll? column;
    public ScrollMove? scroll;
    /// <summary>Screen pixels the top bar and the event strip cover now.</summary>
    public Func<float>? coveredTop;
    /// <summary>Screen pixels the main screen covers at the window's foot (the corner buttons' band), or none.</summary>
    public Func<float>? coveredBottom;

    /// <summary>Room kept below a followed control, pixels at the design size.</summary>
    public const float BottomRoom = 24f;

    GameMgr? gm;
    Factory.Engine? holding;

    protected override void Awake()
    {
        var ui = UiSystem.Instance;
        ui.FocusRingColor = UiKit.Gold;
        ui.FocusOutlineColor = UiKit.Ink;
        ui.FocusChanged += onFocus;
        applyLanguage("");
    }

    protected override void Start()
    {
        gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        if (gm != null) gm.languageEvent += applyLanguage;
        applyLanguage("");
    }

    protected override void OnDestroy()
    {
        UiSystem.Instance.FocusChanged -= onFocus;
        if (gm != null) gm.languageEvent -= applyLanguage;
    }

    static void applyLanguage(string _) => UiSystem.Instance.RightToLeft = OptionsUI.rightToLeft;

    /// <summary>The line a control belongs to (its panel is under the line), or null.</summary>
    public static Factory.Engine? lineOf(Component? c)
    {
        for (var t = c?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Factory.Engine>() is { } line) return line;
        return null;
    }

    void onFocus(Selectable s)
    {
        if (Input.LastDevice == InputDevice.Pointer || lineOf(s) == null) return;
        followIntoView(s);
    }

    /// <summary>Moves the column so that a line control stands between the top bar and the bottom edge.</summary>
    public void followIntoView(Selectable s)
    {
        var move = scroll ?? column?.scrollMove;
        if (move == null || UiQuery.ScreenRect(s.GameObject) is not { } r) return;
        float k = MathF.Max(1f, MathF.Min(Screen.Width / 540f, Screen.Height / 960f));
        float top = (coveredTop?.Invoke() ?? 0) + 16f * k;
        move.keepInView(r, top, BottomRoom * k + (coveredBottom?.Invoke() ?? 0));
    }

    GameObject? pointerFocused;

    /// <summary>
    /// Once for each pointer the tutorial puts up, as soon as the control it asks to press can take the focus,
    /// the focus goes there, so Enter (or the south button) does what the pointer says.
    /// </summary>
    void focusUnderPointer()
    {
        var guide = Guide.Guide.ins;
        var pointer = guide?.guideClone;
        if (guide?.target is not { } control || pointer == null || pointer.IsDestroyed || pointer == pointerFocused || !pointer.ActiveInHierarchy) return;
        var ui = UiSystem.Instance;
        if (!ui.IsCandidate(control)) return;
        pointerFocused = pointer;
        ui.SetFocus(control);
    }

    protected override void Update()
    {
        focusUnderPointer();
        var col = column ?? BeltScroll.getInst();
        bool canControl = gm?.canControl ?? false;
        bool hold = canControl && (Input.KeyHeld(Key.X) || Input.PadHeld(PadButton.West));
        if (hold && col != null)
        {
            holding ??= lineOf(UiSystem.Instance.Focused) is { } focused && focused.isUnlock() ? focused
                : col.lineInView(scroll?.mainCameraTr?.Position.Y ?? 0);
            col.holdAccelerate(holding);
        }
        else if (holding != null)
        {
            holding = null;
            col?.holdAccelerate(null);
        }

        if (BaseUI.topDialog != null || !canControl) return;
        int lines = 0;
        if (Input.ConsumePad(PadButton.LeftShoulder)) lines++;
        if (Input.ConsumePad(PadButton.RightShoulder)) lines--;
        if (lines != 0) (scroll ?? col?.scrollMove)?.stepLines(lines);
    }
}

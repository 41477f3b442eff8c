using System.Numerics;
using Beltworks.Engine;
using Game.Anim;
using Game.Core;

namespace Game.Guide;

/// <summary>
/// The tutorial: at most one animated pointer at a time, under the control it points at. The owners
/// of those controls decide when a step starts (<see cref="createGuide"/>) and when it is done
/// (<see cref="removeGuide"/>, which records the step in <see cref="GameMgr.guideIndex"/>); the table
/// of the five steps is <see cref="Steps"/>. Each pointer carries a speech bubble with the step's one
/// sentence. Dialogs hide the pointer while they are open (<see cref="showHide"/>).
/// </summary>
public class Guide : Component
{
    /// <summary>Where the pointer of a step goes under its parent.</summary>
    public sealed record Step(int index, Vector2 localPosition, Vector3? localScale, string animation, string designEvent,
        int textId = 0, Vector2 bubbleAt = default, Vector2? bubbleAtLandscape = null)
    {
        /// <summary>Steps on a screen control keep their world placement and take an explicit scale.</summary>
        public bool onScreen => localScale != null;
    }

    public const string PointAnimation = "point";
    public const string Point1Animation = "point_1";
    /// <summary>The step after which the tutorial is over.</summary>
    public const int LastStep = 5;

    /// <summary>
    /// 1: line 1 (drag on it: the glove reaches down onto the input belt and sweeps along its left part, the bubble to
    /// its right over the machine, both clear of the panel's track buttons under the belt); 2: the line panel's belt-speed upgrade; 3: the top panel's level-up;
    /// 4: the unlock of line 2; 5: the event button (its bubble to its lower left, under the strip and over line 3's
    /// machines: clear of the strip's items and of line 3's plate).
    /// </summary>
    public static readonly Step[] Steps =
    {
        new(1, new Vector2(-2.3f, -0.15f), null, PointAnimation, "Guide_Drag", 404, new Vector2(3.7f, 0.75f)),
        new(2, new Vector2(1.40f, -0.80f), null, Point1Animation, "Guide_LineLvUp", 406, new Vector2(-1.0f, 1.15f)),
        new(3, new Vector2(430, 16), new Vector3(150, 150, 1), Point1Animation, "Guide_PlayerLvUp", 407, new Vector2(-1.55f, -1.2f)),
        new(4, new Vector2(0.35f, -0.87f), null, Point1Animation, "Guide_Unlock", 408, new Vector2(-0.35f, 1.3f)),
        new(5, new Vector2(40, -32), new Vector3(120, 120, 1), Point1Animation, "Guide_Buff", 409, new Vector2(-2.56f, -0.87f), new Vector2(-6.07f, 0.23f)),
    };

    /// <summary>Texts of the key hint shown instead of the glove while the keyboard or a controller is used.</summary>
    public const int HoldHintText = 480, EnterHintText = 481, PadPressHintText = 482;
    /// <summary>The sentence of step 1 once the first drag is recorded, kept until line 1's first sale.</summary>
    public const int KeepDraggingText = 405;
    /// <summary>Pointer units of the bubble per pointer unit of a world step (a screen step's scale over this).</summary>
    const float BubbleUnitsPerWorldUnit = 150f;

    /// <summary>The app event sent with the last step.</summary>
    public const string TutorialDoneEvent = "{\"type\":trutorial,\"success\":1}";

    static Guide? inst { get => Single<Guide>.Value; set => Single<Guide>.Value = value; }
    /// <summary>The guide of the scene "game", or none.</summary>
    public static Guide? ins => inst != null && !inst.IsDestroyed ? inst : null;
    public static Guide? getInst() => ins;

    /// <summary>The pointer template: an animation with the states "point" and "point_1".</summary>
    public GameObject? guideTr;
    /// <summary>The control the current step asks to press (the keyboard focus goes there), or null.</summary>
    public Selectable? target;
    /// <summary>The speech bubble template (child "Text"), put beside each step's pointer.</summary>
    public GameObject? bubbleTr;
    /// <summary>The bubble of the pointer up now.</summary>
    public GameObject? bubbleClone;
    /// <summary>A step's pointer is up.</summary>
    public bool isGuide;
    public int curIndex;
    public GameObject? guideClone;
    public string aniName = "";

    /// <summary>True while the tip dialog is open (set by the screen that owns it): a new pointer then starts hidden.</summary>
    public Func<bool>? tipOpen;

    /// <summary>A step's pointer was put up (its index).</summary>
    public event Action<int>? stepShown;
    /// <summary>A step was completed and recorded (index).</summary>
    public event Action<int>? stepCompleted;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    public static Step? stepOf(int index) => index is >= 1 and <= LastStep ? Steps[index - 1] : null;

    /// <summary>
    /// Shows the pointer of step <paramref name="index"/> (1..5) under <paramref name="parentTR"/>, pointing at
    /// <paramref name="control"/> when the step is a press; any other index only re-applies the visibility rule.
    /// </summary>
    public void createGuide(int index, Transform? parentTR, Selectable? control = null)
    {
        target = control;
        if (stepOf(index) is not { } step || parentTR == null || guideTr == null)
        {
            if (stepOf(index) != null) Log.Warn($">>>>>>>>>guide step {index}: {(guideTr == null ? "no pointer template" : "no parent")}");
            applyVisibility();
            return;
        }
        if (guideClone != null) GameObject.Destroy(guideClone); // never two pointers
        isGuide = true;
        curIndex = index;
        aniName = step.animation;
        var clone = GameObject.Instantiate(guideTr, parentTR, keepWorld: step.onScreen);
        clone.Name = "guide";
        if (step.localScale is { } scale) clone.Transform.LocalScale = scale;
        guideClone = clone;
        heldStill = null;
        playPointer();
        clone.Transform.LocalPosition = new Vector3(step.localPosition, 0);
        // the drag on the belt: the glove reaches down onto it from above, so its hand does not lie over the
        // line's panel under the belt
        if (step.animation == PointAnimation && clone.Transform.Find("hand") is { } hand) hand.LocalScale = new Vector3(1, -1, 1);
        hintFor = null;
        applyHint();
        addBubble(clone, step);
        applyVisibility();
        stepShown?.Invoke(index);
    }

    /// <summary>The step's sentence in a bubble beside its pointer (a child of it: it shows, hides and goes with it).</summary>
    void addBubble(GameObject pointer, Step step)
    {
        bubbleClone = null;
        if (bubbleTr == null || step.textId <= 0) return;
        var bubble = GameObject.Instantiate(bubbleTr, pointer.Transform, false);
        bubble.Name = "bubble";
        // a screen step's pointer units are its scale's reference pixels; the bubble keeps one size on screen
        float per = step.localScale is { } s ? BubbleUnitsPerWorldUnit / s.X : 1f;
        // a wide window (3:2 or wider) has side bands beside the column: a bubble that finds no room on it stands there
        var at = Screen.Width >= 1.5f * Screen.Height && step.bubbleAtLandscape is { } wide ? wide : step.bubbleAt;
        bubbleAt = new Vector3(at * per, 0);
        bubble.Transform.LocalPosition = bubbleAt;
        var k = bubble.Transform.LocalScale;
        bubble.Transform.LocalScale = new Vector3(k.X * per, k.Y * per, 1);
        bubbleClone = bubble;
        keepBubbleInWindow();
        say(step.textId);
    }

    /// <summary>Puts text <paramref name="textId"/> of the table into the bubble up now (and again whenever
    /// the language changes while it is up: a new player's first step shows before the system's language
    /// is taken).</summary>
    public void say(int textId)
    {
        var label = bubbleClone?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (label == null) return;
        var data = GameDataMgr.getInst();
        label.Text = data?.getLanguageTxt(textId) ?? "";
        (saidLabel, saidText, saidLanguage) = (label, textId, data?.languageID ?? -1);
    }

    Label? saidLabel;
    int saidText, saidLanguage = -1;

    /// <summary>Says the bubble's sentence again in the language now, if that changed since it was said.</summary>
    void followLanguage()
    {
        if (saidLabel == null || saidLabel.IsDestroyed || GameDataMgr.getInst() is not { } data || data.languageID == saidLanguage) return;
        saidLabel.Text = data.getLanguageTxt(saidText);
        saidLanguage = data.languageID;
    }

    /// <summary>The words of the bubble up now, or "" with none.</summary>
    public string bubbleText => bubbleClone?.Transform.Find("Text")?.GameObject.GetComponent<Label>()?.Text ?? "";

    /// <summary>
    /// Records the current step as <see cref="removeGuide"/> does, but leaves its pointer up saying
    /// <paramref name="textId"/>, until <see cref="clear"/> or the next step's pointer takes it down.
    /// </summary>
    public void recordKeepingPointer(int textId)
    {
        if (!isGuide || guideClone == null) return;
        if (GameMgr.hasInst) GameMgr.getInst().guideIndex = curIndex;
        say(textId);
        stepCompleted?.Invoke(curIndex);
    }

    void applyVisibility()
    {
        bool tip = false;
        try { tip = tipOpen?.Invoke() ?? false; }
        catch (Exception e) { Log.Warn($"guide: the tip check failed: {e.Message}"); CodeFaults.Seen("guide tip check", e); }
        showHide(!tip);
    }

    /// <summary>Completes the current step: with a pointer up, <see cref="GameMgr.guideIndex"/> becomes its step.</summary>
    public void removeGuide()
    {
        isGuide = false;
        if (guideClone == null) return;
        GameObject.Destroy(guideClone);
        guideClone = null;
        bubbleClone = null;
        if (GameMgr.hasInst) GameMgr.getInst().guideIndex = curIndex;
        stepCompleted?.Invoke(curIndex);
    }

    /// <summary>Withdraws the pointer without completing its step.</summary>
    public void clear()
    {
        isGuide = false;
        if (guideClone == null) return;
        GameObject.Destroy(guideClone);
        guideClone = null;
        bubbleClone = null;
    }

    public bool isGuiding() => isGuide;

    InputDevice? hintFor;
    /// <summary>The language the key cap's words were set in (a language change sets them again).</summary>
    int hintLanguage = -1;

    /// <summary>Where the step puts the bubble beside its pointer, before it is kept inside the window.</summary>
    Vector3 bubbleAt;
    const float BubbleMargin = 6;

    /// <summary>
    /// A bubble that would reach past the window's left or right edge (a narrow window, a long sentence) moves
    /// sideways until it is whole on screen; it keeps its height, and its place beside the pointer otherwise.
    /// </summary>
    void keepBubbleInWindow()
    {
        if (bubbleClone is not { IsDestroyed: false } bubble || bubble.RectTransform is not { } rt) return;
        if (UiQuery.ScreenRect(bubble) is not { Width: > 0 } r) return;
        // the rect where the step puts it: the rect now, less the sideways move made so far
        float pixelsPerUnit = r.Width / (rt.SizeDelta.X * bubble.Transform.LocalScale.X);
        var now = bubble.Transform.LocalPosition;
        float x = r.X - (now.X - bubbleAt.X) * pixelsPerUnit;
        float dx = x < BubbleMargin ? BubbleMargin - x
            : x + r.Width > Screen.Width - BubbleMargin ? Screen.Width - BubbleMargin - x - r.Width : 0;
        // no room for a whole bubble: its start stays in view (the reading side)
        if (r.Width > Screen.Width - 2 * BubbleMargin) dx = BubbleMargin - x;
        var at = bubbleAt;
        at.X += dx / pixelsPerUnit;
        // written only when it moves: a still bubble leaves its transform untouched
        if (MathF.Abs(at.X - now.X) * pixelsPerUnit > 0.01f || at.Y != now.Y) bubble.Transform.LocalPosition = at;
    }

    /// <summary>Where in its clip the pointer rests with reduced motion: the glove touching, the ring shown (the drag's
    /// press at 0.25 of 1.6 s, the tap's at 0.3 of 1 s).</summary>
    public const float PointRest = 0.25f / 1.6f, Point1Rest = 0.3f;
    /// <summary>Whether the pointer was last played held still (reduced motion), or null before it is played.</summary>
    bool? heldStill;

    /// <summary>
    /// Plays the pointer's animation from its start, or, with reduced motion on, holds it where the glove touches:
    /// no tap, no sweep, no pulsing ring. Played again when the option changes while a pointer is up.
    /// </summary>
    void playPointer()
    {
        if (guideClone == null || aniName.Length == 0) return;
        bool still = GameMgr.hasInst && GameMgr.getInst().options.reducedMotionOn;
        if (heldStill == still) return;
        heldStill = still;
        if (guideClone.GetComponent<Animator>() is { } ani)
        {
            ani.Speed = still ? 0 : 1;
            ani.Play(aniName, 0, still ? (aniName == PointAnimation ? PointRest : Point1Rest) : 0);
            ani.Update(0);
        }
        else guideClone.GetComponent<ControlAnimation>()?.play(aniName);
    }

    protected override void Update()
    {
        if (guideClone == null || guideClone.IsDestroyed) return;
        followLanguage();
        playPointer();
        keepBubbleInWindow();
        if (hintFor != Input.LastDevice || hintLanguage != (GameDataMgr.getInst()?.languageID ?? -1)) applyHint();
        if (hintFor != InputDevice.Pointer) placeHint();
    }

    /// <summary>
    /// The key cap stands over the belt for the hold on line 1, and under the control for a press.
    /// </summary>
    void placeHint()
    {
        if (guideClone!.Transform.Find("keyHint") is not RectTransform rt || !rt.GameObject.ActiveSelf) return;
        // centred under the control for a press (the step's bubble stands above it), clear of its face
        rt.Pivot = curIndex == 1 ? new Vector2(0.5f, -0.3f) : new Vector2(0.5f, 1.95f);
    }

    /// <summary>
    /// With the keyboard or a controller in use the pointer shows the key instead of the glove: "Hold X" on
    /// line 1 (X on the keyboard, the west button on a controller), then the key that presses the focused control.
    /// </summary>
    void applyHint()
    {
        if (guideClone == null) return;
        var device = Input.LastDevice;
        hintFor = device;
        hintLanguage = GameDataMgr.getInst()?.languageID ?? -1;
        bool keys = device != InputDevice.Pointer;
        guideClone.Transform.Find("hand")?.GameObject.SetActive(!keys);
        var hint = guideClone.Transform.Find("keyHint");
        if (hint == null) return;
        hint.GameObject.SetActive(keys);
        if (!keys) return;
        int text = curIndex == 1 ? HoldHintText : device == InputDevice.Gamepad ? PadPressHintText : EnterHintText;
        if (hint.Find("cap/Text")?.GameObject.GetComponent<Label>() is { } label)
        {
            label.Text = GameDataMgr.getInst()?.getLanguageTxt(text) ?? "";
            fitCap(hint, label);
        }
        placeHint();
    }

    /// <summary>
    /// The cap grows with its words (German, Dutch and French say more than "Press Enter") up to a width
    /// the column still has beside the control; past that the words shrink to fit.
    /// </summary>
    static void fitCap(Transform hint, Label label)
    {
        if (hint is not RectTransform frame || hint.Find("cap") is not RectTransform cap) return;
        float width = Math.Clamp(label.PreferredWidth + CapPadding, MinCapWidth, MaxCapWidth);
        cap.SizeDelta = new Vector2(width, cap.SizeDelta.Y);
        frame.SizeDelta = new Vector2(width + CapRim, frame.SizeDelta.Y);
    }

    const float MinCapWidth = 144, MaxCapWidth = 300, CapPadding = 28, CapRim = 6;

    /// <summary>Shows or hides the pointer; shown again, it plays its animation from the start.</summary>
    public void showHide(bool show)
    {
        if (guideClone == null || guideClone.IsDestroyed) return;
        guideClone.SetActive(show);
        if (show) { heldStill = null; playPointer(); }
    }
}

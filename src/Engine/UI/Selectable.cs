using System.Numerics;

namespace Beltworks.Engine;

public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>
/// Base of the controls that take clicks. Its look follows its state: normal, pressed (held down
/// with the pointer over it) or disabled (not interactable, or in a group that is not), by tinting the
/// target graphic or swapping its sprite. Hidden or disabled controls take no clicks.
/// While pressed it is drawn dipped (<see cref="DipScale"/> about its centre, with its children) and comes
/// back over <see cref="DipReturnSeconds"/> once released; only the drawing dips, the rectangle (and so
/// hit testing and the transform's own scale) stays as it is.
/// </summary>
public class Selectable : Component
{
    internal static Registry<Selectable> All => PerContext<SelectableLive>.Get().all;
    /// <summary>The live ones of the current context.</summary>
    sealed class SelectableLive { public readonly Registry<Selectable> all = new(static s => s.registryIndex, static (s, i) => s.registryIndex = i); }
    internal int registryIndex = -1;
    bool interactable = true;
    bool pressed;
    // real time of the last release, or -inf: the dip comes back from there
    float releasedAt = float.NegativeInfinity;
    Graphic? target;

    /// <summary>Drawn size while held down, as a share of the rectangle.</summary>
    public const float DipScale = 0.95f;
    /// <summary>Seconds the drawing takes to come back to full size after a release.</summary>
    public const float DipReturnSeconds = 0.08f;
    bool targetSet;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; ApplyLook(); } }
    }

    /// <summary>Can hold the keyboard / controller focus (when it can be pressed); true for every control unless turned off.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The graphic whose look changes (default: the graphic on the same object).</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? target : GetComponent<Graphic>();
        set { if (target != null && target != value) ResetLook(target); target = value; targetSet = true; ApplyLook(); }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = Color.FromBytes(200, 200, 200);
    public Color DisabledColor { get; set; } = Color.FromBytes(200, 200, 200, 128);
    public float ColorMultiplier { get; set; } = 1f;
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Held down by the pointer, which is over it.</summary>
    public bool IsPressed => pressed;

    internal void SetPressed(bool value)
    {
        if (pressed == value) return;
        pressed = value;
        if (!value) releasedAt = Time.UnscaledTime;
        ApplyLook();
    }

    /// <summary>
    /// The factor the control is drawn with about its centre now: <see cref="DipScale"/> while pressed,
    /// easing back to 1 over <see cref="DipReturnSeconds"/> after a release.
    /// </summary>
    public float DrawScale
    {
        get
        {
            if (pressed) return DipScale;
            float k = (Time.UnscaledTime - releasedAt) / DipReturnSeconds;
            if (!(k < 1f)) return 1f;
            if (k < 0f) k = 0f;
            float ease = 1f - (1f - k) * (1f - k); // out-quad: quick at first, settling at full size
            return DipScale + (1f - DipScale) * ease;
        }
    }

    /// <summary>Interactable, and every canvas group above lets it be.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        All.Add(this);
        RenderSystem.Ensure();
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        All.Remove(this);
        pressed = false;
        releasedAt = float.NegativeInfinity; // shown again at full size
        ApplyLook();
    }

    protected internal override void OnDestroy() => All.Remove(this);

    /// <summary>Puts the target graphic in the look of the current state.</summary>
    public void ApplyLook()
    {
        var g = TargetGraphic;
        if (g == null) return;
        bool enabled = IsInteractable();
        switch (Transition)
        {
            case Transition.ColorTint:
                var c = !enabled ? DisabledColor : pressed ? PressedColor : NormalColor;
                g.tint = c * ColorMultiplier;
                if (g is Image i0) i0.overrideSprite = null;
                break;
            case Transition.SpriteSwap:
                g.tint = Color.White;
                if (g is Image img) img.overrideSprite = !enabled ? DisabledSprite : pressed ? PressedSprite : null;
                break;
            default:
                ResetLook(g);
                break;
        }
    }

    static void ResetLook(Graphic g)
    {
        g.tint = Color.White;
        if (g is Image img) img.overrideSprite = null;
    }

    /// <summary>A click reached this control (the pointer went down and up on it).</summary>
    internal virtual void Click() { }
}

/// <summary>A control that calls its <see cref="OnClick"/> listeners when clicked.</summary>
public class Button : Selectable
{
    List<Action> clickListeners = new();
    UiEvent? onClick;

    public UiEvent OnClick
    {
        get
        {
            // After Instantiate the listener list is the copy's own; the wrapper follows it.
            if (onClick == null || !ReferenceEquals(onClick.listeners, clickListeners)) onClick = new UiEvent(clickListeners);
            return onClick;
        }
    }

    internal override void Click() => OnClick.Invoke();
}

/// <summary>An on/off control; its <see cref="Graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable
{
    List<Action<bool>> changeListeners = new();
    UiEvent<bool>? onValueChanged;
    bool isOn = true;
    Graphic? graphic;

    public UiEvent<bool> OnValueChanged
    {
        get
        {
            if (onValueChanged == null || !ReferenceEquals(onValueChanged.listeners, changeListeners)) onValueChanged = new UiEvent<bool>(changeListeners);
            return onValueChanged;
        }
    }

    /// <summary>Switches the value; listeners hear of real changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public Graphic? Graphic { get => graphic; set { graphic = value; ShowGraphic(); } }
    public ToggleGroup? Group { get; set; }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
        if (value && Group != null) Group.TurnOthersOff(this);
    }

    void ShowGraphic() { if (graphic != null) graphic.shownAlpha = isOn ? 1f : 0f; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        Group?.Register(this);
    }

    internal override void Click()
    {
        if (Group != null && isOn && !Group.AllowSwitchOff) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    List<Toggle> toggles = new();
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void TurnOthersOff(Toggle on)
    {
        Register(on);
        foreach (var t in toggles) if (t != on && t.IsOn && !t.IsDestroyed) t.IsOn = false;
    }

    protected internal override void OnCloned(Component original) => toggles = new List<Toggle>();
}

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (default: this rectangle)
/// when dragged or wheeled, and stays within bounds. Normalized positions run from 0 (bottom / left)
/// to 1 (top / right); <see cref="OnValueChanged"/> hears every move.
/// </summary>
public class ScrollRect : Component
{
    List<Action<Vector2>> changeListeners = new();
    UiEvent<Vector2>? onValueChanged;
    Vector2 lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Units per second while coasting.</summary>
    public Vector2 Velocity { get; set; }
    internal bool dragging;

    public UiEvent<Vector2> OnValueChanged
    {
        get
        {
            if (onValueChanged == null || !ReferenceEquals(onValueChanged.listeners, changeListeners)) onValueChanged = new UiEvent<Vector2>(changeListeners);
            return onValueChanged;
        }
    }

    RectTransform? View => Viewport ?? Transform as RectTransform;

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        var v = View;
        if (Content == null || v == null) return false;
        view = UiLayout.LocalRect(v);
        content = UiLayout.RectInParent(Content, view);
        return true;
    }

    float Normalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0;
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float room = cSize - vSize;
        if (room <= 0.001f) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / room;
    }

    void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var content)) return;
        value = Math.Clamp(value, 0f, 1f);
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float room = MathF.Max(0, cSize - vSize);
        float wantMin = vMin - value * room;
        Move(axis == 0 ? new Vector2(wantMin - cMin, 0) : new Vector2(0, wantMin - cMin));
    }

    void Move(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) { Notify(); return; }
        Content.AnchoredPosition += delta;
        Notify();
    }

    void Notify()
    {
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    /// <summary>Moves the content by <paramref name="delta"/> units (clamped to the bounds).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Vertical) delta.Y = 0;
        if (!Horizontal) delta.X = 0;
        if (!Bounds(out var view, out var content)) return;
        delta = ClampDelta(delta, view, content);
        Move(delta);
    }

    static Vector2 ClampDelta(Vector2 d, Rect view, Rect content)
    {
        d.X = ClampAxis(d.X, view.X, view.Width, content.X, content.Width);
        d.Y = ClampAxis(d.Y, view.Y, view.Height, content.Y, content.Height);
        return d;
    }

    static float ClampAxis(float d, float vMin, float vSize, float cMin, float cSize)
    {
        float room = cSize - vSize;
        if (room <= 0) return (vMin + vSize) - (cMin + cSize); // content shorter than the view: keep its top (or right) edge at the view's
        // Content min may go from vMin - room up to vMin.
        float newMin = Math.Clamp(cMin + d, vMin - room, vMin);
        return newMin - cMin;
    }

    internal void Coast(float dt)
    {
        if (dragging || !Inertia || Velocity == Vector2.Zero) return;
        var before = Content?.AnchoredPosition ?? Vector2.Zero;
        ScrollBy(Velocity * dt);
        var moved = (Content?.AnchoredPosition ?? Vector2.Zero) - before;
        if (moved == Vector2.Zero) { Velocity = Vector2.Zero; return; }
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
    }

    protected internal override void OnEnable() => RenderSystem.Ensure();
}

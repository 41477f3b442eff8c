using System.Numerics;

namespace Beltworks.Engine;

/// <summary>The keyboard keys the game reads besides the back key.</summary>
public enum Key
{
    F11,
    Enter,
    M,
    S,
    PageUp,
    PageDown,
    Up,
    Down,
}

/// <summary>
/// The single pointer (mouse or one finger). Positions are screen pixels, origin at the top left, y down.
/// The host feeds the state once per frame before anything else runs.
/// </summary>
public static class Input
{
    /// <summary>Pointer position this frame.</summary>
    public static Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer position in the previous frame.</summary>
    public static Vector2 PreviousPointerPosition { get; private set; }
    /// <summary>The pointer is pressed this frame.</summary>
    public static bool PointerHeld { get; private set; }
    /// <summary>The pointer went down in this frame.</summary>
    public static bool PointerDown { get; private set; }
    /// <summary>The pointer was released in this frame.</summary>
    public static bool PointerUp { get; private set; }
    /// <summary>Wheel movement this frame, in notches; positive is away from the user.</summary>
    public static float WheelDelta { get; private set; }
    /// <summary>Number of touches: 1 while the pointer is held (or released this frame), else 0.</summary>
    public static int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    /// <summary>
    /// Set by the UI when the pointer went down on an interactable control this press;
    /// world input (camera drag) ignores such presses.
    /// </summary>
    public static bool PointerCapturedByUI { get; set; }

    /// <summary>
    /// The press that the UI captured landed on a control of a world-space canvas (a panel that moves with
    /// the scene), not on a screen overlay: world input may still take the press over as a drag
    /// (<see cref="UiSystem.CancelPress"/>).
    /// </summary>
    public static bool PointerOnWorldUI { get; set; }

    /// <summary>The back key (Esc on the desktop) went down in this frame and nobody has taken it yet.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>Takes this frame's back press: true once, for the first caller; later callers get false.</summary>
    public static bool ConsumeBack()
    {
        if (!BackPressed) return false;
        BackPressed = false;
        return true;
    }

    static uint keysPressed, fedKeys;
    static bool fedCtrl, fedAlt;

    /// <summary><paramref name="key"/> went down in this frame (or repeated while held) and nobody has taken it yet.</summary>
    public static bool KeyPressed(Key key) => (keysPressed & Bit(key)) != 0;

    /// <summary>Takes this frame's press of <paramref name="key"/>: true once, for the first caller.</summary>
    public static bool ConsumeKey(Key key)
    {
        if (!KeyPressed(key)) return false;
        keysPressed &= ~Bit(key);
        return true;
    }

    /// <summary>A Ctrl key (Command on macOS) is held this frame.</summary>
    public static bool CtrlHeld { get; private set; }
    /// <summary>An Alt key is held this frame.</summary>
    public static bool AltHeld { get; private set; }

    static uint Bit(Key key) => 1u << (int)key;

    /// <summary>Host call: <paramref name="key"/> went down (or repeated); seen in the coming frame.</summary>
    public static void FeedKey(Key key) => fedKeys |= Bit(key);

    /// <summary>Host call: the modifier keys held for the coming frame.</summary>
    public static void FeedModifiers(bool ctrl, bool alt)
    {
        fedCtrl = ctrl;
        fedAlt = alt;
    }

    static Vector2 fedPosition;
    static bool fedDown;
    static float fedWheel;
    static bool fedBack;

    /// <summary>Host call: the back key went down; seen in the coming frame.</summary>
    public static void FeedBack() => fedBack = true;

    /// <summary>Host call: the pointer state for the coming frame.</summary>
    public static void Feed(Vector2 screenPosition, bool down, float wheel = 0)
    {
        fedPosition = screenPosition;
        fedDown = down;
        fedWheel += wheel;
    }

    internal static void BeginFrame()
    {
        PreviousPointerPosition = PointerPosition;
        PointerPosition = fedPosition;
        PointerDown = fedDown && !PointerHeld;
        PointerUp = !fedDown && PointerHeld;
        PointerHeld = fedDown;
        WheelDelta = fedWheel;
        fedWheel = 0;
        BackPressed = fedBack;
        fedBack = false;
        keysPressed = fedKeys;
        fedKeys = 0;
        CtrlHeld = fedCtrl;
        AltHeld = fedAlt;
        if (PointerDown) PointerCapturedByUI = PointerOnWorldUI = false;
    }

    internal static void Reset()
    {
        PointerPosition = PreviousPointerPosition = fedPosition = default;
        PointerHeld = PointerDown = PointerUp = fedDown = false;
        WheelDelta = fedWheel = 0;
        BackPressed = fedBack = false;
        keysPressed = fedKeys = 0;
        CtrlHeld = AltHeld = fedCtrl = fedAlt = false;
        PointerCapturedByUI = PointerOnWorldUI = false;
    }
}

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
    Left,
    Right,
    Tab,
    Space,
    /// <summary>Held on a focused line: speeds it up as a sideways drag would.</summary>
    X,
    F12,
}

/// <summary>The buttons of a game controller, by place (south is the bottom face button).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}

/// <summary>What the player used last: the focus ring shows only for the keyboard and the controller.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// A game controller as the host reads it (the window reads raylib's first connected pad; tests script one).
/// Polled once a frame, so a controller plugged in mid-game counts from the next frame.
/// </summary>
public interface IGamepad
{
    bool Connected { get; }
    bool IsDown(PadButton button);
    /// <summary>The left stick, -1..1 on each axis, y down.</summary>
    Vector2 LeftStick { get; }
}

/// <summary>
/// The single pointer (mouse or one finger). Positions are screen pixels, origin at the top left, y down.
/// The host feeds the state once per frame before anything else runs.
/// </summary>
public static class Input
{
    sealed class InputState
    {
        public Vector2 _pointerPosition;
        public Vector2 _previousPointerPosition;
        public bool _pointerHeld;
        public bool _pointerDown;
        public bool _pointerUp;
        public float _wheelDelta;
        public bool _pointerCapturedByUI;
        public bool _pointerOnWorldUI;
        public bool _backPressed;
        public uint keysPressed;
        public uint fedKeys;
        public uint keysHeld;
        public uint fedHeld;
        public bool fedCtrl;
        public bool fedAlt;
        public bool fedShift;
        public bool _shiftHeld;
        public InputDevice _lastDevice = InputDevice.Pointer;
        public IGamepad? _gamepad;
        public uint padHeld;
        public uint padPressed;
        public float padRepeatAt;
        public bool _padConnected;
        public bool _ctrlHeld;
        public bool _altHeld;
        public Vector2 fedPosition;
        public bool fedDown;
        public float fedWheel;
        public bool fedBack;
        public uint padRead;
        public bool padReadConnected;
    }

    static InputState S => PerContext<InputState>.Get();

    /// <summary>Pointer position this frame.</summary>
    public static Vector2 PointerPosition { get => S._pointerPosition; private set => S._pointerPosition = value; }
    /// <summary>Pointer position in the previous frame.</summary>
    public static Vector2 PreviousPointerPosition { get => S._previousPointerPosition; private set => S._previousPointerPosition = value; }
    /// <summary>The pointer is pressed this frame.</summary>
    public static bool PointerHeld { get => S._pointerHeld; private set => S._pointerHeld = value; }
    /// <summary>The pointer went down in this frame.</summary>
    public static bool PointerDown { get => S._pointerDown; private set => S._pointerDown = value; }
    /// <summary>The pointer was released in this frame.</summary>
    public static bool PointerUp { get => S._pointerUp; private set => S._pointerUp = value; }
    /// <summary>Wheel movement this frame, in notches; positive is away from the user.</summary>
    public static float WheelDelta { get => S._wheelDelta; private set => S._wheelDelta = value; }
    /// <summary>Number of touches: 1 while the pointer is held (or released this frame), else 0.</summary>
    public static int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    /// <summary>
    /// Set by the UI when the pointer went down on an interactable control this press;
    /// world input (camera drag) ignores such presses.
    /// </summary>
    public static bool PointerCapturedByUI { get => S._pointerCapturedByUI; set => S._pointerCapturedByUI = value; }

    /// <summary>
    /// The press that the UI captured landed on a control of a world-space canvas (a panel that moves with
    /// the scene), not on a screen overlay: world input may still take the press over as a drag
    /// (<see cref="UiSystem.CancelPress"/>).
    /// </summary>
    public static bool PointerOnWorldUI { get => S._pointerOnWorldUI; set => S._pointerOnWorldUI = value; }

    /// <summary>The back key (Esc on the desktop) went down in this frame and nobody has taken it yet.</summary>
    public static bool BackPressed { get => S._backPressed; private set => S._backPressed = value; }

    /// <summary>Takes this frame's back press: true once, for the first caller; later callers get false.</summary>
    public static bool ConsumeBack()
    {
        if (!BackPressed) return false;
        BackPressed = false;
        return true;
    }

    static uint keysPressed { get => S.keysPressed; set => S.keysPressed = value; }
    static uint fedKeys { get => S.fedKeys; set => S.fedKeys = value; }
    static uint keysHeld { get => S.keysHeld; set => S.keysHeld = value; }
    static uint fedHeld { get => S.fedHeld; set => S.fedHeld = value; }
    static bool fedCtrl { get => S.fedCtrl; set => S.fedCtrl = value; }
    static bool fedAlt { get => S.fedAlt; set => S.fedAlt = value; }
    static bool fedShift { get => S.fedShift; set => S.fedShift = value; }

    /// <summary><paramref name="key"/> is held down this frame (for the keys the host reports held: <see cref="Key.X"/>).</summary>
    public static bool KeyHeld(Key key) => (keysHeld & Bit(key)) != 0;

    /// <summary>Host call: <paramref name="key"/> is held down in the coming frame.</summary>
    public static void FeedKeyHeld(Key key) => fedHeld |= Bit(key);

    /// <summary>A Shift key is held this frame (Shift+Tab goes back).</summary>
    public static bool ShiftHeld { get => S._shiftHeld; private set => S._shiftHeld = value; }

    /// <summary>The device the player used last (a pointer move or press, a key, a controller button or stick).</summary>
    public static InputDevice LastDevice { get => S._lastDevice; private set => S._lastDevice = value; }

    /// <summary>The controller the host reads, or null (no controller support on this host).</summary>
    public static IGamepad? Gamepad { get => S._gamepad; set => S._gamepad = value; }

    static uint padHeld { get => S.padHeld; set => S.padHeld = value; }
    static uint padPressed { get => S.padPressed; set => S.padPressed = value; }
    static float padRepeatAt { get => S.padRepeatAt; set => S.padRepeatAt = value; }

    /// <summary>Seconds a direction is held before it repeats, and the time between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    static uint PadBit(PadButton b) => 1u << (int)b;

    /// <summary><paramref name="button"/> is held this frame (the stick counts as the D-pad).</summary>
    public static bool PadHeld(PadButton button) => (padHeld & PadBit(button)) != 0;

    /// <summary><paramref name="button"/> went down this frame (directions also repeat while held) and nobody has taken it yet.</summary>
    public static bool PadPressed(PadButton button) => (padPressed & PadBit(button)) != 0;

    /// <summary>Takes this frame's press of <paramref name="button"/>: true once, for the first caller.</summary>
    public static bool ConsumePad(PadButton button)
    {
        if (!PadPressed(button)) return false;
        padPressed &= ~PadBit(button);
        return true;
    }

    /// <summary>A controller is connected this frame.</summary>
    public static bool PadConnected { get => S._padConnected; private set => S._padConnected = value; }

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
    public static bool CtrlHeld { get => S._ctrlHeld; private set => S._ctrlHeld = value; }
    /// <summary>An Alt key is held this frame.</summary>
    public static bool AltHeld { get => S._altHeld; private set => S._altHeld = value; }

    static uint Bit(Key key) => 1u << (int)key;

    /// <summary>Host call: <paramref name="key"/> went down (or repeated); seen in the coming frame.</summary>
    public static void FeedKey(Key key) => fedKeys |= Bit(key);

    /// <summary>Host call: the modifier keys held for the coming frame.</summary>
    public static void FeedModifiers(bool ctrl, bool alt, bool shift = false)
    {
        fedCtrl = ctrl;
        fedAlt = alt;
        fedShift = shift;
    }

    static Vector2 fedPosition { get => S.fedPosition; set => S.fedPosition = value; }
    static bool fedDown { get => S.fedDown; set => S.fedDown = value; }
    static float fedWheel { get => S.fedWheel; set => S.fedWheel = value; }
    static bool fedBack { get => S.fedBack; set => S.fedBack = value; }

    /// <summary>Host call: the back key went down; seen in the coming frame.</summary>
    public static void FeedBack() => fedBack = true;

    /// <summary>Host call: the pointer state for the coming frame.</summary>
    public static void Feed(Vector2 screenPosition, bool down, float wheel = 0)
    {
        fedPosition = screenPosition;
        fedDown = down;
        fedWheel += wheel;
    }

    /// <summary>What the host fed for the coming frame (the recorder reads it before the frame takes it).</summary>
    internal static FedInput Fed
    {
        get
        {
            var s = S;
            return new FedInput(s.fedPosition, s.fedDown, s.fedWheel, s.fedKeys, s.fedHeld, s.fedCtrl, s.fedAlt, s.fedShift, s.fedBack);
        }
    }

    /// <summary>The controller as this frame read it: connected, and the buttons held (the stick as the D-pad).</summary>
    internal static (bool connected, uint held) PadRead => (S.padReadConnected, S.padRead);

    /// <summary>Forgets what the host fed for the coming frame (a replay feeds the recorded input instead).</summary>
    internal static void ClearFed()
    {
        var s = S;
        s.fedPosition = default;
        s.fedDown = s.fedBack = s.fedCtrl = s.fedAlt = s.fedShift = false;
        s.fedWheel = 0;
        s.fedKeys = s.fedHeld = 0;
    }

    /// <summary>Host call: the keys that went down (<paramref name="pressed"/>) and those held, as bit masks of <see cref="Key"/>.</summary>
    internal static void FeedKeyMasks(uint pressed, uint held)
    {
        fedKeys |= pressed;
        fedHeld |= held;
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
        keysHeld = fedHeld;
        fedKeys = fedHeld = 0;
        CtrlHeld = fedCtrl;
        AltHeld = fedAlt;
        ShiftHeld = fedShift;
        if (PointerDown) PointerCapturedByUI = PointerOnWorldUI = false;
        ReadPad();
        if (keysPressed != 0 || keysHeld != 0 || BackPressed) LastDevice = InputDevice.Keyboard;
        if (padPressed != 0) LastDevice = InputDevice.Gamepad;
        if (PointerDown || WheelDelta != 0 || Vector2.DistanceSquared(PointerPosition, PreviousPointerPosition) > 4f) LastDevice = InputDevice.Pointer;
    }

    const uint Directions = (1u << (int)PadButton.DpadUp) | (1u << (int)PadButton.DpadDown)
                          | (1u << (int)PadButton.DpadLeft) | (1u << (int)PadButton.DpadRight);

    /// <summary>Polls the controller: presses are the buttons that went down; a held direction repeats.</summary>
    static void ReadPad()
    {
        uint held = 0;
        var pad = Gamepad;
        bool connected = false;
        try
        {
            connected = pad != null && pad.Connected;
            if (connected)
            {
                for (int b = 0; b <= (int)PadButton.Select; b++)
                    if (pad!.IsDown((PadButton)b)) held |= 1u << b;
                var stick = pad!.LeftStick;
                if (MathF.Abs(stick.X) >= StickThreshold || MathF.Abs(stick.Y) >= StickThreshold)
                {
                    if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) held |= PadBit(stick.X < 0 ? PadButton.DpadLeft : PadButton.DpadRight);
                    else held |= PadBit(stick.Y < 0 ? PadButton.DpadUp : PadButton.DpadDown);
                }
            }
        }
        catch (Exception e) { Log.Warn($"controller: reading it failed: {e.Message}"); held = 0; connected = false; }
        S.padRead = held;
        S.padReadConnected = connected;
        if (connected && !PadConnected) Log.Info("controller connected");
        else if (!connected && PadConnected) Log.Info("controller disconnected");
        PadConnected = connected;
        uint went = held & ~padHeld;
        float now = Time.UnscaledTime;
        if ((went & Directions) != 0) padRepeatAt = now + RepeatDelay;
        else if ((held & Directions) != 0 && now >= padRepeatAt)
        {
            went |= held & Directions;
            padRepeatAt = now + RepeatInterval;
        }
        padHeld = held;
        padPressed = went;
        if (BackPressed == false && (went & PadBit(PadButton.East)) != 0) BackPressed = true;
    }
}

/// <summary>One frame's input as the host fed it (positions in screen pixels, keys as bit masks of <see cref="Key"/>).</summary>
internal readonly record struct FedInput(Vector2 Position, bool Down, float Wheel, uint Keys, uint Held, bool Ctrl, bool Alt, bool Shift, bool Back);

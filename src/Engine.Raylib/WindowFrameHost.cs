using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// The open window as the frame loop's host. Input: the mouse, the window size, and minimise / restore /
/// focus turned into application events. Clock: real time between frame starts. Output: the frame drawn
/// between BeginDrawing and EndDrawing (which waits for the frame rate and reads the window's events);
/// while the window is hidden nothing is drawn and the host sleeps to the frame rate itself. While it is
/// minimised the game is paused: no frames run at all until the window comes back or the run is asked to
/// end; the host reads the window's events a few times a second meanwhile.
/// </summary>
internal sealed class WindowFrameHost : IFrameHost
{
    /// <summary>How often a minimised window's events are read (restoring it is seen within this).</summary>
    static readonly TimeSpan MinimisedPoll = TimeSpan.FromMilliseconds(200);

    readonly WindowOptions options;
    readonly Func<bool> stopRequested;
    readonly Stopwatch clock = new();
    readonly FramePacer pacer = new();
    int targetFps;
    int vsync;
    bool minimised;
    bool fullScreen;
    bool? focused;
    /// <summary>The first frame went out (and was told): what the window finishes after it comes next.</summary>
    bool outputOnce;

    /// <param name="stopRequested">Whether the run has been asked to end (a signal, a quit request): a minimised wait ends on it.</param>
    public WindowFrameHost(WindowOptions options, Func<bool>? stopRequested = null)
    {
        this.options = options;
        this.stopRequested = stopRequested ?? (() => Application.QuitRequested);
        Input.Gamepad = new RaylibGamepad();
        targetFps = RaylibWindowHost.EffectiveFps();
        vsync = Time.VSyncCount;
    }

    public string? StopReason =>
        X11Errors.WindowLost ? "window lost" : RL.WindowShouldClose() ? "window closed" : null;

    public void ReadInput()
    {
        // the frame after the first: the icon and the sound device, kept from the window's opening
        if (outputOnce) RaylibWindowHost.FinishOpening();
        ApplySettings();
        ReadWindowState();
        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        Input.Feed(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMouseWheelMove());
        ReadKeys();
        RaylibWindowHost.RaiseBeforeFrame();
    }

    static readonly (KeyboardKey raylib, Key key, bool repeats)[] Keys =
    {
        (KeyboardKey.F11, Key.F11, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.M, Key.M, false),
        (KeyboardKey.S, Key.S, false),
        (KeyboardKey.PageUp, Key.PageUp, true),
        (KeyboardKey.PageDown, Key.PageDown, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.X, Key.X, false),
        (KeyboardKey.F12, Key.F12, false),
    };

    // The presses raylib queued this frame: a key pressed and let go within one frame is still seen there.
    static readonly KeyboardKey[] queued = new KeyboardKey[16];

    /// <summary>The game's keys pressed this frame (scrolling keys also while held, at the system's repeat rate).</summary>
    static void ReadKeys()
    {
        int n = 0;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (n < queued.Length) queued[n++] = (KeyboardKey)k;
        if (RL.IsKeyPressed(KeyboardKey.Escape) || Queued(KeyboardKey.Escape, n)) Input.FeedBack();
        foreach (var (raylib, key, repeats) in Keys)
            if (RL.IsKeyPressed(raylib) || Queued(raylib, n) || (repeats && RL.IsKeyPressedRepeat(raylib))) Input.FeedKey(key);
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
                    || RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper);
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if (RL.IsKeyDown(KeyboardKey.X)) Input.FeedKeyHeld(Key.X);
        Input.FeedModifiers(ctrl, alt, shift);
    }

    static bool Queued(KeyboardKey key, int n)
    {
        for (int i = 0; i < n; i++) if (queued[i] == key) return true;
        return false;
    }

    /// <summary>Settings the game may change while running: frame rate and vertical sync.</summary>
    void ApplySettings()
    {
        int fps = RaylibWindowHost.EffectiveFps();
        if (fps != targetFps) { targetFps = fps; RL.SetTargetFPS(fps); }
        if (Screen.FullScreen != fullScreen)
        {
            fullScreen = Screen.FullScreen;
            RL.ToggleBorderlessWindowed();
            Log.Info(Screen.FullScreen ? "window fills the monitor" : "window back to its size");
        }
        if (Time.VSyncCount != vsync)
        {
            vsync = Time.VSyncCount;
            if (vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Window state → application events. Focus is reported on change only, so a window that starts
    /// without focus (no window manager) does not tell the game it lost it.
    /// </summary>
    void ReadWindowState()
    {
        bool nowFocused = RL.IsWindowFocused();
        if (focused != null && nowFocused != focused) Application.RaiseFocus(nowFocused);
        focused = nowFocused;
        bool nowMinimised = RL.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            Log.Info(minimised ? "window minimised" : "window restored");
            Application.RaisePause(minimised);
        }
    }

    /// <summary>
    /// Real seconds since the previous frame began, in whole steps of 100 µs (what is left over counts in the
    /// next frame, so no time is lost): a recording keeps such a time in a byte. The first frame takes none.
    /// </summary>
    public float NextFrameTime()
    {
        if (!clock.IsRunning) { clock.Start(); return 0; }
        long units = clock.Elapsed.Ticks / TicksPerUnit;
        long dt = units - unitsGiven;
        unitsGiven = units;
        return (float)(dt / 10000.0);
    }

    const long TicksPerUnit = TimeSpan.TicksPerMillisecond / 10;
    long unitsGiven;

    /// <summary>
    /// The frame that saw the window minimised has paused the game (and saved it); until the window is
    /// restored, closed or lost, or the run is asked to end, nothing runs but a look at the window's events
    /// every <see cref="MinimisedPoll"/>, and the music holds. The next frame then sees the window restored.
    /// </summary>
    void WaitWhileMinimised()
    {
        var sound = Audio.Backend as RaylibAudioBackend;
        sound?.HoldMusic(true);
        try
        {
            while (true)
            {
                Thread.Sleep(MinimisedPoll);
                RL.PollInputEvents();
                if (!RL.IsWindowMinimized() || StopReason != null || stopRequested()) break;
            }
        }
        finally { sound?.HoldMusic(false); }
        pacer.Restart();
    }

    /// <summary>A window that cannot be seen is not drawn, except for a screenshot that is due.</summary>
    public bool BeginOutput(bool last)
    {
        bool screenshot = last && options.ScreenshotPath != null;
        if (!Seen() && !screenshot) return false;
        RL.BeginDrawing();
        RL.ClearBackground(RaylibWindowHost.ClearColor);
        return true;
    }

    static bool Seen() => !RL.IsWindowMinimized() && !RL.IsWindowHidden();

    public bool EndOutput(bool drawn, bool last)
    {
        if (!drawn)
        {
            if (minimised) { outputOnce = true; WaitWhileMinimised(); return true; }
            // No buffer swap to wait on: sleep to the frame rate, then read the window's events.
            pacer.Wait(targetFps);
            RL.PollInputEvents();
            outputOnce = true;
            return true;
        }
        RaylibWindowHost.RaiseAfterRender();
        bool ok = !(last && options.ScreenshotPath != null) || RaylibWindowHost.SaveScreenshot(options.ScreenshotPath);
        // A picture the game asked for (the screenshot key) is this frame as drawn.
        if (Screen.TakeCapture() is ({ } path, { } done)) Screen.Answer(done, RaylibWindowHost.SaveScreenshot(path));
        RL.EndDrawing();
        outputOnce = true;
        pacer.Restart();
        return ok;
    }
}

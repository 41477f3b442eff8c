using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

using Color = Raylib_cs.Color;

/// <summary>How the window host runs.</summary>
public sealed class WindowOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Beltworks";
    /// <summary>Frames to run before ending as if the window were closed; null runs until the player quits.</summary>
    public int? Frames;
    /// <summary>PNG file to save the last frame (frame <see cref="Frames"/>) into; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath;
    /// <summary>PNG picture for the window's title bar and task bar entry; null or a missing file leaves the default.</summary>
    public string? IconPath;
    /// <summary>Preference that keeps the window's place and size between runs; null remembers nothing.</summary>
    public string? PlacePref;
    /// <summary>The size was asked for (on the command line): a remembered size does not replace it.</summary>
    public bool SizeGiven;
    /// <summary>
    /// Work that needs no window, run on a worker while the window opens (the opening is native work on
    /// the main thread, which touches nothing of the engine meanwhile); the host waits for it as soon as
    /// the window is open, before anything else. A failure is logged and the window closes again.
    /// </summary>
    public Action? WhileOpening;
}

/// <summary>
/// The desktop window: opens it, then runs the engine's <see cref="FrameLoop"/> with the window as its host
/// (<see cref="WindowFrameHost"/>: the mouse as the single pointer, minimise / restore / focus as the
/// application events, the frame drawn between BeginDrawing and EndDrawing while the window can be seen).
/// The run ends cleanly on the close button, SIGINT, SIGTERM, <see cref="Application.Quit"/>, the frame
/// limit or a window lost to the display: the quit callbacks run, the window closes, and <see cref="Run"/>
/// returns.
/// </summary>
public static class RaylibWindowHost
{
    /// <summary>Right after the window opened (GPU resources can be loaded from here on).</summary>
    public static event Action? Opened;
    /// <summary>Each frame after input was read, before the engine frame runs.</summary>
    public static event Action? BeforeFrame;
    /// <summary>Each drawn frame after the engine frame (and its rendering) ran, still inside drawing, before any screenshot.</summary>
    public static event Action? AfterRender;
    /// <summary>After the quit callbacks, before the window closes (GPU resources are unloaded from here).</summary>
    public static event Action? Closing;

    /// <summary>The colour the frame is cleared to before the engine draws.</summary>
    public static Color ClearColor { get; set; } = new(236, 240, 245, 255);

    /// <summary>True while the window is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Runs the window until the run ends; returns the process exit code.</summary>
    public static int Run(WindowOptions options)
    {
        if (!DisplayAvailable())
        {
            Log.Error("no display: set DISPLAY (or run under xvfb-run), or use --headless");
            return 1;
        }
        using var signals = new QuitSignals();
        if (!Open(options)) return 1;
        int exitCode = new FrameLoop(new WindowFrameHost(options, () => signals.Requested || Application.QuitRequested)) { FrameLimit = options.Frames, Signals = signals }.Run();
        if (X11Errors.WindowLost) exitCode = 1;
        Close();
        return exitCode;
    }

    static WindowPlace? SavedPlace(WindowOptions options) =>
        options.PlacePref == null ? null : WindowPlace.Parse(Prefs.GetString(options.PlacePref, ""));

    /// <summary>Largest size a remembered window opens at before the monitor is known; it is fitted to the monitor once open.</summary>
    public const int OpenLimit = 2048;

    /// <summary>
    /// The size the window will open at: the one asked for, else where it was last (no larger than
    /// <see cref="OpenLimit"/> until the monitor is known), else the default.
    /// </summary>
    public static (int width, int height) SizeToOpen(WindowOptions options) =>
        SavedPlace(options) is { } size && !options.SizeGiven
            ? (Math.Min(size.Width, OpenLimit), Math.Min(size.Height, OpenLimit))
            : (options.Width, options.Height);

    /// <summary>The remembered place, with one log line when one is kept but cannot be used.</summary>
    static WindowPlace? SavedPlaceLogged(WindowOptions options)
    {
        if (options.PlacePref == null) return null;
        var text = Prefs.GetString(options.PlacePref, "");
        var place = WindowPlace.Parse(text);
        if (place == null && !string.IsNullOrWhiteSpace(text))
            Log.Warn($"window place \"{text}\" cannot be used (a size or position out of range); the window opens at the default place");
        return place;
    }

    static bool Open(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (Time.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var place = SavedPlaceLogged(options);
        (options.Width, options.Height) = SizeToOpen(options);
        // raylib goes on after a display that did not open and crashes the process: the display is checked first.
        using (var display = X11Display.Open(null, out var why))
        {
            if (display == null)
            {
                Log.Error($"the window could not be opened: {why}");
                return false;
            }
            // on a thread of its own: the thread pool starts there, not here
            var work = options.WhileOpening is { } w ? Task.Factory.StartNew(w, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default) : null;
            X11Compose.WithoutTable(() => RL.InitWindow(options.Width, options.Height, options.Title));
            if (work != null && !Finished(work))
            {
                if (RL.IsWindowReady()) RL.CloseWindow();
                return false;
            }
        }
        if (!RL.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return false;
        }
        IsOpen = true;
        finished = false;
        placePref = options.PlacePref;
        X11Errors.Install();
        // Escape must not close the game; the close button does.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // The icon and the sound device wait for the first frame (FinishOpening): the window shows sooner.
        iconPath = options.IconPath;
        Audio.ExpectDevice();
        if (place is { } p) Restore(p, options);
        RL.SetTargetFPS(EffectiveFps());
        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        Log.Info($"window {RL.GetRenderWidth()}x{RL.GetRenderHeight()} open, {EffectiveFps()} fps");
        Clipboard.Reader = RL.GetClipboardText_;
        Clipboard.Writer = RL.SetClipboardText;
        Raise(Opened, "Opened");
        return true;
    }

    static string? iconPath;
    static bool finished;

    /// <summary>
    /// After the first frame was shown: gives the window its icon and opens the sound device (music that
    /// plays starts on it, and effects played in the first frame sound then). Once per window.
    /// </summary>
    internal static void FinishOpening()
    {
        if (finished) return;
        finished = true;
        try { SetIcon(iconPath); }
        catch (Exception e) { Log.Warn($"window icon: {e.Message}"); }
        Audio.SetBackend(RaylibAudioBackend.Open());
    }

    /// <summary>Waits for the work done while the window opened; false (logged) when it failed.</summary>
    static bool Finished(Task work)
    {
        try
        {
            work.Wait();
            return true;
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException ?? e;
            Log.Error($"the start could not be prepared: {inner.GetType().Name}: {inner.Message}");
            return false;
        }
    }

    /// <summary>Gives the window its picture (shown by the title bar and the task bar where the desktop supports it).</summary>
    static void SetIcon(string? path)
    {
        if (path == null) return;
        if (!File.Exists(path))
        {
            Log.Warn($"window icon {path} not found; the window keeps the default icon");
            return;
        }
        var image = RL.LoadImage(path);
        try
        {
            if (!RL.IsImageValid(image))
            {
                Log.Warn($"window icon {path} could not be read");
                return;
            }
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }
        finally { RL.UnloadImage(image); }
    }

    static string? placePref;

    /// <summary>
    /// Puts the window where it was, when that place can still be reached on a monitor now connected, at
    /// its size fitted to that monitor's work area (a remembered size never opens larger than the screen).
    /// A place off every monitor leaves the position to the system, the size fitted to the first monitor.
    /// </summary>
    static void Restore(WindowPlace place, WindowOptions options)
    {
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        var monitor = place.MonitorOf(monitors);
        if (!options.SizeGiven && (monitor ?? (monitors.Count > 0 ? monitors[0] : null)) is { } m && m.Item3 > 0 && m.Item4 > 0)
        {
            var fitted = place.FitTo(WindowPlace.WorkAreaOf(m), (MinWidth, MinHeight));
            if ((fitted.Width, fitted.Height) != (place.Width, place.Height))
                Log.Warn($"window size {place.Width}x{place.Height} is larger than the monitor; it opens at {fitted.Width}x{fitted.Height}");
            if ((fitted.Width, fitted.Height) != (options.Width, options.Height))
            {
                int renderHeight = RL.GetRenderHeight();
                RL.SetWindowSize(fitted.Width, fitted.Height);
                (options.Width, options.Height) = (fitted.Width, fitted.Height);
                // the drawing size follows once the system has answered the resize (within a few ms)
                for (int i = 0; i < 40 && RL.GetRenderHeight() == renderHeight; i++)
                {
                    RL.PollInputEvents();
                    if (RL.GetRenderHeight() == renderHeight) Thread.Sleep(5);
                }
            }
            place = fitted;
        }
        if (monitor == null)
        {
            Log.Warn($"window place {place} is off every monitor; the window opens where the system puts it");
            return;
        }
        RL.SetWindowPosition(place.X, place.Y);
        Log.Info($"window placed at {place.X},{place.Y}");
    }

    /// <summary>The least window size the player can drag the window to.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Keeps the window's place and size for the next run (not while it fills the monitor or is minimised).</summary>
    static void RememberPlace()
    {
        if (placePref == null || X11Errors.WindowLost || Screen.FullScreen || RL.IsWindowMinimized() || RL.IsWindowMaximized()) return;
        var at = RL.GetWindowPosition();
        var place = new WindowPlace((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        if (WindowPlace.Parse(place.ToString()) == null) return;
        Prefs.SetString(placePref, place.ToString());
    }

    static void Close()
    {
        if (X11Errors.WindowLost)
        {
            // The window and its drawing context are gone: unloading textures or closing the window
            // would work on freed display state. The game has saved; the process's end frees the rest.
            Audio.Shutdown();
            IsOpen = false;
            return;
        }
        Raise(Closing, "Closing");
        try { RememberPlace(); }
        catch (Exception e) { Log.Warn($"cannot keep the window's place: {e.Message}"); }
        Audio.Shutdown();
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        RL.CloseWindow();
        IsOpen = false;
    }

    internal static void RaiseBeforeFrame() => Raise(BeforeFrame, "BeforeFrame");
    internal static void RaiseAfterRender() => Raise(AfterRender, "AfterRender");

    /// <summary>Saves what is drawn so far this frame as a PNG (call before the buffers swap).</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Shapes are batched until the end of the frame: draw the batch so the read sees them.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok;
            try { ok = RL.ExportImage(image, full); }
            finally { RL.UnloadImage(image); }
            if (ok) Log.Info($"screenshot saved: {full}");
            else Log.Error($"screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"screenshot {path}: {e.Message}");
            return false;
        }
    }

    internal static int EffectiveFps()
    {
        int fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
        // a replay shown faster or slower paces the window so (0: as fast as it goes)
        if (TapePlayer.Current is { } replay && replay.Speed != 1) fps = replay.Speed <= 0 ? 0 : Math.Max(1, (int)MathF.Round(fps * replay.Speed));
        return fps;
    }

    static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    static void Raise(Action? hook, string name)
    {
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Log.Error($"window host {name} hook: {e}"); }
    }
}

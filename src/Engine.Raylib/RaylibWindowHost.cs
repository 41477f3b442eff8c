using System.Numerics;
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
}

/// <summary>
/// The desktop window: opens it, feeds the mouse to <see cref="Input"/> as the single pointer, keeps
/// <see cref="Screen"/> current, maps minimise / restore / focus onto the application events, runs
/// <see cref="EngineLoop.RunFrame"/> between BeginDrawing and EndDrawing, and ends the run cleanly on the
/// close button, SIGINT, SIGTERM, <see cref="Application.Quit"/> or the frame limit: the quit callbacks
/// run, the window closes, and <see cref="Run"/> returns 0.
/// </summary>
public static class RaylibWindowHost
{
    /// <summary>Right after the window opened (GPU resources can be loaded from here on).</summary>
    public static event Action? Opened;
    /// <summary>Each frame after input was read, before the engine frame runs.</summary>
    public static event Action? BeforeFrame;
    /// <summary>Each frame after the engine frame (and its rendering) ran, still inside drawing, before any screenshot.</summary>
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
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (Time.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return 1;
        }
        IsOpen = true;
        // Escape must not close the game; the close button does.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);

        int targetFps = EffectiveFps();
        int vsync = Time.VSyncCount;
        RL.SetTargetFPS(targetFps);
        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        Log.Info($"window {RL.GetRenderWidth()}x{RL.GetRenderHeight()} open, {targetFps} fps");
        Audio.SetBackend(RaylibAudioBackend.Open());
        Raise(Opened, "Opened");

        bool minimised = false;
        bool? focused = null;
        int frames = 0;
        int exitCode = 0;
        string reason = "window closed";

        try
        {
            while (true)
            {
                if (RL.WindowShouldClose()) { reason = "window closed"; break; }
                if (signals.Requested) { reason = $"{signals.Received} received"; break; }
                if (Application.QuitRequested) { reason = "quit requested"; break; }

                // Settings the game may change while running.
                if (EffectiveFps() != targetFps) { targetFps = EffectiveFps(); RL.SetTargetFPS(targetFps); }
                if (Time.VSyncCount != vsync)
                {
                    vsync = Time.VSyncCount;
                    if (vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
                }

                // Window state → application events. Focus is reported on change only, so a window that
                // starts without focus (no window manager) does not tell the game it lost it.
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

                Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
                Input.Feed(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMouseWheelMove());
                if (RL.IsKeyPressed(KeyboardKey.Escape)) Input.FeedBack();
                Raise(BeforeFrame, "BeforeFrame");

                RL.BeginDrawing();
                RL.ClearBackground(ClearColor);
                EngineLoop.RunFrame(RL.GetFrameTime());
                Raise(AfterRender, "AfterRender");
                frames++;
                bool last = options.Frames is int limit && frames >= limit;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath)) exitCode = 1;
                RL.EndDrawing();

                if (last) { reason = $"{frames} frames done"; break; }
            }
        }
        catch (Exception e)
        {
            // Whatever broke the loop, the game still gets its quit callbacks (and saves).
            Log.Error($"window loop failed: {e}");
            reason = "error";
            exitCode = 1;
        }

        Log.Info($"quitting: {reason}");
        Application.RaiseQuit();
        Raise(Closing, "Closing");
        Audio.Shutdown();
        RL.CloseWindow();
        IsOpen = false;
        return exitCode;
    }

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

    static int EffectiveFps() => Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;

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

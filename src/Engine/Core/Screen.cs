namespace Beltworks.Engine;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    sealed class ScreenState
    {
        public int _width = 540;
        public int _height = 960;
        public Action<int, int>? _resized;
        public bool _fullScreen;
        public string? capturePath;
        public Action<bool>? captureDone;
    }

    static ScreenState S => PerContext<ScreenState>.Get();

    public static int Width { get => S._width; private set => S._width = value; }
    public static int Height { get => S._height; private set => S._height = value; }

    /// <summary>Raised after the size changed (new width, new height).</summary>
    public static event Action<int, int>? Resized { add => S._resized += value; remove => S._resized -= value; }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        S._resized?.Invoke(width, height);
    }

    /// <summary>The window fills the monitor (borderless). The host applies changes at the next frame.</summary>
    public static bool FullScreen { get => S._fullScreen; set => S._fullScreen = value; }

    /// <summary>Switches between the window and the whole monitor.</summary>
    public static void ToggleFullScreen() => FullScreen = !FullScreen;

    static string? capturePath { get => S.capturePath; set => S.capturePath = value; }
    static Action<bool>? captureDone { get => S.captureDone; set => S.captureDone = value; }

    /// <summary>
    /// Asks for a picture of this frame as a PNG file at <paramref name="path"/>: the host saves the frame once
    /// it is drawn and calls <paramref name="done"/> with whether the file was written (false at the end of
    /// the frame on a host with no picture). A newer request replaces one still waiting, which is answered false.
    /// </summary>
    public static void RequestCapture(string path, Action<bool> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        var (_, before) = TakeCapture();
        if (before != null) Answer(before, false);
        (capturePath, captureDone) = (path, done);
    }

    /// <summary>A picture is asked for and no host has taken it yet.</summary>
    public static bool CapturePending => capturePath != null;

    /// <summary>Host call: takes the waiting request (path and answer), or nulls when there is none.</summary>
    public static (string? path, Action<bool>? done) TakeCapture()
    {
        var taken = (capturePath, captureDone);
        (capturePath, captureDone) = (null, null);
        return taken;
    }

    /// <summary>The frame loop's call at the end of each frame: a request no host took is answered false.</summary>
    internal static void EndFrameCapture()
    {
        if (capturePath == null) return;
        var (path, done) = TakeCapture();
        Log.Warn($"screenshot {path}: this run has no picture to save");
        if (done != null) Answer(done, false);
    }

    /// <summary>Host call: tells the asker whether the picture was saved; a failing listener is logged, never thrown on.</summary>
    public static void Answer(Action<bool> done, bool saved)
    {
        try { done(saved); }
        catch (Exception e) { Log.Error($"screenshot listener failed: {e}"); }
    }

}

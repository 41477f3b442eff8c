namespace Beltworks.Engine;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>Raised after the size changed (new width, new height).</summary>
    public static event Action<int, int>? Resized;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>The window fills the monitor (borderless). The host applies changes at the next frame.</summary>
    public static bool FullScreen { get; set; }

    /// <summary>Switches between the window and the whole monitor.</summary>
    public static void ToggleFullScreen() => FullScreen = !FullScreen;

    internal static void Reset() { Width = 540; Height = 960; Resized = null; FullScreen = false; }
}

using System.Runtime.InteropServices;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// A connection to the X display, held while raylib opens its window.
/// <para>
/// raylib's InitWindow goes on to set up drawing even when its platform layer could not start because the
/// display would not open: it then calls OpenGL through the function pointers of the window before (into a
/// driver that was unloaded when that window closed), or through null ones, and the process dies natively.
/// So the display is opened here first, and a window is only asked for when it opens.
/// </para>
/// <para>
/// An X server whose last client has just left resets itself, and for a moment a new connection fails (one
/// window closed and the next opened at once, as a test run does); the opening is tried a few times over a
/// short while. The connection stays open until the window is open, so the server has a client all along
/// and cannot reset in between.
/// </para>
/// </summary>
public sealed class X11Display : IDisposable
{
    const string LibX11 = "libX11.so.6";
    const int Tries = 10;
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);

    IntPtr handle;

    X11Display(IntPtr handle) => this.handle = handle;

    /// <summary>Whether windows on this system go through an X display (Linux and the BSDs).</summary>
    public static bool Used => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Opens display <paramref name="name"/> (null: the one in DISPLAY, as the window will). Null when it does
    /// not open; <paramref name="why"/> then says which display and why. Where windows do not go through X,
    /// a holder that holds nothing.
    /// </summary>
    public static X11Display? Open(string? name, out string why)
    {
        why = "";
        if (!Used) return new X11Display(IntPtr.Zero);
        var shown = name ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(shown))
        {
            why = "DISPLAY is not set (the window needs an X display)";
            return null;
        }
        try
        {
            for (int i = 0; i < Tries; i++)
            {
                if (i > 0) Thread.Sleep(Pause);
                var d = XOpenDisplay(name);
                if (d != IntPtr.Zero) return new X11Display(d);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X library is missing ({e.Message})";
            return null;
        }
        why = $"the X display {shown} does not open ({Tries} tries)";
        return null;
    }

    /// <summary>Closes the connection (the window, opened meanwhile, keeps its own).</summary>
    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }
}

using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Another process's top-level window on an X display, found by its _NET_WM_PID, and its WM_STATE set
/// as a window manager sets it when the window is minimised (iconic) or shown again (normal). A virtual
/// X server has no window manager; the window's toolkit reads WM_STATE changes all the same.
/// </summary>
sealed class X11Window : IDisposable
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] static extern int XChangeProperty(IntPtr display, IntPtr w, IntPtr property, IntPtr type, int format, int mode, long[] data, int count);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);
    [DllImport(Lib)] static extern int XFree(IntPtr data);

    const int NormalState = 1, IconicState = 3;
    readonly IntPtr display, window, wmState;

    X11Window(IntPtr display, IntPtr window)
    {
        this.display = display;
        this.window = window;
        wmState = XInternAtom(display, "WM_STATE", false);
    }

    /// <summary>The top-level window of process <paramref name="pid"/> on <paramref name="displayName"/>, or null.</summary>
    public static X11Window? Find(string displayName, int pid)
    {
        IntPtr d;
        try { d = XOpenDisplay(displayName); }
        catch (DllNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        var pidAtom = XInternAtom(d, "_NET_WM_PID", false);
        XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count);
        IntPtr found = IntPtr.Zero;
        for (int i = 0; i < count && found == IntPtr.Zero; i++)
        {
            var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
            if (XGetWindowProperty(d, w, pidAtom, 0, 1, false, (IntPtr)6 /* CARDINAL */, out _, out int format, out ulong items, out _, out var data) == 0 && data != IntPtr.Zero)
            {
                if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid) found = w;
                XFree(data);
            }
        }
        if (children != IntPtr.Zero) XFree(children);
        if (found == IntPtr.Zero) { XCloseDisplay(d); return null; }
        return new X11Window(d, found);
    }

    public void Minimise() => SetState(IconicState);
    public void Restore() => SetState(NormalState);

    void SetState(int state)
    {
        XChangeProperty(display, window, wmState, wmState, 32, 0 /* replace */, new long[] { state, 0 }, 2);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);
}

using System.Runtime.InteropServices;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// Replaces Xlib's default error handlers, which print the error and end the process on the spot (no
/// quit callbacks, so no final save). A protocol error on the window (BadWindow, BadDrawable: the window
/// was destroyed from outside) is logged and marks the window lost, so the frame loop ends cleanly at the
/// next frame. A broken connection to the X server cannot be survived: Xlib ends the process when its
/// handler returns, so the handler delivers the quit callbacks first.
/// </summary>
internal static unsafe class X11Errors
{
    const string LibX11 = "libX11.so.6";
    const byte BadWindow = 3, BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport(LibX11)] static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);
    [DllImport(LibX11)] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    static volatile bool windowLost;
    static int errorsLogged;

    /// <summary>True once the X server said the window is gone.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>Installs the handlers (Linux and the BSDs with an X display; elsewhere nothing happens).</summary>
    public static void Install()
    {
        windowLost = false;
        errorsLogged = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"X error handlers not installed: {e.Message}");
        }
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        try
        {
            bool gone = e->ErrorCode is BadWindow or BadDrawable;
            // One bad call is usually followed by many: log the first few.
            if (errorsLogged++ < 3)
                Log.Error($"X error {Name(e->ErrorCode)} (request {e->RequestCode}.{e->MinorCode}) on 0x{e->ResourceId:x}"
                          + (gone && !windowLost ? ": the window is gone, ending the run" : ""));
            if (gone) windowLost = true;
        }
        catch { /* nothing may escape into native code */ }
        return 0;
    }

    [UnmanagedCallersOnly]
    static int OnIOError(IntPtr display)
    {
        try
        {
            Log.Error("the connection to the X server is lost: the process ends after the quit callbacks");
            Application.RaiseQuit();
            Log.Info("Beltworks ended (X connection lost)");
        }
        catch { /* nothing may escape into native code */ }
        return 0;
    }

    static string Name(byte code) => code switch
    {
        BadWindow => "BadWindow",
        BadDrawable => "BadDrawable",
        8 => "BadMatch",
        _ => code.ToString(),
    };
}

/*
 * Starts the game on a virtual X server of its own, destroys its window through Xlib as another
 * client, and checks that the game logs the loss, saves and exits with code 1. StartServer comes
 * first because its display name is passed both to the game and to the Xlib helpers. The test then
 * polls TopWindows and the log until the game is up, calls DestroyTopWindows and waits for the
 * exit. Dispose stops the server and deletes the data folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Beltworks.TestSupport;

namespace AppTests;

/// <summary>A window destroyed from outside (not a close request): the game must still save.</summary>
public sealed class WindowLostTests : IDisposable
{
    const string Xvfb = "/usr/bin/Xvfb";
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "beltworks-lost-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Null until StartServer succeeds; it is kept in a field so that Dispose can stop the server
    /// even when an assertion has thrown.
    /// </summary>
    Process? server;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    /// <summary>
    /// Xlib allocates the children array and the caller must release it with XFree; the pointer is
    /// null when there are no children.
    /// </summary>
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    public void Dispose()
    {
        if (server != null) VirtualServer.Stop(server);
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbFact]
    public void A_window_destroyed_from_outside_ends_the_run_after_the_game_saved()
    {
        var display = StartServer();
        Assert.True(display != null, "Xvfb would not start");

        var app = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        // Points the game at the private server, so the windows destroyed below are not those of
        // the desktop running the tests.
        psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dataDir, "game.log");
        try
        {
            // Running: the window is on the display and the scene "game" has drawn a frame (from then on
            // the game holds progress a quit must save), as the frame loop records it in the log
            var wait = Stopwatch.StartNew();
            // The checks run from left to right, so the log is opened only once it exists. A
            // display that cannot be opened counts as no windows, and polling simply goes on.
            bool Up() => TopWindows(display!) > 0 && File.Exists(log) && ReadShared(log).Contains("scene \"game\": first frame shown");
            while (!Up() && !game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(50);
            // An early exit also ends the wait, so it is reported first and not mistaken for a
            // timeout.
            Assert.False(game.HasExited, "the game ended before its window was destroyed");
            Assert.True(Up(), "the game's window and scene did not come up in 60 s");
            Assert.True(DestroyTopWindows(display!) > 0, "no window to destroy");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        }
        finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }

        var text = ReadShared(log);
        var all = output.Result + errors.Result;
        Assert.Contains("quitting: window lost", text);
        // Xlib's default error handler prints this message and ends the process, which would cut
        // the game off before it could save.
        Assert.DoesNotContain("X Error of failed request", all);
        Assert.True(File.Exists(Path.Combine(dataDir, "AAAA")), text);
        // A lost window counts as a failed run even though the save was written.
        Assert.Equal(1, game.ExitCode);
    }

    static string ReadShared(string path)
    {
        // Sharing for reading and writing lets the log be opened while the game still holds it
        // open for writing.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    string? StartServer()
    {
        // The number passed lies between 250 and 299, for example 284 for process id 1234, so test
        // processes running side by side usually pass different ones. When the pattern does not
        // match, no server is recorded and the caller gets null.
        if (VirtualServer.Start(Xvfb, "1280x1024x24", 250 + Environment.ProcessId % 50, 400) is not (Process p, string display)) return null;
        server = p;
        return display;
    }

    /// <summary>How many windows there are at the top of the display.</summary>
    static int TopWindows(string name)
    {
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return 0;
        try
        {
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            if (children != IntPtr.Zero) XFree(children);
            return (int)count;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Destroys every window at the top of the display (without a window manager: the game's, and its toolkit's hidden helper); returns how many.</summary>
    static int DestroyTopWindows(string name)
    {
        var display = XOpenDisplay(name);
        // An unreachable display is an error here, unlike in TopWindows, because by now the game's
        // window has been seen on it.
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            // Window ids are stored as C longs, which are as wide as a pointer on 64-bit Linux,
            // hence the stride of IntPtr.Size. The array is freed only after the loop has read it.
            for (int i = 0; i < count; i++) XDestroyWindow(display, Marshal.ReadIntPtr(children, i * IntPtr.Size));
            if (children != IntPtr.Zero) XFree(children);
            // Xlib queues requests; this sends them and waits until the server has carried them
            // out, so the windows are gone on return.
            XSync(display, false);
            return (int)count;
        }
        finally { XCloseDisplay(display); }
    }
}

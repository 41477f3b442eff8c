using System.Diagnostics;
using System.Text;

namespace Beltworks.TestSupport;

/// <summary>Where a window test gets its X display: the one in DISPLAY, or a virtual one from Xvfb.</summary>
public static class Display
{
    /// <summary>
    /// Null when a window can be opened: DISPLAY is set, or every tool in <paramref name="tools"/> is found on
    /// <paramref name="path"/>. Otherwise the reason the window test is skipped.
    /// </summary>
    public static string? SkipReason(string? display, string? path, params string[] tools)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        if (!OperatingSystem.IsLinux()) return "no DISPLAY, and a virtual one needs Linux";
        var missing = tools.Where(t => FindOnPath(t, path) == null).ToArray();
        if (missing.Length == 0) return null;
        return $"no DISPLAY and no {string.Join(" or ", missing)} on PATH (apt-get install xvfb xauth libgl1-mesa-dri); the window test needs them";
    }

    /// <summary>The process's own answer for <see cref="SkipReason(string?, string?, string[])"/>.</summary>
    public static string? SkipReasonHere(params string[] tools) =>
        SkipReason(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("PATH"), tools);

    public static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in (path ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A test that runs the game in a window of its own, under xvfb-run when there is no display; skipped, with the reason, when neither is there.</summary>
public sealed class XvfbRunFactAttribute : FactAttribute
{
    public XvfbRunFactAttribute() { Skip = Display.SkipReasonHere("xvfb-run", "xauth"); }
}

/// <summary>A test that opens a window in the test process, on DISPLAY or an Xvfb it starts; skipped, with the reason, when neither is there.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() { Skip = Display.SkipReasonHere("Xvfb"); }
}

/// <summary>Runs the built game as a child process: output read as it comes, a hard time limit, the whole tree killed past it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    static string Dotnet()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet;
    }

    static string App()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll");
        if (!File.Exists(app)) throw new FileNotFoundException("the game is not built next to the tests", app);
        return app;
    }

    /// <summary>Starts the game without a window; the caller owns the process (and must dispose it).</summary>
    public static Process Start(IEnumerable<string> args, out Func<string> output)
    {
        var psi = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(App());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return StartReading(psi, out output);
    }

    static Process StartReading(ProcessStartInfo psi, out Func<string> output)
    {
        var text = new StringBuilder();
        var p = new Process { StartInfo = psi };
        void Add(object _, DataReceivedEventArgs e) { if (e.Data != null) lock (text) text.AppendLine(e.Data); }
        p.OutputDataReceived += Add;
        p.ErrorDataReceived += Add;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        output = () => { lock (text) return text.ToString(); };
        return p;
    }

    /// <summary>Waits for the end (the output fully read), or kills the process tree and fails past <paramref name="limit"/>.</summary>
    public static Result Finish(Process p, Func<string> output, TimeSpan limit)
    {
        if (!p.WaitForExit(limit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            throw new TimeoutException($"the game did not end within {limit.TotalSeconds:0} s:\n{output()}");
        }
        p.WaitForExit(); // lets the output readers reach the end
        return new Result(p.ExitCode, output());
    }

    /// <summary>Runs the game to its end without a window.</summary>
    public static Result Run(TimeSpan limit, params string[] args)
    {
        using var p = Start(args, out var output);
        return Finish(p, output, limit);
    }

    /// <summary>
    /// Runs the game in a window: on DISPLAY when set, else under xvfb-run. Each process searches for a free
    /// display from its own base number (-n before -a: xvfb-run searches from the number set so far), and a server that fails to start (two runs took the same number)
    /// is tried again on the next.
    /// </summary>
    public static Result RunInWindow(TimeSpan limit, params string[] args)
    {
        bool direct = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfbRun = Display.FindOnPath("xvfb-run", Environment.GetEnvironmentVariable("PATH"));
        if (!direct && xvfbRun == null) throw new InvalidOperationException(Display.SkipReasonHere("xvfb-run", "xauth"));
        int firstServer = 200 + Environment.ProcessId % 400 * 4;
        for (int attempt = 0; ; attempt++)
        {
            var psi = new ProcessStartInfo(direct ? Dotnet() : xvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (!direct)
                foreach (var a in new[] { "-n", $"{firstServer + attempt * 7}", "-a", "-s", "-screen 0 1280x1024x24", Dotnet() })
                    psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(App());
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = StartReading(psi, out var output);
            var r = Finish(p, output, limit);
            if (!direct && r.ExitCode != 0 && r.Output.Contains("Xvfb failed to start") && attempt < 4) continue;
            return r;
        }
    }
}

/// <summary>A test of the real sound device path on ALSA's null device; skipped, with the reason, where ALSA's library is not there.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the null sound device is ALSA's, on Linux";
        else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "ALSA's library is not installed (apt-get install libasound2); the sound device test needs it";
    }
}

/// <summary>
/// Virtual X servers the tests start themselves: on a display number no running server holds, ready once
/// it takes connections, and ended with SIGTERM so that it removes its lock and socket. (A server ended
/// with SIGKILL leaves both behind; a new server takes such leftovers over, so they are not in the way.)
/// A server does not reset itself when its last client leaves (-noreset): while it resets, a new connection
/// fails, and window tests close one window and open the next at once. It keeps none of the test host's
/// descriptors (see <see cref="StartDetached"/>).
/// </summary>
public static class VirtualServer
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Whether a running server holds display <paramref name="n"/>: its lock names a live process.</summary>
    public static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try { return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}"); }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Starts <paramref name="xvfb"/> on the first free display from <paramref name="from"/> below <paramref name="to"/>; null when none starts in 10 s.</summary>
    public static (Process server, string display)? Start(string xvfb, string screen, int from, int to)
    {
        for (int n = from; n < to; n++)
        {
            if (Taken(n)) continue;
            var p = StartDetached(xvfb, $":{n}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset");
            if (p == null) continue;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !Listening(n)) Thread.Sleep(50);
            if (!p.HasExited && Listening(n)) { Watch(p); return (p, $":{n}"); }
            Stop(p); // lost the number to another server, or too slow
        }
        return null;
    }

    /// <summary>
    /// A test host is often ended without its exit handlers running, and its server stayed behind: a watcher
    /// ends the server (SIGTERM) once this process is gone.
    /// </summary>
    static void Watch(Process server)
    {
        try
        {
            StartDetached("/bin/sh", "-c", "while kill -0 $0 2>/dev/null && kill -0 $1 2>/dev/null; do sleep 0.5; done; kill $1 2>/dev/null",
                          Environment.ProcessId.ToString(), server.Id.ToString())?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception) { /* no shell: the exit handler's stop alone */ }
    }

    const string Bash = "/bin/bash";

    /// <summary>
    /// Starts <paramref name="program"/> with no descriptor of this process but the standard three, and those on
    /// /dev/null. A test host inherits every open descriptor of the commands above it (a lock a calling script
    /// holds), and a server it leaves behind when it crashes must not keep one open; nor may an unread pipe of
    /// output fill up and stop the server. A shell closes them and then becomes the program (same process id).
    /// Without bash, the program is started directly and only its output is kept from the test host.
    /// </summary>
    static Process? StartDetached(string program, params string[] args)
    {
        ProcessStartInfo psi;
        if (File.Exists(Bash))
        {
            psi = new ProcessStartInfo(Bash) { UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("for f in /proc/$$/fd/*; do n=${f##*/}; if [ \"$n\" -gt 2 ]; then eval \"exec $n>&-\"; fi; done 2>/dev/null; "
                                 + "exec \"$0\" \"$@\" </dev/null >/dev/null 2>&1");
            psi.ArgumentList.Add(program);
        }
        else psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi);
    }

    /// <summary>Whether display <paramref name="n"/>'s socket takes a connection (a socket left by a killed server does not).</summary>
    static bool Listening(int n)
    {
        var path = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(path)) return false;
        using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try { s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path)); return true; }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    /// <summary>Ends a server with SIGTERM (it removes its lock and socket), with SIGKILL when it is still there after 5 s.</summary>
    public static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            kill(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        catch (InvalidOperationException) { }
    }
}

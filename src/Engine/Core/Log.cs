using System.Text;

namespace Beltworks.Engine;

/// <summary>
/// Diagnostics: every line goes to the console and, once a data folder is known, to the game log.
/// Logging never throws: a line the console or the log file does not take is dropped and counted, and
/// the caller goes on.
/// </summary>
/// <remarks>
/// A run of identical lines is written once to the console and the file, followed, when a different line
/// comes or at <see cref="Flush"/>, by "… repeated N times" (N counts the whole run, the first line
/// included). <see cref="Recent"/> keeps every line as logged, unfolded.
/// </remarks>
public static class Log
{
    sealed class LogState
    {
        public Stream? file;
        public string fileName = "";
        public readonly List<string> Recent = new();
        public bool ToConsole = true;
        public long _droppedFileLines;
        public long _droppedConsoleLines;
        public long droppedStreak;
        public string? lastLine;
        public bool lastIsInfo;
        public int runLength;
        public DateTime lastTime;
        public Func<string>? firstLine;
        public Action<string>? _logged;
    }

    static LogState S => PerContext<LogState>.Get();

    static readonly object Gate = new();
    static Stream? file { get => S.file; set => S.file = value; }
    static string fileName { get => S.fileName; set => S.fileName = value; }

    /// <summary>Lines logged since start, newest last, each one as logged (runs are not folded here); tests read it. Capped so a long run does not grow it forever.</summary>
    public static List<string> Recent => S.Recent;
    const int RecentCap = 2000;

    /// <summary>Set to false to keep the console quiet (tests, benchmarks).</summary>
    public static bool ToConsole { get => S.ToConsole; set => S.ToConsole = value; }

    /// <summary>Lines the log file did not take (full disk, device error) since start.</summary>
    public static long DroppedFileLines { get => S._droppedFileLines; private set => S._droppedFileLines = value; }
    /// <summary>Lines the console did not take since start.</summary>
    public static long DroppedConsoleLines { get => S._droppedConsoleLines; private set => S._droppedConsoleLines = value; }

    /// <summary>Lines dropped from the file since its last good write; reported there once writing works again.</summary>
    static long droppedStreak { get => S.droppedStreak; set => S.droppedStreak = value; }

    // The run being folded: its line, whether it went to standard output, how long it is, and when it last came.
    static string? lastLine { get => S.lastLine; set => S.lastLine = value; }
    static bool lastIsInfo { get => S.lastIsInfo; set => S.lastIsInfo = value; }
    static int runLength { get => S.runLength; set => S.runLength = value; }
    static DateTime lastTime { get => S.lastTime; set => S.lastTime = value; }

    /// <summary>Raised with each line as it is logged (after the lock is released); tests listen to capture their own lines.</summary>
    public static event Action<string>? Logged { add => S._logged += value; remove => S._logged -= value; }

    public static void Info(string message) => Write("INFO", message);

    const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    /// <summary>
    /// Opens (appending) the log file; later lines go there too. <paramref name="firstLine"/>, when given, is
    /// the information line that comes before any other: it is written by <see cref="WriteFirstLine"/>, or
    /// by the next line logged from any thread, or when the file closes, whichever comes first (so the
    /// thread that opens the log need not pay for the process's first line: the console, the local time).
    /// </summary>
    public static void OpenFile(string path, Func<string>? firstLine = null)
    {
        lock (Gate)
        {
            try
            {
                CloseLocked();
                S.firstLine = firstLine;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Unbuffered: every line is one write, so a failed write leaves nothing half pending.
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
                fileName = path;
            }
            catch (Exception e)
            {
                file = null;
                ConsoleLine($"[WARN] cannot open log file {path}: {e.Message}", isInfo: false);
            }
        }
    }

    /// <summary>Sends later lines to <paramref name="stream"/> as the log file (which it then owns); <paramref name="firstLine"/> as with <see cref="OpenFile"/>.</summary>
    public static void OpenStream(Stream stream, string name = "log stream", Func<string>? firstLine = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (Gate)
        {
            CloseLocked();
            S.firstLine = firstLine;
            file = stream;
            fileName = name;
        }
    }

    /// <summary>Writes what is pending (the count of a run of repeats) and closes the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    /// <summary>Ends the current run of repeats: its "… repeated N times" line is written now.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            try { EndRun(); } catch (Exception) { }
        }
    }

    /// <summary>True when a line containing <paramref name="text"/> was logged since start or the last <see cref="ClearRecent"/>.</summary>
    public static bool Contains(string text)
    {
        lock (Gate) return Recent.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static void ClearRecent() { lock (Gate) Recent.Clear(); }

    /// <summary>A copy of the last <paramref name="count"/> lines logged, oldest first; safe from any thread.</summary>
    public static string[] RecentLines(int count)
    {
        lock (Gate)
        {
            int n = Math.Clamp(count, 0, Recent.Count);
            return Recent.GetRange(Recent.Count - n, n).ToArray();
        }
    }

    /// <summary>Writes the first line given to <see cref="OpenFile"/> now, if it is still to be written.</summary>
    public static void WriteFirstLine()
    {
        string? first;
        lock (Gate) first = WriteFirstLocked();
        Tell(first);
    }

    /// <summary>The first line, written (inside the lock) if it was still to be; null when there was none.</summary>
    static string? WriteFirstLocked()
    {
        var make = S.firstLine;
        if (make == null) return null;
        S.firstLine = null;
        string first;
        try { first = make(); }
        catch (Exception) { return null; }
        Append("INFO", first);
        return first;
    }

    /// <summary>Tells the listeners of a line (after the lock is released); a listener that fails must not stop the caller.</summary>
    static void Tell(string? line)
    {
        if (line == null) return;
        try { S._logged?.Invoke(line); }
        catch (Exception) { }
    }

    static void Write(string level, string message)
    {
        var line = level == "INFO" ? message : $"[{level}] {message}";
        string? first;
        lock (Gate)
        {
            first = WriteFirstLocked();
            Append(level, line);
        }
        Tell(first);
        Tell(line);
    }

    /// <summary>Keeps and writes one line (inside the lock): folded into a run of repeats, or emitted.</summary>
    static void Append(string level, string line)
    {
        try
        {
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
            Recent.Add(line);
            var now = DateTime.Now;
            if (runLength > 0 && line == lastLine)
            {
                runLength++;
                lastTime = now;
            }
            else
            {
                EndRun();
                lastLine = line;
                lastIsInfo = level == "INFO";
                runLength = 1;
                lastTime = now;
                Emit(line, lastIsInfo, now);
            }
        }
        catch (Exception)
        {
            // Out of memory or worse: the line is lost, the caller goes on.
        }
    }

    /// <summary>Writes the count of the run that is ending, if it had repeats, and starts afresh.</summary>
    static void EndRun()
    {
        if (runLength > 1) Emit($"… repeated {runLength} times", lastIsInfo, lastTime);
        lastLine = null;
        runLength = 0;
    }

    static void CloseLocked()
    {
        // a first line still to be written goes to the file it belongs to (its listeners are not told)
        try { WriteFirstLocked(); } catch (Exception) { }
        try { EndRun(); } catch (Exception) { }
        try { file?.Dispose(); } catch (Exception) { /* the last bytes could not be flushed */ }
        file = null;
        droppedStreak = 0;   // the streak belonged to that target
    }

    static void Emit(string text, bool isInfo, DateTime time)
    {
        if (ToConsole && !ConsoleLine(text, isInfo)) DroppedConsoleLines++;
        if (file == null) return;
        string stamp = time.ToString(StampFormat);
        if (droppedStreak > 0)
        {
            if (!FileLine($"{stamp} [WARN] {droppedStreak} log lines could not be written and were dropped"))
            {
                Dropped();
                return;
            }
            droppedStreak = 0;
        }
        if (!FileLine($"{stamp} {text}")) Dropped();
    }

    static void Dropped()
    {
        DroppedFileLines++;
        droppedStreak++;
    }

    static bool ConsoleLine(string text, bool isInfo)
    {
        try
        {
            if (isInfo) Console.WriteLine(text); else Console.Error.WriteLine(text);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static bool FileLine(string text)
    {
        try
        {
            file!.Write(Encoding.UTF8.GetBytes(text + "\n"));
            file.Flush();
            return true;
        }
        catch (Exception e)
        {
            if (droppedStreak == 0)
            {
                // First failure of a streak: say so where it can still be seen.
                var note = $"[WARN] cannot write the log {fileName}: {e.Message}; lines are dropped until it works again";
                if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
                Recent.Add(note);
                if (ToConsole) ConsoleLine(note, isInfo: false);
            }
            return false;
        }
    }
}

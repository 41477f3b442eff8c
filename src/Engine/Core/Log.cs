namespace Beltworks.Engine;

/// <summary>Diagnostics: every line goes to the console and, once a data folder is known, to the game log.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Lines logged since start, newest last; tests read it. Capped so a long run does not grow it forever.</summary>
    public static readonly List<string> Recent = new();
    const int RecentCap = 2000;

    /// <summary>Set to false to keep the console quiet (tests, benchmarks).</summary>
    public static bool ToConsole = true;

    /// <summary>Raised with each line as it is logged (after the lock is released); tests listen to capture their own lines.</summary>
    public static event Action<string>? Logged;

    public static void Info(string message) => Write("INFO", message);
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    /// <summary>Opens (appending) the log file; later lines go there too.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[WARN] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    /// <summary>True when a line containing <paramref name="text"/> was logged since start or the last <see cref="ClearRecent"/>.</summary>
    public static bool Contains(string text)
    {
        lock (Gate) return Recent.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static void ClearRecent() { lock (Gate) Recent.Clear(); }

    static void Write(string level, string message)
    {
        var line = level == "INFO" ? message : $"[{level}] {message}";
        lock (Gate)
        {
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
            Recent.Add(line);
            if (ToConsole)
            {
                if (level == "INFO") Console.WriteLine(line); else Console.Error.WriteLine(line);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        Logged?.Invoke(line);
    }
}

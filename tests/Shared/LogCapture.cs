using Beltworks.Engine;

namespace Beltworks.TestSupport;

/// <summary>The log lines written while it is open, and only those: a test reads its own lines, whatever ran before it.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = new();

    public LogCapture() { Log.Logged += Add; }

    void Add(string line) { lock (lines) lines.Add(line); }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Containing(string text) => Lines.Where(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() { Log.Logged -= Add; }
}

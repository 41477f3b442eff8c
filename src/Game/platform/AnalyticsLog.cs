using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Beltworks.Engine;

namespace Game.Platform;

/// <summary>
/// The analytics package: a local sink. Each design event is appended as one JSON line (time, event
/// name, value, the first custom dimension) to "analytics.jsonl" in the data folder, and so is each app
/// event the native side is given. Nothing leaves the machine. Writing is fire-and-forget: a failure is
/// logged once and the event is dropped. The analytics facade owns the run's one
/// (<see cref="PlatformHelper.analytics"/>).
/// </summary>
public sealed class AnalyticsLog
{

    public const string FileName = "analytics.jsonl";
    const int RecentCap = 500;

    bool initialized;
    bool writeFailed;

    /// <summary>The first custom dimension ("newPlayer" / "oldPlayer"), attached to every design event.</summary>
    public string? CustomDimension01 { get; private set; }

    /// <summary>The lines written in this run, newest last (capped).</summary>
    public readonly List<string> Recent = new();

    public static string FilePath => Path.Combine(AppPaths.DataFolder, FileName);

    public bool IsInitialized => initialized;

    public void SetCustomDimension01(string dimension) => CustomDimension01 = dimension;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        writeFailed = false;
    }

    /// <summary>Records a design event; dropped (and logged) before <see cref="Initialize"/>.</summary>
    public void NewDesignEvent(string eventName, double? value = null)
    {
        if (!initialized)
        {
            Log.Warn($"analytics: not initialised, event {eventName} dropped");
            return;
        }
        Append(w =>
        {
            w.WriteString("event", eventName);
            if (value is double v) w.WriteNumber("value", v); else w.WriteNull("value");
            if (CustomDimension01 != null) w.WriteString("dimension", CustomDimension01); else w.WriteNull("dimension");
        });
    }

    /// <summary>Records an app event handed to the native side (its text exactly as sent).</summary>
    public void AppEvent(string text) => Append(w => w.WriteString("appEvent", text));

    void Append(Action<Utf8JsonWriter> body)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        lock (Recent)
        {
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
            Recent.Add(line);
        }
        try { File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) Log.Warn($"analytics: cannot write {FileName}: {e.Message}");
            writeFailed = true;
        }
    }
}

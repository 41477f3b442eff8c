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
/// logged once and the event is dropped.
/// </summary>
public static class AnalyticsLog
{
    sealed class AnalyticsLogState
    {
        public bool initialized;
        public bool writeFailed;
        public string? _customDimension01;
        public readonly List<string> Recent = new();
    }

    static AnalyticsLogState S => PerContext<AnalyticsLogState>.Get();

    public const string FileName = "analytics.jsonl";
    const int RecentCap = 500;

    static bool initialized { get => S.initialized; set => S.initialized = value; }
    static bool writeFailed { get => S.writeFailed; set => S.writeFailed = value; }

    /// <summary>The first custom dimension ("newPlayer" / "oldPlayer"), attached to every design event.</summary>
    public static string? CustomDimension01 { get => S._customDimension01; private set => S._customDimension01 = value; }

    /// <summary>The lines written in this run, newest last (capped).</summary>
    public static List<string> Recent => S.Recent;

    public static string FilePath => Path.Combine(AppPaths.DataFolder, FileName);

    public static bool IsInitialized => initialized;

    public static void SetCustomDimension01(string dimension) => CustomDimension01 = dimension;

    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        writeFailed = false;
    }

    /// <summary>Records a design event; dropped (and logged) before <see cref="Initialize"/>.</summary>
    public static void NewDesignEvent(string eventName, double? value = null)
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
    public static void AppEvent(string text) => Append(w => w.WriteString("appEvent", text));

    /// <summary>Forgets the run's state (tests).</summary>
    public static void Reset()
    {
        initialized = false;
        writeFailed = false;
        CustomDimension01 = null;
        lock (Recent) Recent.Clear();
    }

    static void Append(Action<Utf8JsonWriter> body)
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

using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Beltworks.Engine;

/// <summary>
/// Small key/value preferences: integers and texts by key, kept in "prefs.json" in the data folder.
/// Values are held in memory; <see cref="Save"/> writes the file atomically (a temporary file in the same
/// folder, flushed to disk, then moved over the old one). Setters save at once, so a crash loses nothing.
/// A damaged file is logged, moved aside, and the defaults apply.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    const string TempSuffix = ".tmp";

    static readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    static string? loadedFrom;

    /// <summary>Full path of the preferences file in the current data folder.</summary>
    public static string FilePath => Path.Combine(AppPaths.DataFolder, FileName);

    /// <summary>When false, setters only change memory until <see cref="Save"/> is called.</summary>
    public static bool SaveOnChange { get; set; } = true;

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out long l) && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        }
        return defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        values[key] = JsonValue.Create(value);
        Changed();
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) && s != null)
            return s;
        return defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        values[key] = JsonValue.Create(value)!;
        Changed();
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) Changed();
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        Changed();
    }

    /// <summary>Writes every value to disk now. Failures are logged; the values stay in memory.</summary>
    public static void Save()
    {
        EnsureLoaded();
        var path = FilePath;
        var temp = path + TempSuffix;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                obj[k] = v.DeepClone();
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            WriteAtomically(path, temp, bytes);
        }
        catch (Exception e)
        {
            Log.Error($"prefs: cannot save {path}: {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>Forgets the values in memory and reads the file again, as a fresh start of the program would.</summary>
    public static void Reload()
    {
        values.Clear();
        loadedFrom = null;
        EnsureLoaded();
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a flushed temporary file, then moves it over.</summary>
    internal static void WriteAtomically(string path, string temp, byte[] bytes)
    {
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    static void Changed()
    {
        if (SaveOnChange) Save();
    }

    static void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedFrom == path) return;
        values.Clear();
        loadedFrom = path;
        // A temporary file left behind by an interrupted write never replaced the real one: drop it.
        TryDelete(path + TempSuffix);
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject obj)
                throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv && (jv.TryGetValue(out string? _) || jv.TryGetValue(out long _)))
                    values[k] = jv.DeepClone();
                else
                    Log.Warn($"prefs: ignoring key \"{k}\" with an unsupported value");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            values.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) { Log.Warn($"prefs: cannot move the damaged file aside: {moveError.Message}"); aside = "(left in place)"; }
            Log.Error($"prefs: damaged file {path} ({e.Message}); moved to {aside}, using defaults");
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (Exception) { }
    }
}

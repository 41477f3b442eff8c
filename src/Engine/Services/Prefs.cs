using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Beltworks.Engine;

/// <summary>
/// Small key/value preferences: integers and texts by key, kept in "prefs.json" in the data folder.
/// Values are held in memory; <see cref="Save"/> writes the file atomically (a temporary file in the same
/// folder, flushed to disk, then moved over the old one). Setters save at once, so a crash loses nothing.
/// A file that cannot be read for any reason (damaged, duplicate keys, over <see cref="MaxFileBytes"/>) is
/// logged, moved aside byte for byte, and the defaults apply.
/// </summary>
public static class Prefs
{
    sealed class PrefsState
    {
        public readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
        public string? loadedFrom;
        public string? keepDamaged;
        public bool _saveOnChange = true;
    }

    static PrefsState S => PerContext<PrefsState>.Get();

    public const string FileName = "prefs.json";
    /// <summary>Largest file read: real ones hold a few hundred bytes; a larger one is treated as damaged.</summary>
    public const long MaxFileBytes = 1 << 20;

    static Dictionary<string, JsonNode> values => S.values;
    static string? loadedFrom { get => S.loadedFrom; set => S.loadedFrom = value; }
    /// <summary>A damaged file that could be neither moved nor copied aside: saves leave it alone.</summary>
    static string? keepDamaged { get => S.keepDamaged; set => S.keepDamaged = value; }

    /// <summary>Full path of the preferences file in the current data folder.</summary>
    public static string FilePath => Path.Combine(AppPaths.DataFolder, FileName);

    /// <summary>When false, setters only change memory until <see cref="Save"/> is called.</summary>
    public static bool SaveOnChange { get => S._saveOnChange; set => S._saveOnChange = value; }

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
        if (keepDamaged == path)
        {
            Log.Warn($"prefs: not saving, {path} is a damaged file that could not be moved aside");
            return;
        }
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                obj[k] = v.DeepClone();
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            SafeFile.Replace(path, bytes);
        }
        catch (Exception e)
        {
            Log.Error($"prefs: cannot save {path}: {e.Message}");
        }
    }

    /// <summary>Forgets the values in memory and reads the file again, as a fresh start of the program would.</summary>
    public static void Reload()
    {
        values.Clear();
        loadedFrom = null;
        EnsureLoaded();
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
        keepDamaged = null;
        // A temporary file left behind by an interrupted write never replaced the real one: drop it.
        SafeFile.TryDelete(path + SafeFile.TempSuffix);
        try
        {
            if (!File.Exists(path)) return;
            var text = new UTF8Encoding(false, true).GetString(SafeFile.ReadAllBytes(path, MaxFileBytes));
            if (JsonNode.Parse(text, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject obj)
                throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv && (jv.TryGetValue(out string? _) || jv.TryGetValue(out long _)))
                    values[k] = jv.DeepClone();
                else
                    Log.Warn($"prefs: ignoring key \"{k}\" with an unsupported value");
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the file is kept as it is and the defaults apply.
            values.Clear();
            Log.Error($"prefs: damaged file {path} ({e.Message}); moved to {SetAside(path)}, using defaults");
        }
    }

    /// <summary>Moves an unreadable file aside (or copies it when it cannot be moved); with neither, it is never saved over.</summary>
    static string SetAside(string path)
    {
        try { return SafeFile.MoveAside(path); }
        catch (Exception moveError)
        {
            try
            {
                var copy = path + ".damaged-" + Guid.NewGuid().ToString("N")[..8];
                File.Copy(path, copy);
                Log.Warn($"prefs: cannot move the damaged file aside ({moveError.Message}), copied it instead");
                return copy;
            }
            catch (Exception copyError)
            {
                keepDamaged = path;
                Log.Warn($"prefs: cannot move the damaged file aside ({moveError.Message}) nor copy it ({copyError.Message}); it stays and is not saved over in this run");
                return "(left in place)";
            }
        }
    }
}

namespace Beltworks.Engine;

/// <summary>A sound file of the packaged assets (.ogg or .wav), loaded on its first play.</summary>
public sealed class AudioClip
{
    static Dictionary<string, AudioClip> Cache => PerContext<Loaded>.Get().byName;
    /// <summary>The clips of the current context, by name.</summary>
    sealed class Loaded { public readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal); }

    object? data;
    IAudioBackend? dataOwner;
    bool failed;

    public string Name { get; }
    /// <summary>Path below the assets folder.</summary>
    public string AssetPath { get; }
    public string FullPath { get; }
    /// <summary>Seconds, read from the file's header; 0 when unknown.</summary>
    public float Length { get; }

    AudioClip(string assetPath, string fullPath, float length)
    {
        AssetPath = assetPath;
        FullPath = fullPath;
        Name = Path.GetFileNameWithoutExtension(assetPath);
        Length = length;
    }

    /// <summary>The clip at <paramref name="assetRelativePath"/> under the assets folder (cached); null with a log line when it is missing or not .ogg/.wav.</summary>
    public static AudioClip? Load(string assetRelativePath)
    {
        if (string.IsNullOrWhiteSpace(assetRelativePath)) { Log.Warn("audio: empty clip path"); return null; }
        var key = assetRelativePath.Replace('\\', '/');
        var ext = Path.GetExtension(key).ToLowerInvariant();
        if (ext != ".ogg" && ext != ".wav")
        {
            Log.Warn($"audio: {key} is not an .ogg or .wav file");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(AppPaths.AssetsFolder, key));
        if (Cache.TryGetValue(full, out var hit)) return hit;
        if (!File.Exists(full))
        {
            Log.Warn($"audio: missing clip {key}");
            return null;
        }
        var clip = new AudioClip(key, full, AudioFileInfo.ReadLength(full));
        Cache[full] = clip;
        Audio.Clips.Add(clip);
        return clip;
    }

    /// <summary>The backend's data for this clip, loaded on first use; null when it cannot be played.</summary>
    internal object? Data
    {
        get
        {
            var b = Audio.Backend;
            if (!b.IsReady) return null;
            if (dataOwner != b) { data = null; failed = false; dataOwner = b; }
            if (data != null || failed) return data;
            data = Audio.Guard(() => b.LoadClip(FullPath), null, "loading a clip");
            if (data == null) { failed = true; Log.Warn($"audio: cannot load {AssetPath}"); }
            return data;
        }
    }

    internal void Unload()
    {
        if (data != null && dataOwner != null)
        {
            var d = data; var owner = dataOwner;
            Audio.Guard(() => owner.UnloadClip(d), "unloading a clip");
        }
        data = null; dataOwner = null; failed = false;
    }

    public override string ToString() => $"AudioClip({AssetPath}, {Length:0.##}s)";
}

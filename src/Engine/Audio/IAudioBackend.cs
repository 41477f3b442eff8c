namespace Beltworks.Engine;

/// <summary>
/// The sound device behind <see cref="AudioSource"/>. Handles are the backend's own objects; the engine
/// only hands them back. Every call must be safe with any handle it gave out, and never throw for a
/// missing device: a backend without one plays nothing.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    /// <summary>A device is open and sounds are heard.</summary>
    bool IsReady { get; }
    /// <summary>Prepares the file at <paramref name="fullPath"/> for playing; null when it cannot be read.</summary>
    object? LoadClip(string fullPath);
    void UnloadClip(object clip);
    /// <summary>Starts playing: streamed (music, may loop) or from memory (effects; several may overlap). Returns a voice, or null when nothing plays.</summary>
    object? Play(object clip, float volume, bool loop, bool stream);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    bool IsPlaying(object voice);
    /// <summary>Once per frame: refills streams and forgets finished voices.</summary>
    void Update();
    /// <summary>Stops everything and closes the device.</summary>
    void Shutdown();
}

/// <summary>Plays nothing: for tests, the headless host and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Clip { public string Path = ""; }

    public string Name => "silent";
    public bool IsReady => false;
    public object? LoadClip(string fullPath) => File.Exists(fullPath) ? new Clip { Path = fullPath } : null;
    public void UnloadClip(object clip) { }
    public object? Play(object clip, float volume, bool loop, bool stream) => null;
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public bool IsPlaying(object voice) => false;
    public void Update() { }
    public void Shutdown() { }
}

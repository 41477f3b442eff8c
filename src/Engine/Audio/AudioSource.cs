namespace Beltworks.Engine;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>; streamed and repeating when
/// <see cref="Loop"/>, as music) and any number of overlapping one-shot effects
/// (<see cref="PlayOneShot"/>). Without a sound device it keeps its state of play but is silent.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    object? voice;                       // the main clip's voice on the device
    List<(object voice, float scale)>? shots;
    bool playing;
    float endsAt;                        // unscaled time the main clip ends when silent and not looping
    float volume = 1;
    bool mute;

    public AudioClip? Clip { get; set; }
    /// <summary>The main clip repeats until stopped (and is streamed from its file).</summary>
    public bool Loop { get; set; }
    /// <summary>Starts the main clip when the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1, applied at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1); RefreshVolume(); }
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; RefreshVolume(); }
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => playing;

    float Effective(float scale) => mute ? 0 : volume * scale * Audio.MasterVolume;

    protected internal override void Awake()
    {
        AudioSystem.EnsureRegistered();
        if (!Audio.Sources.Contains(this)) Audio.Sources.Add(this);
    }

    protected internal override void OnEnable()
    {
        if (!Audio.Sources.Contains(this)) Audio.Sources.Add(this);
        if (PlayOnAwake && !playing) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    protected internal override void OnDestroy()
    {
        StopVoices();
        Audio.Sources.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        voice = null; shots = null; playing = false;
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main clip played.</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip == null) return;
        AudioSystem.EnsureRegistered();
        if (!Audio.Sources.Contains(this)) Audio.Sources.Add(this);
        playing = true;
        endsAt = Time.UnscaledTime + clip.Length;
        var data = clip.Data;
        if (data == null) return;
        var b = Audio.Backend;
        bool loop = Loop;
        voice = Audio.Guard(() => b.Play(data, Effective(1), loop, loop), null, "playing a clip");
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop() => StopVoices();

    /// <summary>Plays <paramref name="clip"/> once over whatever plays; several may overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null) return;
        float scale = Math.Clamp(volumeScale, 0, 1);
        var b = Audio.Backend;
        if (!b.IsReady && Audio.KeepForDevice(this, clip, scale)) return;
        var data = clip.Data;
        if (data == null) return;
        var v = Audio.Guard(() => b.Play(data, Effective(scale), false, false), null, "playing a one-shot");
        if (v == null) return;
        shots ??= new List<(object, float)>(4);
        shots.Add((v, scale));
    }

    void StopMain()
    {
        playing = false;
        if (voice == null) return;
        var v = voice; voice = null;
        var b = Audio.Backend;
        Audio.Guard(() => b.Stop(v), "stopping a clip");
    }

    internal void StopVoices()
    {
        StopMain();
        if (shots == null) return;
        var b = Audio.Backend;
        foreach (var (v, _) in shots) Audio.Guard(() => b.Stop(v), "stopping a one-shot");
        shots.Clear();
    }

    internal void RefreshVolume()
    {
        var b = Audio.Backend;
        if (voice != null) { var v = voice; Audio.Guard(() => b.SetVolume(v, Effective(1)), "setting the volume"); }
        if (shots != null)
            foreach (var (v, s) in shots) Audio.Guard(() => b.SetVolume(v, Effective(s)), "setting the volume");
    }

    /// <summary>Once per frame: notices the end of a clip that does not repeat.</summary>
    internal void Poll()
    {
        if (playing && !Loop)
        {
            if (voice != null) { if (!StillPlaying(voice)) { playing = false; voice = null; } }
            else if (Time.UnscaledTime >= endsAt) playing = false;
        }
        if (shots is { Count: > 0 })
            for (int i = shots.Count - 1; i >= 0; i--)
                if (!StillPlaying(shots[i].voice)) shots.RemoveAt(i);
    }

    static bool StillPlaying(object v)
    {
        try { return Audio.Backend.IsPlaying(v); }
        catch (Exception e)
        {
            Log.Warn($"audio: reading a voice failed: {e.Message}");
            return false;
        }
    }
}

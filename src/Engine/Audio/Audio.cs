namespace Beltworks.Engine;

/// <summary>
/// The process's sound output. Starts silent; a window host sets a device backend at start. When the
/// device is not ready, one log line says so and everything stays silent — nothing fails.
/// </summary>
public static class Audio
{
    sealed class AudioState
    {
        public IAudioBackend backend = new SilentAudioBackend();
        public float masterVolume = 1;
        public readonly List<AudioSource> Sources = new();
        public readonly List<AudioClip> Clips = new();
        public readonly HashSet<string> warned = new();
        /// <summary>A device is on its way (<see cref="ExpectDevice"/>): effects asked for meanwhile wait for it.</summary>
        public bool deviceComing;
        public readonly List<(AudioSource source, AudioClip clip, float scale)> waiting = new();
    }

    static AudioState S => PerContext<AudioState>.Get();

    static IAudioBackend backend { get => S.backend; set => S.backend = value; }
    static float masterVolume { get => S.masterVolume; set => S.masterVolume = value; }
    internal static List<AudioSource> Sources => S.Sources;
    internal static List<AudioClip> Clips => S.Clips;

    public static IAudioBackend Backend => backend;
    /// <summary>True when sounds are heard.</summary>
    public static bool IsAudible => backend.IsReady;

    /// <summary>Multiplies every source's volume, 0..1.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
            foreach (var s in Sources) s.RefreshVolume();
        }
    }

    /// <summary>Most effects kept for a device that is still opening; more are dropped.</summary>
    public const int MaxWaiting = 16;

    /// <summary>
    /// A device will be set shortly (the window opens it after its first frame): until then, effects
    /// played are kept and start on it, and the music that plays starts on it too.
    /// </summary>
    public static void ExpectDevice()
    {
        AudioSystem.EnsureRegistered();
        S.deviceComing = true;
    }

    /// <summary>Keeps an effect played before the expected device opened; false when none is expected.</summary>
    internal static bool KeepForDevice(AudioSource source, AudioClip clip, float scale)
    {
        var s = S;
        if (!s.deviceComing) return false;
        if (s.waiting.Count < MaxWaiting) s.waiting.Add((source, clip, scale));
        return true;
    }

    /// <summary>
    /// Switches the output to <paramref name="device"/>; a device that is not ready leaves the output silent.
    /// Main clips that were playing start again on the new device, and effects kept for it start.
    /// </summary>
    public static void SetBackend(IAudioBackend device)
    {
        AudioSystem.EnsureRegistered();
        var s = S;
        s.deviceComing = false;
        if (ReferenceEquals(device, backend)) { s.waiting.Clear(); return; }
        var resume = new List<AudioSource>();
        foreach (var src in Sources) if (src.IsPlaying) resume.Add(src);
        StopAll();
        foreach (var c in Clips) c.Unload();
        backend.Shutdown();
        warned.Clear(); // each device reports its own failures, once per kind
        if (device.IsReady)
        {
            backend = device;
            Log.Info($"audio: {device.Name} ready");
        }
        else
        {
            device.Shutdown();
            backend = new SilentAudioBackend();
            Log.Info($"audio: no sound device ({device.Name}), sounds are silent");
        }
        foreach (var src in resume) if (Sources.Contains(src)) src.Play();
        var waiting = s.waiting.ToArray();
        s.waiting.Clear();
        foreach (var (src, clip, scale) in waiting) if (Sources.Contains(src) && src.IsActiveAndEnabled && !src.IsDestroyed) src.PlayOneShot(clip, scale);
    }

    /// <summary>Closes the device; the output turns silent.</summary>
    public static void Shutdown()
    {
        S.deviceComing = false;
        S.waiting.Clear();
        StopAll();
        foreach (var c in Clips) c.Unload();
        backend.Shutdown();
        backend = new SilentAudioBackend();
    }

    internal static void StopAll()
    {
        foreach (var s in Sources.ToArray()) s.StopVoices();
    }

    /// <summary>Calls the backend, logging (once per kind) instead of failing.</summary>
    internal static T Guard<T>(Func<T> call, T fallback, string what)
    {
        try { return call(); }
        catch (Exception e)
        {
            if (warned.Add(what)) Log.Warn($"audio: {what} failed: {e.Message}");
            return fallback;
        }
    }

    internal static void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { if (warned.Add(what)) Log.Warn($"audio: {what} failed: {e.Message}"); }
    }

    static HashSet<string> warned => S.warned;
}

/// <summary>Refills the device's streams once per frame and stops sounds when the engine resets.</summary>
internal sealed class AudioSystem : EngineSystem
{
    internal static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<AudioSystem>() == null) EngineLoop.AddSystem(new AudioSystem());
    }

    public override int Order => 100;

    public override void AfterUpdate()
    {
        var b = Audio.Backend;
        if (b.IsReady) Audio.Guard(b.Update, "stream update");
        var list = Audio.Sources;
        for (int i = 0; i < list.Count; i++) list[i].Poll();
    }

    /// <summary>The world ends: its sounds stop and its device closes.</summary>
    public override void OnReset()
    {
        Audio.Shutdown();
        Audio.Sources.Clear();
    }
}

namespace Beltworks.Engine;

/// <summary>
/// The process's sound output. Starts silent; a window host sets a device backend at start. When the
/// device is not ready, one log line says so and everything stays silent — nothing fails.
/// </summary>
public static class Audio
{
    static IAudioBackend backend = new SilentAudioBackend();
    static float masterVolume = 1;
    internal static readonly List<AudioSource> Sources = new();
    internal static readonly List<AudioClip> Clips = new();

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

    /// <summary>Switches the output to <paramref name="device"/>; a device that is not ready leaves the output silent.</summary>
    public static void SetBackend(IAudioBackend device)
    {
        AudioSystem.EnsureRegistered();
        if (ReferenceEquals(device, backend)) return;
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
    }

    /// <summary>Closes the device; the output turns silent.</summary>
    public static void Shutdown()
    {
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

    static readonly HashSet<string> warned = new();
}

/// <summary>Refills the device's streams once per frame and stops sounds when the engine resets.</summary>
internal sealed class AudioSystem : EngineSystem
{
    static bool registered;

    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        EngineLoop.AddSystem(new AudioSystem());
    }

    public override int Order => 100;

    public override void AfterUpdate()
    {
        var b = Audio.Backend;
        if (b.IsReady) Audio.Guard(b.Update, "stream update");
        var list = Audio.Sources;
        for (int i = 0; i < list.Count; i++) list[i].Poll();
    }

    public override void OnReset()
    {
        Audio.StopAll();
        Audio.Sources.Clear();
    }
}

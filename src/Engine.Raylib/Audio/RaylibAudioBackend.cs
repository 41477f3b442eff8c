/*
 * Plays clips in two ways, chosen by the stream flag of Play: each music play opens a stream of
 * its own, while a sound is decoded at its first play and then shared by a ring of slots. Open
 * comes first, and without a ready device loading and playing return null. Update must run
 * regularly, since it feeds the streams and ends finished ones, and Shutdown releases everything
 * before it closes the device. Callers keep the returned voices as opaque objects. A sound voice
 * is only a claim on a slot, which a later play may take over.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device: music is streamed from its file (and refilled every frame),
/// effects are decoded once and played through a few aliases of the same sound, so that up to
/// <see cref="VoicesPerClip"/> plays of one effect overlap. When the device does not start,
/// <see cref="IsReady"/> is false and the engine stays silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int VoicesPerClip = 6;

    sealed class ClipData
    {
        public string Path = "";
        public Sound Sound;
        /// <summary>
        /// Both false means not tried yet or unloaded. They are never both true, because a failed
        /// clip is not tried again.
        /// </summary>
        public bool Loaded, Failed;
        public Sound[] Aliases = Array.Empty<Sound>();
        /// <summary>
        /// The voice that last started in each slot, parallel to Aliases. Owns compares against it.
        /// </summary>
        public SoundVoice?[] Owners = Array.Empty<SoundVoice?>();
        /// <summary>
        /// Where the next search for a free slot begins, one past the slot used last.
        /// </summary>
        public int Next;
    }

    sealed class SoundVoice
    {
        public ClipData Clip = null!;
        public int Slot;
    }

    sealed class MusicVoice
    {
        public Music Music;
        public bool Loop;
        public bool Live = true;
        /// <summary>Paused by <see cref="HoldMusic"/>, to be resumed by it.</summary>
        public bool Held;
    }

    readonly List<ClipData> clips = new();
    readonly List<MusicVoice> music = new();
    bool ready;

    public string Name => "raylib audio";
    public bool IsReady => ready;

    /// <summary>Opens the default audio device.</summary>
    public static RaylibAudioBackend Open()
    {
        var b = new RaylibAudioBackend();
        try
        {
            RL.InitAudioDevice();
            b.ready = RL.IsAudioDeviceReady();
            if (!b.ready) RL.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"audio: raylib audio unavailable: {e.Message}");
            b.ready = false;
        }
        return b;
    }

    /// <summary>
    /// Only notes the path. Decoding waits for the first unstreamed play, so a broken file is
    /// reported then and not here.
    /// </summary>
    public object? LoadClip(string fullPath)
    {
        if (!ready || !File.Exists(fullPath)) return null;
        var c = new ClipData { Path = fullPath };
        clips.Add(c);
        return c;
    }

    public void UnloadClip(object clip)
    {
        if (clip is not ClipData c) return;
        UnloadSound(c);
        clips.Remove(c);
    }

    public object? Play(object clip, float volume, bool loop, bool stream)
    {
        if (!ready || clip is not ClipData c) return null;
        return stream ? PlayMusic(c, volume, loop) : PlaySound(c, volume);
    }

    object? PlayMusic(ClipData c, float volume, bool loop)
    {
        var m = RL.LoadMusicStream(c.Path);
        if (!RL.IsMusicValid(m))
        {
            Log.Warn($"audio: cannot stream {Path.GetFileName(c.Path)}");
            return null;
        }
        // Music is a struct and the voice stores a copy, so the flag has to be set before that
        // copy is made.
        m.Looping = loop;
        RL.SetMusicVolume(m, volume);
        RL.PlayMusicStream(m);
        var v = new MusicVoice { Music = m, Loop = loop };
        music.Add(v);
        return v;
    }

    object? PlaySound(ClipData c, float volume)
    {
        if (!EnsureSound(c)) return null;
        int slot = -1;
        // Looks once round the ring from Next. With Next at 4 and slots 4 and 5 busy it tries 4,
        // 5, 0, takes 0 and leaves Next at 1.
        for (int i = 0; i < c.Aliases.Length; i++)
        {
            int k = (c.Next + i) % c.Aliases.Length;
            if (!RL.IsSoundPlaying(c.Aliases[k])) { slot = k; break; }
        }
        if (slot < 0) slot = c.Next; // every voice busy: the oldest start gives way
        c.Next = (slot + 1) % c.Aliases.Length;
        var alias = c.Aliases[slot];
        RL.StopSound(alias);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        var v = new SoundVoice { Clip = c, Slot = slot };
        // Replacing the owner cuts off the slot's earlier voice, so a late Stop on that one cannot
        // silence the new play.
        c.Owners[slot] = v;
        return v;
    }

    bool EnsureSound(ClipData c)
    {
        if (c.Loaded) return true;
        if (c.Failed) return false;
        var s = RL.LoadSound(c.Path);
        if (!RL.IsSoundValid(s))
        {
            // Remembered so that later plays neither read the file nor log the warning again.
            c.Failed = true;
            Log.Warn($"audio: cannot decode {Path.GetFileName(c.Path)}");
            return false;
        }
        c.Sound = s;
        c.Aliases = new Sound[VoicesPerClip];
        c.Owners = new SoundVoice?[VoicesPerClip];
        // Slot 0 is the decoded sound itself, so only the other five are created as aliases.
        c.Aliases[0] = s;
        for (int i = 1; i < VoicesPerClip; i++) c.Aliases[i] = RL.LoadSoundAlias(s);
        c.Loaded = true;
        return true;
    }

    void UnloadSound(ClipData c)
    {
        if (!c.Loaded) return;
        // Aliases share the sample data of the sound, so they go before it. The loop starts at 1
        // because slot 0 is that sound, released below.
        for (int i = 1; i < c.Aliases.Length; i++) { RL.StopSound(c.Aliases[i]); RL.UnloadSoundAlias(c.Aliases[i]); }
        RL.StopSound(c.Sound);
        RL.UnloadSound(c.Sound);
        c.Aliases = Array.Empty<Sound>();
        c.Owners = Array.Empty<SoundVoice?>();
        c.Loaded = false;
    }

    public void Stop(object voice)
    {
        switch (voice)
        {
            case MusicVoice m: EndMusic(m); break;
            case SoundVoice s when Owns(s): RL.StopSound(s.Clip.Aliases[s.Slot]); s.Clip.Owners[s.Slot] = null; break;
        }
    }

    public void SetVolume(object voice, float volume)
    {
        switch (voice)
        {
            case MusicVoice { Live: true } m: RL.SetMusicVolume(m.Music, volume); break;
            case SoundVoice s when Owns(s): RL.SetSoundVolume(s.Clip.Aliases[s.Slot], volume); break;
        }
    }

    public bool IsPlaying(object voice) => voice switch
    {
        MusicVoice m => m.Live && RL.IsMusicStreamPlaying(m.Music),
        SoundVoice s => Owns(s) && RL.IsSoundPlaying(s.Clip.Aliases[s.Slot]),
        _ => false,
    };

    /// <summary>
    /// False once the clip is unloaded, the voice stopped or its slot reused. After six overlapping
    /// plays a seventh takes slot 0, and the first voice no longer owns it.
    /// </summary>
    static bool Owns(SoundVoice s) => s.Clip.Loaded && s.Slot < s.Clip.Owners.Length && s.Clip.Owners[s.Slot] == s;

    public void Update()
    {
        // Runs backwards because EndMusic removes the entry from this list, which shifts only the
        // entries already visited.
        for (int i = music.Count - 1; i >= 0; i--)
        {
            var m = music[i];
            RL.UpdateMusicStream(m.Music);
            if (!m.Loop && !RL.IsMusicStreamPlaying(m.Music)) EndMusic(m);
        }
    }

    /// <summary>Holds every playing music stream where it is (<paramref name="hold"/>) or lets it play on, for a window that waits minimised without updating the streams.</summary>
    public void HoldMusic(bool hold)
    {
        foreach (var m in music)
        {
            if (!m.Live) continue;
            // Held marks the streams paused here, so release resumes just those. A paused stream
            // does not count as playing, so Update during a hold would end a track that does not
            // loop.
            if (hold && RL.IsMusicStreamPlaying(m.Music)) { RL.PauseMusicStream(m.Music); m.Held = true; }
            else if (!hold && m.Held) { RL.ResumeMusicStream(m.Music); m.Held = false; }
        }
    }

    /// <summary>
    /// The Live check makes a second call do nothing, so a stream is unloaded only once even if
    /// Stop comes after Update has ended it.
    /// </summary>
    void EndMusic(MusicVoice m)
    {
        if (!m.Live) return;
        m.Live = false;
        RL.StopMusicStream(m.Music);
        RL.UnloadMusicStream(m.Music);
        music.Remove(m);
    }

    public void Shutdown()
    {
        if (!ready) return;
        // Goes over a copy, since EndMusic changes the list and a foreach over the list itself
        // would throw.
        foreach (var m in music.ToArray()) EndMusic(m);
        // Calls UnloadSound rather than UnloadClip, which would remove from the list being walked.
        foreach (var c in clips) UnloadSound(c);
        clips.Clear();
        RL.CloseAudioDevice();
        ready = false;
    }
}

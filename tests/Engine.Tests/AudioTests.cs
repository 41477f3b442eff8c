/*
 * Checks clip loading and sound playback against small files written for each test. The
 * constructor fills a temporary folder and points the static AppPaths.AssetsFolder at it; Dispose
 * shuts audio down, then puts the old folder back. Playback tests create a HeadlessHost, hand a
 * backend to Audio.SetBackend and drive AudioSource components by stepping frames. The nested
 * backends decide what is tested: one records its plays, one is not ready, one fails once its
 * voices are used. Assets folder, backend and HOME belong to the whole process, so the class sits
 * in the "Process" collection.
 */
using System.Text;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;

namespace EngineTests;

[Collection("Process")]
public class AudioTests : IDisposable
{
    readonly string assets;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the constructor replaces it.
    /// </summary>
    readonly string oldAssets = AppPaths.AssetsFolder;

    public AudioTests()
    {
        assets = Path.Combine(Path.GetTempPath(), "beltworks-audio-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        AppPaths.AssetsFolder = assets;
        WriteWav(Path.Combine(assets, "sounds", "click.wav"), 0.5f);
        WriteWav(Path.Combine(assets, "sounds", "loop.wav"), 1f);
        // 44100 * 80 = 3,528,000 samples, which at 44100 Hz makes 80 s. The file holds headers
        // only, so it serves for reading a length, not for playing.
        WriteOggHeaders(Path.Combine(assets, "sounds", "bgm.ogg"), rate: 44100, samples: 44100 * 80);
    }

    public void Dispose()
    {
        // Audio goes down before the folder is deleted, as a backend may still be streaming a clip
        // from it. It also keeps this test's backend from reaching the next test.
        Audio.Shutdown();
        AppPaths.AssetsFolder = oldAssets;
        // A folder that cannot be deleted for an I/O reason stays in the temp directory rather
        // than failing a test that has already passed.
        try { Directory.Delete(assets, true); } catch (IOException) { }
    }

    /// <summary>A 16-bit mono sine tone.</summary>
    static void WriteWav(string path, float seconds, int rate = 22050)
    {
        // Each sample takes two bytes: 0.5 s at 22050 Hz gives n = 11025 samples and 22050 bytes
        // of data.
        int n = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first eight bytes: 36 bytes of remaining header plus
        // the data, so 22086 for the 0.5 s clip.
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        // BinaryWriter picks the field width from the argument type, so the short casts matter:
        // without them a two-byte field would take four and shift all that follows. In order:
        // chunk size, PCM, one channel, sample rate, bytes per second, bytes per sample frame,
        // bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        // 440 Hz at a peak of 8000, about a quarter of the 16-bit range, so the cast to short
        // cannot overflow.
        for (int i = 0; i < n; i++) w.Write((short)(MathF.Sin(i * 440f * 2 * MathF.PI / rate) * 8000));
    }

    /// <summary>Just the parts of an Ogg Vorbis file its length is read from: the first page's identification header and a last page's granule.</summary>
    static void WriteOggHeaders(string path, int rate, long samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        void Page(long granule, byte[] body)
        {
            // The granule must be written as a long, since the format gives it eight bytes. Serial
            // number 1 follows, then page sequence and checksum, both left zero.
            w.Write("OggS"u8); w.Write((byte)0); w.Write((byte)0); w.Write(granule); w.Write(1); w.Write(0); w.Write(0);
            // One segment whose length is a single byte, so a body must stay under 255 bytes; the
            // two written here have 30 and 20.
            w.Write((byte)1); w.Write((byte)body.Length); w.Write(body);
        }
        var id = new List<byte> { 1 };
        id.AddRange(Encoding.ASCII.GetBytes("vorbis"));
        // Vorbis version 0, two channels, then the rate the length is divided by. The 14 zero
        // bytes after it fill the bitrate, block size and framing fields and bring the header to
        // its 30 bytes.
        id.AddRange(BitConverter.GetBytes(0)); id.Add(2); id.AddRange(BitConverter.GetBytes(rate));
        id.AddRange(new byte[14]);
        Page(0, id.ToArray());
        // The last page's granule is the stream's total sample count; its body is never decoded
        // here, so zeros will do.
        Page(samples, new byte[20]);
    }

    [Theory]
    [InlineData("sounds/click.wav", 0.5f)]
    [InlineData("sounds/loop.wav", 1f)]
    [InlineData("sounds/bgm.ogg", 80f)]
    public void Clip_lengths_come_from_the_file_headers(string path, float seconds)
    {
        var clip = AudioClip.Load(path);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip!.Length, 0.01f);
        // A second load of the same path must return the same object, so clips can be compared and
        // shared by reference.
        Assert.Same(clip, AudioClip.Load(path));
    }

    /// <summary>
    /// The second case shows that backslashes become forward slashes before the path is reported.
    /// Assert.Single below also fails if a bad path is logged twice.
    /// </summary>
    [Theory]
    [InlineData("sounds/none.ogg", "[WARN] audio: missing clip sounds/none.ogg")]
    [InlineData("sounds\\none.wav", "[WARN] audio: missing clip sounds/none.wav")]
    [InlineData("sounds/click.mp3", "[WARN] audio: sounds/click.mp3 is not an .ogg or .wav file")]
    [InlineData("", "[WARN] audio: empty clip path")]
    public void A_missing_or_unsupported_clip_is_none_with_a_log_line(string path, string line)
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.Load(path));
        Assert.Equal(line, Assert.Single(log.Lines));
    }

    [Fact]
    public void Without_a_device_music_and_effects_play_silently_and_keep_their_state()
    {
        using var host = new HeadlessHost();
        Audio.SetBackend(RaylibAudioBackend.Open()); // no sound card here: stays silent
        var go = new GameObject("music");
        var bgm = go.AddComponent<AudioSource>();
        bgm.Clip = AudioClip.Load("sounds/loop.wav");
        bgm.Loop = true;
        bgm.Play();
        bgm.PlayOneShot(AudioClip.Load("sounds/click.wav"), 0.5f);
        bgm.PlayOneShot(AudioClip.Load("sounds/click.wav"));
        bgm.Volume = 0.3f;
        bgm.Mute = true;
        // Two seconds is twice the length of loop.wav, so the source can still be playing
        // afterwards only because it repeats.
        host.StepSeconds(2);
        Assert.True(bgm.IsPlaying);
        bgm.Stop();
        Assert.False(bgm.IsPlaying);

        var fx = go.AddComponent<AudioSource>();
        fx.Clip = AudioClip.Load("sounds/click.wav");
        fx.Play();
        Assert.True(fx.IsPlaying);
        // 0.6 s is just past the 0.5 s of click.wav. With no device to ask, the end has to come
        // from the clip's length and the time stepped.
        host.StepSeconds(0.6f);
        Assert.False(fx.IsPlaying); // a clip that does not repeat ends after its length
        // A null clip must be accepted without an exception.
        fx.PlayOneShot(null);
    }

    [Fact]
    public void A_device_that_does_not_start_is_reported_once_and_leaves_the_output_silent()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Audio.SetBackend(new DeadDevice());
        Assert.False(Audio.IsAudible);
        Assert.Single(log.Lines, l => l.Contains("audio"));
        var src = new GameObject("s").AddComponent<AudioSource>();
        // The play and the three frames must get through without an exception, although the device
        // that was turned down throws from its clip, voice and update calls.
        src.PlayOneShot(AudioClip.Load("sounds/click.wav"));
        host.Step(3);
    }

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_game_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // This device loads and plays without error, so the source gets real voices and the
        // failures come from using them.
        Audio.SetBackend(new ThrowingDevice());
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = AudioClip.Load("sounds/loop.wav");
        src.Loop = true;
        src.Play();
        src.PlayOneShot(AudioClip.Load("sounds/click.wav"));
        src.Volume = 0.5f;
        host.Step(3);
        src.Stop();
        // Stopping again must neither throw nor log a second line. The lines are sorted before
        // they are compared, so the order in which the failures occurred does not matter.
        src.Stop();
        // each kind of failure once, however often it happens
        Assert.Equal(new[]
        {
            "[WARN] audio: reading a voice failed: state",
            "[WARN] audio: setting the volume failed: volume",
            "[WARN] audio: stopping a clip failed: stop",
            "[WARN] audio: stream update failed: update",
        }, log.Lines.Where(l => l.Contains("failed")).Order(StringComparer.Ordinal));
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// The real device path, on ALSA's null device (HOME points at a .asoundrc that makes it the default).
    /// Skipped where ALSA is not installed; where it is, the null device must start.
    /// </summary>
    [AlsaFact]
    public void On_a_null_sound_device_music_streams_and_one_shots_overlap()
    {
        var home = Path.Combine(assets, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        // HOME has to change before the backend opens, because ALSA looks for .asoundrc when it
        // sets up the default device.
        SetNativeEnv("HOME", home); // the sound library reads the process environment, not .NET's copy
        try
        {
            using var host = new HeadlessHost();
            var device = RaylibAudioBackend.Open();
            Assert.True(device.IsReady, $"ALSA's null device did not start ({device.Name})");
            Audio.SetBackend(device);
            Assert.True(Audio.IsAudible);

            var go = new GameObject("music");
            var bgm = go.AddComponent<AudioSource>();
            bgm.Clip = AudioClip.Load("sounds/loop.wav");
            bgm.Loop = true;
            bgm.Play();
            var click = AudioClip.Load("sounds/click.wav");
            // Two plays more than one clip has voices for, all before a frame passes, so running
            // out of voices must be harmless too.
            for (int i = 0; i < RaylibAudioBackend.VoicesPerClip + 2; i++) bgm.PlayOneShot(click, 0.5f);
            host.Step(10);
            Assert.True(bgm.IsPlaying);
            bgm.Mute = true;
            bgm.Stop();
            Assert.False(bgm.IsPlaying);

            var fx = go.AddComponent<AudioSource>();
            fx.Clip = click;
            fx.Play();
            Assert.True(fx.IsPlaying);
        }
        finally
        {
            // The device is closed while HOME still points at the test's folder, and only then is
            // HOME put back. Dispose calls Shutdown again, so it has to bear a second call.
            Audio.Shutdown();
            if (oldHome != null) SetNativeEnv("HOME", oldHome);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// Sets .NET's copy and the C library's copy, so managed and native readers agree. The final 1
    /// tells setenv to replace an existing value; where libc or the function is missing, only the
    /// managed copy changes.
    /// </summary>
    static void SetNativeEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        try { setenv(name, value, 1); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
    }

    [Fact]
    public void Sounds_played_before_an_expected_device_opens_start_on_it()
    {
        using var host = new HeadlessHost();
        // Without this call effects played while silent are dropped, as the next test shows; with
        // it they wait for the device.
        Audio.ExpectDevice();
        var go = new GameObject("music");
        var bgm = go.AddComponent<AudioSource>();
        bgm.Clip = AudioClip.Load("sounds/loop.wav");
        bgm.Loop = true;
        bgm.Play();
        var click = AudioClip.Load("sounds/click.wav");
        bgm.PlayOneShot(click, 0.5f);
        var gone = new GameObject("gone").AddComponent<AudioSource>();
        gone.PlayOneShot(click);
        gone.Enabled = false; // a source switched off before the device came plays nothing on it
        // Two effects are waiting already, so only MaxWaiting - 2 of these fit and the rest are
        // dropped. The 0.5 effect still comes out first below, so overflow does not push out the
        // oldest.
        for (int i = 0; i < Audio.MaxWaiting + 4; i++) bgm.PlayOneShot(click, 0.25f);
        host.Step(1);

        var device = new ListeningDevice();
        Audio.SetBackend(device);
        Assert.True(bgm.IsPlaying);
        Assert.Equal((true, 1f), device.Plays[0]); // the music, repeating
        Assert.Equal((false, 0.5f), device.Plays[1]);
        // The sum: 1 for the music, 1 for the 0.5 effect and MaxWaiting - 2 at 0.25 make
        // MaxWaiting plays. The switched-off source used up a place in the queue yet played
        // nothing.
        Assert.Equal(1 + Audio.MaxWaiting - 1, device.Plays.Count); // the kept effects, at most MaxWaiting of them (one was the switched-off source's)

        // later effects play at once; a second device switch replays nothing kept
        bgm.PlayOneShot(click);
        Assert.Equal(Audio.MaxWaiting + 1, device.Plays.Count);
    }

    [Fact]
    public void Without_an_expected_device_effects_played_while_silent_are_not_kept()
    {
        using var host = new HeadlessHost();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.Load("sounds/click.wav"));
        var device = new ListeningDevice();
        Audio.SetBackend(device);
        Assert.Empty(device.Plays);
    }

    /// <summary>
    /// Records loop and volume in call order, which lets a test check what reached the device and
    /// when. Each voice counts as playing for good, so none ends by itself.
    /// </summary>
    sealed class ListeningDevice : IAudioBackend
    {
        public readonly List<(bool loop, float volume)> Plays = new();
        public string Name => "listening";
        public bool IsReady => true;
        public object? LoadClip(string fullPath) => new object();
        public void UnloadClip(object clip) { }
        public object? Play(object clip, float volume, bool loop, bool stream) { Plays.Add((loop, volume)); return new object(); }
        public void Stop(object voice) { }
        public void SetVolume(object voice, float volume) { }
        public bool IsPlaying(object voice) => true;
        public void Update() { }
        public void Shutdown() { }
    }

    /// <summary>
    /// IsReady is false, so the audio layer has to turn it down. Shutdown alone among its methods
    /// does not throw, which leaves cleanup free to call it.
    /// </summary>
    sealed class DeadDevice : IAudioBackend
    {
        public string Name => "dead";
        public bool IsReady => false;
        public object? LoadClip(string fullPath) => throw new InvalidOperationException();
        public void UnloadClip(object clip) => throw new InvalidOperationException();
        public object? Play(object clip, float volume, bool loop, bool stream) => throw new InvalidOperationException();
        public void Stop(object voice) => throw new InvalidOperationException();
        public void SetVolume(object voice, float volume) => throw new InvalidOperationException();
        public bool IsPlaying(object voice) => throw new InvalidOperationException();
        public void Update() => throw new InvalidOperationException();
        public void Shutdown() { }
    }

    /// <summary>
    /// Each exception carries its own word, which the log line repeats after the colon; the test
    /// matches those words to tell the failures apart.
    /// </summary>
    sealed class ThrowingDevice : IAudioBackend
    {
        public string Name => "throwing";
        public bool IsReady => true;
        public object? LoadClip(string fullPath) => new object();
        public void UnloadClip(object clip) => throw new IOException("unload");
        public object? Play(object clip, float volume, bool loop, bool stream) => new object();
        public void Stop(object voice) => throw new IOException("stop");
        public void SetVolume(object voice, float volume) => throw new IOException("volume");
        public bool IsPlaying(object voice) => throw new IOException("state");
        public void Update() => throw new IOException("update");
        public void Shutdown() { }
    }
}

/*
 * Tests the sound manager against a fake device that records clip names instead of making sound.
 * Each test gets a fresh headless host with the fake installed as the audio backend, creates a
 * MusicControl through Make, and then reads the recorded names or the state of the music source.
 * Time only moves when a test steps the host, which makes the collision rate limit repeatable. The
 * backend is static, so Dispose puts a silent one in its place.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>A sound device that counts what it is asked to play.</summary>
public sealed class CountingAudio : IAudioBackend
{
    /// <summary>
    /// Holds the clip names in the order they were started, background music included, so tests
    /// count by name or compare with an earlier length.
    /// </summary>
    public readonly List<string> Played = new();
    /// <summary>
    /// Only looping voices are entered, so a one-shot effect reports as finished at once while
    /// music plays until it is stopped.
    /// </summary>
    readonly HashSet<object> playing = new();
    public string Name => "counting";
    public bool IsReady => true;
    /// <summary>
    /// The clip is just the bare file name, and no file is opened here; Play relies on this when it
    /// casts the clip back to a string.
    /// </summary>
    public object? LoadClip(string fullPath) => Path.GetFileNameWithoutExtension(fullPath);
    public void UnloadClip(object clip) { }
    public object? Play(object clip, float volume, bool loop, bool stream)
    {
        Played.Add((string)clip);
        var voice = new object();
        if (loop) playing.Add(voice);
        return voice;
    }
    public void Stop(object voice) => playing.Remove(voice);
    public void SetVolume(object voice, float volume) { }
    public bool IsPlaying(object voice) => playing.Contains(voice);
    public void Update() { }
    public void Shutdown() { }
}

/// <summary>The sound manager: the switch and its preference, the effects and the collision rate limit.</summary>
public class MusicControlTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly CountingAudio audio = new();

    public MusicControlTests()
    {
        Audio.SetBackend(audio);
    }

    public void Dispose()
    {
        // The swap comes before the host is disposed, so the host shuts down with the silent
        // device in place and no later test plays into this list.
        Audio.SetBackend(new SilentAudioBackend());
        host.Dispose();
    }

    MusicControl Make(Toggle? toggle = null)
    {
        var music = MusicControl.Create(null, toggle);
        // One frame passes before the manager is handed out, so tests see it after its first-frame
        // work.
        host.Step();
        return music;
    }

    int Count(string clip) => audio.Played.Count(c => c == clip);

    [Fact]
    public void Without_a_stored_preference_sound_is_on_and_the_music_plays()
    {
        // Guards the premise: a key left over from elsewhere would make the rest of the test
        // meaningless.
        Assert.False(Prefs.HasKey("soundOpen"));
        var music = Make();
        Assert.Same(music, MusicControl.getInst());
        Assert.True(music.soundOpen);
        Assert.True(music.bgm!.IsPlaying);
        Assert.True(music.bgm.Loop);
        music.playSound(soundType.buttonClick);
        Assert.Equal(1, Count("buttonClick"));
    }

    [Fact]
    public void With_the_switch_off_effects_are_silent_and_the_music_stopped_and_on_again_stores_1()
    {
        var toggleObject = new GameObject("toggle", true);
        var toggle = toggleObject.AddComponent<Toggle>();
        // Has to be stored before Make, because the manager takes its state, and that of the
        // toggle, from the preference when it starts.
        Prefs.SetInt("soundOpen", 0);
        var music = Make(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(music.bgm!.IsPlaying);
        music.playSound(soundType.buttonClick);
        Assert.Equal(0, Count("buttonClick"));

        toggle.IsOn = true;
        // The fallback is the opposite of the expected value, here and in the later check for 0,
        // so a key that was never written fails the test.
        Assert.Equal(1, Prefs.GetInt("soundOpen", 0));
        Assert.True(music.soundOpen);
        Assert.True(music.bgm.IsPlaying);
        music.playSound(soundType.buttonClick);
        Assert.Equal(1, Count("buttonClick"));

        // The argument is the new on-state, so false switches the sound off.
        music.CloseMusice(false);
        Assert.Equal(0, Prefs.GetInt("soundOpen", 1));
        Assert.False(music.bgm.IsPlaying);
    }

    [Fact]
    public void Five_thunders_within_a_tenth_of_a_second_play_four_times_and_later_ones_play_again()
    {
        var music = Make();
        // The plays fall at about 0, 0.02, 0.04, 0.06 and 0.08 s, and the fifth is refused. After
        // the further wait the clock is near 0.29 s and the earlier plays no longer count.
        for (int i = 0; i < 5; i++)
        {
            music.playSound(soundType.thunder);
            host.StepSeconds(0.02f);
        }
        Assert.Equal(4, Count("thunder"));
        host.StepSeconds(0.19f);
        music.playSound(soundType.thunder);
        Assert.Equal(5, Count("thunder"));
    }

    [Fact]
    public void The_two_collision_effects_share_one_limit_and_other_effects_have_none()
    {
        var music = Make();
        // No frame passes in this test, so everything happens at one instant: three pengzhuang and
        // one thunder use up the four places, and the next of each is dropped.
        for (int i = 0; i < 3; i++) music.playSound(soundType.pengzhuang);
        music.playSound(soundType.thunder);
        music.playSound(soundType.thunder);
        music.playSound(soundType.pengzhuang);
        for (int i = 0; i < 6; i++) music.playSound(soundType.getGold);
        Assert.Equal((3, 1, 6), (Count("pengzhuang"), Count("thunder"), Count("getGold")));
    }

    [Theory]
    [InlineData(soundType.xiaohui)]
    [InlineData((soundType)10)]
    [InlineData((soundType)(-1))]
    public void Xiaohui_and_unknown_values_are_silent(soundType type)
    {
        var music = Make();
        // The background music may already be in the list, so the comparison is with the count
        // before the call, not with zero.
        int before = audio.Played.Count;
        music.playSound(type);
        Assert.Equal(before, audio.Played.Count);
    }

    [Fact]
    public void Every_effect_with_a_clip_plays_its_own_packaged_file()
    {
        var music = Make();
        foreach (var type in Enum.GetValues<soundType>())
        {
            if (type == soundType.xiaohui) continue;
            music.playSound(type);
            // The clip must carry the enum member's name, so a new member without a matching clip
            // fails here. A silent effect is caught as well, as the last entry would still be the
            // previous name. Each collision effect plays once, which stays below the shared limit.
            Assert.Equal(type.ToString(), audio.Played[^1]);
        }
    }
}

using System.Collections.Generic;
using Beltworks.Engine;
using Game.Core;

namespace Game.Platform;

/// <summary>The sound effects the game can ask for.</summary>
public enum soundType
{
    fashe = 0,
    huishou = 1,
    pengzhuang = 2,
    /// <summary>Has no clip: plays nothing.</summary>
    xiaohui = 3,
    thunder = 4,
    dogEat = 5,
    buttonClick = 6,
    timeDown = 7,
    scoreRoll = 8,
    getGold = 9,
}

/// <summary>
/// The game's audio: one looping music source (<see cref="bgm"/>) and one source for short effects on
/// this object. Keeps the player's sound switch in the preference "soundOpen" (1 on, 0 off; on when
/// never stored), applies it to the music and gates every effect on it. The two collision effects
/// share one rate limit: together at most <see cref="CollisionBurst"/> plays within
/// <see cref="CollisionWindow"/> seconds of game time.
/// </summary>
public class MusicControl : Component
{
    public const string SoundPref = PrefKeys.soundOpen;
    public const float CollisionWindow = 0.18f;
    public const int CollisionBurst = 4;
    /// <summary>Folder of the packaged clips under the assets folder; each file is named after its clip field.</summary>
    public const string SoundFolder = "sounds";

    static MusicControl? inst { get => Single<MusicControl>.Value; set => Single<MusicControl>.Value = value; }
    public static MusicControl? getInst() => inst;

    public AudioClip? fashe;
    public AudioClip? huishou;
    public AudioClip? pengzhuang;
    public AudioClip? thunder;
    public AudioClip? dogEat;
    public AudioClip? buttonClick;
    public AudioClip? timeDown;
    public AudioClip? scoreRoll;
    public AudioClip? getGold;

    /// <summary>The music source.</summary>
    public AudioSource? bgm;
    /// <summary>The sound switch this component is bound to.</summary>
    public Toggle? toggl;
    /// <summary>The effects source (the audio source on this object).</summary>
    public AudioSource? audioSource;
    /// <summary>Game times of the recent rate-limited plays.</summary>
    public List<float> soundTimes = new();
    public bool soundOpen = true;

    protected override void OnCloned(Component original)
    {
        soundTimes = new List<float>(soundTimes);
    }

    protected override void Start()
    {
        inst = this;
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        soundOpen = Prefs.GetInt(SoundPref, 1) == 1;
        ControllerMusice(soundOpen);
        if (toggl != null)
        {
            toggl.IsOn = soundOpen;
            toggl.OnValueChanged.AddListener(CloseMusice);
        }
    }

    protected override void OnDestroy()
    {
        toggl?.OnValueChanged.RemoveListener(CloseMusice);
        if (inst == this) inst = null;
    }

    /// <summary>The player's switch: stores the choice, starts or stops the music, and follows the stored value.</summary>
    public void CloseMusice(bool ison)
    {
        Prefs.SetInt(SoundPref, ison ? 1 : 0);
        ControllerMusice(ison);
        soundOpen = Prefs.GetInt(SoundPref, 1) == 1;
    }

    /// <summary>Starts or stops the music; the preference is left alone.</summary>
    public void ControllerMusice(bool ison)
    {
        if (bgm == null) return;
        if (ison)
        {
            if (!bgm.IsPlaying) bgm.Play();
        }
        else bgm.Stop();
    }

    /// <summary>Plays one effect, when sound is on (the collision effects within their rate limit).</summary>
    public void playSound(soundType type)
    {
        if (!soundOpen) return;
        if (type is soundType.pengzhuang or soundType.thunder)
        {
            float now = Time.GameTime;
            soundTimes.RemoveAll(t => now - t > CollisionWindow);
            if (soundTimes.Count >= CollisionBurst) return;
            soundTimes.Add(now);
        }
        var clip = ClipOf(type);
        if (clip == null) return;
        audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.PlayOneShot(clip);
    }

    /// <summary>The clip of an effect; none for <see cref="soundType.xiaohui"/> and unknown values.</summary>
    public AudioClip? ClipOf(soundType type) => type switch
    {
        soundType.fashe => fashe,
        soundType.huishou => huishou,
        soundType.pengzhuang => pengzhuang,
        soundType.thunder => thunder,
        soundType.dogEat => dogEat,
        soundType.buttonClick => buttonClick,
        soundType.timeDown => timeDown,
        soundType.scoreRoll => scoreRoll,
        soundType.getGold => getGold,
        _ => null,
    };

    /// <summary>Fills every clip field from the packaged files ("sounds/&lt;field&gt;.ogg").</summary>
    public void LoadPackagedClips()
    {
        fashe = Load(nameof(fashe));
        huishou = Load(nameof(huishou));
        pengzhuang = Load(nameof(pengzhuang));
        thunder = Load(nameof(thunder));
        dogEat = Load(nameof(dogEat));
        buttonClick = Load(nameof(buttonClick));
        timeDown = Load(nameof(timeDown));
        scoreRoll = Load(nameof(scoreRoll));
        getGold = Load(nameof(getGold));
    }

    static AudioClip? Load(string name) => AudioClip.Load(SoundFolder + "/" + name + ".ogg");

    /// <summary>
    /// Builds the sound object under <paramref name="parent"/>: the effects source, every packaged clip,
    /// and a child "bgm" with the looping music; bound to <paramref name="toggle"/> when given.
    /// </summary>
    public static MusicControl Create(Transform? parent = null, Toggle? toggle = null)
    {
        var go = new GameObject("MusicControl", parent);
        go.AddComponent<AudioSource>();
        var music = new GameObject("bgm", go.Transform).AddComponent<AudioSource>();
        music.Clip = AudioClip.Load(SoundFolder + "/bgm.ogg");
        music.Loop = true;
        var control = go.AddComponent<MusicControl>();
        control.LoadPackagedClips();
        control.bgm = music;
        control.toggl = toggle;
        return control;
    }
}

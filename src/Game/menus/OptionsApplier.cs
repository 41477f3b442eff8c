using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>Applies the options where they act: the interface size on every canvas, the music and effects volume.</summary>
public class OptionsApplier : Component
{
    GameOptions? options;
    bool listening;

    /// <summary>The options applied (the game's, handed over by the scene's wiring); applied at once.</summary>
    public GameOptions? Options
    {
        get => options;
        set
        {
            bool wasListening = listening;
            Stop();
            options = value;
            if (wasListening) Listen();
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => Stop();

    void Listen()
    {
        options ??= GameOptions.ofGame;
        options.changed += apply;
        listening = true;
        apply();
    }

    void Stop()
    {
        if (listening && options != null) options.changed -= apply;
        listening = false;
    }

    bool soundApplied;

    // The sound objects start after this one: their volumes are set once they are there.
    protected override void Update()
    {
        if (soundApplied) return;
        var music = MusicControl.getInst();
        if (music?.audioSource == null) return;
        soundApplied = true;
        apply();
    }

    public void apply()
    {
        if (options == null) return;
        CanvasScaler.UserScale = options.uiScalePercent / 100f;
        var music = MusicControl.getInst();
        if (music == null) return;
        if (music.bgm != null) music.bgm.Volume = options.musicVolumePercent / 100f;
        if (music.audioSource != null) music.audioSource.Volume = options.effectsVolumePercent / 100f;
    }
}

using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>Applies the options where they act: the interface size on every canvas, the music and effects volume.</summary>
public class OptionsApplier : Component
{
    protected override void OnEnable()
    {
        GameOptions.changed += apply;
        apply();
    }

    protected override void OnDisable() => GameOptions.changed -= apply;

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

    public static void apply()
    {
        CanvasScaler.UserScale = GameOptions.uiScalePercent / 100f;
        var music = MusicControl.getInst();
        if (music == null) return;
        if (music.bgm != null) music.bgm.Volume = GameOptions.musicVolumePercent / 100f;
        if (music.audioSource != null) music.audioSource.Volume = GameOptions.effectsVolumePercent / 100f;
    }
}

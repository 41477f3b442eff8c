using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Factory;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The desktop's keys in the scene "game": Esc closes the dialog opened last (the dialog answers it) or,
/// with none open, opens the settings; F11 and Alt+Enter switch full screen; M switches the sound; Ctrl+S
/// saves at once and says so; Page Up / Page Down and the arrow keys move the column line by line while
/// no dialog is open.
/// </summary>
public class Hotkeys : Component
{
    /// <summary>Text row of the short "saved" notice.</summary>
    public const int SavedText = 745;

    /// <summary>What Esc opens when no dialog is open: the settings; false when they were up already (they answer Esc themselves).</summary>
    public Func<bool>? openSettings;

    public Toast? toast;
    public ScrollMove? scroll;

    protected override void Update()
    {
        if (Input.BackPressed && BaseUI.topDialog == null && openSettings?.Invoke() == true) Input.ConsumeBack();
        if (Input.ConsumeKey(Key.F11) | (Input.AltHeld && Input.ConsumeKey(Key.Enter))) toggleFullScreen();
        if (!Input.CtrlHeld && Input.ConsumeKey(Key.M)) toggleSound();
        if (Input.CtrlHeld && Input.ConsumeKey(Key.S)) saveNow();

        int lines = 0;
        if (Input.ConsumeKey(Key.PageUp)) lines++;
        if (Input.ConsumeKey(Key.Up)) lines++;
        if (Input.ConsumeKey(Key.PageDown)) lines--;
        if (Input.ConsumeKey(Key.Down)) lines--;
        if (lines != 0 && BaseUI.topDialog == null) (scroll ?? BeltScroll.getInst()?.scrollMove)?.stepLines(lines);
    }

    public static void toggleFullScreen()
    {
        Screen.ToggleFullScreen();
        Log.Info($"hotkey: full screen {(Screen.FullScreen ? "on" : "off")}");
    }

    /// <summary>Switches the sound as the settings' switch does (through it, when it exists, so it shows the change).</summary>
    public static void toggleSound()
    {
        var music = MusicControl.getInst();
        if (music == null) return;
        bool on = !music.soundOpen;
        if (music.toggl != null) music.toggl.IsOn = on;
        else music.CloseMusice(on);
        Log.Info($"hotkey: sound {(on ? "on" : "off")}");
    }

    /// <summary>Writes the archive and the statistics now and shows the "saved" notice.</summary>
    public void saveNow()
    {
        ArchiveMgr.saveNow();
        StatsKeeper.getInst()?.saveNow();
        Log.Info("hotkey: saved");
        toast?.show(GameDataMgr.getInst()?.getLanguageTxt(SavedText) ?? "");
    }
}

using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Factory;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The desktop's keys in the scene "game": Esc closes the dialog opened last (the dialog answers it) or,
/// with none open, opens the settings; F11 and Alt+Enter switch full screen; M switches the sound; Ctrl+S
/// saves at once and says so; F12 saves a picture of the window into the screenshots folder beside the save
/// and says where; Page Up / Page Down and the arrow keys move the column line by line while no dialog is open.
/// </summary>
public class Hotkeys : Component
{
    /// <summary>Text row of the short "saved" notice.</summary>
    public const int SavedText = 745;
    /// <summary>Text rows of the screenshot notices: saved ("{0}" the file), failed.</summary>
    public const int ScreenshotSavedText = 521, ScreenshotFailedText = 522;
    /// <summary>Text rows of the notice after M: sound on, sound off.</summary>
    public const int SoundOnText = 402, SoundOffText = 403;
    /// <summary>The folder of the screenshots, under the data folder.</summary>
    public const string ScreenshotFolder = "screenshots";

    /// <summary>What Esc opens when no dialog is open: the settings; false when they were up already (they answer Esc themselves).</summary>
    public Func<bool>? openSettings;

    public Toast? toast;
    public ScrollMove? scroll;

    protected override void Update()
    {
        if (Input.BackPressed && BaseUI.backTarget == null && openSettings?.Invoke() == true) Input.ConsumeBack();
        if (Input.ConsumeKey(Key.F11) | (Input.AltHeld && Input.ConsumeKey(Key.Enter))) toggleFullScreen();
        if (!Input.CtrlHeld && Input.ConsumeKey(Key.M)) toggleSound();
        if (Input.CtrlHeld && Input.ConsumeKey(Key.S)) saveNow();
        if (Input.ConsumeKey(Key.F12)) takeScreenshot();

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

    /// <summary>
    /// Switches the sound as the settings' switch does (through it, when it exists, so it shows the change)
    /// and says so in a short notice.
    /// </summary>
    public void toggleSound()
    {
        var music = MusicControl.getInst();
        if (music == null) return;
        bool on = !music.soundOpen;
        if (music.toggl != null) music.toggl.IsOn = on;
        else music.CloseMusice(on);
        Log.Info($"hotkey: sound {(on ? "on" : "off")}");
        toast?.show(GameDataMgr.getInst()?.getLanguageTxt(on ? SoundOnText : SoundOffText) ?? "");
    }

    /// <summary>
    /// Asks for a picture of this frame as "screenshots/beltworks-DATE.png" beside the save (a number added when
    /// that name is taken) and tells the player where it went, or that it failed; the run's input recording
    /// goes beside it as "beltworks-DATE.bwrec".
    /// </summary>
    public void takeScreenshot()
    {
        string path;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(AppPaths.DataFolder, ScreenshotFolder)).FullName;
            path = freeName(folder, $"beltworks-{Clock.Now:yyyyMMdd-HHmmss}", ".png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"hotkey: screenshot folder: {e.Message}");
            tellScreenshot(null);
            return;
        }
        Log.Info("hotkey: screenshot");
        Screen.RequestCapture(path, saved => tellScreenshot(saved ? path : null));
        // the run's input beside the picture, so what led to it can be replayed
        InputRecorder.Current?.Save(Path.ChangeExtension(path, Tape.Extension));
    }

    /// <summary><paramref name="stem"/> + <paramref name="extension"/> in <paramref name="folder"/>, or stem-2, stem-3 … when taken.</summary>
    internal static string freeName(string folder, string stem, string extension)
    {
        var path = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{extension}");
        return path;
    }

    void tellScreenshot(string? path)
    {
        var data = GameDataMgr.getInst();
        if (data == null) return;
        toast?.show(path != null ? string.Format(data.getLanguageTxt(ScreenshotSavedText), path) : data.getLanguageTxt(ScreenshotFailedText),
                    SaveNotice.FailureSeconds);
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

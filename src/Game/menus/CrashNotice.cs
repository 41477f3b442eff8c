using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// At a start after a crash: once the main screen has no dialog open, a card says that a report was saved in
/// the data folder (by its name) and offers to open the folder. Shown once for each new report; Esc and "OK"
/// close it. Builds nothing itself: the card is <see cref="dialog"/>, with "body", "openBtn" and "okBtn".
/// </summary>
public class CrashNotice : BaseUI
{
    public const int TitleText = 523, BodyText = 524, OpenText = 525, OkText = 526, OpenFailedText = 527;
    /// <summary>The body when the run's input recording lies beside the report (it holds the save the run started from).</summary>
    public const int BodyWithRecordingText = 620;
    /// <summary>Seconds of the main screen before the card may come (the start's own dialogs first).</summary>
    public const float Delay = 1.5f;

    /// <summary>The report the card tells of; null when there is none.</summary>
    public string? report { get; private set; }
    Label? body;
    Button? openBtn;

    protected override Selectable? mainControl => openBtn;

    protected override void Awake()
    {
        body = OptionsUI.descendant(Transform, "body")?.GameObject.GetComponent<Label>();
        openBtn = OptionsUI.descendant(Transform, "openBtn")?.GameObject.GetComponent<Button>();
        openBtn?.OnClick.AddListener(() => { click(); openFolder(); });
        OptionsUI.descendant(Transform, "okBtn")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => { click(); close(); });
    }

    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    /// <summary>Shows the card for <paramref name="name"/> (a report in the data folder) and counts it as told.</summary>
    public void show(string name)
    {
        report = name;
        GameObject.SetActive(true);
        bool recorded = File.Exists(Path.Combine(AppPaths.DataFolder, Path.ChangeExtension(name, Tape.Extension)));
        if (body != null) body.Text = string.Format(text(recorded ? BodyWithRecordingText : BodyText), name);
        CrashReport.markSeen(name);
        Log.Info($"crash notice: told of {name}");
    }

    public void openFolder()
    {
        if (Device.OpenFolder(AppPaths.DataFolder)) { close(); return; }
        // No file manager answered: the folder's path, to find by hand.
        if (body != null) body.Text = string.Format(text(OpenFailedText), AppPaths.DataFolder);
    }

    public void close() => GameObject.SetActive(false);

    protected override void onBack() => close();
}

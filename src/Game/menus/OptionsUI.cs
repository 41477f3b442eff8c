using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Core.Save;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The options dialog: number notation, reduced motion, interface size, music and effects volume, the save
/// as text (copy to and paste from the clipboard), the statistics, and the list of keys. Every choice is
/// stored at once (<see cref="GameOptions"/>). Pasting asks for a second press before it replaces the
/// progress; a refused text says why and changes nothing. Its card is built by the layouts
/// (<see cref="buildCard"/>), again whenever the reading direction of the language, the window's size or
/// the interface size changed (a card built for a portrait window does not suit a low landscape one).
/// </summary>
public class OptionsUI : BaseUI
{
    public const int TitleText = 720, NotationText = 721, MotionText = 722, OnText = 723, OffText = 724;
    public const int ScaleText = 725, MusicText = 726, EffectsText = 727, CopyText = 728, PasteText = 729;
    public const int CopiedText = 730, PasteConfirmText = 731, LoadedText = 732, StatsText = 738, KeysText = 739;
    public static readonly int[] KeyLines = { 740, 741, 742, 743, 744, 520, 483, 484, 485, 486 };
    /// <summary>Seconds within which a second press of "paste save" confirms it.</summary>
    public const float ConfirmSeconds = 4f;
    public const int Step = 10;

    static OptionsUI? inst { get => Single<OptionsUI>.Value; set => Single<OptionsUI>.Value = value; }
    public static OptionsUI? getInst() => inst;

    /// <summary>Builds the card under the dialog's object (true: right-to-left language); set by the layouts.</summary>
    public Func<Transform, bool, Transform>? buildCard;
    /// <summary>Opens the statistics; set by the layouts.</summary>

    Transform? card;
    // what the card was built for: the reading direction, the window's size and the interface size (the
    // layout picks one column or two from them)
    (bool rtl, int width, int height, float scale)? built;
    float pasteArmedUntil = -1;
    readonly Dictionary<string, Label> labels = new();

    /// <summary>The one call that opens the dialog (for the settings dialog and the Esc key).</summary>
    public static void openDialog() => inst?.open();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    public static bool rightToLeft => GameDataMgr.getInst()?.languageID == 7;

    public void open()
    {
        ensureCard();
        pasteArmedUntil = -1;
        setMessage("");
        GameObject.SetActive(true);
        refresh();
    }

    public void close() => GameObject.SetActive(false);

    protected override void onBack() => close();

    /// <summary>The focus opens on the first setting.</summary>
    protected override Selectable? mainControl =>
        card == null ? null : descendant(card, "notationBtn")?.GameObject.GetComponent<Button>();

    void ensureCard()
    {
        var want = (rightToLeft, Screen.Width, Screen.Height, CanvasScaler.UserScale);
        if (card != null && built == want) return;
        if (card != null) GameObject.Destroy(card.GameObject);
        labels.Clear();
        card = buildCard?.Invoke(Transform, want.Item1);
        built = want;
        if (card == null) return;
        foreach (var label in card.GameObject.GetComponentsInChildren<Label>(true)) labels.TryAdd(label.GameObject.Name, label);
        wire("closeBtn", close);
        wire("notationBtn", cycleNotation);
        wire("motionBtn", toggleMotion);
        wire("scaleDown", () => stepScale(-1));
        wire("scaleUp", () => stepScale(1));
        wire("musicDown", () => stepMusic(-1));
        wire("musicUp", () => stepMusic(1));
        wire("effectsDown", () => stepEffects(-1));
        wire("effectsUp", () => stepEffects(1));
        wire("copyBtn", copySave);
        wire("pasteBtn", pasteSave);
        // over this card: closing them comes back here
        wire("statsBtn", StatsUI.openDialog);
        wire("keysBtn", KeysUI.openDialog);
    }

    void wire(string name, Action action)
    {
        var found = card == null ? null : descendant(card, name);
        found?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            MusicControl.getInst()?.playSound(soundType.buttonClick);
            action();
        });
    }

    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/>, depth first.</summary>
    internal static Transform? descendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            var deeper = descendant(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    void set(string name, string value)
    {
        if (labels.TryGetValue(name, out var label)) label.Text = value;
    }

    /// <summary>Writes every text and value of the card.</summary>
    public void refresh()
    {
        set("title", text(TitleText));
        set("notationLabel", text(NotationText));
        set("motionLabel", text(MotionText));
        set("scaleLabel", text(ScaleText));
        set("musicLabel", text(MusicText));
        set("effectsLabel", text(EffectsText));
        set("copyText", text(CopyText));
        set("pasteText", text(PasteText));
        set("statsText", text(StatsText));
        set("keysText", text(KeysUI.TitleText));
        set("version", GameVersion.title);
        set("notationValue", notationSample(GameOptions.ofGame.notationKind));
        set("motionValue", text(GameOptions.ofGame.reducedMotionOn ? OnText : OffText));
        set("scaleValue", GameOptions.ofGame.uiScalePercent + " %");
        set("musicValue", GameOptions.ofGame.musicVolumePercent + " %");
        set("effectsValue", GameOptions.ofGame.effectsVolumePercent + " %");
    }

    /// <summary>The choice shown by its look: 123456 in the notation.</summary>
    public static string notationSample(NotationKind kind) => kind switch
    {
        NotationKind.Scientific or NotationKind.Engineering => NumberNotation.Short(123456, kind),
        _ => GameMgr.hasInst ? UnitNotation.OnePointString(123456, GameMgr.getInst().unitLst) : "123.4K",
    };

    public string message => labels.TryGetValue("message", out var l) ? l.Text : "";

    void setMessage(string value) => set("message", value);

    // ---- the choices ---------------------------------------------------------------------------

    public void cycleNotation()
    {
        GameOptions.ofGame.notationKind = (NotationKind)(((int)GameOptions.ofGame.notationKind + 1) % 3);
        refresh();
    }

    public void toggleMotion()
    {
        GameOptions.ofGame.reducedMotionOn = !GameOptions.ofGame.reducedMotionOn;
        refresh();
    }

    public void stepScale(int dir)
    {
        GameOptions.ofGame.uiScalePercent += dir * Step;
        refresh();
    }

    public void stepMusic(int dir)
    {
        GameOptions.ofGame.musicVolumePercent += dir * Step;
        refresh();
    }

    public void stepEffects(int dir)
    {
        GameOptions.ofGame.effectsVolumePercent += dir * Step;
        refresh();
    }

    public void copySave()
    {
        Clipboard.SetText(SaveTransfer.export());
        Log.Info("options: save copied to the clipboard");
        setMessage(text(CopiedText));
    }

    /// <summary>The first press asks for a second one; the second (within a few seconds) imports the clipboard's text.</summary>
    public void pasteSave()
    {
        if (Time.UnscaledTime > pasteArmedUntil)
        {
            pasteArmedUntil = Time.UnscaledTime + ConfirmSeconds;
            setMessage(text(PasteConfirmText));
            return;
        }
        pasteArmedUntil = -1;
        var problem = SaveTransfer.import(Clipboard.GetText());
        setMessage(text(problemText(problem)));
        if (problem == ImportProblem.None) close();
    }

    public static int problemText(ImportProblem problem) => problem switch
    {
        ImportProblem.None => LoadedText,
        ImportProblem.Empty or ImportProblem.NotSaveText => 733,
        ImportProblem.OtherGame => 734,
        ImportProblem.Damaged => 735,
        ImportProblem.BadValues => 736,
        _ => 737,
    };
}

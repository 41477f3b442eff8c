using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;
using Game.UI;

namespace Game.Menus;

/// <summary>
/// The settings panel: the sound switch and the buttons "secretBtn" (privacy), "languageBtn",
/// "dianzhanBtn" (the rate dialog), "optionsBtn" and "closeBtn". Unlike other dialogs it leaves the tutorial
/// pointer and the column's drag as they are while open; closing it gives both back as every dialog does.
/// What its buttons open lies over it, and closing that (its button, Esc) comes back to it, as closing a
/// dialog opened from another does everywhere.
/// </summary>
public class SetUI : BaseUI
{
    public Toggle? toggl;
    /// <summary>The speaker beside the sound switch: it shows the sound on or off.</summary>
    public Image? soundIcon;
    /// <summary>The switch state read when the panel was shown.</summary>
    public bool soundOpen;

    Button? secretBtn, languageBtn, dianzhanBtn, optionsBtn, closeBtn;

    protected override void Awake()
    {
        toggl ??= GetComponentInChildren<Toggle>(true);
        secretBtn = Find("secretBtn");
        languageBtn = Find("languageBtn");
        dianzhanBtn = Find("dianzhanBtn");
        optionsBtn = Find("optionsBtn");
        closeBtn = Find("closeBtn");
    }

    Button? Find(string name)
    {
        var b = MenuFind.Child(Transform, name)?.GameObject.GetComponent<Button>();
        if (b == null) Log.Warn($">>>>>>>>>>>>>>>SetUI has no button \"{name}\"");
        return b;
    }

    /// <summary>Shown: the switch follows the stored sound setting, without a click.</summary>
    protected override void OnEnable()
    {
        soundOpen = Prefs.GetInt(PrefKeys.soundOpen, 1) == 1;
        toggl?.SetIsOnWithoutNotify(soundOpen);
        showSound(soundOpen);
        openFocusScope(); // out of the dialog order, but the focus stays on its card
    }

    void showSound(bool on)
    {
        if (soundIcon != null) soundIcon.Sprite = UiKit.Sprite(on ? SoundOnIcon : SoundOffIcon);
    }

    public const string SoundOnIcon = "icons/sound_on", SoundOffIcon = "icons/sound_off";

    /// <summary>The coordinator's <c>openSecret(isGameStart)</c>, set by whoever opens the settings.</summary>
    public Action<bool>? openSecret;
    /// <summary>The coordinator's rate dialog, set by whoever opens the settings: the one way the game asks for a rating.</summary>
    public Action? openRating;
    /// <summary>The coordinator's <c>openLanguageUI(isStart)</c>, set by whoever opens the settings.</summary>
    public Action<bool>? openLanguageUI;

    static void request(Action<bool>? open, string name)
    {
        if (open != null) open(false);
        else Log.Info($">>>>>>>>>>>>>>>settings: no {name} to call");
    }

    protected override void Start()
    {
        toggl?.OnValueChanged.AddListener(onSound);
        secretBtn?.OnClick.AddListener(() => { request(openSecret, "openSecret"); click(); });
        languageBtn?.OnClick.AddListener(() =>
        {
            request(openLanguageUI, "openLanguageUI");
            click();
        });
        dianzhanBtn?.OnClick.AddListener(() =>
        {
            click();
            if (openRating == null) { Device.OpenUrl(Config.URL_evaluate); return; }
            openRating();
        });
        // The desktop's own options (notation, motion, sizes, volumes, save as text, statistics, keys).
        optionsBtn?.OnClick.AddListener(() =>
        {
            click();
            OptionsUI.openDialog();
        });
        closeBtn?.OnClick.AddListener(close);
    }

    void onSound(bool isOn)
    {
        click(); // heard even when the switch turns sound off
        MusicControl.getInst()?.CloseMusice(isOn);
        soundOpen = isOn;
        showSound(isOn);
    }

    void close()
    {
        GameObject.Destroy(GameObject);
        click();
    }

    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    protected override void Update()
    {
        // the sound switched elsewhere (the M key): the switch and the speaker follow it
        if (MusicControl.getInst() is { } music && music.soundOpen != soundOpen)
        {
            soundOpen = music.soundOpen;
            toggl?.SetIsOnWithoutNotify(soundOpen);
            showSound(soundOpen);
        }
        // not in the dialog order (it does not take the pointer away), so it answers Esc when no dialog is over it
        if (backTarget == null && Input.BackPressed && Input.ConsumeBack()) onBack();
    }

    protected override void onBack() => close();
}

using System.Globalization;
using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The renovation card: in one sentence what a renovation gives up (the lines, their tracks, the gold) and
/// what it gains (the blueprints, the biggest text of the card), what stays, and the rule in plain words.
/// Its main button asks once more (the confirm step: the question, "Yes, renovate" and "Back"); the second
/// press renovates through the game state's <see cref="Renovation"/>, which opens the scene "game" again.
/// The text button beside it opens the workshop. Esc goes back from the confirm step, then closes.
/// </summary>
public class RenovateUI : CardDialog
{
    public const int ButtonText = 590, TitleText = 591, TradeText = 592, GainText = 593, KeepText = 594,
        ConfirmText = 595, ConfirmButtonText = 596, RuleText = 602, BackText = 110;

    static RenovateUI? inst { get => Single<RenovateUI>.Value; set => Single<RenovateUI>.Value = value; }
    public static RenovateUI? getInst() => inst;

    /// <summary>Opens the card (for the main screen's button).</summary>
    public static void openDialog() => inst?.open();

    /// <summary>The second step is showing: the next press of the main button renovates.</summary>
    public bool confirming { get; private set; }

    Button? renovateBtn, confirmBtn, workshopBtn, backBtn;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    public override void open()
    {
        confirming = false;
        var before = card;
        base.open();
        if (card != null && card != before) { wire(); refresh(); }
        UiSystem.Instance.SetFocus(mainControl);
        // the factory keeps earning under the card: the amount follows it
        CancelInvoke(refresh);
        InvokeRepeating(refresh, 1f, 1f);
    }

    public override void close()
    {
        CancelInvoke(refresh);
        base.close();
    }

    void wire()
    {
        renovateBtn = button("renovateBtn");
        confirmBtn = button("confirmBtn");
        workshopBtn = button("workshopBtn");
        backBtn = button("backBtn");
        renovateBtn?.OnClick.AddListener(() => { click(); askConfirm(); });
        confirmBtn?.OnClick.AddListener(() => { click(); renovate(); });
        workshopBtn?.OnClick.AddListener(() => { click(); WorkshopUI.openDialog(); });
        backBtn?.OnClick.AddListener(() => { click(); back(); });
    }

    Button? button(string name) => card == null ? null : OptionsUI.descendant(card, name)?.GameObject.GetComponent<Button>();

    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    /// <summary>The main button of the step showing.</summary>
    protected override Selectable? mainControl => confirming ? confirmBtn : renovateBtn;

    /// <summary>The first press: the card asks once more.</summary>
    public void askConfirm()
    {
        confirming = true;
        refresh();
        UiSystem.Instance.SetFocus(confirmBtn);
    }

    /// <summary>From the confirm step back to the offer.</summary>
    public void back()
    {
        confirming = false;
        refresh();
        UiSystem.Instance.SetFocus(renovateBtn);
    }

    protected override void onBack()
    {
        if (confirming) back();
        else close();
    }

    /// <summary>The second press: renovates (the scene "game" opens again); false when none is available.</summary>
    public bool renovate()
    {
        if (!confirming || !GameMgr.hasInst) return false;
        var renovation = GameMgr.getInst().renovation;
        if (!renovation.available || renovation.gainNow <= 0) { close(); return false; }
        close();
        return renovation.renovate();
    }

    /// <summary>The lines a renovation gives up: those running now.</summary>
    public static int runningLines(GameMgr gm)
    {
        int n = 0;
        foreach (var info in gm.engineDic.Values) if (info.state == 2) n++;
        return n;
    }

    public static string count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The shown text of a label of the card ("gainTxt", "tradeTxt" …).</summary>
    public string shown(string name) => labels.TryGetValue(name, out var l) ? l.Text : "";

    /// <summary>A button of the card by name ("renovateBtn", "confirmBtn", "workshopBtn", "backBtn", "closeBtn").</summary>
    public Button? control(string name) => name == "closeBtn" ? closeButton() : button(name);

    void set(string name, string value)
    {
        if (labels.TryGetValue(name, out var l)) l.Text = value;
    }

    public override void refresh()
    {
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        long gain = gm?.renovation.gainNow ?? 0;
        set("title", text(TitleText));
        set("gainTxt", string.Format(text(GainText), count(gain)));
        set("tradeTxt", confirming ? text(ConfirmText) : string.Format(text(TradeText), gm == null ? 0 : runningLines(gm), count(gain)));
        set("keepTxt", text(KeepText));
        set("ruleTxt", text(RuleText));
        set("renovateText", text(ButtonText));
        set("confirmText", text(ConfirmButtonText));
        set("workshopText", text(WorkshopUI.TitleText));
        set("backText", text(BackText));
        // a renovation that would give nothing is not offered: the factory must earn more first
        bool worth = gain > 0;
        if (renovateBtn != null) renovateBtn.Interactable = worth;
        if (confirmBtn != null) confirmBtn.Interactable = worth;
        if (labels.TryGetValue("renovateText", out var rt)) rt.Color = worth ? Color.White : Game.UI.UiKit.DisabledText;
        renovateBtn?.GameObject.SetActive(!confirming);
        workshopBtn?.GameObject.SetActive(!confirming);
        confirmBtn?.GameObject.SetActive(confirming);
        backBtn?.GameObject.SetActive(confirming);
    }
}

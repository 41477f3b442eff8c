using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Dialogs;

/// <summary>
/// The tip dialog of the main screen: a notice with one confirm button (before a bonus starts), or a
/// reward whose main button pays the amount multiplied (3 × for offline earnings, also as experience;
/// 2 × otherwise), with a plain collect (× 1) under it. The close button and Esc answer a notice as its
/// confirm and a reward as the plain collect, so no way out loses the reward. The caller's callback gets 0
/// for a confirmed notice, 5 for a multiplied collect and 1 for a plain one (before the gold is added). A
/// tip asked for while one is open waits and opens when that one has closed, so no caller's callback is lost.
/// </summary>
public class CommonTipUI : BaseUI
{
    /// <summary>Result code: the notice was confirmed.</summary>
    public const int NoticeConfirmed = 0;
    /// <summary>Result code: the reward was collected with its multiplier.</summary>
    public const int RewardCollected = 5;
    /// <summary>Result code: the reward was collected as it is (× 1), by its plain button, the close button or Esc.</summary>
    public const int RewardCollectedPlain = 1;
    /// <summary>Text of the plain collect ("Collect").</summary>
    public const int PlainCollectTextId = 103;
    /// <summary>Seconds between a click and the dialog going away (real time, so a stopped clock cannot keep it open).</summary>
    public const float CloseDelay = 0.1f;
    public const float OpenScale = 0.35f;
    public const float OpenSeconds = 0.4f;

    public Transform? tip;
    /// <summary>Arranges the card for a long message (the offline card's summary), set by the layout.</summary>
    public Action<Transform>? arrangeLongMessage;
    public Label? titleTxt;
    public Label? msgTxt;
    public Label? earnTxt;
    public Image? iconImg;
    public Button? btnEarn;
    public Label? btnEarnLabelTxt;
    public Button? btnEarnMulti;
    /// <summary>The reward's plain collect (× 1), "collectButton" under "tip"; its child "Text" says what it pays.</summary>
    public Button? btnEarnPlain;
    /// <summary>The close button at the card's top right, "closeBtn" under "tip".</summary>
    public Button? btnClose;
    public Action<int>? callBack;
    public Gold goldNum = Gold.Zero;
    public TipType curTipType;
    public int tipInt;
    public string tipStr = "";
    public bool onlyTip;
    /// <summary>True from <see cref="openTip"/> until the dialog has closed.</summary>
    public bool havaTip;

    readonly Queue<(TipType type, Action<int>? callBack, int tipInt, string tipStr)> waiting = new();
    bool closing;
    bool found;

    /// <summary>Tips waiting for the open one to close.</summary>
    public int waitingCount => waiting.Count;

    protected override void Awake()
    {
        find();
        if (GameMgr.hasInst) GameMgr.getInst().languageEvent += onLanguage;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameMgr.hasInst) GameMgr.getInst().languageEvent -= onLanguage;
    }

    void find()
    {
        if (found) return;
        found = true;
        tip = Transform.Find("tip");
        if (tip == null) { Log.Error(">>>>>>>>>>>>>>>CommonTipUI has no child \"tip\""); return; }
        titleTxt = tip.Find("titleTxt")?.GameObject.GetComponent<Label>();
        msgTxt = tip.Find("msgTxt")?.GameObject.GetComponent<Label>();
        earnTxt = tip.Find("earnTxt")?.GameObject.GetComponent<Label>();
        iconImg = tip.Find("icon")?.GameObject.GetComponent<Image>();
        btnEarn = tip.Find("sureButton")?.GameObject.GetComponent<Button>();
        btnEarnLabelTxt = btnEarn?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        btnEarnMulti = tip.Find("sureButtonMulti")?.GameObject.GetComponent<Button>();
        btnEarnPlain = tip.Find("collectButton")?.GameObject.GetComponent<Button>();
        btnClose = tip.Find("closeBtn")?.GameObject.GetComponent<Button>();
        btnEarn?.OnClick.AddListener(onConfirmClick);
        btnEarnMulti?.OnClick.AddListener(onCollectClick);
        btnEarnPlain?.OnClick.AddListener(onPlainCollectClick);
        btnClose?.OnClick.AddListener(onBack);
    }

    /// <summary>The multiplier of the current reward: 3 for offline earnings, 2 otherwise.</summary>
    public int multiplier => curTipType == TipType.offLineTip ? 3 : 2;

    /// <summary>Opens the dialog with this content, or queues it while another tip is open.</summary>
    public void openTip(TipType tipType, Action<int>? callBack, int tipInt, string tipStr)
    {
        if (havaTip)
        {
            waiting.Enqueue((tipType, callBack, tipInt, tipStr ?? ""));
            Log.Info($">>>>>>>>>>>>>>>tip {tipType} waits for {curTipType} to close");
            return;
        }
        show(tipType, callBack, tipInt, tipStr ?? "");
    }

    void show(TipType tipType, Action<int>? cb, int number, string text)
    {
        havaTip = true;
        closing = false;
        onlyTip = false;
        GameObject.SetActive(true);
        find();
        if (btnEarn != null)
        {
            btnEarn.GameObject.SetActive(true);
            btnEarn.Transform.Find("earnbg")?.GameObject.SetActive(true);
        }
        btnEarnMulti?.GameObject.SetActive(false);
        btnEarnPlain?.GameObject.SetActive(false);

        if (tip != null)
            foreach (var part in tip.GameObject.GetComponentsInChildren<TipObject>(true))
                part.reset();

        tipInt = number;
        tipStr = text;
        curTipType = tipType;
        callBack = cb;
        fill();
        playOpen();
    }

    /// <summary>Writes the content of <see cref="curTipType"/> into the layout.</summary>
    void fill()
    {
        var content = TipContent.Of(curTipType);
        setText(titleTxt, content.titleId);
        setText(msgTxt, content.messageId);
        showAwaySummary();
        setIcon(content.icon);
        if (content.notice)
        {
            onlyTip = true;
            goldNum = Gold.Zero;
            setText(btnEarnLabelTxt, TipContent.ConfirmTextId);
            if (earnTxt != null) earnTxt.Text = "";
            tip?.Find("earnPlate")?.GameObject.SetActive(false);
            if (btnEarn != null)
            {
                var p = btnEarn.Transform.LocalPosition;
                btnEarn.Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
                btnEarn.Transform.Find("earnbg")?.GameObject.SetActive(false);
            }
            return;
        }
        if (curTipType == TipType.lvUpTip) titleTxt?.GameObject.SetActive(false);
        // the offline earnings at the offline rate; the level-up and statue rewards with the workshop's reward bonus
        goldNum = !GameMgr.hasInst ? Gold.Zero
            : curTipType == TipType.offLineTip ? GameMgr.getInst().getOffLineGold(tipInt) : GameMgr.getInst().getRewardGold(tipInt);
        writeAmounts();
    }

    void writeAmounts()
    {
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        // the plate's amount in the same short form as the buttons' amounts beside it
        if (earnTxt != null) earnTxt.Text = "$" + (gm?.getUnitOnePointString(goldNum) ?? goldNum.ToString());
        btnEarnMulti?.GameObject.SetActive(true);
        btnEarn?.GameObject.SetActive(false);
        btnEarnPlain?.GameObject.SetActive(true);
        writePlainLabel();
        int m = multiplier;
        if (btnEarnMulti == null) return;
        var label = btnEarnMulti.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (label != null) label.Text = m + "x";
        var amount = btnEarnMulti.Transform.Find("earnbg/earnTxt")?.GameObject.GetComponent<Label>();
        var total = goldNum * m;
        if (amount != null) amount.Text = gm?.getUnitOnePointString(total) ?? total.ToString();
    }

    /// <summary>The plain collect's "Collect": it pays the amount on the card's plate.</summary>
    void writePlainLabel()
    {
        var label = btnEarnPlain?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (label != null) label.Text = GameDataMgr.getInst()?.getLanguageTxt(PlainCollectTextId) ?? "";
    }

    /// <summary>The offline offer tells, in place of its greeting, how long the player was away and what it covered.</summary>
    void showAwaySummary()
    {
        if (curTipType != TipType.offLineTip || msgTxt == null || tipStr.Length == 0) return;
        msgTxt.Text = tipStr;
        if (tip != null) arrangeLongMessage?.Invoke(tip);
    }

    static void setText(Label? label, int id)
    {
        if (label == null) return;
        label.Text = GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";
    }

    void setIcon(string name)
    {
        if (iconImg == null) return;
        var sprite = string.IsNullOrEmpty(name) ? null : Resources.TryLoad<Sprite>("Icon/" + name);
        if (sprite == null && !string.IsNullOrEmpty(name)) Log.Warn($">>>>>>>>>>>>>>>tip icon Icon/{name} is missing");
        iconImg.Sprite = sprite;
        iconImg.Enabled = sprite != null;
    }

    void playOpen()
    {
        if (tip == null) return;
        tip.KillTweens();
        tip.LocalScale = new Vector3(OpenScale, OpenScale, 1);
        tip.TweenScale(new Vector3(1, 1, 1), OpenSeconds).SetEase(Ease.OutBack).SetUnscaled();
    }

    void onLanguage(string _)
    {
        if (!havaTip) return;
        var content = TipContent.Of(curTipType);
        setText(titleTxt, content.titleId);
        setText(msgTxt, content.messageId);
        showAwaySummary();
        if (onlyTip) setText(btnEarnLabelTxt, TipContent.ConfirmTextId);
        else writePlainLabel();
    }

    /// <summary>The notice's confirm button: the callback gets 0, the dialog closes.</summary>
    public void onConfirmClick()
    {
        if (!havaTip || closing) return;
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        var cb = callBack;
        close();
        cb?.Invoke(NoticeConfirmed);
    }

    /// <summary>The reward's collect button: the callback gets 5, then the multiplied gold is added.</summary>
    public void onCollectClick()
    {
        if (!havaTip || closing) return;
        var cb = callBack;
        var type = curTipType;
        var pay = goldNum * multiplier;
        close();
        cb?.Invoke(RewardCollected);
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        if (GameMgr.hasInst) GameMgr.getInst().addGold(pay, type == TipType.offLineTip);
    }

    /// <summary>The reward's plain collect: the callback gets 1, then the amount itself is added.</summary>
    public void onPlainCollectClick()
    {
        if (!havaTip || closing || onlyTip) return;
        var cb = callBack;
        var type = curTipType;
        var pay = goldNum;
        close();
        cb?.Invoke(RewardCollectedPlain);
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        if (GameMgr.hasInst) GameMgr.getInst().addGold(pay, type == TipType.offLineTip);
    }

    /// <summary>The focus opens on the multiplied collect of a reward, else on the one button.</summary>
    protected override Selectable? mainControl =>
        btnEarnMulti != null && btnEarnMulti.GameObject.ActiveInHierarchy ? btnEarnMulti : btnEarn;

    /// <summary>Esc and the close button: a notice is confirmed (its bonus starts all the same), a reward collected as it is.</summary>
    protected override void onBack()
    {
        if (!havaTip || closing) return;
        if (onlyTip) onConfirmClick();
        else onPlainCollectClick();
    }

    /// <summary>Closing with no tip waiting: a back press goes past it (it would be lost on a tip on its way out).</summary>
    protected override bool answersBack => !closing || waiting.Count > 0;

    void close()
    {
        closing = true;
        StartCoroutine(closeLater());
    }

    IEnumerator closeLater()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        closing = false;
        havaTip = false;
        if (waiting.Count > 0)
        {
            var next = waiting.Dequeue();
            show(next.type, next.callBack, next.tipInt, next.tipStr);
            yield break;
        }
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hidden from outside while closing: the close is complete.
        if (closing) { closing = false; havaTip = false; }
    }
}

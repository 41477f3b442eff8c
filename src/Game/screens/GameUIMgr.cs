using System.Collections;
using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Dialogs;
using Game.Events;
using Game.Menus;
using Game.Platform;

namespace Game.Screens;

/// <summary>
/// The coordinator of the main screen: holds its shared parts, is the parent of the dialogs, settles the
/// language and offers the offline earnings at start, forwards tip requests to the tip dialog, and opens
/// the settings, the line-opening celebration and the rate dialog. The parts built by other screens
/// (event panel, daily boost, tutorial, dialogs) are reached through the references and hooks below, and
/// each call is safe while its part does not exist.
/// </summary>
public class GameUIMgr : Component
{
    public const string LanguagePanelPath = "Prefabs/UI/languagePanelUI";
    public const string SetUIPath = "Prefabs/UI/setUI";
    public const string EvaluatePanelPath = "Prefabs/UI/EvaluatePanel";
    public const string SecretUIPath = "Prefabs/UI/secretUI";

    static GameUIMgr? inst { get => Single<GameUIMgr>.Value; set => Single<GameUIMgr>.Value = value; }
    public static GameUIMgr? getInst() => inst;

    public CommonTipUI? tipUI;
    /// <summary>The event panel in the strip under the top bar.</summary>
    public EventUI? eventUI;
    /// <summary>The daily boost button beside it.</summary>
    public DailyBoostUI? dailyBoostUI;
    /// <summary>Template of the celebration shown when a line opens.</summary>
    public GameObject? openNewBeltEffectPre;
    /// <summary>The tutorial guide once it exists.</summary>
    public Component? guide;
    public GameObject? evaluatePanelUIClone;
    public Button? settingBtn;
    public bool haveWaitEvaluate;

    /// <summary>Starts a new celebration copy for line id (its init); set by the wiring once the celebration exists.</summary>
    public Action<GameObject, int>? initNewBeltEffect;
    /// <summary>Whether the player is in the EU; the platform's answer unless the wiring replaces it.</summary>
    public Func<bool> isEU = static () => PlatformHelper.getInst()?.isEU() ?? false;

    /// <summary>
    /// Asks an EU player without recorded consent for it at start, with what to call once agreed; set by
    /// the wiring once the consent dialog exists. Without it there is nothing to wait for.
    /// </summary>
    public Action<Action>? askConsent;

    /// <summary>Seconds of a cold start's absence kept back until consent (plain, with the ads bonus).</summary>
    (int plain, int buff)? offlineAwaitingConsent;
    /// <summary>True while a cold start's offline earnings wait for the player's consent.</summary>
    public bool offlineWaitsForConsent => offlineAwaitingConsent != null;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.languageID, -1) == -1) openLanguageUI(true);
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        if (!isEU() || gm.secretAgree || askConsent == null)
        {
            showOfflineEarn(true);
            return;
        }
        // The consent dialog decides first; the absence is kept for the offer that follows it.
        if (AwaySummary.offers(gm.offLineSecond))
        {
            offlineAwaitingConsent = (gm.offLineSecond, gm.offLineBuffSecond);
            gm.offLineSecond = 0;
            gm.offLineBuffSecond = 0;
            Log.Info(">>>>>>>>>>offline earnings wait for consent: " + offlineAwaitingConsent.Value.plain);
        }
        askConsent(consentGiven);
    }

    /// <summary>The player agreed: <see cref="GameMgr.secretAgree"/> is set and saved, and a waiting offline offer opens.</summary>
    public void consentGiven()
    {
        if (GameMgr.hasInst)
        {
            GameMgr.getInst().secretAgree = true;
            ArchiveMgr.saveNow();
        }
        if (offlineAwaitingConsent == null) return;
        showOfflineEarn(true);
    }

    /// <summary>
    /// The consent dialog's ask stage with <paramref name="agreed"/> as its continuation (what
    /// <see cref="askConsent"/> is wired to). Without the dialog the player cannot be asked, and the game
    /// goes on as if agreed.
    /// </summary>
    public void showConsent(Action agreed)
    {
        var secret = secretDialog();
        if (secret == null) { agreed(); return; }
        secret.showStart(agreed);
    }

    SecretUI? secretUI;

    /// <summary>The consent dialog: one node under the coordinator, shown and hidden, made on first use.</summary>
    SecretUI? secretDialog()
    {
        if (secretUI != null && !secretUI.IsDestroyed) return secretUI;
        secretUI = createDialog(SecretUIPath)?.GetComponent<SecretUI>();
        return secretUI;
    }

    // ---- tips ---------------------------------------------------------------------------------

    public void openTip(TipType type, Action<int>? callBack, int tipInt, string tipStr)
    {
        if (tipUI == null) return;
        tipUI.openTip(type, callBack, tipInt, tipStr ?? "");
    }

    public bool havaTip() => tipUI != null && tipUI.havaTip;

    // ---- offline earnings ---------------------------------------------------------------------

    /// <summary>Offers the last absence's earnings when it lasted 120 s or more; offers an absence once.</summary>
    public void showOfflineEarn(bool isGameStart)
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        if (offlineAwaitingConsent is { } kept)
        {
            offlineAwaitingConsent = null;
            gm.offLineSecond = (int)Math.Min((long)gm.offLineSecond + kept.plain, GameMgr.MaxOfflineSecond);
            gm.offLineBuffSecond = (int)Math.Min((long)gm.offLineBuffSecond + kept.buff, 2L * GameMgr.MaxOfflineSecond);
        }
        Log.Info(">>>>>>>>>>offline second：" + gm.offLineSecond);
        if (!AwaySummary.offers(gm.offLineSecond)) return;
        var helper = PlatformHelper.getInst();
        helper?.GADesignEvent(PlatformHelper.OfflineEarnAppear);
        // "While you were away": how long, what the time covered (plain and doubled parts, and the cap)
        var away = AwaySummary.Of(gm.offLineSecond, gm.offLineBuffSecond, gm.offlineCapSeconds);
        var data = GameDataMgr.getInst();
        string summary = data == null ? "" : string.Join("\n", away.lines(data.getLanguageTxt));
        openTip(TipType.offLineTip, code =>
        {
            if (code == CommonTipUI.RewardCollected) PlatformHelper.getInst()?.GADesignEvent(PlatformHelper.OfflineEarnAdsGet);
        }, away.paidSeconds, summary);
        gm.offLineSecond = 0;
        gm.offLineBuffSecond = 0;
    }

    // ---- dialogs ------------------------------------------------------------------------------

    /// <summary>A copy of the dialog at <paramref name="path"/> under the coordinator, or null while there is none.</summary>
    GameObject? createDialog(string path)
    {
        if (!Resources.HasTemplate(path))
        {
            Log.Info($">>>>>>>>>>>>>>>no dialog {path} yet");
            return null;
        }
        var template = Resources.LoadTemplate(path);
        return template == null ? null : GameObject.Instantiate(template, Transform, false);
    }

    /// <summary>The settings; their language and privacy buttons come back here.</summary>
    public void openSetUI()
    {
        var set = createDialog(SetUIPath)?.GetComponent<SetUI>();
        if (set == null) return;
        set.openLanguageUI = isStart => openLanguageUI(isStart);
        set.openSecret = openSecret;
        set.openRating = openRating;
    }

    /// <summary>The rate dialog, asked for by the player in the settings (whatever the day or the network).</summary>
    public void openRating()
    {
        if (evaluatePanelUIClone != null && !evaluatePanelUIClone.IsDestroyed) return;
        evaluatePanelUIClone = createDialog(EvaluatePanelPath);
    }

    /// <summary>The language panel; at start (<paramref name="isStart"/>) it only picks the language and goes at the end of the frame.</summary>
    public GameObject? openLanguageUI(bool isStart)
    {
        var panel = createDialog(LanguagePanelPath);
        if (panel != null && isStart) silentPanel = panel;
        return panel;
    }

    // The language panel made only for its choice at a first start: it has run its first frame's step
    // (Starts made by a Start run in the same frame) by the time the updates come, and goes before it
    // is ever drawn.
    GameObject? silentPanel;

    readonly Queue<int> waitingCelebrations = new();

    protected override void Update()
    {
        if (waitingCelebrations.Count > 0 && BaseUI.topDialog == null) createNewBeltEffect(waitingCelebrations.Dequeue());
        if (silentPanel == null) return;
        silentPanel.SetActive(false);
        GameObject.Destroy(silentPanel);
        silentPanel = null;
    }

    /// <summary>The privacy button of the settings: the consent dialog's data-management view.</summary>
    public void openSecret(bool isGameStart) => secretDialog()?.showDataMgr();

    public void createNewBeltEffect(int id)
    {
        if (openNewBeltEffectPre == null) return;
        // a celebration never covers an open dialog: it waits until the last one has closed
        if (BaseUI.topDialog != null)
        {
            waitingCelebrations.Enqueue(id);
            return;
        }
        var copy = GameObject.Instantiate(openNewBeltEffectPre, Transform, false);
        copy.SetActive(true);
        initNewBeltEffect?.Invoke(copy, id);
    }

    // ---- rate prompt --------------------------------------------------------------------------

    /// <summary>Opens the rate dialog at most once a calendar day, when online and none is open.</summary>
    public void createEvaluate()
    {
        haveWaitEvaluate = false;
        if (evaluatePanelUIClone != null && !evaluatePanelUIClone.IsDestroyed) return;
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        var today = GameDataUtils.getCurDayString();
        if (gm.preAutoOpenEvaluateTime == today) return;
        if (!Device.IsNetworkReachable) return;
        var panel = createDialog(EvaluatePanelPath);
        if (panel == null) return;
        evaluatePanelUIClone = panel;
        gm.preAutoOpenEvaluateTime = today;
    }

    public void autoOpenEvaluateUIWait()
    {
        if (haveWaitEvaluate) createEvaluate();
    }

    /// <summary>
    /// A moment the game could ask for a rating (every third super boost, lines 5 and 12 opened, ten minutes
    /// of play). It opens nothing: an uninvited rating prompt on the desktop is a nuisance, so the rate dialog
    /// opens only from the settings (<see cref="openRating"/>).
    /// </summary>
    public void autoOpenEvaluateUI()
    {
        if (GameMgr.hasInst && EvaluateRule.shouldAsk(GameMgr.getInst(), GameDataUtils.getCurDayString(), Device.IsNetworkReachable))
            Log.Info(">>>>>>>>>>>>>>>a moment to ask for a rating: not asked (the settings offer it)");
    }
}

using System.Globalization;
using Beltworks.Engine;
using Game.Core;
using Game.Factory;
using Game.Platform;
using Game.UI;

namespace Game.Panels;

/// <summary>
/// The unlock panel of the next line to open: the unlock button becomes usable at the line's opening
/// level; below it, rewarded videos count towards the line (n/2 or n/1) and open it once the count
/// covers the missing levels. Line 2, the tutorial's line, has no video route.
/// </summary>
public class BeltUnLockUI : Component
{
    public const float RefreshPeriod = 0.5f;
    public const int MaxAdsShown = 2;
    public const int GuideLine = 2;
    /// <summary>Lines whose opening is reported to the native host.</summary>
    public static readonly int[] ReportedLines = { 6, 12, 20 };
    /// <summary>Lines after whose opening the main screen's rating hook is called.</summary>
    public static readonly int[] EvaluateLines = { 5, 12 };

    public int beltId;
    public EngineInfo? info;
    public int openLv;
    public int needAdsNum;
    public Button? moneyLockBtn;
    public Button? adsBtn;
    public Label? adsTxt;
    public GameObject? unlock1, unlock2;

    GameMgr? listening;
    bool wired;

    protected override void Awake()
    {
        adsBtn ??= Transform.Find("adsBtn")?.GameObject.GetComponent<Button>();
        moneyLockBtn ??= Transform.Find("moneyBtn")?.GameObject.GetComponent<Button>();
        unlock1 ??= Transform.Find("unlock1")?.GameObject;
        unlock2 ??= Transform.Find("unlock2")?.GameObject;
        if (GameMgr.hasInst)
        {
            listening = GameMgr.getInst();
            listening.languageEvent += switchLanguage;
        }
    }

    /// <summary>Game time of the next refresh.</summary>
    float nextRefresh;

    // The panel refreshes when it is shown and every RefreshPeriod of game time while it is: a time checked
    // in Update rather than a routine, which would allocate every time the column shows the line again.
    protected override void OnEnable() => refreshNow();

    protected override void Update()
    {
        if (Time.GameTime >= nextRefresh) refreshNow();
    }

    void refreshNow()
    {
        updateUI();
        nextRefresh = Time.GameTime + RefreshPeriod;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.languageEvent -= switchLanguage;
        listening = null;
    }

    public void init(int id, EngineInfo info, Engine engine, int openLv)
    {
        beltId = id;
        this.info = info;
        this.openLv = openLv;
        if (!wired)
        {
            wired = true;
            moneyLockBtn?.OnClick.AddListener(onMoneyClick);
            adsBtn?.OnClick.AddListener(onAdsClick);
        }
        switchLanguage("");
        adsTxt = adsBtn?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        moneyLockBtnInteractable(false);
        adsBtnInteractable(false);
        updateUI();
    }

    // ---- looks ---------------------------------------------------------------------------------

    public void moneyLockBtnInteractable(bool b)
    {
        if (moneyLockBtn != null) look(moneyLockBtn, moneyParts ??= ButtonParts.Of(moneyLockBtn, MoneyImages), b, UiKit.DisabledText);
    }

    public void adsBtnInteractable(bool b)
    {
        if (adsBtn != null) look(adsBtn, adsParts ??= ButtonParts.Of(adsBtn, AdsImages), b, UiKit.VideoOffText);
    }

    static readonly string[] MoneyImages = { "icon" }, AdsImages = { "icon", "adsIcon" };

    /// <summary>The caption and images of a button that its look changes, found once: the refresh runs several times a second.</summary>
    sealed class ButtonParts
    {
        public Label? text;
        public Image?[] images = Array.Empty<Image?>();
        public Image? own;

        public static ButtonParts Of(Button button, string[] imageNames) => new()
        {
            text = button.Transform.Find("Text")?.GameObject.GetComponent<Label>(),
            images = Array.ConvertAll(imageNames, n => button.Transform.Find(n)?.GameObject.GetComponent<Image>()),
            own = button.GetComponent<Image>(),
        };
    }

    ButtonParts? moneyParts, adsParts;

    static void look(Button button, ButtonParts parts, bool usable, Color offText)
    {
        button.Interactable = usable;
        if (parts.text != null) parts.text.Color = usable ? Color.White : offText;
        foreach (var image in parts.images) grey(image, !usable);
        grey(parts.own, !usable);
    }

    static void grey(Image? image, bool on)
    {
        if (image == null) return;
        if (on) ImageGrey.OnImageGrey(image);
        else image.Material = null!;
    }

    void videoRoute(bool show)
    {
        if (adsBtn != null && adsBtn.GameObject.ActiveSelf != show) adsBtn.GameObject.SetActive(show);
        if (unlock1 != null && unlock1.ActiveSelf != show) unlock1.SetActive(show);
        if (unlock2 != null && unlock2.ActiveSelf != show) unlock2.SetActive(show);
    }

    // ---- refresh -------------------------------------------------------------------------------

    public void updateUI()
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        if (opensNow(gm))
        {
            // the tutorial's step on line 2 belongs to the first factory, not to a renovated one
            if (beltId == GuideLine && !gm.renovation.hasRenovated && Guide.Guide.ins is { isGuide: false } guide && ancestor(2) is { } anchor)
                guide.createGuide(4, anchor, moneyLockBtn);
            var cost = info == null ? Gold.Zero : gm.lineCost(info.id);
            if (!cost.IsZero) showPrice(gm, cost);
            moneyLockBtnInteractable(cost.IsZero || gm.canBuy(cost));
            adsBtnInteractable(false);
            videoRoute(false);
            return;
        }
        moneyLockBtnInteractable(false);
        if (beltId == GuideLine) videoRoute(false);
        else if (adsBtn != null && !adsBtn.GameObject.ActiveSelf) videoRoute(true);
        adsBtnInteractable(PanelServices.videoReady);
        if (gm.level <= openLv - 2) needAdsNum = MaxAdsShown;
        else if (gm.level == openLv - 1) needAdsNum = 1;
        if (adsTxt != null && info != null)
        {
            // made again only when a count changes
            if (adsTextKept == null || adsTextWatched != info.unlockAdsNum || adsTextNeed != needAdsNum)
            {
                adsTextWatched = info.unlockAdsNum;
                adsTextNeed = needAdsNum;
                adsTextKept = info.unlockAdsNum.ToString(CultureInfo.InvariantCulture) + "/" + needAdsNum.ToString(CultureInfo.InvariantCulture);
            }
            adsTxt.Text = adsTextKept;
        }
    }

    string? adsTextKept;
    int adsTextWatched, adsTextNeed;
    string? priceTextKept;
    Gold priceKept;

    /// <summary>
    /// Whether the unlock button opens the line: at its level in the first factory; after a renovation at
    /// any level, for its price (the level may be below the line's for a save from an earlier table).
    /// </summary>
    bool opensNow(GameMgr gm) => gm.level >= openLv || gm.renovation.hasRenovated;

    /// <summary>After a renovation the unlock button shows the line's price instead of its level.</summary>
    void showPrice(GameMgr gm, Gold cost)
    {
        var text = moneyLockBtn?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (text == null) return;
        // made again only when the line (and so the price) changes
        if (priceTextKept == null || !priceKept.Equals(cost))
        {
            priceKept = cost;
            priceTextKept = "$" + gm.getUnitOnePointString(cost);
        }
        text.Text = priceTextKept;
    }

    Transform? ancestor(int levels)
    {
        var t = Transform;
        for (int i = 0; i < levels && t != null; i++) t = t.Parent;
        return t;
    }

    // ---- the two routes ------------------------------------------------------------------------

    void onAdsClick()
    {
        PanelServices.design("LineUnlock_Click");
        if (!PanelServices.videoReady) return;
        PanelServices.showVideo(onAdsWatched);
    }

    void onAdsWatched()
    {
        if (info == null || !GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        info.unlockAdsNum += 1;
        // An opened line is announced by the game state (lineOpened): the rating moment of lines 5 and 12
        // is wired to it.
        if (info.unlockAdsNum >= openLv - gm.level) open(gm);
        else updateUI();
        PanelServices.design("RewardPos_LineUnlock");
        PanelServices.design("LineUnlock_Ads", 2);
    }

    void onMoneyClick()
    {
        if (info == null || !GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        if (!opensNow(gm)) return;
        PanelServices.click();
        if (!open(gm)) return;
        // Completing step 4 (the guide's stepCompleted) starts the first event countdown, wired above.
        if (beltId == GuideLine && gm.guideIndex == 3 && Guide.Guide.ins is { isGuide: true } guide)
        {
            guide.removeGuide();
            PanelServices.design("Guide_Unlock");
        }
    }

    /// <summary>
    /// Marks the record unlocked (the game state tells the others, and the progress is saved), reports
    /// lines 6, 12 and 20, and has the column start the line, which replaces this panel by the tracks.
    /// False when the line was open already or the line before it is not running.
    /// </summary>
    bool open(GameMgr gm)
    {
        if (info == null) return false;
        if (info.id > 1 && gm.getEngineInfo(info.id - 1) is not { state: 2 })
        {
            Log.Warn($">>>>>>>>>>>>>>>line {info.id} cannot open before line {info.id - 1}");
            return false;
        }
        var cost = gm.lineCost(info.id);
        if (info.state != 2 && !cost.IsZero && !gm.buy(cost)) return false;
        if (!gm.unlockEngineInfo(info.id)) return false;
        if (Array.IndexOf(ReportedLines, info.id) >= 0)
            PlatformHelper.getInst()?.faceBookEvent("{\"type\":unlock,\"line\":" + info.id.ToString(CultureInfo.InvariantCulture) + "}");
        BeltScroll.getInst()?.unlockEngine(info.id, openLv);
        return true;
    }

    /// <summary>Refills the labels from the text table.</summary>
    public void switchLanguage(string str)
    {
        var text = moneyLockBtn?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (text != null) text.Text = PanelServices.text(1) + " " + openLv.ToString(CultureInfo.InvariantCulture);
        setText(unlock1, 40);
        setText(unlock2, 41);
    }

    static void setText(GameObject? go, int id)
    {
        var label = go?.GetComponent<Label>();
        if (label != null) label.Text = PanelServices.text(id);
    }
}

using System.Globalization;
using Beltworks.Engine;
using Game.Core;
using Game.Factory;
using Game.UI;

namespace Game.Panels;

/// <summary>
/// A line's panel under its belts, in one of three faces: the three upgrade tracks with the video
/// level-up button (an unlocked line), the unlock panel (the next line to open), or the lock marker
/// (the level prefix of the text table and the level at which the line opens). It refreshes itself every 0.15 to 0.3 s while the
/// line runs, so prices and buttons follow the gold without being told.
/// </summary>
public class EngineUI : LinePanel
{
    public const float LockShiftX = 0.5f;
    public const float MinWait = 0.15f, MaxWait = 0.3f;

    public EngineInfo? info;
    public Engine? engine;
    public int openLv;
    public OneUpUI? earnUI, productivityUI, beltUI;
    public Button? adsUpBtn;
    public GameObject? upBtnTr;
    public GameObject? lockPre, canLockPre;
    public GameObject? lockTr, canlockTr;
    /// <summary>Three "Upgrade" captions, the video button's caption and its "+10" label.</summary>
    public Label[] TextsChange = Array.Empty<Label>();

    bool adsWired;
    GameMgr? listening, openedListening;
    /// <summary>The refresh runs: from <see cref="autoUpdate"/> until the panel is hidden.</summary>
    bool refreshing;
    /// <summary>Game time of the next refresh.</summary>
    float nextRefresh;

    protected override void Start()
    {
        UpdateAllText("");
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        if (gm != null && listening != gm)
        {
            gm.languageEvent += UpdateAllText;
            listening = gm;
        }
    }

    /// <summary>Whether the upgrade face is up: the line is open and its record unlocked.</summary>
    public bool isUpgradeFace => info != null && info.state == 2 && upBtnTr != null && upBtnTr.ActiveSelf;

    public override void initUI(EngineInfo? info, int openLv, Engine line)
    {
        this.info = info;
        this.openLv = openLv;
        engine = line;
        var gm = GameMgr.getInst();
        if (openedListening != gm)
        {
            gm.lineOpened += onLineOpened;
            openedListening = gm;
        }
        if (info != null && gm.isCanUnlockEngine(info.id) && info.state == 2)
            showTracks(info);
        else if (info != null && canOpenNow(gm, info.id))
            showUnlock(info, openLv, line);
        else
            showLock(openLv);
    }

    /// <summary>
    /// The unlock panel is offered only to the line right after an unlocked one: the column starts a
    /// line only when the one before runs, so opening any other line would mark its record unlocked
    /// while it stays still.
    /// </summary>
    static bool canOpenNow(GameMgr gm, int id) =>
        gm.isCanUnlockEngine(id) && (id <= 1 || gm.getEngineInfo(id - 1) is { state: 2 });

    /// <summary>
    /// The line before this one opened: a revealed line that waited behind it offers its unlock now. The
    /// column only re-initialises lines whose opening level is reached, so without this a line revealed
    /// ahead of the player would keep its lock marker.
    /// </summary>
    void onLineOpened(int id)
    {
        if (engine == null || id != engine.id - 1 || canlockTr != null) return;
        var mine = GameMgr.getInst().getEngineInfo(engine.id);
        if (mine == null || mine.state == 2) return;
        initUI(mine, openLv, engine);
    }

    void showTracks(EngineInfo info)
    {
        destroy(ref canlockTr);
        destroy(ref lockTr);
        upBtnTr?.SetActive(true);
        if (!adsWired && adsUpBtn != null)
        {
            adsWired = true;
            adsUpBtn.OnClick.AddListener(onAdsClick);
        }
        earnUI?.initUI(info.id, info.earnLv, BeltUpType.earn, this);
        productivityUI?.initUI(info.id, info.productivityLv, BeltUpType.productivity, this);
        beltUI?.initUI(info.id, info.beltLv, BeltUpType.beltSpeed, this);
        updateUI();
    }

    void showUnlock(EngineInfo info, int openLv, Engine line)
    {
        destroy(ref lockTr);
        upBtnTr?.SetActive(false);
        if (canlockTr == null && canLockPre != null) canlockTr = GameObject.Instantiate(canLockPre, Transform, false);
        canlockTr?.GetComponent<BeltUnLockUI>()?.init(info.id, info, line, openLv);
    }

    void showLock(int openLv)
    {
        upBtnTr?.SetActive(false);
        if (lockTr == null && lockPre != null)
        {
            lockTr = GameObject.Instantiate(lockPre, Transform, false);
            var p = lockTr.Transform.Position;
            lockTr.Transform.Position = new System.Numerics.Vector3(p.X + LockShiftX, p.Y, p.Z);
        }
        lockLv = openLv;
        relabelLock();
    }

    int lockLv;

    /// <summary>
    /// The lock marker's "Lv. n" in the player's language (the level prefix of the unlock button); after a
    /// renovation, when the level has passed every line, the line's price instead.
    /// </summary>
    void relabelLock()
    {
        var label = lockTr?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (label == null) return;
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        var cost = gm != null && engine != null ? gm.lineCost(engine.id) : Gold.Zero;
        label.Text = cost.IsZero
            ? PanelServices.text(1) + " " + lockLv.ToString(CultureInfo.InvariantCulture)
            : "$" + gm!.getUnitOnePointString(cost);
    }

    static void destroy(ref GameObject? go)
    {
        if (go == null) return;
        go.SetActive(false);
        GameObject.Destroy(go);
        go = null;
    }

    public override void updateUI()
    {
        if (!isUpgradeFace || info == null) return;
        earnUI?.updateUI(info.earnLv, earnText(info.id, info.earnLv));
        productivityUI?.updateUI(info.productivityLv, productivityText(info.productivityLv));
        beltUI?.updateUI(info.beltLv, beltText(info.id, info.beltLv));
        updateAdsBtn();
    }

    // the refresh runs several times a second: the rate's text is made again only when its level changes
    int rateTextLv = -1;
    string rateText = "";

    string productivityText(int lv)
    {
        if (lv != rateTextLv)
        {
            rateText = GameMgr.getInst().getProductivity(lv).ToString(CultureInfo.InvariantCulture);
            rateTextLv = lv;
        }
        return rateText;
    }

    // what one sale of a good is worth at the earn level, and how long a good rides at the belt level:
    // kept with what they were made from, like the rate
    int earnTextLv = -1, beltTextLv = -1, earnVersion = -1;
    NotationKind earnNotation;
    List<string>? earnUnits;
    string? beltFormat;
    string earnTextKept = "", beltTextKept = "";

    /// <summary>The earn track's value: the price one good sells for at level <paramref name="lv"/> (before multipliers).</summary>
    string earnText(int id, int lv)
    {
        var gm = GameMgr.getInst();
        var notation = GameOptions.ofGame.notationKind;
        if (lv != earnTextLv || notation != earnNotation || !ReferenceEquals(earnUnits, gm.unitLst) || earnVersion != gm.priceVersion)
        {
            earnVersion = gm.priceVersion;
            earnTextKept = "$" + gm.getUnitOnePointString(gm.getSellPrice(id, lv));
            earnTextLv = lv;
            earnNotation = notation;
            earnUnits = gm.unitLst;
        }
        return earnTextKept;
    }

    /// <summary>
    /// The belt-speed track's value: the seconds a good takes from the drop to the sale. A faster belt
    /// sells the same goods a second (the machine's rate, in crates where the belt is slow), only sooner,
    /// so the panel says what a level changes; line 1's standing first belt says to drag it.
    /// </summary>
    string beltText(int id, int lv)
    {
        string format = id == 1 && lv == 1 ? PanelServices.text(BeltStandsText) : PanelServices.text(BeltSecondsText);
        if (lv != beltTextLv || !ReferenceEquals(format, beltFormat))
        {
            float seconds = LineGeometry.secondsToSale(GameMgr.getInst().getBeltSpeed(lv));
            beltTextKept = string.Format(CultureInfo.InvariantCulture, format, seconds.ToString(seconds < 10 ? "0.0" : "0", CultureInfo.InvariantCulture));
            beltTextLv = lv;
            beltFormat = format;
        }
        return beltTextKept;
    }

    /// <summary>Text ids: the belt track's "{0} s" and, for line 1's standing belt, "drag".</summary>
    public const int BeltSecondsText = 540, BeltStandsText = 541;

    Label? adsText;
    Image? adsIcon;
    bool adsPartsFound;

    bool allAtTop => (earnUI?.isMaxLv() ?? true) && (productivityUI?.isMaxLv() ?? true) && (beltUI?.isMaxLv() ?? true);

    public void updateAdsBtn()
    {
        if (adsUpBtn == null || info == null) return;
        if (allAtTop || info.id == 1 || info.id == 2)
        {
            adsUpBtn.GameObject.SetActive(false);
            return;
        }
        adsUpBtn.GameObject.SetActive(true);
        bool ready = PanelServices.videoReady;
        adsUpBtn.Interactable = ready;
        if (!adsPartsFound)
        {
            adsPartsFound = true;
            adsText = adsUpBtn.Transform.Find("Text")?.GameObject.GetComponent<Label>();
            adsIcon = adsUpBtn.Transform.Find("icon")?.GameObject.GetComponent<Image>();
        }
        var text = adsText;
        var icon = adsIcon;
        if (text != null) text.Color = ready ? UiKit.VideoReady : UiKit.DisabledText;
        if (icon != null)
        {
            if (ready) icon.Material = null!;
            else ImageGrey.OnImageGrey(icon);
        }
    }

    void onAdsClick()
    {
        PanelServices.design("LineLvUp_Click");
        if (!PanelServices.videoReady) return;
        PanelServices.click();
        PanelServices.showVideo(onAdsWatched);
    }

    void onAdsWatched()
    {
        earnUI?.upGradeByAds();
        productivityUI?.upGradeByAds();
        beltUI?.upGradeByAds();
        PanelServices.design("RewardPos_LineLvUp");
        PanelServices.design("LineLvUp_Ads", 2);
    }

    /// <summary>Refills the captions from the text table; the argument is not used.</summary>
    public void UpdateAllText(string str)
    {
        if (lockTr != null) relabelLock();
        for (int i = 0; i < TextsChange.Length; i++)
        {
            var label = TextsChange[i];
            if (label == null) continue;
            label.Text = i switch
            {
                < 3 => PanelServices.text(3),
                3 => PanelServices.text(5),
                _ => PanelServices.text(1) + "+10",
            };
        }
    }

    /// <summary>
    /// Starts the refresh (once: a running one starts over): the panel refreshes now, then every 0.15 to
    /// 0.3 s of game time until it is hidden. Kept as a time checked in Update rather than a routine: a
    /// line scrolled back into view starts it again, and a routine would allocate on every start.
    /// </summary>
    public override void autoUpdate()
    {
        refreshing = GameObject.ActiveInHierarchy;
        if (refreshing) refreshNow();
    }

    void refreshNow()
    {
        updateUI();
        nextRefresh = Time.GameTime + Rng.Range(MinWait, MaxWait);
    }

    protected override void Update()
    {
        if (refreshing && Time.GameTime >= nextRefresh) refreshNow();
    }

    // hidden: the refresh stops; the line starts it again when it is shown
    protected override void OnDisable() => refreshing = false;
}

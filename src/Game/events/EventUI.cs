using System.Collections;
using Beltworks.Engine;
using Game.Core;
using Game.Factory;
using Game.Platform;

namespace Game.Events;

/// <summary>
/// The random bonus events of the main screen. A countdown picks a kind; the next product a line that
/// may carry it finishes becomes the event's item; its sale offers the event on the event button for ten
/// seconds of real time; a tap opens the notice, and its confirmation starts the boost. It also keeps the
/// running buffs with their countdown items, restores the saved ones at start, keeps the permanent
/// doubled-sale buff and runs the super acceleration with its two screen effects.
/// </summary>
public partial class EventUI : Component
{
    static EventUI? inst { get => Single<EventUI>.Value; set => Single<EventUI>.Value = value; }
    public static EventUI? getInst() => inst;

    /// <summary>Seconds an offer stays on the event button (real time).</summary>
    public const float OfferSeconds = 10f;
    /// <summary>Seconds a chosen event may wait for its item to be made before the cycle goes on without it.</summary>
    public const int EventItemTimeout = 60;
    /// <summary>Seconds an event item may ride before it is sold where it stands (it takes about 4 s on a running line).</summary>
    public const int EventItemRideSeconds = 20;

    public Button? eventBtn;
    public Image? eventBar;
    public Image? icon;
    public GameObject? buffItemTr;
    public Transform? eventBuffTrLst;
    public readonly List<BuffItem> buffLstTr = new();
    /// <summary>Where the first buff item goes in the list, and the step to the next (set by the layout).</summary>
    public System.Numerics.Vector2 buffItemOrigin = new(34, 17), buffItemStep = new(0, 221);
    public int waitEventTime = 30;
    public int gapEventTime = 90;
    public int gapStartEventTime = 30;
    public gameEventType curEventType = gameEventType.none;
    public bool isSupperAccelerate;
    public BloomEffect? cameraDrrect;
    public RadialBlurEffect2? radialBlurEffect;
    public DailyBoostUI? dailyBoostUI;

    // ---- what the screens above give this panel (wired in the layouts) --------------------------

    /// <summary>Opens a notice of the tip dialog: (type, callback with the result code, tipInt).</summary>
    public Action<TipType, Action<int>, int>? tipOpener;
    /// <summary>The coordinator's rate hook, asked after every third super acceleration.</summary>
    public Action? autoOpenEvaluateUI;

    /// <summary>The boosts running now; the line column's shared values follow it.</summary>
    public readonly BoostLedger boosts = new();

    /// <summary>Where the cycle stands.</summary>
    public enum CycleState { idle, counting, waitingItem, offered }
    public CycleState state { get; private set; } = CycleState.idle;
    /// <summary>Game time at which the running countdown ends (for tests and diagnostics).</summary>
    public float countdownEnd { get; private set; } = -1;

    Coroutine? countdown;
    Coroutine? itemWatch;
    Tween offerTween, pulseTween;
    bool started;

    protected override void Awake()
    {
        inst = this;
        eventBtn ??= Transform.Find("eventBtn")?.GameObject.GetComponent<Button>();
        var btnTr = eventBtn?.Transform;
        eventBar ??= btnTr?.Find("eventBar")?.GameObject.GetComponent<Image>();
        icon ??= btnTr?.Find("buffIcon")?.GameObject.GetComponent<Image>();
        eventBuffTrLst ??= Transform.Find("eventBuffTrLst");
    }

    protected override void OnDestroy()
    {
        offerTween.Kill();
        pulseTween.Kill();
        if (renovationSeen != null) renovationSeen.renovated -= carrySuperAcceleration;
        if (inst == this) inst = null;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        var cam = Camera.Main;
        cameraDrrect ??= cam?.GetComponent<BloomEffect>();
        radialBlurEffect ??= cam?.GetComponent<RadialBlurEffect2>();

        if (eventBtn != null)
        {
            eventBtn.GameObject.SetActive(false);
            eventBtn.OnClick.AddListener(onEventBtnClick);
        }

        var gm = GameMgr.getInst();
        if (gm.guideIndex == 5) startEventTime(gapStartEventTime);
        else if (gm.guideIndex == 4) startEventTime(15);

        restoreBuffs(gm);
        ensurePermanentBuff();
        renovationSeen = gm.renovation;
        renovationSeen.renovated += carrySuperAcceleration;
        if (renovationSeen.takeSuperAcceleration(out float superLeft)) setSuperAccelerate(superLeft);
    }

    // ---- the countdown --------------------------------------------------------------------------

    /// <summary>Starts a countdown of <paramref name="waitTime"/> seconds of game time (replacing one that runs).</summary>
    public void startEventTime(int waitTime)
    {
        waitEventTime = waitTime;
        if (countdown != null) StopCoroutine(countdown);
        stopItemWatch();
        state = CycleState.counting;
        countdownEnd = Time.GameTime + waitTime;
        countdown = StartCoroutine(eventDownTime());
    }

    IEnumerator eventDownTime()
    {
        yield return new WaitForSeconds(waitEventTime);
        countdown = null;
        var gm = GameMgr.getInst();
        if (gm.level < 2 || isSupperAccelerate)
        {
            startEventTime(gapEventTime);
            yield break;
        }
        var kind = gm.guideIndex == 4 ? gameEventType.superAccelerate : (gameEventType)Rng.Range(2, 6);
        createEvent(kind);
    }

    /// <summary>Parks <paramref name="kind"/> in the line column: the next product a line that may carry it finishes becomes its item.</summary>
    public void createEvent(gameEventType kind)
    {
        var column = BeltScroll.getInst();
        if (column == null) { startEventTime(gapEventTime); return; }
        if (column.curWaitEventType == gameEventType.none)
        {
            curEventType = kind;
            column.curWaitEventType = kind;
        }
        state = CycleState.waitingItem;
        stopItemWatch();
        itemWatch = StartCoroutine(watchEventItem());
    }

    // An item that is never made (every line asleep) or never reaches the point of sale (it waits on a
    // standing belt, or its line fell asleep) must not stop the cycle: an item not made in time is given
    // up, one made but not sold in time is sold where it stands.
    IEnumerator watchEventItem()
    {
        float parked = Time.GameTime, made = -1;
        while (state == CycleState.waitingItem)
        {
            yield return null;
            var column = BeltScroll.getInst();
            if (made < 0)
            {
                if (column != null && column.curWaitEventType != curEventType) { made = Time.GameTime; continue; }
                if (Time.GameTime - parked < EventItemTimeout) continue;
                itemWatch = null;
                if (column != null && column.curWaitEventType == curEventType) column.curWaitEventType = gameEventType.none;
                Log.Info($">>>>>>>>>>>>>>>event {curEventType}: no item made in {EventItemTimeout} s, the next countdown starts");
                startEventTime(gapEventTime);
                yield break;
            }
            if (Time.GameTime - made < EventItemRideSeconds) continue;
            itemWatch = null;
            Log.Info($">>>>>>>>>>>>>>>event {curEventType}: its item did not reach the sale in {EventItemRideSeconds} s, sold where it stands");
            if (column == null || !column.sellEventItemNow(curEventType)) startEventTime(gapEventTime);
            yield break;
        }
        itemWatch = null;
    }

    void stopItemWatch()
    {
        if (itemWatch != null) StopCoroutine(itemWatch);
        itemWatch = null;
    }

    // ---- the offer ------------------------------------------------------------------------------

    /// <summary>True while the daily free super acceleration is still offered today.</summary>
    public bool dailyBoostBtnActive() => dailyBoostUI != null && dailyBoostUI.dailyBoostBtnActive();

    /// <summary>True while an offer is on the event button, not yet taken.</summary>
    public bool havaNoUseBuff() => eventBtn != null && eventBtn.GameObject.ActiveSelf;

    /// <summary>An event item of <paramref name="type"/> was sold: its event is offered.</summary>
    public void showEventBar(gameEventType type)
    {
        if (state != CycleState.waitingItem)
        {
            // An item of an event the cycle has given up on (or a second chain) sells as a product only.
            Log.Info($">>>>>>>>>>>>>>>event item {type} sold while no event waits for it; not offered");
            return;
        }
        stopItemWatch();
        var gm = GameMgr.getInst();
        // The tutorial's event is offered even while today's free super acceleration is unused,
        // or the tutorial could never reach its last step.
        bool tutorialEvent = gm.guideIndex == 4;
        if (dailyBoostBtnActive() && !tutorialEvent || isSupperAccelerate)
        {
            startEventTime(gapEventTime);
            return;
        }

        if (icon != null) icon.Sprite = EventIcons.load(EventIcons.offerIcon(type));
        eventBtn?.GameObject.SetActive(true);
        if (eventBar != null) eventBar.FillAmount = 1;
        startPulse();
        MusicControl.getInst()?.playSound(soundType.fashe);
        state = CycleState.offered;

        if (tutorialEvent && Guide.Guide.ins is { isGuide: false } guide && eventBtn != null) guide.createGuide(5, eventBtn.Transform, eventBtn);

        offerTween.Kill();
        offerTween = Tween.Value(1f, 0f, OfferSeconds, v => { if (eventBar != null) eventBar.FillAmount = v; })
            .SetUnscaled()
            .SetTarget(this)
            .OnComplete(offerEnded);

        PlatformHelper.getInst()?.GABuffEvent(curEventType, 0);
    }

    void offerEnded()
    {
        if (GameMgr.getInst().guideIndex == 4 && Guide.Guide.ins is { isGuide: true } guide) guide.clear();
        hideEventBtn();
        startEventTime(gapEventTime);
    }

    void hideEventBtn()
    {
        pulseTween.Kill();
        if (eventBtn == null) return;
        eventBtn.Transform.LocalScale = System.Numerics.Vector3.One;
        eventBtn.GameObject.SetActive(false);
    }

    // The offer is the brightest thing on screen and breathes a little.
    void startPulse()
    {
        pulseTween.Kill();
        if (eventBtn == null) return;
        eventBtn.Transform.LocalScale = System.Numerics.Vector3.One;
        if (GameOptions.ofGame.reducedMotionOn) return; // the offer's glow alone marks it
        pulseTween = eventBtn.Transform.TweenScale(1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
    }

    /// <summary>The event button was tapped: the offered event is taken.</summary>
    public void onEventBtnClick()
    {
        if (!havaNoUseBuff()) return;
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        hideEventBtn();
        var gm = GameMgr.getInst();
        addEventAward(curEventType, gm.createBuff(curEventType), false);
        gm.useBuffNum += 1;
        if (gm.guideIndex == 4 && Guide.Guide.ins is { isGuide: true } guide)
        {
            guide.removeGuide();
            var helper = PlatformHelper.getInst();
            helper?.GADesignEvent(Guide.Guide.Steps[4].designEvent);
            helper?.faceBookEvent(Guide.Guide.TutorialDoneEvent);
        }
        PlatformHelper.getInst()?.GABuffEvent(curEventType, 1);
    }
}

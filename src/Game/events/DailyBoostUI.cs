using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Events;

/// <summary>
/// The daily free super acceleration: its button shows when today's one has not been used yet (decided
/// once, when the screen starts); a tap uses it: 60 s of super acceleration. While it waits, the bonus
/// events are held back, and its note ("holdNote", beside it) says so once the event cycle runs.
/// </summary>
public class DailyBoostUI : Component
{
    public const int Seconds = 60;

    public Button? dailyBoostBtn;
    public EventUI? eventUI;
    /// <summary>The note that the bonus events wait for the boost; shown while they do and no offer takes its place.</summary>
    public GameObject? holdNote;
    bool started;

    protected override void Awake()
    {
        dailyBoostBtn ??= Transform.Find("dailyBoostBtn")?.GameObject.GetComponent<Button>() ?? GetComponent<Button>();
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        // The main screen starts: banners are to be hidden.
        SDKSupervisorDemo.ins?.HideBanner();
        if (dailyBoostBtn == null) return;
        var gm = GameMgr.getInst();
        dailyBoostBtn.GameObject.SetActive(gm.dailyBoostDay != GameDataUtils.getCurDayString());
        dailyBoostBtn.OnClick.AddListener(onClick);
        updateNote();
    }

    protected override void Update() => updateNote();

    void updateNote()
    {
        if (holdNote == null) return;
        var events = eventUI ?? EventUI.getInst();
        // The tutorial's own event (step 4) is offered all the same; from then on every other one waits.
        // The note reaches over the third buff slot, so a third running buff takes the place back.
        bool holding = dailyBoostBtnActive() && GameMgr.getInst().guideIndex >= 5
            && !(events?.havaNoUseBuff() ?? false) && (events?.buffLstTr.Count ?? 0) < 3;
        if (holdNote.ActiveSelf != holding) holdNote.SetActive(holding);
    }

    public bool dailyBoostBtnActive() => dailyBoostBtn != null && dailyBoostBtn.GameObject.ActiveSelf;

    public void onClick()
    {
        if (!dailyBoostBtnActive()) return;
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        dailyBoostBtn!.GameObject.SetActive(false);
        var gm = GameMgr.getInst();
        gm.dailyBoostDay = GameDataUtils.getCurDayString();
        gm.addBuffNum(gameEventType.superAccelerate);
        (eventUI ?? EventUI.getInst())?.setSuperAccelerate(Seconds);
    }
}

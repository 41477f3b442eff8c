using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The main screen's way into the renovation: the "Renovate" button, shown only while a renovation is
/// available (line 40 open), and the "Workshop" button, shown once the player has blueprints or a lasting
/// upgrade. Both are ordinary buttons, so the keyboard and controller focus reaches them. When the scene
/// opens right after a renovation it celebrates it once no dialog is open, then opens the workshop.
/// </summary>
public class RenovationButtons : Component
{
    public Button? renovateBtn, workshopBtn;
    /// <summary>The dark band under the buttons, up while one of them is; what it covers is out of play.</summary>
    public GameObject? band;
    /// <summary>The band's height on the screen canvas (set by the layouts).</summary>
    public float bandHeight;
    /// <summary>Lays the buttons' captions out again for the language (true: right to left); set by the layouts.</summary>
    public Action<bool>? relabel;
    /// <summary>Shows the celebration for a gain and calls the action when it is over (set by the layouts).</summary>
    public Action<long, Action>? celebrate;

    Renovation? renovation;
    long pendingGain;
    bool celebrating;

    protected override void Start()
    {
        if (GameMgr.hasInst) renovation = GameMgr.getInst().renovation;
        renovateBtn?.OnClick.AddListener(() => { click(); RenovateUI.openDialog(); });
        workshopBtn?.OnClick.AddListener(() => { click(); WorkshopUI.openDialog(); });
        if (renovation != null)
        {
            renovation.availableChanged += onAvailable;
            renovation.changed += refresh;
            if (renovation.takeCelebration(out long gain)) pendingGain = gain;
        }
        if (GameMgr.hasInst) GameMgr.getInst().languageEvent += onLanguage;
        onLanguage("");
        refresh();
        // a line opened by the player, a paste of the save …: the state is read again twice a second
        InvokeRepeating(tick, 0.5f, 0.5f);
    }

    void onLanguage(string _) => relabel?.Invoke(OptionsUI.rightToLeft);

    protected override void OnDestroy()
    {
        if (GameMgr.hasInst) GameMgr.getInst().languageEvent -= onLanguage;
        if (renovation == null) return;
        renovation.availableChanged -= onAvailable;
        renovation.changed -= refresh;
    }

    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    void onAvailable(bool _) => refresh();

    void tick()
    {
        refresh();
        // the celebration never covers an open card: it waits until the last one has closed
        if (pendingGain > 0 && !celebrating && BaseUI.topDialog == null)
        {
            long gain = pendingGain;
            pendingGain = 0;
            celebrating = true;
            if (celebrate != null) celebrate(gain, afterCelebration);
            else afterCelebration();
        }
    }

    void afterCelebration()
    {
        celebrating = false;
        // the blueprints are there to be spent: the workshop opens on the first upgrade they cover
        if (BaseUI.topDialog == null) WorkshopUI.openDialog();
    }

    /// <summary>One of the buttons is showing.</summary>
    public bool anyShown => (renovateBtn != null && renovateBtn.GameObject.ActiveSelf) || (workshopBtn != null && workshopBtn.GameObject.ActiveSelf);

    /// <summary>Shows each button while it has something to offer.</summary>
    public void refresh()
    {
        if (renovation == null) return;
        bool renovate = renovation.available;
        bool workshop = renovation.blueprints > 0 || renovation.renovations > 0;
        if (renovateBtn != null && renovateBtn.GameObject.ActiveSelf != renovate) renovateBtn.GameObject.SetActive(renovate);
        if (workshopBtn != null && workshopBtn.GameObject.ActiveSelf != workshop) workshopBtn.GameObject.SetActive(workshop);
        if (band != null && band.ActiveSelf != (renovate || workshop)) band.SetActive(renovate || workshop);
    }

    /// <summary>How much of the column's foot the band covers now, on the screen canvas (0 while it is down).</summary>
    public float coveredHeight => band != null && band.ActiveInHierarchy ? bandHeight : 0;
}

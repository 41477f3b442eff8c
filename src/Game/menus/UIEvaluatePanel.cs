using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The rate panel: one to five stars; five lead to the store page, fewer to a suggestion page. Every way
/// out is recorded in the game state (<see cref="GameMgr.isEvaluate"/>, <see cref="GameMgr.rejectEvaluateNum"/>)
/// and every step is reported as a "Judge_" event. It destroys itself when it closes.
/// </summary>
public class UIEvaluatePanel : BaseUI
{
    /// <summary>The continue label after five stars, "Rate us" (it opens the game's rating page; no phone store on the desktop).</summary>
    public const int RatePageTextId = 205;
    /// <summary>The continue label after one to four stars.</summary>
    public const int SuggestTextId = 35;

    public UIEvaluateStarsButton[] m_StarsArray = Array.Empty<UIEvaluateStarsButton>();
    public Button? m_NextTimeBut;
    public Button? m_ContinueBut;
    public Button? m_CloseBut;
    public GameObject? scorePanel;
    public GameObject? commentPanel;
    public Button? commentSendBtn;
    public Button? commentCloseBtn;
    public GameObject? nostarTxt;
    public GameObject? star4Txt;
    public GameObject? star5Txt;
    /// <summary>
    /// Zero-based index of the last chosen star, so 4 means five stars. It is 0 before any choice
    /// too, which onContinue would read as one star; the continue button stays hidden until a star
    /// is chosen.
    /// </summary>
    public int selectStarNum;
    /// <summary>
    /// Gate for star clicks: false until Start has run, and false again once five stars are chosen.
    /// It does not block the other buttons.
    /// </summary>
    public bool m_ButControl;

    Label? continueLabel;

    protected override void Awake()
    {
        continueLabel = m_ContinueBut?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        m_ContinueBut?.OnClick.AddListener(onContinue);
        m_NextTimeBut?.OnClick.AddListener(() => refuse("Judge_NextTime_Click", soundFirst: true));
        m_CloseBut?.OnClick.AddListener(() => refuse("Judge_Close_Click", soundFirst: true));
        commentCloseBtn?.OnClick.AddListener(() => refuse("Judge_Close_Click", soundFirst: false));
        commentSendBtn?.OnClick.AddListener(() =>
        {
            if (GameMgr.hasInst) GameMgr.getInst().isEvaluate = true;
            click();
            close();
        });
    }

    protected override void Start()
    {
        for (int i = 0; i < m_StarsArray.Length; i++)
        {
            // Copied per pass because the lambda captures the variable itself; capturing i would
            // hand every star the final loop value.
            int index = i;
            m_StarsArray[i].m_StarsButton?.OnClick.AddListener(() => { click(); chooseStar(index); });
        }
        m_ButControl = true;
        foreach (var s in m_StarsArray) s.setLit(false);
        m_NextTimeBut?.GameObject.SetActive(false);
        m_ContinueBut?.GameObject.SetActive(false);
        clearAward(star4Txt);
        clearAward(star5Txt);
        send("Judge_Appear");
    }

    /// <summary>The focus opens on the last star; once stars are chosen, on the continue button.</summary>
    protected override Selectable? mainControl =>
        m_ContinueBut != null && m_ContinueBut.GameObject.ActiveInHierarchy ? m_ContinueBut
        : m_StarsArray.Length > 0 ? m_StarsArray[^1].m_StarsButton : null;

    static void clearAward(GameObject? node)
    {
        if (node?.Transform.Find("awardText")?.GameObject.GetComponent<Label>() is { } l) l.Text = "";
    }

    /// <summary>Lights stars 0 … <paramref name="index"/>; five stars are final.</summary>
    public void chooseStar(int index)
    {
        if (!m_ButControl || index < 0 || index >= m_StarsArray.Length) return;
        for (int i = 0; i < m_StarsArray.Length; i++) m_StarsArray[i].setLit(i <= index);
        selectStarNum = index;
        m_NextTimeBut?.GameObject.SetActive(true);
        m_ContinueBut?.GameObject.SetActive(true);
        nostarTxt?.SetActive(false);
        if (index == 4)
        {
            if (continueLabel != null) GameDataMgr.getInst()?.setLanguageTxt(continueLabel, RatePageTextId);
            m_ButControl = false;
            star4Txt?.SetActive(false);
            star5Txt?.SetActive(true);
        }
        else
        {
            if (continueLabel != null) GameDataMgr.getInst()?.setLanguageTxt(continueLabel, SuggestTextId);
            star4Txt?.SetActive(true);
            star5Txt?.SetActive(false);
        }
    }

    /// <summary>
    /// Only the five-star branch ends the panel. The other swaps pages and leaves the game state
    /// alone until the comment page is sent or dismissed.
    /// </summary>
    void onContinue()
    {
        click();
        if (selectStarNum == 4)
        {
            if (GameMgr.hasInst) GameMgr.getInst().isEvaluate = true;
            Device.OpenUrl(Config.URL_evaluate);
            send("Judge_GooglePlay_Click");
            close();
        }
        else
        {
            commentPanel?.SetActive(true);
            scorePanel?.SetActive(false);
            send("Judge_Suggest_Click");
        }
    }

    /// <summary>
    /// Counts one more refusal and leaves isEvaluate as it was; soundFirst only sets whether the
    /// click sound precedes the event.
    /// </summary>
    void refuse(string judge, bool soundFirst)
    {
        if (GameMgr.hasInst) GameMgr.getInst().rejectEvaluateNum += 1;
        if (soundFirst) { click(); send(judge); }
        else { send(judge); click(); }
        close();
    }

    void close() => GameObject.Destroy(GameObject);

    protected override void onBack()
    {
        // Back acts as the close button of the visible page, including its order of sound and
        // event.
        if (commentPanel != null && commentPanel.ActiveSelf) refuse("Judge_Close_Click", soundFirst: false);
        else refuse("Judge_Close_Click", soundFirst: true);
    }

    static void send(string name) => PlatformHelper.getInst()?.GADesignEvent(name);
    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);
}

using System.Collections;
using Beltworks.Engine;
using Game.Core;
using Game.Dialogs;
using Game.Panels;
using Game.Platform;

namespace Game.Screens;

/// <summary>
/// The bar across the top of the main screen: the gold in its long and short form, the level, the
/// experience bar, the level-up button (ready with a shine once the bar is full and the tutorial has got
/// that far), the free-experience button that stands in for it at some levels, and the settings button.
/// Refreshes ten times a second; a level-up starts only here and opens its reward in the tip dialog.
/// The gold shown counts up to a big rise (<see cref="GoldCounter"/>), written every frame while it counts.
/// </summary>
public class TopPanelUI : Component
{
    public const float RefreshSeconds = 0.1f;
    public const float BarTweenStepSeconds = 0.01f;
    public const string ShineName = "saoguang_01";
    /// <summary>Caption of the free-experience button.</summary>
    public const int FreeExpTextId = 121;
    /// <summary>The ready look of the level-up caption: 60, 105, 44.</summary>
    public static readonly Color ReadyTextColor = Color.FromBytes(60, 105, 44);
    public static readonly Color NotReadyTextColor = Color.FromBytes(75, 75, 75);

    public Label? goldTxt;
    public Label? goldUnitTxt;
    public Button? upBtn;
    public Button? adsUpBtn;
    public Button? setBtn;
    public Label? lvTxt;
    public Image? bar;
    public float canAdsBarCount;
    public bool adsUping;

    static bool guideShowing() => Guide.Guide.ins?.isGuide == true;

    GameObject? shine;
    readonly GoldCounter shownGold = new();

    /// <summary>The gold the texts show (it counts up to a big rise of the gold on hand).</summary>
    public GoldCounter goldShown => shownGold;

    protected override void Update()
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        bool wasCounting = shownGold.Counting;
        // small rises wait for the refresh, as they always did; a count is written frame by frame, its end at once
        if (shownGold.Step(gm, Time.UnscaledDeltaTime, gm.options.reducedMotionOn) && (wasCounting || shownGold.Counting)) refreshGold(gm);
    }

    protected override void Start()
    {
        setBtn?.OnClick.AddListener(() =>
        {
            GameUIMgr.getInst()?.openSetUI();
            MusicControl.getInst()?.playSound(soundType.buttonClick);
        });
        canAdsBarCount = Rng.Range(0.2f, 0.5f);
        shine = upBtn?.Transform.Find(ShineName)?.GameObject;
        setUpbtnInteractable(false);
        shine?.SetActive(false);
        upBtn?.OnClick.AddListener(onUpClick);
        adsUpBtn?.OnClick.AddListener(onAdsUpClick);
        adsUpBtn?.GameObject.SetActive(false);
        if (GameMgr.hasInst && lvTxt != null) lvTxt.Text = GameMgr.getInst().level.ToString();
        StartCoroutine(updateGold());
    }

    /// <summary>Text of the level-up button's caption.</summary>
    public const int LevelUpTextId = 120;

    /// <summary>The captions in the current language (after a language change).</summary>
    public void relabel()
    {
        var data = GameDataMgr.getInst();
        if (data == null) return;
        if (upBtn?.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } up) up.Text = data.getLanguageTxt(LevelUpTextId);
        if (adsUpBtn?.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } ads) ads.Text = data.getLanguageTxt(FreeExpTextId);
    }

    /// <summary>The level-up button's two looks: ready (green caption, normal picture) or not (grey).</summary>
    public void setUpbtnInteractable(bool b)
    {
        if (upBtn == null) return;
        upBtn.Interactable = b;
        var text = upBtn.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (text != null) text.Color = b ? ReadyTextColor : NotReadyTextColor;
        var image = upBtn.Transform.Find("Image")?.GameObject.GetComponent<Image>();
        if (image != null)
        {
            if (b) image.Material = null!;
            else ImageGrey.OnImageGrey(image);
        }
    }

    IEnumerator updateGold()
    {
        while (true)
        {
            // waited out frame by frame: a new wait object every round would be garbage ten times a second
            float until = Time.GameTime + RefreshSeconds;
            while (Time.GameTime < until) yield return null;
            refresh();
        }
    }

    /// <summary>Digit groups of the long gold text.</summary>
    public const int GoldGroups = 5;

    // the keys of the two gold texts as last written: a text is made again only when its key changes
    NotationKey? goldKey, goldUnitKey;

    /// <summary>
    /// The two gold texts of the gold shown, each written only when what it shows changed, straight from the
    /// running total into the labels' own character buffers (no string is made).
    /// </summary>
    void refreshGold(GameMgr gm)
    {
        Span<char> buffer = stackalloc char[GoldTextChars];
        var shown = shownGold.Shown;
        if (goldTxt != null)
        {
            var key = gm.goldSpaceKey(shown, GoldGroups);
            if (key is null || key != goldKey) goldTxt.SetText(gm.goldSpaceChars(shown, "$", GoldGroups, buffer));
            goldKey = key;
        }
        if (goldUnitTxt != null)
        {
            var key = gm.goldOnePointKey(shown);
            if (key is null || key != goldUnitKey) goldUnitTxt.SetText(gm.goldOnePointChars(shown, "$", buffer));
            goldUnitKey = key;
        }
    }

    // room for "$", a sign, 19 digits with their commas and a unit; a longer text comes as a string
    const int GoldTextChars = 64;

    /// <summary>One tick of the refresh: texts, bar, time at this level and the two buttons.</summary>
    public void refresh()
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        refreshGold(gm);
        float fill = Math.Clamp(gm.getUpLevelBarValue(), 0f, 1f);
        if (float.IsNaN(fill)) fill = 0;
        if (bar != null) bar.FillAmount = fill;
        gm.lvOnlineTime += RefreshSeconds;
        if (upBtn == null) return;

        if (fill == 1f)
        {
            if (adsUpBtn != null && adsUpBtn.GameObject.ActiveSelf) adsUpBtn.GameObject.SetActive(false);
            if (!upBtn.GameObject.ActiveSelf) upBtn.GameObject.SetActive(true);
            if (!upBtn.Interactable && gm.guideIndex > 1)
            {
                if (gm.level < gm.maxLevel)
                {
                    setUpbtnInteractable(true);
                    shine?.SetActive(true);
                }
                if (gm.level == 1 && gm.guideIndex == 2 && !guideShowing()) Guide.Guide.ins?.createGuide(3, Transform, upBtn);
            }
        }
        else if (!adsUping)
        {
            if (fill > canAdsBarCount && gm.canAdsUpLevel() && adsUpBtn != null)
            {
                if (!adsUpBtn.GameObject.ActiveSelf)
                {
                    adsUpBtn.GameObject.SetActive(true);
                    PlatformHelper.getInst()?.GADesignEvent(PlatformHelper.FreeLvUpAppear);
                    adsUpBtn.Transform.Find("Image")?.GameObject.SetActive(false);
                    var caption = adsUpBtn.Transform.Find("Text")?.GameObject.GetComponent<Label>();
                    if (caption != null) caption.Text = GameDataMgr.getInst()?.getLanguageTxt(FreeExpTextId) ?? "";
                }
                if (upBtn.GameObject.ActiveSelf) upBtn.GameObject.SetActive(false);
            }
            else
            {
                if (!upBtn.GameObject.ActiveSelf) upBtn.GameObject.SetActive(true);
                if (upBtn.Interactable)
                {
                    setUpbtnInteractable(false);
                    shine?.SetActive(false);
                }
                if (adsUpBtn != null && adsUpBtn.GameObject.ActiveSelf) adsUpBtn.GameObject.SetActive(false);
            }
        }
    }

    void onUpClick()
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        if (!gm.upGradeLevel()) return;
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        canAdsBarCount = Rng.Range(0.2f, 0.5f);
        gm.lvOnlineTime = 0;
        var helper = PlatformHelper.getInst();
        if (gm.guideIndex == 2 && guideShowing())
        {
            Guide.Guide.ins?.removeGuide();
            helper?.GADesignEvent(Guide.Guide.Steps[2].designEvent);
        }
        setUpbtnInteractable(false);
        shine?.SetActive(false);
        if (lvTxt != null) lvTxt.Text = gm.level.ToString();
        helper?.GADesignEvent(PlatformHelper.LvUpRewardAppear);
        helper?.faceBookEvent("{\"type\":level,\"level\":" + gm.level + "}");
        int tipInt = gm.level < 3 ? Config.upLvAwardTime : 540;
        GameUIMgr.getInst()?.openTip(TipType.lvUpTip, code =>
        {
            Log.Info(">>>>>>>>>>>>>>>lvUpTip:" + code);
            if (code == CommonTipUI.RewardCollected) PlatformHelper.getInst()?.GADesignEvent(PlatformHelper.LvUpRewardAdsGet);
        }, tipInt, "");
    }

    void onAdsUpClick()
    {
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        adsUpBtn?.GameObject.SetActive(false);
        setUpbtnInteractable(false);
        upBtn?.GameObject.SetActive(true);
        StartCoroutine(barTween());
        PlatformHelper.getInst()?.GADesignEvent(PlatformHelper.FreeLvUpClick);
    }

    IEnumerator barTween()
    {
        if (!GameMgr.hasInst) yield break;
        var gm = GameMgr.getInst();
        adsUping = true;
        var gap = gm.needExp / 50;
        while (true)
        {
            yield return new WaitForSeconds(BarTweenStepSeconds);
            gm.needExp -= gap;
            if (gm.needExp <= Gold.Zero)
            {
                adsUping = false;
                yield break;
            }
        }
    }
}

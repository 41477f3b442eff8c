using System.Globalization;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.UI;

namespace Game.Panels;

/// <summary>
/// One upgrade track of a line (earn, productivity or belt speed): the single-level button with its
/// price, the value label, and the multi-level offer of up to ten levels, shown only on the track of the
/// last single-level purchase and only while it covers three levels or more.
/// </summary>
public class OneUpUI : Component
{
    public const int MaxLevel = 100;
    public const int MaxOfferLevels = 10;
    public const int MinOfferLevels = 3;
    /// <summary>Layout units by which the value icon sits lower while the multi-level button is hidden.</summary>
    public const float IconDrop = 40;

    public BeltUpType type;
    public int id;
    public int lv = 1;
    public int maxLv = MaxLevel;
    public Button? upBtn;
    public Image? upIconImg;
    public Label? priceTxt;
    public Button? upBtnMore;
    public Label? priceMoreTxt;
    public Label? priceMoreNumTxt;
    public Label? outTxt;
    public RectTransform? outIcon;
    public Vector2 outIconOriPos;
    public Gold oneUpGold;
    public int upNum;
    public Gold moreUpGold;
    public EngineUI? parentClass;

    bool wired, shown;
    GameMgr? listening;

    protected override void Awake()
    {
        // The layout gives the raised place and lowers the icon below it; a copy of a built panel brings
        // that place along. Taking the icon's position here would take the lowered one as the raised one,
        // and the icon would sink onto its value label with every hidden offer.
        if (outIcon != null && outIconOriPos == default) outIconOriPos = outIcon.AnchoredPosition;
    }

    public void initUI(int id, int lv, BeltUpType type, EngineUI parentClass)
    {
        var gm = GameMgr.getInst();
        if (listening != gm)
        {
            // one listener per game state, however often the line is initialised
            gm.beltUpBtnEvent += receiveEvent;
            listening = gm;
        }
        this.parentClass = parentClass;
        this.lv = lv;
        this.id = id;
        this.type = type;
        if (!wired)
        {
            wired = true;
            upBtn?.OnClick.AddListener(onUpClick);
            upBtnMore?.OnClick.AddListener(onMoreClick);
        }
        showMoreUpBtn(false);
        shown = false;
        forgetTexts();
        updateUI(lv, "");
    }

    public bool isMaxLv() => lv >= maxLv;

    /// <summary>Shows level <paramref name="lv"/>; <paramref name="otherData"/> is the track's value text (the rate, the sale price, the ride's seconds), or empty for the level.</summary>
    public void updateUI(int lv, string otherData)
    {
        bool raised = shown && lv > this.lv;
        shown = true;
        this.lv = lv;
        if (outTxt != null)
        {
            outTxt.Text = valueText(lv, otherData);
            if (raised) PanelFeel.pop(outTxt.Transform);
        }
        var gm = GameMgr.getInst();
        if (lv >= maxLv)
        {
            if (upBtnMore != null && upBtnMore.GameObject.ActiveSelf) showMoreUpBtn(false);
            if (upBtn != null) upBtn.Interactable = false;
            setPrice(PanelServices.text(4), UiKit.DisabledText);
            if (upIconImg != null) ImageGrey.OnImageGrey(upIconImg);
            return;
        }
        setPrice(priceText(gm, lv), null);
        if (gm.canBuy(oneUpGold))
        {
            if (gm.guideIndex == 1 && isGuideTrack && Guide.Guide.ins is { isGuide: false } guide && ancestor(3) is { } anchor)
                guide.createGuide(2, anchor, upBtn);
            if (upBtn != null) upBtn.Interactable = true;
            if (priceTxt != null) priceTxt.Color = UiKit.PriceGreen;
            if (upIconImg != null) upIconImg.Material = null!;
        }
        else
        {
            if (upBtn != null) upBtn.Interactable = false;
            if (priceTxt != null) priceTxt.Color = UiKit.DisabledText;
            if (upIconImg != null) ImageGrey.OnImageGrey(upIconImg);
        }
        if (upBtnMore != null && upBtnMore.GameObject.ActiveSelf) computeOffer();
    }

    // The refresh runs several times a second and the texts change only with the level (or the
    // language): each is kept with what it was made from, and made again only when that differs.
    int valueLv = -1, priceLv = -1, priceId;
    BeltUpType priceType;
    string? valueOther, valueUnit, valueTextKept, priceTextKept;
    List<string>? priceUnit;
    NotationKind priceNotation;
    // the workshop changes the prices (its discount): a new rule makes the text again
    int priceVersion = -1;

    /// <summary>Forgets the kept texts: the next refresh makes them again (after initUI, or when the notation changes).</summary>
    public void forgetTexts()
    {
        valueTextKept = null;
        priceTextKept = null;
    }

    string valueText(int lv, string otherData)
    {
        if (type == BeltUpType.productivity)
        {
            string unit = PanelServices.text(7);
            if (valueTextKept == null || valueLv != -2 || !ReferenceEquals(valueOther, otherData) || !ReferenceEquals(valueUnit, unit))
            {
                valueTextKept = otherData + "/" + unit;
                valueOther = otherData;
                valueUnit = unit;
                valueLv = -2; // made from the rate, not the level
            }
            return valueTextKept;
        }
        // the earn and belt tracks show what their level gives (the line's panel hands it over), else the level
        if (otherData.Length > 0) return otherData;
        if (valueTextKept == null || valueLv != lv)
        {
            valueTextKept = lv.ToString(CultureInfo.InvariantCulture);
            valueLv = lv;
        }
        return valueTextKept;
    }

    /// <summary>The single-level price text; <see cref="oneUpGold"/> is the price of level <paramref name="lv"/>.</summary>
    string priceText(GameMgr gm, int lv)
    {
        var units = gm.unitLst;
        var notation = GameOptions.ofGame.notationKind;
        if (priceTextKept == null || priceLv != lv || priceId != id || priceType != type || !ReferenceEquals(priceUnit, units)
            || priceNotation != notation || priceVersion != gm.priceVersion)
        {
            priceVersion = gm.priceVersion;
            oneUpGold = gm.getBeltUpNeedGold(id, type, lv);
            priceTextKept = "$" + gm.getUnitOnePointString(oneUpGold);
            priceLv = lv;
            priceId = id;
            priceType = type;
            priceUnit = units;
            priceNotation = notation;
        }
        return priceTextKept;
    }

    void setPrice(string text, Color? color)
    {
        if (priceTxt == null) return;
        priceTxt.Text = text;
        if (color is { } c) priceTxt.Color = c;
    }

    /// <summary>The belt-speed track of line 1: the one the tutorial points at.</summary>
    bool isGuideTrack => id == 1 && type == BeltUpType.beltSpeed;

    Transform? ancestor(int levels)
    {
        var t = Transform;
        for (int i = 0; i < levels && t != null; i++) t = t.Parent;
        return t;
    }

    public void showMoreUpBtn(bool show)
    {
        if (upBtnMore == null) return;
        if (show)
        {
            upBtnMore.GameObject.SetActive(true);
            if (outIcon != null) outIcon.AnchoredPosition = outIconOriPos;
            computeOffer();
            return;
        }
        if (!upBtnMore.GameObject.ActiveSelf) return;
        upBtnMore.GameObject.SetActive(false);
        if (outIcon != null) outIcon.AnchoredPosition = outIconOriPos - new Vector2(0, IconDrop);
    }

    /// <summary>The multi-level offer: as many of the next ten levels as the gold covers, summed.</summary>
    void computeOffer()
    {
        var gm = GameMgr.getInst();
        upNum = 0;
        moreUpGold = Gold.Zero;
        for (int i = 0; i < MaxOfferLevels && lv + i < maxLv; i++)
        {
            var p = gm.getBeltUpNeedGold(id, type, lv + i);
            if (gm.canBuy(moreUpGold + p))
            {
                upNum += 1;
                moreUpGold += p;
            }
        }
        if (upNum < MinOfferLevels)
        {
            showMoreUpBtn(false);
            return;
        }
        if (priceMoreTxt != null) priceMoreTxt.Text = "$" + gm.getUnitOnePointString(moreUpGold);
        if (priceMoreNumTxt != null) priceMoreNumTxt.Text = offerText(upNum);
    }

    /// <summary>Text of the multi-level offer's label: "+{0} levels".</summary>
    public const int OfferLevelsText = 401;
    string? offerFormat, offerLabel;
    int offerLabelNum = -1;

    /// <summary>What the offer buys ("+10 levels"), made again only when the number or the language changed.</summary>
    string offerText(int levels)
    {
        var format = PanelServices.text(OfferLevelsText);
        if (levels == offerLabelNum && ReferenceEquals(format, offerFormat) && offerLabel != null) return offerLabel;
        offerFormat = format;
        offerLabelNum = levels;
        var number = levels.ToString(CultureInfo.InvariantCulture);
        offerLabel = format.Contains("{0}") ? format.Replace("{0}", number) : "+" + number;
        return offerLabel;
    }

    /// <summary>Another track's single-level purchase hides this track's offer.</summary>
    public void receiveEvent(int id, BeltUpType type)
    {
        if (id != this.id || type != this.type) showMoreUpBtn(false);
    }

    void onUpClick()
    {
        var gm = GameMgr.getInst();
        gm.upGradeEngine(id, type, 1, oneUpGold);
        gm.sendBeltUpBtnEvent(id, type);
        showMoreUpBtn(true);
        PanelServices.click();
        if (gm.guideIndex == 1 && isGuideTrack && Guide.Guide.ins is { isGuide: true } guide)
        {
            guide.removeGuide();
            PanelServices.design("Guide_LineLvUp");
        }
    }

    void onMoreClick()
    {
        PanelServices.click();
        if (upNum <= 0) return;
        GameMgr.getInst().upGradeEngine(id, type, upNum, moreUpGold);
    }

    /// <summary>The free raise after a video: up to ten levels, none at the top.</summary>
    public void upGradeByAds()
    {
        if (lv >= maxLv) return;
        GameMgr.getInst().upGradeEngine(id, type, Math.Min(MaxOfferLevels, maxLv - lv), Gold.Zero);
    }
}

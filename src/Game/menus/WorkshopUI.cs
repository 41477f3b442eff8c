using System.Globalization;
using Beltworks.Engine;
using Game.Core;
using Game.Panels;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The workshop: the lasting upgrades bought with blueprints, one row each (its name, its level, its effect
/// now and after the next level, and a buy button with the price, greyed while the blueprints do not cover
/// it, "MAX" at the top level), with the balance at the top. Reads the game state's <see cref="Renovation"/>
/// and asks it to buy; keeps no copy. Opened from the main screen and from the renovation card.
/// </summary>
public class WorkshopUI : CardDialog
{
    public const int TitleText = 598, BalanceText = 599, BuyText = 600, NothingText = 601, StepText = 603,
        LevelText = 1, MaxText = 4;

    /// <summary>Each item's texts (its name, its effect with the value as "{0}"), by the item's id.</summary>
    public static readonly IReadOnlyDictionary<string, (int name, int effect)> ItemTexts = new Dictionary<string, (int, int)>
    {
        ["sale"] = (604, 605), ["offline"] = (606, 607), ["headStart"] = (608, 609), ["belts"] = (610, 611),
        ["cheapTracks"] = (612, 613), ["rewards"] = (614, 615), ["boosts"] = (616, 617),
    };

    /// <summary>The rows the card is built with (the shop's items, in their order).</summary>
    public const int Rows = 7;

    static WorkshopUI? inst { get => Single<WorkshopUI>.Value; set => Single<WorkshopUI>.Value = value; }
    public static WorkshopUI? getInst() => inst;

    /// <summary>Opens the workshop (the main screen's button, the renovation card, after a renovation).</summary>
    public static void openDialog() => inst?.open();

    readonly List<Button?> buyButtons = new();
    Renovation? watched;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        unwatch();
        if (inst == this) inst = null;
    }

    /// <summary>A landscape window: the card stands in two columns.</summary>
    public static bool wideWindow => Screen.Width > Screen.Height;

    bool? builtWide;

    public override void open()
    {
        // a card built for the other shape of window is built again
        if (card != null && builtWide != wideWindow)
        {
            GameObject.Destroy(card.GameObject);
            card = null;
        }
        builtWide = wideWindow;
        var before = card;
        base.open();
        if (card != null && card != before) wire();
        if (GameMgr.hasInst && watched == null)
        {
            watched = GameMgr.getInst().renovation;
            watched.changed += refresh;
        }
        refresh();
        UiSystem.Instance.SetFocus(mainControl);
    }

    public override void close()
    {
        unwatch();
        base.close();
    }

    void unwatch()
    {
        if (watched != null) watched.changed -= refresh;
        watched = null;
    }

    void wire()
    {
        buyButtons.Clear();
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            var b = card == null ? null : OptionsUI.descendant(card, "buyBtn" + i)?.GameObject.GetComponent<Button>();
            b?.OnClick.AddListener(() => buy(row));
            buyButtons.Add(b);
        }
    }

    /// <summary>The focus opens on the first upgrade the blueprints cover, else on the close button.</summary>
    protected override Selectable? mainControl
    {
        get
        {
            foreach (var b in buyButtons) if (b != null && b.GameObject.ActiveInHierarchy && b.Interactable) return b;
            return closeButton();
        }
    }

    static IReadOnlyList<RenovationShop.ShopItem> items() =>
        GameMgr.hasInst ? GameMgr.getInst().renovation.items : Array.Empty<RenovationShop.ShopItem>();

    /// <summary>Buys the next level of the item in row <paramref name="row"/>; false when it cannot be bought.</summary>
    public bool buy(int row)
    {
        var list = items();
        if (row < 0 || row >= list.Count || !GameMgr.hasInst) return false;
        var renovation = GameMgr.getInst().renovation;
        if (!renovation.buy(list[row].id)) return false;
        MusicControl.getInst()?.playSound(soundType.buttonClick);
        refresh();
        if (labels.TryGetValue("level" + row, out var level)) PanelFeel.pop(level.Transform);
        if (labels.TryGetValue("balanceTxt", out var balance)) PanelFeel.pop(balance.Transform);
        // the focus stays on a row that can still be bought, else moves to the next that can
        if (UiSystem.Instance.Focused is { } f && (!f.Interactable || !f.GameObject.ActiveInHierarchy)) UiSystem.Instance.SetFocus(mainControl);
        return true;
    }

    /// <summary>A value of an effect as its text shows it: hours with one decimal, the others whole.</summary>
    public static string value(string id, double v) =>
        id == "offline" ? v.ToString("0.#", CultureInfo.InvariantCulture) : Math.Round(v).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The effect line of an item: its value now, and after the next level while there is one.</summary>
    public static string effect(RenovationShop.ShopItem item)
    {
        if (!ItemTexts.TryGetValue(item.id, out var ids)) return "";
        string v = item.isMax ? value(item.id, item.effectNow) : string.Format(text(StepText), value(item.id, item.effectNow), value(item.id, item.effectNext));
        return string.Format(text(ids.effect), v);
    }

    /// <summary>The shown text of a part of a row ("name", "level", "effect", "buyText", "price"), or of "balanceTxt" with row -1.</summary>
    public string shown(string part, int row = -1) => labels.TryGetValue(row < 0 ? part : part + row, out var l) ? l.Text : "";

    /// <summary>The buy button of row <paramref name="row"/>.</summary>
    public Button? buyButton(int row) => row >= 0 && row < buyButtons.Count ? buyButtons[row] : null;

    void set(string name, string value)
    {
        if (labels.TryGetValue(name, out var l)) l.Text = value;
    }

    public override void refresh()
    {
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        long have = gm?.renovation.blueprints ?? 0;
        var list = items();
        set("title", text(TitleText));
        set("balanceTxt", string.Format(text(BalanceText), RenovateUI.count(have)));
        bool any = false;
        for (int i = 0; i < Rows; i++)
        {
            var row = card == null ? null : OptionsUI.descendant(card, "item" + i);
            bool shown = i < list.Count;
            row?.GameObject.SetActive(shown);
            if (!shown) continue;
            var item = list[i];
            set("name" + i, ItemTexts.TryGetValue(item.id, out var ids) ? text(ids.name) : item.id);
            set("level" + i, text(LevelText) + " " + item.level.ToString(CultureInfo.InvariantCulture));
            set("effect" + i, effect(item));
            set("buyText" + i, item.isMax ? text(MaxText) : text(BuyText));
            set("price" + i, item.isMax ? "" : RenovateUI.count(item.price));
            bool can = gm != null && !item.isMax && gm.renovation.canBuy(item.id);
            any |= can;
            var b = i < buyButtons.Count ? buyButtons[i] : null;
            if (b != null)
            {
                b.Interactable = can;
                var grey = can ? Color.White : Game.UI.UiKit.DisabledText;
                if (labels.TryGetValue("buyText" + i, out var bt)) bt.Color = grey;
                if (labels.TryGetValue("price" + i, out var pt)) pt.Color = grey;
                if (OptionsUI.descendant(b.Transform, "priceIcon") is { } icon) icon.GameObject.SetActive(!item.isMax);
            }
        }
        if (labels.TryGetValue("nothingTxt", out var note))
        {
            note.Text = text(NothingText);
            note.GameObject.SetActive(!any);
        }
    }
}

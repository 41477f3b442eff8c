using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The statistics dialog: play time, gold earned, items sold, levels gained, lines unlocked and boosts
/// taken, read from the statistics keeper and refreshed every second while open. Its card is built by the
/// layouts (<see cref="buildCard"/>), again whenever the reading direction of the language changed.
/// </summary>
public class StatsUI : BaseUI
{
    public const int TitleText = 738;
    /// <summary>The rows: their name in the card and their text id.</summary>
    public static readonly (string name, int text)[] Rows =
    {
        ("playTime", 750), ("goldEarned", 751), ("itemsSold", 752), ("levelsGained", 753), ("linesUnlocked", 754), ("boostsTaken", 755),
    };

    static StatsUI? inst { get => Single<StatsUI>.Value; set => Single<StatsUI>.Value = value; }
    public static StatsUI? getInst() => inst;

    public Func<Transform, bool, Transform>? buildCard;

    Transform? card;
    bool? builtRtl;
    readonly Dictionary<string, Label> labels = new();

    /// <summary>The one call that opens the dialog (for the settings dialog).</summary>
    public static void openDialog() => inst?.open();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    public void open()
    {
        bool rtl = OptionsUI.rightToLeft;
        if (card == null || builtRtl != rtl)
        {
            if (card != null) GameObject.Destroy(card.GameObject);
            labels.Clear();
            card = buildCard?.Invoke(Transform, rtl);
            builtRtl = rtl;
            if (card != null)
            {
                foreach (var label in card.GameObject.GetComponentsInChildren<Label>(true)) labels.TryAdd(label.GameObject.Name, label);
                OptionsUI.descendant(card, "closeBtn")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
                {
                    MusicControl.getInst()?.playSound(soundType.buttonClick);
                    close();
                });
            }
        }
        GameObject.SetActive(true);
        refresh();
        CancelInvoke(refresh);
        InvokeRepeating(refresh, 1f, 1f);
    }

    public void close()
    {
        CancelInvoke(refresh);
        GameObject.SetActive(false);
    }

    protected override void onBack() => close();

    static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    /// <summary>The shown value of each row, by row name.</summary>
    public string value(string row) => labels.TryGetValue(row + "Value", out var l) ? l.Text : "";

    public void refresh()
    {
        if (labels.TryGetValue("title", out var title)) title.Text = text(TitleText);
        var s = StatsKeeper.getInst()?.stats ?? new PlayStats();
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        foreach (var (name, id) in Rows)
        {
            if (labels.TryGetValue(name + "Label", out var l)) l.Text = text(id);
            if (!labels.TryGetValue(name + "Value", out var v)) continue;
            v.Text = name switch
            {
                "playTime" => AwaySummary.duration((int)Math.Min(int.MaxValue, s.playSeconds), text),
                "goldEarned" => gm?.getUnitOnePointString(s.goldEarned.Value) ?? s.goldEarned.ToString(),
                "itemsSold" => s.itemsSold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                "levelsGained" => s.levelsGained.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "linesUnlocked" => s.linesUnlocked.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => s.boostsTaken.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }
    }
}

using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The statistics dialog: play time, gold earned, items sold, levels gained, lines unlocked and boosts
/// taken, read from the statistics keeper and refreshed every second while open. Its card is built by the
/// layouts (<see cref="buildCard"/>), again whenever the reading direction of the language changed.
/// </summary>
public class StatsUI : CardDialog
{
    public const int TitleText = 738;
    /// <summary>The rows: their name in the card and their text id.</summary>
    public static readonly (string name, int text)[] Rows =
    {
        ("playTime", 750), ("goldEarned", 751), ("itemsSold", 752), ("levelsGained", 753), ("linesUnlocked", 754), ("boostsTaken", 755),
    };

    static StatsUI? inst { get => Single<StatsUI>.Value; set => Single<StatsUI>.Value = value; }
    public static StatsUI? getInst() => inst;

    /// <summary>The one call that opens the dialog (for the settings dialog).</summary>
    public static void openDialog() => inst?.open();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    public override void open()
    {
        base.open();
        CancelInvoke(refresh);
        InvokeRepeating(refresh, 1f, 1f);
    }

    public override void close()
    {
        CancelInvoke(refresh);
        base.close();
    }

    /// <summary>The shown value of each row, by row name.</summary>
    public string value(string row) => labels.TryGetValue(row + "Value", out var l) ? l.Text : "";

    public override void refresh()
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

using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// The renovation: once line 40 runs, the player may trade the factory (its lines, their tracks and the
/// gold on hand) for blueprints, and spend blueprints in the workshop (<see cref="RenovationShop"/>) on
/// permanent upgrades. Level, tutorial, options, statistics and the bonuses stay. One per game state
/// (<see cref="GameMgr.renovation"/>); its saved part is <see cref="record"/>, which the archive manager
/// keeps in the side file beside the archive. The formulas of the game state read the effects here.
/// </summary>
public sealed class Renovation
{
    /// <summary>The line whose opening makes a renovation available.</summary>
    public const int LastLine = 40;

    readonly GameMgr gm;
    public RenovationRecord record { get; private set; }

    /// <summary>The blueprints or the workshop changed (a buy, a renovation, the state built).</summary>
    public event Action? changed;
    /// <summary>A renovation became available (line 40 opened) or stopped being (the factory was traded).</summary>
    public event Action<bool>? availableChanged;
    /// <summary>A renovation was done for the given blueprints; the scene "game" is opened again right after.</summary>
    public event Action<long>? renovated;

    public Renovation(GameMgr gm, RenovationRecord record)
    {
        this.gm = gm;
        this.record = record;
        gm.lineOpened += id => { if (id == LastLine) availableChanged?.Invoke(true); };
    }

    // ---- what the screen reads -----------------------------------------------------------------

    public bool available => gm.getEngineInfo(LastLine) is { state: 2 };
    public long blueprints => record.blueprints;
    public int renovations => record.renovations;
    /// <summary>Whether the player has renovated at least once (the rules of a renovated run apply).</summary>
    public bool hasRenovated => record.renovations > 0;

    /// <summary>The blueprints a renovation would give now; 0 while line 40 is not open.</summary>
    public long gainNow => available ? RenovationRule.blueprintsFor(RenovationRule.worth(gm)) : 0;

    /// <summary>True once after a renovation, in the scene opened for the new run, with the blueprints it gave.</summary>
    public bool takeCelebration(out long gain)
    {
        gain = record.celebration ?? 0;
        if (record.celebration == null) return false;
        record.celebration = null;
        return true;
    }

    /// <summary>
    /// Keeps the running super acceleration's <paramref name="seconds"/> left for the factory of the new
    /// run (the renovation opens the scene again, which would end it); the next event panel takes them.
    /// </summary>
    public void carrySuperAcceleration(float seconds)
    {
        if (seconds > 0) record.superSecondsLeft = seconds;
    }

    /// <summary>True once, in the scene opened for the new run, with the super acceleration's seconds left.</summary>
    public bool takeSuperAcceleration(out float seconds)
    {
        seconds = record.superSecondsLeft ?? 0;
        if (record.superSecondsLeft == null) return false;
        record.superSecondsLeft = null;
        return true;
    }

    public IReadOnlyList<RenovationShop.ShopItem> items
    {
        get
        {
            var list = new List<RenovationShop.ShopItem>(RenovationShop.Kinds.Length);
            foreach (var k in RenovationShop.Kinds)
            {
                int lv = record.levelOf(k.id);
                list.Add(new RenovationShop.ShopItem(k.id, lv, k.maxLevel, k.priceAt(lv), effectAt(k, lv), effectAt(k, Math.Min(lv + 1, k.maxLevel))));
            }
            return list;
        }
    }

    /// <summary>The number an item's effect text shows at a level (percent, hours, lines or belt levels).</summary>
    public static double effectAt(RenovationShop.Kind k, int level) => k.id switch
    {
        RenovationShop.HeadStart => 1 + level * k.step,
        RenovationShop.Offline => Math.Round((AwaySummary.PlainCapSeconds + level * k.step * 3600) / 3600.0, 1),
        _ => level * k.step,
    };

    public bool canBuy(string id) => RenovationShop.find(id) is { } k && record.levelOf(id) < k.maxLevel && record.blueprints >= k.priceAt(record.levelOf(id));

    /// <summary>Buys the next level of an item when the blueprints cover it, and saves the side file at once.</summary>
    public bool buy(string id)
    {
        if (!canBuy(id)) return false;
        var k = RenovationShop.find(id)!;
        int lv = record.levelOf(id);
        long price = k.priceAt(lv);
        record.blueprints -= price;
        record.setLevel(id, lv + 1);
        Log.Info($"renovation: bought {id} level {lv + 1} for {price} blueprints ({record.blueprints} left)");
        ArchiveMgr.getInst()?.SaveRenovation();
        gm.shopBought(id);
        changed?.Invoke();
        return true;
    }

    // ---- the effects, as the formulas read them -----------------------------------------------

    int level(string id) => record.levelOf(id);
    double step(string id) => RenovationShop.find(id)!.step;

    /// <summary>Percent added to every sale (and so to the offline rate).</summary>
    public int salePercent => (int)(level(RenovationShop.Sale) * step(RenovationShop.Sale));
    /// <summary>Percent off every track upgrade.</summary>
    public int trackDiscountPercent => (int)(level(RenovationShop.CheapTracks) * step(RenovationShop.CheapTracks));
    /// <summary>Percent added to the level-up and statue rewards.</summary>
    public int rewardPercent => (int)(level(RenovationShop.Rewards) * step(RenovationShop.Rewards));
    /// <summary>Percent added to the length of the bonus boosts.</summary>
    public int boostPercent => (int)(level(RenovationShop.Boosts) * step(RenovationShop.Boosts));
    /// <summary>Longest plain absence the offline earnings pay.</summary>
    public int offlineCapSeconds => AwaySummary.PlainCapSeconds + (int)(level(RenovationShop.Offline) * step(RenovationShop.Offline) * 3600);
    /// <summary>Lines running right after a renovation (1 without the head start).</summary>
    public int startLines => Math.Min(LastLine - 1, 1 + (int)(level(RenovationShop.HeadStart) * step(RenovationShop.HeadStart)));
    /// <summary>Belt level a new line starts with.</summary>
    public int startBeltLevel => Math.Min(100, 1 + (int)(level(RenovationShop.Belts) * step(RenovationShop.Belts)));

    /// <summary>Seconds a bonus of <paramref name="seconds"/> lasts with the boosts item.</summary>
    public int boostSeconds(int seconds) => seconds + seconds * boostPercent / 100;

    /// <summary>Gold it costs to open line <paramref name="id"/>: nothing before the first renovation (the level opens it), then <see cref="Economy.lineUnlockPrice"/>.</summary>
    public Gold lineCost(int id) => record.renovations == 0 ? Gold.Zero : Economy.lineUnlockPrice(id);

    // ---- the renovation ------------------------------------------------------------------------

    /// <summary>
    /// Trades the factory for <see cref="gainNow"/> blueprints: the side file is written first (marked
    /// as a reset in progress), then the factory is reset and the archive saved, then the mark is
    /// cleared; the scene "game" is opened again on the new factory. False, with nothing changed, when
    /// line 40 is not open or the side file cannot be written.
    /// </summary>
    public bool renovate()
    {
        if (!available)
        {
            Log.Warn("renovation refused: line 40 is not open");
            return false;
        }
        long gain = gainNow;
        var before = record.copy();
        record.blueprints += gain;
        record.earned += gain;
        record.renovations += 1;
        record.resetPending = true;
        var mgr = ArchiveMgr.getInst();
        if (mgr != null && !mgr.SaveRenovation())
        {
            record = before;
            Log.Error("renovation refused: its file cannot be written; the factory stays as it is");
            return false;
        }
        finishReset();
        Log.Info($"renovation {record.renovations}: the factory traded for {gain} blueprints ({record.blueprints} on hand)");
        // the archive save clears the mark once the reset factory is on disk (and writes the side file
        // again); when it fails, the mark stays and the next start finishes the reset
        if (mgr != null) mgr.SaveArchive();
        else record.resetPending = false;
        record.celebration = gain;
        renovated?.Invoke(gain);
        availableChanged?.Invoke(false);
        changed?.Invoke();
        if (mgr != null && SceneManager.ActiveSceneName == SceneNames.Game) SceneManager.LoadScene(SceneNames.Game);
        return true;
    }

    /// <summary>The factory of a new run: the head start's lines running (their belts at the start level), no gold.</summary>
    internal void finishReset() => gm.resetFactory(startLines);

    /// <summary>Called by the game state when it is built: a renovation cut short finishes its reset.</summary>
    internal void settle()
    {
        if (!record.resetPending) return;
        Log.Warn("renovation: the last renovation was cut short; finishing the factory's reset");
        finishReset();
        // the mark goes once the reset factory is written (the archive manager's save clears it)
        if (ArchiveMgr.getInst() == null) record.resetPending = false;
    }

    internal void raiseChanged() => changed?.Invoke();
}

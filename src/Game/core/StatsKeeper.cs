using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// Owns the statistics of the running game (<see cref="PlayStats"/>): counts what it is told (wired in
/// the layouts to the game state's and the column's events), adds play time while the application runs,
/// and writes the side file whenever the archive is written: on pause, on quit and every 30 s of play.
/// </summary>
public class StatsKeeper : Component
{
    static StatsKeeper? inst { get => Single<StatsKeeper>.Value; set => Single<StatsKeeper>.Value = value; }
    public static StatsKeeper? getInst() => inst;

    public PlayStats stats = new();
    /// <summary>The side file; set before the object starts (the test archive has a file of its own).</summary>
    public string path = PlayStats.PathFor(false);
    float sinceSave;

    protected override void Awake()
    {
        inst = this;
        stats = PlayStats.Load(path);
    }

    protected override void OnDestroy()
    {
        if (inst == this)
        {
            stats.Save(path);
            inst = null;
        }
    }

    // ---- what it is told ---------------------------------------------------------------------

    public void countGold(Gold amount) => stats.goldEarned.Add(amount);
    public void countGold(GoldTally amount) => stats.goldEarned.AddProduct(amount, 1);
    public void countSold(int items) => stats.itemsSold += Math.Max(0, items);
    public void countLevel() => stats.levelsGained++;
    public void countLine() => stats.linesUnlocked++;
    public void countBoost() => stats.boostsTaken++;

    /// <summary>Has the keeper follow the game state: credits, level-ups, unlocked lines, boosts.</summary>
    public void follow(GameMgr gm)
    {
        gm.goldEarned += countGold;
        gm.goldEarnedTally += countGold;
        gm.levelChanged += _ => countLevel();
        gm.lineOpened += _ => countLine();
        gm.boostTaken += _ => countBoost();
    }

    // ---- time and saving -----------------------------------------------------------------------

    protected override void Update()
    {
        if (Application.IsPaused) return;
        stats.playSeconds += Time.UnscaledDeltaTime;
        sinceSave += Time.UnscaledDeltaTime;
        if (sinceSave >= ArchiveMgr.AutoSaveSeconds) saveNow();
    }

    public void saveNow()
    {
        sinceSave = 0;
        stats.Save(path);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) saveNow();
    }

    protected override void OnApplicationQuit() => saveNow();
}

using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// Owns the statistics of the running game (<see cref="PlayStats"/>): counts what it is told (wired in
/// the layouts to the game state's and the column's events), adds play time while the application runs,
/// and writes the side file whenever the archive is written: on pause, on quit and every 30 s of play.
/// The periodic write is made off the frame: the counters are copied on it and the keeper's writer thread
/// (made with the keeper) encodes and writes the copy, so the frame allocates nothing; the pause and quit
/// writes wait for it and are made there and then.
/// </summary>
public class StatsKeeper : Component
{
    static StatsKeeper? inst { get => Single<StatsKeeper>.Value; set => Single<StatsKeeper>.Value = value; }
    public static StatsKeeper? getInst() => inst;

    public PlayStats stats = new();
    /// <summary>The side file; set before the object starts (the test archive has a file of its own).</summary>
    public string path = PlayStats.PathFor(false);
    float sinceSave;
    /// <summary>What is written: a copy of <see cref="stats"/> taken for each write (its failed saves are the keeper's).</summary>
    readonly PlayStats written = new();
    /// <summary>Held while <see cref="written"/> is copied into for a write made there and then, or written.</summary>
    readonly object writing = new();
    /// <summary>1 while a periodic write is handed over or running.</summary>
    int queued;
    /// <summary>Guards <see cref="pending"/> and <see cref="stopping"/>, which the writer thread waits on.</summary>
    readonly object gate = new();
    bool pending, stopping;
    Thread? writer;

    /// <summary>Periodic writes handed to the writer thread so far.</summary>
    public int periodicSaves { get; private set; }

    protected override void Awake()
    {
        inst = this;
        stats = PlayStats.Load(path);
        var context = EngineContext.Current;
        writer = new Thread(() => WriteLoop(context)) { IsBackground = true, Name = "statistics writer" };
        writer.Start();
    }

    /// <summary>The writer thread: each periodic write, in the keeper's engine context (its log lines), until the keeper goes.</summary>
    void WriteLoop(EngineContext context)
    {
        using var entered = context.Enter();
        while (true)
        {
            lock (gate)
            {
                while (!pending && !stopping) Monitor.Wait(gate);
                if (!pending) return;
                pending = false;
            }
            try { lock (writing) written.Save(path); }
            finally { Volatile.Write(ref queued, 0); }
        }
    }

    protected override void OnDestroy()
    {
        if (inst == this)
        {
            saveNow();
            inst = null;
        }
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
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
        if (sinceSave >= ArchiveMgr.AutoSaveSeconds) saveInBackground();
    }

    /// <summary>The periodic write: the counters copied here, written on the writer thread; one still running puts it off to the next frame.</summary>
    void saveInBackground()
    {
        if (writer == null || Volatile.Read(ref queued) != 0) return;
        sinceSave = 0;
        // no write is running (the flag is clear, and only this thread sets it), so the copy needs no lock
        written.CopyFrom(stats);
        Volatile.Write(ref queued, 1);
        lock (gate)
        {
            pending = true;
            Monitor.Pulse(gate);
        }
        periodicSaves++;
    }

    /// <summary>Waits until the periodic write handed to the writer thread, if any, is on disk.</summary>
    public void waitForWrite() => SpinWait.SpinUntil(() => Volatile.Read(ref queued) == 0);

    /// <summary>Writes the counters now, after a periodic write still running.</summary>
    public void saveNow()
    {
        sinceSave = 0;
        lock (writing)
        {
            written.CopyFrom(stats);
            written.Save(path);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) saveNow();
    }

    protected override void OnApplicationQuit() => saveNow();
}

using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// The game state of the scene "game": gold, experience, level, the line records, the running
/// bonuses and the counters, with the offline-time bookkeeping. The saved record (<see cref="progress"/>)
/// is the live state: the fields below read and write it, so the archive manager writes what is played
/// without a copy. Gold and experience change many times a second and are running totals, written into
/// the record as text when it is saved (<see cref="save"/>).
/// </summary>
public partial class GameMgr : Component
{
    static GameMgr? inst { get => Single<GameMgr>.Value; set => Single<GameMgr>.Value = value; }

    /// <summary>The game state of the running scene "game".</summary>
    public static GameMgr getInst() => inst ?? throw new InvalidOperationException("GameMgr is not created yet");

    /// <summary>True while a game state exists (the scene "game" is up).</summary>
    public static bool hasInst => inst != null;

    /// <summary>Longest absence counted, in seconds (about 31 years): keeps the sums below in range.</summary>
    public const int MaxOfflineSecond = 1_000_000_000;

    /// <summary>The saved progress, which this state owns and changes in place.</summary>
    public Archive progress { get; private set; } = new();

    /// <summary>The renovation and its workshop (its record lives in the side file beside the archive).</summary>
    public Renovation renovation => renovationOwner ??= new Renovation(this, new RenovationRecord());
    Renovation? renovationOwner;

    /// <summary>The player's options in this game, read from the preferences when the state is made.</summary>
    public GameOptions options { get; set; } = new();

    public int level { get => progress.level; set => progress.level = value; }
    /// <summary>Highest level: the row count of the level table.</summary>
    public int maxLevel;
    public LevelInfo? curLevelInfo;
    /// <summary>Gold on hand, never below 0.</summary>
    public Gold gold { get => goldTotal.Value; set => goldTotal.Value = value; }
    /// <summary>Experience still needed to finish the level, never below 0.</summary>
    public Gold needExp { get => expTotal.Value; set => expTotal.Value = value; }
    // Sales change these many times a second: kept as running totals, they take large amounts
    // without making a new number each time.
    GoldTally goldTotal = new(), expTotal = new();
    /// <summary>Experience of the whole current level.</summary>
    public Gold maxExp;
    /// <summary>Unit of the level bar: the level row's expUnit.</summary>
    public int expUnit;
    /// <summary>Line records by id, in insertion order.</summary>
    public Dictionary<int, EngineInfo> engineDic => progress.engineDic ??= new();
    /// <summary>Running bonuses in creation order.</summary>
    public List<EventBuffInfo> buffLst => progress.buffLst ??= new();
    /// <summary>Highest unlocked line.</summary>
    public int maxUnlockEngineID = 1;
    public int loginNum { get => progress.loginNum; set => progress.loginNum = value; }
    /// <summary>Local clock ticks of the last save or offline check.</summary>
    public long lastOffLineTime { get => progress.lastOffLineTime; set => progress.lastOffLineTime = value; }
    /// <summary>Seconds of the last absence.</summary>
    public int offLineSecond;
    /// <summary>Seconds of the last absence plus the part the ads bonus covered.</summary>
    public int offLineBuffSecond;
    /// <summary>Seconds played at the current level (the saved record keeps the value it was read with).</summary>
    public float lvOnlineTime;
    public int guideIndex { get => progress.guideIndex; set => progress.guideIndex = value; }
    public int useBuffNum { get => progress.useBuffNum; set => progress.useBuffNum = value; }
    public bool secretAgree { get => progress.secretAgree; set => progress.secretAgree = value; }
    public string dailyBoostDay { get => progress.dailyBoostDay; set => progress.dailyBoostDay = value ?? ""; }
    public int virusAccelerateNum { get => progress.virusAccelerateNum; set => progress.virusAccelerateNum = value; }
    public int productivityAccelerateNum { get => progress.productivityAccelerateNum; set => progress.productivityAccelerateNum = value; }
    public int mysteriousGiftNum { get => progress.mysteriousGiftNum; set => progress.mysteriousGiftNum = value; }
    public int superAccelerateNum { get => progress.superAccelerateNum; set => progress.superAccelerateNum = value; }
    public int mysteriousStatueNum { get => progress.mysteriousStatueNum; set => progress.mysteriousStatueNum = value; }
    public bool isEvaluate { get => progress.isEvaluate; set => progress.isEvaluate = value; }
    public string preAutoOpenEvaluateTime { get => progress.preAutoOpenEvaluateTime ?? ""; set => progress.preAutoOpenEvaluateTime = value; }
    public int rejectEvaluateNum { get => progress.rejectEvaluateNum; set => progress.rejectEvaluateNum = value; }
    /// <summary>Dragging the column is allowed.</summary>
    public bool canControl = true;
    /// <summary>Drags since the last pause report.</summary>
    public int dragNum;
    /// <summary>Single-level upgrade requests since the last pause report.</summary>
    public int upEngineNum;
    /// <summary>Seconds since the state started running.</summary>
    public int playTime;

    // ---- what the state tells the others ------------------------------------------------------

    /// <summary>The level rose; the argument is the new level.</summary>
    public event Action<int>? levelChanged;
    /// <summary>Line id got its record: it is revealed and opens at the given player level.</summary>
    public event Action<int, int>? lineRevealed;
    /// <summary>Line id was unlocked.</summary>
    public event Action<int>? lineOpened;
    /// <summary>A track of line id was upgraded (or an upgrade was attempted): the line refreshes.</summary>
    public event Action<int, BeltUpType>? lineUpgraded;
    /// <summary>This is the first run: the state was set up for a new player.</summary>
    public event Action? firstRun;
    /// <summary>The first start of a day, the given number of whole days after the archive was made (0..7).</summary>
    public event Action<int>? dailyLogin;
    /// <summary>The play timer reached <see cref="Config.startEvaluateTime"/>: a waiting rating prompt may open.</summary>
    public event Action? evaluateTimeReached;
    /// <summary>The application came back from the background and the absence was measured.</summary>
    public event Action? resumed;

    /// <summary>Gold was credited (a sale, a reward); the argument is the positive amount.</summary>
    public event Action<Gold>? goldEarned;
    /// <summary>Gold was credited as a running total (the hidden lines' estimate); read it at once, it is reused.</summary>
    public event Action<GoldTally>? goldEarnedTally;
    /// <summary>A boost was taken: an event's bonus counted by <see cref="addBuffNum"/>, or the ads bonus.</summary>
    public event Action<gameEventType>? boostTaken;

    /// <summary>A single-level upgrade button was pressed on line id, track type.</summary>
    public event Action<int, BeltUpType>? beltUpBtnEvent;

    /// <summary>The language column changed; listeners re-read their texts. Raised through <see cref="sendLanguageEvent"/>.</summary>
    public event Action<string>? languageEvent;

    /// <summary>The level table the state was built with.</summary>
    public LevelData levelData = new();

    /// <summary>Whole days since the archive's birth day last sent as a daily login report, or -1.</summary>
    internal int lastLoginReportDays = -1;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnCloned(Component original)
    {
        // a copy counts on totals of its own, starting where the original's stand
        goldTotal = new GoldTally(goldTotal.Value);
        expTotal = new GoldTally(expTotal.Value);
        barTally = new GoldTally();
        barSource = null;
    }

    protected override void Awake()
    {
        var data = GameDataMgr.getInst();
        if (data == null || data.levelData == null || data.unitData == null)
        {
            Log.Error(">>>>>>>>>>>>>>>gameMgr the tables are not loaded");
            inst = this;
            return;
        }
        var archiveMgr = ArchiveMgr.getInst();
        build(archiveMgr?.curArchive, data.levelData, data.unitData, archiveMgr?.takeRenovation());
    }

    protected override void Start()
    {
        playTime = 0;
        InvokeRepeating(playTimerTick, 1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void OnApplicationFocus(bool hasFocus) => Log.Info(">>>>>>>>>>>>>>>gameMgr isfocus:" + (hasFocus ? "True" : "False"));

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(">>>>>>>>>>>>>>>gameMgr Pause:" + (paused ? "True" : "False"));
        if (paused) return;
        setOfflineSecond();
        resumed?.Invoke();
    }

    protected override void OnApplicationQuit() => Log.Info(">>>>>>>>>>>>>>>gameMgr quit");

    /// <summary>One tick a second of game time; at <see cref="Config.startEvaluateTime"/> a waiting rating prompt opens.</summary>
    void playTimerTick()
    {
        playTime += 1;
        if (playTime == Config.startEvaluateTime) evaluateTimeReached?.Invoke();
    }

    /// <summary>Has the column follow this state: revealed lines appear, upgraded lines refresh.</summary>
    public void connect(ILineColumn column)
    {
        lineRevealed += column.unlockEngine;
        lineUpgraded += column.updateEngine;
    }

    // ---- building the state -------------------------------------------------------------------

    /// <summary>
    /// Takes the archive as the live progress and builds the rest from it and the tables: first-run
    /// set-up or login days, then the offline time. A missing archive is replaced by a fresh one.
    /// </summary>
    public void build(Archive? archive, LevelData levels, UnitData units, RenovationRecord? renovationRecord = null)
    {
        inst = this;
        unitLst = units.unitAllData;
        levelData = levels;
        if (archive == null)
        {
            Log.Warn(">>>>>>>>>>>>>>>gameMgr no archive, starting a new one");
            archive = new Archive { birthDay = GameDataUtils.getCurDayString() };
            if (ArchiveMgr.getInst() is { curArchive: null } archiveMgr) archiveMgr.curArchive = archive;
        }
        progress = archive;
        archive.engineDic ??= new Dictionary<int, EngineInfo>();
        archive.buffLst ??= new List<EventBuffInfo>();
        archive.dailyBoostDay ??= "";
        archive.preAutoOpenEvaluateTime ??= "";

        gold = ParseAmount(archive.gold, "gold");
        needExp = ParseAmount(archive.needExp, "needExp");
        lvOnlineTime = archive.lvOnlineTime;
        settleLevel(levels);
        renovationOwner = new Renovation(this, renovationRecord ?? new RenovationRecord());
        renovation.settle();

        maxUnlockEngineID = 1;
        foreach (var info in engineDic.Values)
            if (info.state == 2 && info.id > maxUnlockEngineID) maxUnlockEngineID = info.id;

        countLogin();
        setOfflineSecond();
        renovation.raiseChanged();
    }

    /// <summary>
    /// The factory of a new run after a renovation: every line record and the gold on hand go; lines
    /// 1..<paramref name="lines"/> start running (new records, belts at the workshop's start level) and the
    /// line after them is revealed.
    /// Level, experience, tutorial, counters and bonuses stay.
    /// </summary>
    internal void resetFactory(int lines)
    {
        engineDic.Clear();
        gold = Gold.Zero;
        lines = Math.Clamp(lines, 1, Renovation.LastLine - 1);
        for (int id = 1; id <= lines; id++) createEngineInfo(id).state = 2;
        // the next line is revealed (its unlock panel asks its price): the level has passed it already
        createEngineInfo(lines + 1);
        maxUnlockEngineID = lines;
    }

    /// <summary>Counts the changes of the sale prices' rule (a workshop item): a line keeps its price until this moves.</summary>
    public int priceVersion { get; private set; }

    /// <summary>A workshop item was bought: every line refreshes its prices and values.</summary>
    internal void shopBought(string id)
    {
        priceVersion++;
        foreach (var info in engineDic.Values.ToList())
        {
            lineUpgraded?.Invoke(info.id, BeltUpType.earn);
            lineUpgraded?.Invoke(info.id, BeltUpType.productivity);
            lineUpgraded?.Invoke(info.id, BeltUpType.beltSpeed);
        }
    }

    /// <summary>The level row of the saved level; a level the table lacks is brought into its range.</summary>
    void settleLevel(LevelData levels)
    {
        maxLevel = levels.allData.Count;
        if (maxLevel == 0) throw new InvalidOperationException("the level table has no rows");
        curLevelInfo = levels.getConfigByLv(level);
        if (curLevelInfo == null)
        {
            int clamped = Math.Clamp(level, 1, maxLevel);
            Log.Error($">>>>>>>>>>>>>>>gameMgr level {level} has no row in the level table, using level {clamped}");
            level = clamped;
            curLevelInfo = levels.getConfigByLv(level) ?? levels.allData[0];
            level = curLevelInfo.level;
        }
        maxExp = curLevelInfo.getExp();
        expUnit = curLevelInfo.expUnit;
    }

    /// <summary>One more run: a first run sets up a new player, a later one counts the login day.</summary>
    void countLogin()
    {
        var archive = progress;
        bool first = loginNum == 0;
        loginNum += 1;
        var today = GameDataUtils.getCurDayString();
        if (first)
        {
            gold = Gold.Zero;
            lastOffLineTime = GameDataUtils.getCurTicks();
            needExp = maxExp;
            createEngineInfo(1).state = 2;
            firstRun?.Invoke();
            archive.preLoginDay = today;
            archive.loginDay = 1;
            return;
        }
        if (today != archive.preLoginDay)
        {
            archive.loginDay += 1;
            if (GameDataUtils.tryGetDaysSince(archive.birthDay, out int days) && days is >= 0 and <= 7)
            {
                lastLoginReportDays = days;
                dailyLogin?.Invoke(days);
            }
        }
        archive.preLoginDay = today;
    }

    static Gold ParseAmount(string? text, string what)
    {
        if (Gold.TryParse(text, out var v)) return v;
        Log.Error($">>>>>>>>>>>>>>>gameMgr archive {what} \"{text}\" is not a whole number, using 0");
        return Gold.Zero;
    }

    /// <summary>
    /// The progress ready to be written: gold and experience put into it as text, the save time stamped.
    /// The record returned is the live one.
    /// </summary>
    public Archive save()
    {
        progress.gold = gold.ToString();
        progress.needExp = needExp.ToString();
        lastOffLineTime = GameDataUtils.getCurTicks();
        Log.Info(">>>>>>>>>>>>>save finish");
        return progress;
    }

    /// <summary>Counts the changes of the gold on hand: a reader may keep what it made of the gold until this moves.</summary>
    public int goldVersion => goldTotal.Version;

    /// <summary>Hashes of the gold and experience totals (a replay compares them with the recording's).</summary>
    public (uint gold, uint exp) fingerprints => (goldTotal.Fingerprint(), expTotal.Fingerprint());

    /// <summary>Copies the gold on hand into <paramref name="into"/> (nothing allocated).</summary>
    public void copyGoldTo(GoldTally into) => into.CopyFrom(goldTotal);

    /// <summary>Copies gold and experience into the given totals without making an amount of either (a copy of the progress taken on the frame).</summary>
    public void copyAmountsTo(GoldTally goldCopy, GoldTally needExpCopy)
    {
        goldCopy.Set(Gold.Zero);
        goldCopy.AddProduct(goldTotal, 1);
        needExpCopy.Set(Gold.Zero);
        needExpCopy.AddProduct(expTotal, 1);
    }

    // ---- gold, experience, levels -------------------------------------------------------------

    /// <summary>gold += num, clamped at 0; a positive amount with <paramref name="exp"/> also counts as experience.</summary>
    public void addGold(Gold num, bool exp)
    {
        goldTotal.Add(num);
        if (goldTotal.Sign < 0) goldTotal.Value = Gold.Zero;
        if (num.Sign > 0) goldEarned?.Invoke(num);
        if (num.Sign > 0 && exp)
        {
            // the same as addExp(-num)
            expTotal.Subtract(num);
            if (expTotal.Sign < 0) expTotal.Value = Gold.Zero;
        }
    }

    /// <summary>The same as <see cref="addGold(Gold, bool)"/> with a running total (makes no amount of it).</summary>
    public void addGold(GoldTally num, bool exp)
    {
        goldTotal.AddProduct(num, 1);
        if (goldTotal.Sign < 0) goldTotal.Value = Gold.Zero;
        if (num.Sign > 0) goldEarnedTally?.Invoke(num);
        if (num.Sign > 0 && exp)
        {
            expTotal.AddProduct(num, -1);
            if (expTotal.Sign < 0) expTotal.Value = Gold.Zero;
        }
    }

    /// <summary>needExp += num, clamped at 0: pass a negative amount to earn experience.</summary>
    public void addExp(Gold num)
    {
        needExp += num;
        if (needExp.Sign < 0) needExp = Gold.Zero;
    }

    /// <summary>Spends <paramref name="num"/> when the gold covers it.</summary>
    public bool buy(Gold num)
    {
        if (gold - num < Gold.Zero) return false;
        gold -= num;
        return true;
    }

    /// <summary>Whether the gold on hand covers <paramref name="num"/> (compared in place: the panels ask several times a second).</summary>
    public bool canBuy(Gold num) => goldTotal.CompareTo(num) >= 0;

    public bool canUpLevel() => level < maxLevel && needExp <= Gold.Zero;

    /// <summary>The free level-up is offered above level 11 on every fourth level.</summary>
    public bool canAdsUpLevel() => level > 11 && level % 4 == 0;

    /// <summary>
    /// Raises the level by one when the experience is complete, and reveals at most one line: the
    /// new level's own, or else the first of the next two levels' lines that has no record yet.
    /// </summary>
    public bool upGradeLevel()
    {
        if (!canUpLevel()) return false;
        var row = levelData.getConfigByLv(level + 1);
        if (row == null)
        {
            Log.Error($">>>>>>>>>>>>>>>gameMgr level {level + 1} has no row in the level table");
            return false;
        }
        level += 1;
        curLevelInfo = row;
        maxExp = row.getExp();
        needExp = maxExp;
        expUnit = row.expUnit;

        if (row.unlockBeltID > 0 && !engineDic.ContainsKey(row.unlockBeltID))
        {
            createEngineInfo(row.unlockBeltID);
            lineRevealed?.Invoke(row.unlockBeltID, level);
        }
        else
        {
            for (int ahead = 1; ahead <= 2; ahead++)
            {
                var next = levelData.getConfigByLv(level + ahead);
                if (next == null) break;
                if (next.unlockBeltID > 0 && !engineDic.ContainsKey(next.unlockBeltID))
                {
                    createEngineInfo(next.unlockBeltID);
                    lineRevealed?.Invoke(next.unlockBeltID, level + ahead);
                    break;
                }
            }
        }
        lvOnlineTime = 0;
        levelChanged?.Invoke(level);
        return true;
    }

    /// <summary>
    /// Level bar fill: earned over needed experience, both in whole units of the level row (the low 32
    /// bits of each, as <see cref="getIntByUnit"/> gives them). Worked out on the running total without
    /// making an amount, and again only when the experience, the level's experience or its unit changed.
    /// </summary>
    public float getUpLevelBarValue()
    {
        if (ReferenceEquals(barSource, expTotal) && barVersion == expTotal.Version && barUnit == expUnit && barMaxExp.Equals(maxExp)) return barValue;
        bool pastRange = expUnit >= PastEveryAmountUnit;
        int pow10 = expUnit <= 0 || pastRange ? 0 : 3 * expUnit;
        barTally.Set(maxExp);
        int whole = pastRange ? 0 : barTally.QuotientLowBits(pow10);
        barTally.AddProduct(expTotal, -1); // earned = maxExp - needExp
        int earned = pastRange ? 0 : barTally.QuotientLowBits(pow10);
        barValue = whole == 0 ? (expTotal.Sign <= 0 ? 1f : 0f) : (float)earned / (float)whole;
        (barSource, barVersion, barUnit, barMaxExp) = (expTotal, expTotal.Version, expUnit, maxExp);
        return barValue;
    }

    // the last bar fill and what it was worked out from
    GoldTally barTally = new();
    GoldTally? barSource;
    float barValue;
    int barVersion, barUnit;
    Gold barMaxExp;

    // ---- line records -------------------------------------------------------------------------

    /// <summary>A new record for line id: every track at 1, revealed, no videos watched.</summary>
    public EngineInfo createEngineInfo(int id)
    {
        if (engineDic.TryGetValue(id, out var existing))
        {
            Log.Warn($">>>>>>>>>>>>>>>gameMgr line {id} already has a record");
            return existing;
        }
        var info = new EngineInfo { id = id, earnLv = 1, productivityLv = 1, beltLv = renovation.startBeltLevel, state = 0, unlockAdsNum = 0 };
        engineDic.Add(id, info);
        return info;
    }

    public EngineInfo? getEngineInfo(int id) => engineDic.TryGetValue(id, out var info) ? info : null;

    /// <summary>Line id is unlocked, or the line before it has no record or is unlocked.</summary>
    public bool isCanUnlockEngine(int id)
    {
        if (getEngineInfo(id) is { state: 2 }) return true;
        var prev = getEngineInfo(id - 1);
        return prev == null || prev.state == 2;
    }

    /// <summary>Revealed and unlocked lines.</summary>
    public int getOpenEngineNum() => engineDic.Count;

    public int getCanUnlockEngineNum() => engineDic.Count;

    public int getUnlockEngineNum()
    {
        int n = 0;
        foreach (var info in engineDic.Values)
            if (info.state == 2) n++;
        return n;
    }

    public bool isMaxUnlockEngine(int id) => id == maxUnlockEngineID;

    /// <summary>Unlocks line id's record (state 2) and tells the others; false when it has no record or is unlocked already.</summary>
    public bool unlockEngineInfo(int id)
    {
        var info = getEngineInfo(id);
        if (info == null || info.state == 2) return false;
        info.state = 2;
        if (id > maxUnlockEngineID) maxUnlockEngineID = id;
        lineOpened?.Invoke(id);
        return true;
    }

    /// <summary>
    /// After line <paramref name="curbeltID"/> started: the first level row (in table order) that
    /// reveals a higher line at a level the player has reached is passed to the column. In a renovated
    /// factory the level holds no line back (each asks its price), so the next line's row is passed
    /// whatever the level: the level may be below it, for a save from an earlier table or a line 40
    /// opened early with videos.
    /// </summary>
    public void checkNextEngineCanUnlock(int curbeltID)
    {
        foreach (var row in levelData.allData)
        {
            if (row.unlockBeltID <= curbeltID) continue;
            if (row.level > level && !renovation.hasRenovated) continue;
            // after a renovation the next line gets its record here (its unlock panel then asks its
            // price), as a level-up would have made it
            if (renovation.hasRenovated && !engineDic.ContainsKey(row.unlockBeltID)) createEngineInfo(row.unlockBeltID);
            lineRevealed?.Invoke(row.unlockBeltID, row.level);
            return;
        }
    }

    /// <summary>Buys <paramref name="upLvNum"/> levels of one track for <paramref name="gold"/>, then refreshes the line.</summary>
    public void upGradeEngine(int id, BeltUpType type, int upLvNum, Gold gold)
    {
        var info = getEngineInfo(id);
        if (info == null)
        {
            Log.Warn($">>>>>>>>>>>>>>>gameMgr upgrade of line {id}, which has no record");
            return;
        }
        if (buy(gold))
        {
            switch (type)
            {
                case BeltUpType.beltSpeed: info.beltLv += upLvNum; break;
                case BeltUpType.productivity: info.productivityLv += upLvNum; break;
                default: info.earnLv += upLvNum; break;
            }
        }
        if (upLvNum == 1) upEngineNum += 1;
        lineUpgraded?.Invoke(id, type);
    }

    public void sendBeltUpBtnEvent(int id, BeltUpType type) => beltUpBtnEvent?.Invoke(id, type);

    /// <summary>Tells every listener that the language column changed.</summary>
    public void sendLanguageEvent(string text = "") => languageEvent?.Invoke(text);

    // ---- economy formulas ---------------------------------------------------------------------

    /// <summary>Price of one level of a track at level lv (<see cref="Economy.upgradeCost"/>).</summary>
    /// <summary>Price of one level of a track at level lv (<see cref="Economy.upgradeCost"/>, less the workshop's discount).</summary>
    public Gold getBeltUpNeedGold(int id, BeltUpType type, int lv)
    {
        var cost = Economy.upgradeCost(id, type, lv);
        int off = renovationOwner?.trackDiscountPercent ?? 0;
        return off == 0 ? cost : cost * (Gold)(100 - off) / (Gold)100;
    }

    /// <summary>Sale value of one finished item (<see cref="Economy.sellPrice"/>, plus the workshop's sale bonus).</summary>
    public Gold getSellPrice(int id, int lv) => withSaleBonus(Economy.sellPrice(id, lv));

    Gold withSaleBonus(Gold amount)
    {
        int bonus = renovationOwner?.salePercent ?? 0;
        return bonus == 0 ? amount : amount * (Gold)(100 + bonus) / (Gold)100;
    }

    /// <summary>Gold it costs to open line id: nothing before the first renovation, a price after it.</summary>
    public Gold lineCost(int id) => renovationOwner?.lineCost(id) ?? Gold.Zero;

    /// <summary>Raw items per minute of a line's material machine (<see cref="Economy.productivity"/>).</summary>
    public int getProductivity(int lv) => Economy.productivity(lv);

    /// <summary>Belt velocity (<see cref="Economy.beltSpeed"/>).</summary>
    public float getBeltSpeed(int lv) => Economy.beltSpeed(lv);

    /// <summary>Gold for <paramref name="times"/> seconds at the offline rate of the newest unlocked line (<see cref="Economy.offlineGold"/>).</summary>
    public Gold getOffLineGold(int times)
    {
        var line = Economy.offlineLine(engineDic.Values.ToList());
        return line == null ? Gold.Zero : withSaleBonus(Economy.offlineGold(line, times));
    }

    /// <summary>A reward of <paramref name="times"/> seconds at the offline rate (the level-up and statue rewards), plus the workshop's reward bonus.</summary>
    public Gold getRewardGold(int times)
    {
        var gold = getOffLineGold(times);
        int bonus = renovationOwner?.rewardPercent ?? 0;
        return bonus == 0 ? gold : gold * (Gold)(100 + bonus) / (Gold)100;
    }

    /// <summary>Longest plain absence the offline earnings pay (longer with the workshop's item).</summary>
    public int offlineCapSeconds => renovationOwner?.offlineCapSeconds ?? AwaySummary.PlainCapSeconds;

    // ---- bonuses ------------------------------------------------------------------------------

    /// <summary>A 60-second bonus of the three timed kinds; null (and nothing added) for any other kind.</summary>
    public EventBuffInfo? createBuff(gameEventType type)
    {
        int seconds;
        switch (type)
        {
            case gameEventType.virusAccelerate: seconds = Config.virusAccelerate_time; break;
            case gameEventType.productivityAccelerate: seconds = Config.productivityAccelerate_time; break;
            case gameEventType.mysteriousGift: seconds = Config.mysteriousGift_time; break;
            default: return null;
        }
        seconds = renovation.boostSeconds(seconds);
        var info = new EventBuffInfo { type = type, times = seconds, totalTime = seconds };
        buffLst.Add(info);
        return info;
    }

    /// <summary>An ads bonus of <paramref name="times"/> seconds.</summary>
    public EventBuffInfo createBuffByAds(int times)
    {
        var info = new EventBuffInfo { type = gameEventType.ads, times = times, totalTime = times };
        buffLst.Add(info);
        return info;
    }

    public EventBuffInfo? getEventBuffByType(gameEventType type) => buffLst.Find(b => b.type == type);

    public void removeBuff(EventBuffInfo info) => buffLst.Remove(info);

    public void addBuffNum(gameEventType type)
    {
        switch (type)
        {
            case gameEventType.virusAccelerate: virusAccelerateNum++; break;
            case gameEventType.productivityAccelerate: productivityAccelerateNum++; break;
            case gameEventType.mysteriousGift: mysteriousGiftNum++; break;
            case gameEventType.superAccelerate: superAccelerateNum++; break;
            case gameEventType.mysteriousStatue: mysteriousStatueNum++; break;
            default: return;
        }
        boostTaken?.Invoke(type);
    }

    public int getBuffNum(gameEventType type) => type switch
    {
        gameEventType.virusAccelerate => virusAccelerateNum,
        gameEventType.productivityAccelerate => productivityAccelerateNum,
        gameEventType.mysteriousGift => mysteriousGiftNum,
        gameEventType.superAccelerate => superAccelerateNum,
        gameEventType.mysteriousStatue => mysteriousStatueNum,
        _ => 0,
    };

    // ---- offline time -------------------------------------------------------------------------

    /// <summary>
    /// Measures the absence since <see cref="lastOffLineTime"/>. From 120 s on it moves the time base
    /// to now, adds the part the last ads bonus covered to <see cref="offLineBuffSecond"/>, takes the
    /// absence off every ads bonus and ends every other bonus. A shorter (or negative) absence changes
    /// nothing but the two counters.
    /// </summary>
    public void setOfflineSecond()
    {
        long now = GameDataUtils.getCurTicks();
        int s = Math.Min(GameDataUtils.getSecondsBetween(lastOffLineTime, now), MaxOfflineSecond);
        offLineSecond = s;
        offLineBuffSecond = s;
        Log.Info(">>>>>>>>>>>>>>>>>setOfflineSecond:" + s);
        if (!AwaySummary.offers(s)) return;

        for (int i = buffLst.Count - 1; i >= 0; i--)
        {
            var buff = buffLst[i];
            if (buff.type != gameEventType.ads) continue;
            offLineBuffSecond += buff.times < s ? Math.Max(0, buff.times) : s;
            break;
        }

        lastOffLineTime = now;

        for (int i = buffLst.Count - 1; i >= 0; i--)
        {
            var buff = buffLst[i];
            if (buff.type == gameEventType.ads)
            {
                buff.times -= s;
                if (buff.times < 0) buffLst.RemoveAt(i);
            }
            else
            {
                buffLst.RemoveAt(i);
            }
        }
    }
}

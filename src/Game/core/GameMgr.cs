using Beltworks.Engine;

/// <summary>
/// The game state of the scene "game": gold, experience, level, the line records, the running
/// bonuses and the counters, with the economy formulas and the offline-time bookkeeping. Built from
/// the save archive when the scene starts; <see cref="save"/> copies it back.
/// </summary>
public partial class GameMgr : Component
{
    static GameMgr? inst;

    /// <summary>The game state of the running scene "game".</summary>
    public static GameMgr getInst() => inst ?? throw new InvalidOperationException("GameMgr is not created yet");

    /// <summary>True while a game state exists (the scene "game" is up).</summary>
    public static bool hasInst => inst != null;

    /// <summary>Longest absence counted, in seconds (about 31 years): keeps the sums below in range.</summary>
    public const int MaxOfflineSecond = 1_000_000_000;

    public int level = 1;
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
    /// <summary>Line records by id, in insertion order (shared with the archive).</summary>
    public Dictionary<int, EngineInfo> engineDic = new();
    /// <summary>Running bonuses in creation order (shared with the archive).</summary>
    public List<EventBuffInfo> buffLst = new();
    /// <summary>Highest unlocked line.</summary>
    public int maxUnlockEngineID = 1;
    public int loginNum;
    /// <summary>Local clock ticks of the last save or offline check.</summary>
    public long lastOffLineTime;
    /// <summary>Seconds of the last absence.</summary>
    public int offLineSecond;
    /// <summary>Seconds of the last absence plus the part the ads bonus covered.</summary>
    public int offLineBuffSecond;
    /// <summary>Seconds played at the current level (not saved back).</summary>
    public float lvOnlineTime;
    public int guideIndex;
    public int useBuffNum;
    public bool secretAgree;
    public string dailyBoostDay = "";
    public int virusAccelerateNum;
    public int productivityAccelerateNum;
    public int mysteriousGiftNum;
    public int superAccelerateNum;
    public int mysteriousStatueNum;
    public bool isEvaluate;
    public string preAutoOpenEvaluateTime = "";
    public int rejectEvaluateNum;
    /// <summary>Dragging the column is allowed.</summary>
    public bool canControl = true;
    /// <summary>Drags since the last pause report.</summary>
    public int dragNum;
    /// <summary>Single-level upgrade requests since the last pause report.</summary>
    public int upEngineNum;
    /// <summary>Seconds since the state started running.</summary>
    public int playTime;

    /// <summary>A single-level upgrade button was pressed on line id, track type.</summary>
    public event Action<int, BeltUpType>? beltUpBtnEvent;

    /// <summary>The language column changed; listeners re-read their texts. Raised through <see cref="sendLanguageEvent"/>.</summary>
    public event Action<string>? languageEvent;

    /// <summary>The column of lines, told about revealed and upgraded lines; it registers itself.</summary>
    public ILineColumn? lineColumn;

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
        build(currentArchive(), data.levelData, data.unitData);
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

    protected override void OnApplicationPause(bool paused) => Log.Info(">>>>>>>>>>>>>>>gameMgr Pause:" + (paused ? "True" : "False"));

    protected override void OnApplicationQuit() => Log.Info(">>>>>>>>>>>>>>>gameMgr quit");

    /// <summary>One tick a second of game time; at <see cref="Config.startEvaluateTime"/> a waiting rating prompt opens.</summary>
    void playTimerTick()
    {
        playTime += 1;
        if (playTime == Config.startEvaluateTime) openWaitingEvaluate();
    }

    /// <summary>Opens the rating prompt when the main screen has one waiting.</summary>
    partial void openWaitingEvaluate();

    /// <summary>The archive in memory, read before the scene "game" opened.</summary>
    static Archive? currentArchive() => ArchiveMgr.getInst()?.curArchive;

    // ---- building the state -------------------------------------------------------------------

    /// <summary>
    /// Builds the state from the archive and the tables: first-run set-up or login days, then the
    /// offline time. A missing archive is replaced by a fresh one.
    /// </summary>
    public void build(Archive? archive, LevelData levels, UnitData units)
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

        level = archive.level;
        gold = ParseAmount(archive.gold, "gold");
        engineDic = archive.engineDic ?? new Dictionary<int, EngineInfo>();
        buffLst = archive.buffLst ?? new List<EventBuffInfo>();
        lastOffLineTime = archive.lastOffLineTime;
        needExp = ParseAmount(archive.needExp, "needExp");
        lvOnlineTime = archive.lvOnlineTime;
        guideIndex = archive.guideIndex;
        useBuffNum = archive.useBuffNum;
        secretAgree = archive.secretAgree;
        dailyBoostDay = archive.dailyBoostDay ?? "";
        virusAccelerateNum = archive.virusAccelerateNum;
        productivityAccelerateNum = archive.productivityAccelerateNum;
        mysteriousGiftNum = archive.mysteriousGiftNum;
        superAccelerateNum = archive.superAccelerateNum;
        mysteriousStatueNum = archive.mysteriousStatueNum;
        isEvaluate = archive.isEvaluate;
        rejectEvaluateNum = archive.rejectEvaluateNum;
        preAutoOpenEvaluateTime = archive.preAutoOpenEvaluateTime ?? "";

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

        maxUnlockEngineID = 1;
        foreach (var info in engineDic.Values)
            if (info.state == 2 && info.id > maxUnlockEngineID) maxUnlockEngineID = info.id;

        loginNum = archive.loginNum + 1;
        var today = GameDataUtils.getCurDayString();
        if (archive.loginNum == 0)
        {
            gold = Gold.Zero;
            lastOffLineTime = GameDataUtils.getCurTicks();
            needExp = maxExp;
            createEngineInfo(1).state = 2;
            reportFirstLevel();
            archive.preLoginDay = today;
            archive.loginDay = 1;
        }
        else
        {
            if (today != archive.preLoginDay)
            {
                archive.loginDay += 1;
                if (GameDataUtils.tryGetDaysSince(archive.birthDay, out int days) && days is >= 0 and <= 7)
                {
                    lastLoginReportDays = days;
                    reportDailyLogin(days);
                }
            }
            archive.preLoginDay = today;
        }

        setOfflineSecond();
    }

    static Gold ParseAmount(string? text, string what)
    {
        if (Gold.TryParse(text, out var v)) return v;
        Log.Error($">>>>>>>>>>>>>>>gameMgr archive {what} \"{text}\" is not a whole number, using 0");
        return Gold.Zero;
    }

    /// <summary>Sends the first-run level report (an analytics hook).</summary>
    partial void reportFirstLevel();

    /// <summary>Sends the daily login report for the given day since the archive was made.</summary>
    partial void reportDailyLogin(int days);

    /// <summary>Copies the state into the archive and stamps the save time.</summary>
    public void save(Archive archive)
    {
        archive.level = level;
        archive.gold = gold.ToString();
        archive.engineDic = engineDic;
        archive.loginNum = loginNum;
        archive.needExp = needExp.ToString();
        archive.buffLst = buffLst;
        lastOffLineTime = GameDataUtils.getCurTicks();
        archive.lastOffLineTime = lastOffLineTime;
        archive.guideIndex = guideIndex;
        archive.useBuffNum = useBuffNum;
        archive.secretAgree = secretAgree;
        archive.dailyBoostDay = dailyBoostDay;
        archive.virusAccelerateNum = virusAccelerateNum;
        archive.productivityAccelerateNum = productivityAccelerateNum;
        archive.mysteriousGiftNum = mysteriousGiftNum;
        archive.superAccelerateNum = superAccelerateNum;
        archive.mysteriousStatueNum = mysteriousStatueNum;
        archive.isEvaluate = isEvaluate;
        archive.rejectEvaluateNum = rejectEvaluateNum;
        archive.preAutoOpenEvaluateTime = preAutoOpenEvaluateTime;
        Log.Info(">>>>>>>>>>>>>save finish");
    }

    // ---- gold, experience, levels -------------------------------------------------------------

    /// <summary>gold += num, clamped at 0; a positive amount with <paramref name="exp"/> also counts as experience.</summary>
    public void addGold(Gold num, bool exp)
    {
        goldTotal.Add(num);
        if (goldTotal.Sign < 0) goldTotal.Value = Gold.Zero;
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

    public bool canBuy(Gold num) => num <= gold;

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
            lineColumn?.unlockEngine(row.unlockBeltID, level);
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
                    lineColumn?.unlockEngine(next.unlockBeltID, level + ahead);
                    break;
                }
            }
        }
        lvOnlineTime = 0;
        // A level-up is progress worth keeping at once, not only at the next pause or autosave.
        ArchiveMgr.saveNow();
        return true;
    }

    /// <summary>Level bar fill: earned over needed experience, both in whole units of the level row.</summary>
    public float getUpLevelBarValue()
    {
        int whole = getIntByUnit(maxExp, expUnit);
        int earned = getIntByUnit(maxExp - needExp, expUnit);
        if (whole == 0) return needExp.Sign <= 0 ? 1f : 0f;
        return (float)earned / (float)whole;
    }

    // ---- line records -------------------------------------------------------------------------

    /// <summary>A new record for line id: every track at 1, revealed, no videos watched.</summary>
    public EngineInfo createEngineInfo(int id)
    {
        if (engineDic.TryGetValue(id, out var existing))
        {
            Log.Warn($">>>>>>>>>>>>>>>gameMgr line {id} already has a record");
            return existing;
        }
        var info = new EngineInfo { id = id, earnLv = 1, productivityLv = 1, beltLv = 1, state = 0, unlockAdsNum = 0 };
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

    /// <summary>
    /// After line <paramref name="curbeltID"/> started: the first level row (in table order) that
    /// reveals a higher line at a level the player has reached is passed to the column.
    /// </summary>
    public void checkNextEngineCanUnlock(int curbeltID)
    {
        foreach (var row in levelData.allData)
        {
            if (row.unlockBeltID <= curbeltID) continue;
            if (row.level > level) continue;
            lineColumn?.unlockEngine(row.unlockBeltID, row.level);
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
        lineColumn?.updateEngine(id, type);
    }

    public void sendBeltUpBtnEvent(int id, BeltUpType type) => beltUpBtnEvent?.Invoke(id, type);

    /// <summary>Tells every listener that the language column changed.</summary>
    public void sendLanguageEvent(string text = "") => languageEvent?.Invoke(text);

    // ---- economy formulas ---------------------------------------------------------------------

    /// <summary>Price of one level of a track at level lv: a quadratic in lv, times 10^id from line 2 on.</summary>
    public Gold getBeltUpNeedGold(int id, BeltUpType type, int lv)
    {
        float f = lv;
        float square = f * f;
        float sum = type switch
        {
            BeltUpType.productivity => square * 8f + (float)(20 * lv) + 200f,
            BeltUpType.beltSpeed => square * 8f + (float)(10 * lv) + 50f,
            _ => square * 10f + (float)(50 * lv) + 250f,
        };
        Gold cost = (long)sum;
        return id >= 2 ? cost * Gold.Pow10(id) : cost;
    }

    /// <summary>Sale value of one finished item: lv × 100 × 10^(id − 1).</summary>
    public Gold getSellPrice(int id, int lv)
    {
        Gold price = lv * 100;
        return id > 1 ? price * Gold.Pow10(id - 1) : price;
    }

    /// <summary>Raw items per minute of a line's material machine.</summary>
    public int getProductivity(int lv) => lv * 6 + 14;

    /// <summary>Belt velocity; negative is the belt's direction, more negative is faster.</summary>
    public float getBeltSpeed(int lv) => lv * -0.038f + -0.6f;

    /// <summary>
    /// Gold for <paramref name="times"/> seconds at the offline rate of the newest unlocked line (the
    /// first record when none is unlocked): a quarter of its sale value per minute, per second.
    /// </summary>
    public Gold getOffLineGold(int times)
    {
        var infos = engineDic.Values.ToList();
        if (infos.Count == 0) return Gold.Zero;
        EngineInfo line = infos[0];
        for (int i = infos.Count - 1; i >= 0; i--)
        {
            if (infos[i].state == 2) { line = infos[i]; break; }
        }
        Gold perMinute = getSellPrice(line.id, line.earnLv) * (Gold)(line.productivityLv * 6 + 14);
        return perMinute * (Gold)times / (Gold)240;
    }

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
        }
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
        if (s < Config.offlineEarnSecond) return;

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

using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// One player of a <see cref="PacingProfile"/> on a real <see cref="GameMgr"/>, day after day: its
/// sittings start with the game's start-up (offline time measured by the game state, the permanent
/// doubled-sale buff restored, the offline earnings collected at three times, the daily free super
/// acceleration pressed; a new player meets both the events and the daily button when the tutorial
/// has it open line 2) and are played second by second; between them the game is closed.
///
/// In play, per second:
/// - lines in view (the newest unlocked line and the two below it) sell at their machine's rate (the
///   boosts' rates, 620 and 800 items a minute, replace the lines' own) times the factor the real column
///   measured for that band of levels and boost (<see cref="Calibration"/>), times the shared sale
///   multiplier (2 with the permanent buff, ×3 while the productivity boost runs, ×4 during super
///   acceleration) and 3.5 on average while the gift buff runs (every other product a gift worth 6);
/// - every other unlocked line earns the hidden-line estimate: the same rate, multipliers and gifts, times
///   the factor the real column measured out of view;
/// - the event cycle: a countdown of 30 s after start-up, then a kind (productivity boost, gift, super
///   acceleration, statue, one in four each), its item rides out and is sold 4 s later, the offer is
///   taken at once, the next countdown starts 10 s after the offer and lasts 90 s; countdowns are
///   postponed by 90 s at level 1 or during super acceleration;
/// - every 3 s the player buys, one level at a time (the panels' single-level buttons; their
///   multi-level offer is a sum of the same prices), the affordable track level with the best gain in
///   gold per second per gold, up to track level 100; levels up as soon as it can and collects the
///   level-up reward (twice the offline rate of 2700 s below level 3, of 540 s from then on); presses
///   the free-experience button on the levels that offer it once the bar is past its random mark;
///   opens every line its level allows;
/// - a player who watches videos has one ready every <see cref="VideoEvery"/> seconds of play and
///   spends it on unlocking the revealed line early, else on ten levels of each track of the newest
///   line from line 3 on.
///
/// With <see cref="renovationsWanted"/> above 0 the player also renovates (the game state's
/// <see cref="Renovation"/>): once line 40 runs and either every track is at 100 or nothing was
/// affordable for <see cref="RenovateAfter"/> seconds of play; it then spends its blueprints in the
/// workshop, the cheapest item first, and in a renovated factory pays each line's price to open it as
/// soon as the gold covers it (before any track). It goes on to day <see cref="AtLeastDay"/> at least,
/// renovating whenever the rule says so.
/// </summary>
public sealed class PacingPlay
{
    public const double Dt = 1.0;
    public const int ViewLines = 3;
    /// <summary>What the real column sells and earns against the machines' rates (the formula alone until measured).</summary>
    public static PacingCalibration Calibration = PacingCalibration.Formula();
    public const int TrackMax = 100;
    public const double ShopEvery = 3.0;
    public static double VideoEvery = 300;
    public const double EventRide = 4;
    public static readonly DateTime Start = new(2026, 1, 5, 0, 0, 0);

    public readonly PacingProfile profile;
    readonly GameMgr mgr = new();
    readonly LevelData levels;
    readonly UnitData units;
    readonly Random rng = new(20);
    readonly Dictionary<int, double> owed = new();
    readonly Dictionary<(int, BeltUpType, int), (Gold gold, double value)> costs = new();
    readonly Dictionary<(int, int), double> prices = new();
    readonly Dictionary<int, int> openLevel = new();

    /// <summary>Called just before each level-up with the level about to be reached (the table maker sets its row here).</summary>
    public Action<int, PacingPlay>? beforeLevelUp;

    /// <summary>Lines opened in the sitting now being played (the table maker reads it).</summary>
    public int linesOpenedThisSitting { get; private set; }

    /// <summary>The table maker has put line <paramref name="line"/> at <paramref name="level"/> while playing.</summary>
    public void SetOpenLevel(int line, int level) => openLevel[line] = level;

    public double wall, play;
    double nextShop, nextVideo;
    bool started;

    // the event cycle, in wall seconds
    enum Stage { Countdown, Riding }
    Stage stage;
    double stageEnd;
    gameEventType kind;
    double prodUntil, giftUntil, superUntil;
    double canAdsBarCount;

    // what the report reads
    public readonly Dictionary<string, (double wall, double play)> milestones = new();
    public readonly Dictionary<string, double> income = new();
    public readonly List<(int level, double wall, double play)> levelStarts = new();
    public double longestNoUpgrade, longestNoUpgradeAt, longestIdle, longestIdleAt;
    double lastUpgradeChance, lastAction;
    public int videos, events;

    // ---- renovations ---------------------------------------------------------------------------

    /// <summary>Renovations to play through (0: one factory, as before the workshop).</summary>
    public int renovationsWanted;
    public const double RenovateAfter = 300;
    /// <summary>With renovations, the play goes on at least to this day (the sittings are checked to it).</summary>
    public const int AtLeastDay = 120;

    /// <summary>One factory from its start (the first, or a renovation) to its renovation.</summary>
    public sealed class Run
    {
        public int index;
        public double startWall, startPlay;
        public double line40Wall = -1, line40Play = -1;
        public double renovatedWall = -1;
        public long gain;
        public int startLevel, sittings, emptySittings;
        public readonly List<string> bought = new();
    }
    public readonly List<Run> runs = new();
    /// <summary>Sittings up to <see cref="AtLeastDay"/> and those in which nothing was bought (no track, line, workshop item or renovation).</summary>
    public int sittingsToDay, emptySittingsToDay;
    public readonly List<int> emptySittingDays = new();
    bool sittingBought;
    Run run => runs[^1];

    public PacingPlay(PacingProfile profile, LevelData levels, UnitData units)
    {
        this.profile = profile;
        this.levels = levels;
        this.units = units;
        foreach (var row in levels.allData)
            if (row.unlockBeltID > 0 && !openLevel.ContainsKey(row.unlockBeltID)) openLevel[row.unlockBeltID] = row.level;
        foreach (var k in new[] { "in view", "hidden lines", "offline", "events", "level-up rewards" }) income[k] = 0;
    }

    public GameMgr state => mgr;

    bool finished => renovationsWanted == 0
        ? mgr.level >= mgr.maxLevel && mgr.maxUnlockEngineID >= 40
        : mgr.renovation.renovations >= renovationsWanted && run.line40Wall >= 0 && wall >= AtLeastDay * 86400.0;

    /// <summary>Plays day after day until the last level and line 40, or <paramref name="days"/>.</summary>
    public void PlayDays(int days)
    {
        for (int day = 0; day < days && !finished; day++)
            foreach (var (hour, minutes) in profile.sittings)
            {
                Sitting(day * 86400 + hour * 3600, minutes * 60);
                if (finished) break;
            }
    }

    void Sitting(double at, double seconds)
    {
        wall = at;
        Clock.Set(Start.AddSeconds(wall));
        if (!started)
        {
            started = true;
            mgr.build(new Archive(), levels, units);
            runs.Add(new Run { index = 1, startWall = wall, startPlay = play, startLevel = 1 });
            levelStarts.Add((1, wall, play));
            canAdsBarCount = 0.2 + 0.3 * rng.NextDouble();
        }
        else mgr.setOfflineSecond();
        if (mgr.getEventBuffByType(gameEventType.ads) == null) mgr.createBuffByAds(999999).isPermanent = true;
        CollectOffline();
        prodUntil = giftUntil = superUntil = 0;
        stage = Stage.Countdown;
        stageEnd = wall + 30;
        if (mgr.maxUnlockEngineID < 2) stageEnd = double.MaxValue;
        else DailyBoost();
        nextShop = wall;
        if (profile.watchesVideos) nextVideo = Math.Min(nextVideo, play);
        sittingBought = false;
        linesOpenedThisSitting = 0;
        Act();
        double end = at + seconds;
        while (wall < end && !finished) Tick();
        Clock.Set(Start.AddSeconds(wall));
        mgr.save();
        run.sittings++;
        if (!sittingBought) run.emptySittings++;
        if (at < AtLeastDay * 86400.0)
        {
            sittingsToDay++;
            if (!sittingBought) { emptySittingsToDay++; emptySittingDays.Add((int)(at / 86400) + 1); }
        }
    }

    void CollectOffline()
    {
        if (mgr.offLineSecond < Config.offlineEarnSecond) return;
        int tipInt = mgr.offLineBuffSecond - Math.Max(0, mgr.offLineSecond - mgr.offlineCapSeconds);
        var pay = mgr.getOffLineGold(tipInt) * (Gold)3;
        mgr.addGold(pay, true);
        Count("offline", pay);
        mgr.offLineSecond = mgr.offLineBuffSecond = 0;
    }

    void Tick()
    {
        wall += Dt;
        play += Dt;
        Earn();
        Events();
        Act();
    }

    /// <summary>Level-ups, lines, videos and shopping: whatever the player does at this moment.</summary>
    void Act()
    {
        bool acted = false;
        for (int guard = 0; guard < 50; guard++)
        {
            if (mgr.canUpLevel()) { LevelUp(); acted = true; continue; }
            if (mgr.level < mgr.maxLevel && mgr.canAdsUpLevel() && mgr.getUpLevelBarValue() > canAdsBarCount)
            {
                mgr.needExp = Gold.Zero;
                acted = true;
                continue;
            }
            break;
        }
        if (OpenLines()) acted = true;
        if (profile.watchesVideos && play >= nextVideo && Video()) { acted = true; nextVideo = play + VideoEvery; }
        if (wall >= nextShop)
        {
            nextShop = wall + ShopEvery;
            if (Shop()) { acted = true; lastUpgradeChance = play; sittingBought = true; }
            longestNoUpgrade = Math.Max(longestNoUpgrade, play - lastUpgradeChance);
            if (longestNoUpgrade == play - lastUpgradeChance) longestNoUpgradeAt = wall;
        }
        if (renovationsWanted > 0 && mgr.renovation.available && (AllMaxed() || play - lastUpgradeChance >= RenovateAfter))
        {
            Renovate();
            acted = true;
        }
        if (acted) lastAction = play;
        if (play - lastAction > longestIdle) { longestIdle = play - lastAction; longestIdleAt = wall; }
    }

    void Mark(string name)
    {
        if (!milestones.ContainsKey(name)) milestones[name] = (wall, play);
    }

    void Count(string what, Gold amount) => income[what] += (double)(BigInteger)amount;

    void LevelUp()
    {
        beforeLevelUp?.Invoke(mgr.level + 1, this);
        if (!mgr.upGradeLevel()) return;
        var reward = mgr.getRewardGold(mgr.level < 3 ? Config.upLvAwardTime : 540) * (Gold)2;
        mgr.addGold(reward, false);
        Count("level-up rewards", reward);
        canAdsBarCount = 0.2 + 0.3 * rng.NextDouble();
        levelStarts.Add((mgr.level, wall, play));
        Mark("level " + mgr.level);
    }

    /// <summary>Opens every revealed line whose level has come (the unlock panel's free button).</summary>
    bool OpenLines()
    {
        bool any = false;
        for (int id = mgr.maxUnlockEngineID + 1; id <= 40; id++)
        {
            var info = mgr.getEngineInfo(id);
            if (info == null || info.state == 2 || !mgr.isCanUnlockEngine(id)) break;
            // the level opens the lines of the first factory; a renovated one asks their price instead
            if (!mgr.renovation.hasRenovated && mgr.level < openLevel.GetValueOrDefault(id, int.MaxValue)) break;
            // a renovated factory: the line's price, paid as soon as the gold covers it
            var cost = mgr.lineCost(id);
            if (!cost.IsZero)
            {
                if (!mgr.buy(cost)) break;
                sittingBought = true;
                lastUpgradeChance = play;
            }
            Open(id);
            any = true;
        }
        return any;
    }

    void Open(int id)
    {
        mgr.unlockEngineInfo(id);
        // the column starts the line and asks for the next one (in a renovated factory that makes its record)
        mgr.checkNextEngineCanUnlock(id);
        Mark("line " + id);
        linesOpenedThisSitting++;
        if (id == 40 && run.line40Wall < 0) (run.line40Wall, run.line40Play) = (wall, play);
        if (id == 2)
        {
            // the tutorial's event step: its countdown, then the daily boost a new player is shown from the start
            stageEnd = wall + 15;
            DailyBoost();
        }
    }

    /// <summary>The daily free super acceleration, pressed the first time the player sees it on a day.</summary>
    void DailyBoost()
    {
        if (mgr.dailyBoostDay == GameDataUtils.getCurDayString()) return;
        mgr.dailyBoostDay = GameDataUtils.getCurDayString();
        mgr.addBuffNum(gameEventType.superAccelerate);
        superUntil = wall + 60;
    }

    /// <summary>One video: the revealed line early when there is one, else ten levels of each track of the newest line.</summary>
    bool Video()
    {
        int next = mgr.maxUnlockEngineID + 1;
        var info = mgr.getEngineInfo(next);
        if (next > 2 && info is { state: 0 } && mgr.isCanUnlockEngine(next) && openLevel.TryGetValue(next, out int openLv) && mgr.level < openLv)
        {
            info.unlockAdsNum += 1;
            videos++;
            if (info.unlockAdsNum >= openLv - mgr.level) Open(next);
            return true;
        }
        var newest = mgr.getEngineInfo(mgr.maxUnlockEngineID);
        if (newest == null || newest.id < 3) return false;
        bool raised = false;
        foreach (var type in new[] { BeltUpType.earn, BeltUpType.productivity, BeltUpType.beltSpeed })
        {
            int lv = type switch { BeltUpType.earn => newest.earnLv, BeltUpType.productivity => newest.productivityLv, _ => newest.beltLv };
            if (lv >= TrackMax) continue;
            mgr.upGradeEngine(newest.id, type, Math.Min(10, TrackMax - lv), Gold.Zero);
            raised = true;
        }
        if (raised) videos++;
        return raised;
    }

    // ---- income -------------------------------------------------------------------------------

    bool superOn => wall < superUntil;
    bool prodOn => wall < prodUntil;
    bool giftOn => wall < giftUntil;

    void Earn()
    {
        int mult = 2 * (prodOn ? 3 : 1) * (superOn ? 4 : 1);
        Gold view = Gold.Zero, hidden = Gold.Zero;
        double baseView = 0;
        foreach (var info in mgr.engineDic.Values)
        {
            if (info.state != 2) continue;
            bool inView = InView(info);
            double sales = Sales(info, inView, info.productivityLv, true);
            double due = owed.GetValueOrDefault(info.id) + sales * Dt;
            long whole = (long)due;
            owed[info.id] = due - whole;
            if (inView) baseView += Sales(info, true, info.productivityLv, false) * Price(info.id, info.earnLv) * 2;
            if (whole == 0) continue;
            var amount = mgr.getSellPrice(info.id, info.earnLv) * (Gold)whole;
            if (inView) view += amount;
            else hidden += amount;
        }
        view *= (Gold)mult;
        hidden *= (Gold)mult;
        if (giftOn)
        {
            view = view * (Gold)7 / (Gold)2;
            hidden = hidden * (Gold)7 / (Gold)2;
        }
        var total = view + hidden;
        if (total.Sign > 0) mgr.addGold(total, true);
        income["hidden lines"] += (double)(BigInteger)hidden;
        double viewValue = (double)(BigInteger)view;
        double plain = Math.Min(baseView, viewValue);
        income["in view"] += plain;
        income["events"] += viewValue - plain;
    }

    bool InView(EngineInfo info) => info.id > mgr.maxUnlockEngineID - ViewLines;

    /// <summary>
    /// Goods a second a line sells in view or earns out of view at productivity level <paramref name="prodLv"/>:
    /// its machine's rate (the boosts' rates when <paramref name="boosts"/>) times the calibrated factor.
    /// Line 1's standing first belt sells only what the player drags along: the profiles drag it as the
    /// tutorial's first step asks, so it sells at its rate too.
    /// </summary>
    double Sales(EngineInfo info, bool inView, int prodLv, bool boosts)
    {
        double perMinute = mgr.getProductivity(prodLv);
        int boost = PacingCalibration.NoBoost;
        if (boosts && superOn) { perMinute = Config.superAccelerate_productScale; boost = PacingCalibration.SuperBoost; }
        else if (boosts && prodOn) { perMinute = Config.productivityAccelerate_speedScale; boost = PacingCalibration.ProductivityBoost; }
        double factor = inView ? Calibration.ViewFactor(prodLv, boost) : Calibration.HiddenFactor(prodLv, boost);
        return perMinute / 60.0 * factor;
    }

    /// <summary>
    /// Gold a second of the lines as they stand, without boosts (the permanent doubled sale included),
    /// counting only the lines the level has opened (not those opened early by videos).
    /// </summary>
    public double PlainRate()
    {
        double sum = 0;
        foreach (var info in mgr.engineDic.Values)
            if (OpenByLevel(info)) sum += Income(info, info.earnLv, info.productivityLv, info.beltLv);
        return sum;
    }

    /// <summary>The offline gold of <paramref name="seconds"/> at the rate of the newest line the level has opened.</summary>
    public Gold OfflineByLevel(int seconds)
    {
        var records = mgr.engineDic.Values.Where(OpenByLevel).ToList();
        var line = Economy.offlineLine(records);
        return line == null ? Gold.Zero : Economy.offlineGold(line, seconds);
    }

    bool OpenByLevel(EngineInfo info) => info.state == 2 && openLevel.GetValueOrDefault(info.id, 1) <= mgr.level;

    // ---- events -------------------------------------------------------------------------------

    void Events()
    {
        if (wall < stageEnd) return;
        switch (stage)
        {
            case Stage.Countdown:
                if (mgr.level < 2 || superOn) { stageEnd = wall + 90; return; }
                kind = (gameEventType)rng.Next(2, 6);
                stage = Stage.Riding;
                stageEnd = wall + EventRide;
                return;
            case Stage.Riding:
                stage = Stage.Countdown;
                stageEnd = wall + 100;
                if (superOn) { stageEnd = wall + 90; return; }
                Take(kind);
                return;
        }
    }

    void Take(gameEventType type)
    {
        events++;
        mgr.useBuffNum += 1;
        mgr.addBuffNum(type);
        switch (type)
        {
            case gameEventType.productivityAccelerate: prodUntil = wall + mgr.renovation.boostSeconds(Config.productivityAccelerate_time); break;
            case gameEventType.mysteriousGift: giftUntil = wall + mgr.renovation.boostSeconds(Config.mysteriousGift_time); break;
            case gameEventType.superAccelerate: superUntil = wall + mgr.renovation.boostSeconds(Config.superAccelerate_time); break;
            case gameEventType.mysteriousStatue:
                var pay = mgr.getRewardGold(Config.mysteriousStatue_awardTime) * (Gold)2;
                mgr.addGold(pay, false);
                Count("events", pay);
                break;
        }
    }

    // ---- shopping -----------------------------------------------------------------------------

    /// <summary>Gold a second of a line at those track levels, without boosts (the permanent doubled sale included).</summary>
    double Income(EngineInfo info, int earnLv, int prodLv, int beltLv)
    {
        return Sales(info, InView(info), prodLv, false) * Price(info.id, earnLv) * 2;
    }

    double Price(int id, int lv)
    {
        if (!prices.TryGetValue((id, lv), out var p))
            prices[(id, lv)] = p = (double)(BigInteger)mgr.getSellPrice(id, lv);
        return p;
    }

    (Gold gold, double value) Cost(int id, BeltUpType type, int lv)
    {
        if (!costs.TryGetValue((id, type, lv), out var c))
        {
            var g = mgr.getBeltUpNeedGold(id, type, lv);
            costs[(id, type, lv)] = c = (g, (double)(BigInteger)g);
        }
        return c;
    }

    /// <summary>Buys the best gain per gold while something is affordable; whether anything was.</summary>
    bool Shop()
    {
        bool bought = false;
        double goldValue = (double)(BigInteger)mgr.gold;
        for (int guard = 0; guard < 2000; guard++)
        {
            EngineInfo? bestLine = null;
            BeltUpType bestType = BeltUpType.earn;
            double bestRatio = -1;
            Gold bestCost = Gold.Zero;
            foreach (var info in mgr.engineDic.Values)
            {
                if (info.state != 2) continue;
                double now = Income(info, info.earnLv, info.productivityLv, info.beltLv);
                Consider(info, BeltUpType.earn, info.earnLv, Income(info, info.earnLv + 1, info.productivityLv, info.beltLv) - now);
                Consider(info, BeltUpType.productivity, info.productivityLv, Income(info, info.earnLv, info.productivityLv + 1, info.beltLv) - now);
                Consider(info, BeltUpType.beltSpeed, info.beltLv, Income(info, info.earnLv, info.productivityLv, info.beltLv + 1) - now);
            }
            if (bestLine == null || !mgr.canBuy(bestCost)) return bought;
            mgr.upGradeEngine(bestLine.id, bestType, 1, bestCost);
            goldValue = (double)(BigInteger)mgr.gold;
            bought = true;
            Mark("first upgrade");

            void Consider(EngineInfo info, BeltUpType type, int lv, double gain)
            {
                if (lv >= TrackMax) return;
                var (gold, value) = Cost(info.id, type, lv);
                if (value > goldValue * 1.000001 || gain < 0) return;
                // a level that earns nothing now (a belt with its line's machine as the cap) still counts a little
                double ratio = (gain + 1e-9 * value) / value;
                if (ratio > bestRatio) { bestRatio = ratio; bestLine = info; bestType = type; bestCost = gold; }
            }
        }
        return bought;
    }

    // ---- renovating ---------------------------------------------------------------------------

    bool AllMaxed()
    {
        if (mgr.getUnlockEngineNum() < 40) return false;
        foreach (var info in mgr.engineDic.Values)
            if (info.earnLv < TrackMax || info.productivityLv < TrackMax || info.beltLv < TrackMax) return false;
        return true;
    }

    void Renovate()
    {
        long gain = mgr.renovation.gainNow;
        if (!mgr.renovation.renovate()) return;
        run.renovatedWall = wall;
        run.gain = gain;
        Mark("renovation " + mgr.renovation.renovations);
        runs.Add(new Run { index = runs.Count + 1, startWall = wall, startPlay = play, startLevel = mgr.level });
        owed.Clear();
        BuyWorkshop();
        sittingBought = true;
        lastUpgradeChance = play;
    }

    /// <summary>Spends the blueprints, the cheapest affordable item first.</summary>
    void BuyWorkshop()
    {
        var r = mgr.renovation;
        while (true)
        {
            RenovationShop.ShopItem? best = null;
            foreach (var item in r.items)
                if (!item.isMax && item.price <= r.blueprints && (best == null || item.price < best.Value.price)) best = item;
            if (best == null || !r.buy(best.Value.id)) break;
            run.bought.Add(best.Value.id);
        }
        // prices and costs changed with the workshop
        costs.Clear();
        prices.Clear();
    }
}

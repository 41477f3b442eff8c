/*
 * Checks the rules in GameMgr: prices, gold and experience, level-ups, line records, bonuses, and
 * what a start does with the time away. GameState joins a level table, an archive and a pinned
 * clock and calls build, after which a test works on mgr and on the same archive object. Returning
 * makes the archive of a later start; with no archive given, the state is a first run. The clock
 * is static, so a state has to be disposed to bring real time back. The formula tests use a
 * manager that was never built, since those results need just the arguments.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>A game state built from a small level table and a fresh or given archive, on a pinned clock.</summary>
public sealed class GameState : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0);
    public readonly GameMgr mgr = new();
    public readonly Archive archive;

    /// <summary>Rows (level, exp, expUnit, unlockBeltID); by default ten levels of exp 100 with line 2 at level 2.</summary>
    public static LevelData Levels(params (int level, int exp, int unit, int unlock)[] rows)
    {
        var data = new LevelData();
        if (rows.Length == 0)
            rows = Enumerable.Range(1, 10).Select(l => (l, 100, 0, l == 2 ? 2 : 0)).ToArray();
        foreach (var r in rows)
            data.allData.Add(new LevelInfo { level = r.level, exp = r.exp, expUnit = r.unit, unlockBeltID = r.unlock });
        return data;
    }

    /// <summary>
    /// The clock is set before build, which measures the time away against it. An archive passed in
    /// is used as is and not copied, so a test can read build's changes from it.
    /// </summary>
    public GameState(Archive? archive = null, LevelData? levels = null, DateTime? now = null)
    {
        Log.ToConsole = false;
        Clock.Set(now ?? Start);
        this.archive = archive ?? new Archive();
        mgr.build(this.archive, levels ?? Levels(), new UnitData { unitAllData = { "", "K", "M" } });
    }

    public static Archive Returning(int level = 1, string gold = "0", string needExp = "100", DateTime? lastSave = null) => new()
    {
        level = level, gold = gold, needExp = needExp, loginNum = 3,
        lastOffLineTime = (lastSave ?? Start).Ticks,
        engineDic = new Dictionary<int, EngineInfo> { [1] = new EngineInfo { id = 1, state = 2 } },
        buffLst = new List<EventBuffInfo>(),
        birthDay = "20260301", preLoginDay = "20260310", loginDay = 4,
    };

    public void Dispose() => Clock.UseRealTime();
}

public class EconomyFormulaTests
{
    static readonly GameMgr mgr = new();

    [Theory]
    [InlineData(1, 310, 228, 68, 100, 20, -0.638f)]
    [InlineData(2, 390, 272, 102, 200, 26, -0.676f)]
    [InlineData(10, 1750, 1200, 950, 1000, 74, -0.98f)]
    [InlineData(100, 105250, 82200, 81050, 10000, 614, -4.4f)]
    public void Line_one_values_at_a_glance(int lv, int earn, int productivity, int belt, int price, int perMinute, float speed)
    {
        Assert.Equal((Gold)earn, mgr.getBeltUpNeedGold(1, BeltUpType.earn, lv));
        Assert.Equal((Gold)productivity, mgr.getBeltUpNeedGold(1, BeltUpType.productivity, lv));
        Assert.Equal((Gold)belt, mgr.getBeltUpNeedGold(1, BeltUpType.beltSpeed, lv));
        Assert.Equal((Gold)price, mgr.getSellPrice(1, lv));
        Assert.Equal(perMinute, mgr.getProductivity(lv));
        Assert.Equal(speed, mgr.getBeltSpeed(lv), 5);
    }

    [Fact]
    public void Prices_and_costs_grow_by_different_powers_of_ten()
    {
        Assert.Equal((Gold)50000, mgr.getSellPrice(3, 5));
        Assert.Equal((Gold)31000, mgr.getBeltUpNeedGold(2, BeltUpType.earn, 1));
        Assert.Equal((Gold)68000, mgr.getBeltUpNeedGold(3, BeltUpType.beltSpeed, 1));
        Assert.Equal(Gold.Pow10(41), mgr.getSellPrice(40, 1));
        Assert.Equal((Gold)310 * Gold.Pow10(40), mgr.getBeltUpNeedGold(40, BeltUpType.earn, 1));
    }
}

public class GameMgrTests
{
    [Fact]
    public void Gold_is_clamped_at_zero_and_only_positive_earned_gold_counts_as_experience()
    {
        using var s = new GameState(GameState.Returning(gold: "300", needExp: "400"));
        var m = s.mgr;
        // 300 - 500 stops at 0 instead of going to -200, and the loss leaves needExp alone
        // although the flag is true.
        m.addGold(-500, true);
        Assert.Equal(Gold.Zero, m.gold);
        Assert.Equal((Gold)400, m.needExp);
        m.addGold(1000, false);
        Assert.Equal((Gold)1000, m.gold);
        Assert.Equal((Gold)400, m.needExp);
        m.addGold(1000, true);
        Assert.Equal((Gold)2000, m.gold);
        Assert.Equal(Gold.Zero, m.needExp);
    }

    [Fact]
    public void Buy_spends_exactly_the_gold_on_hand_and_refuses_more()
    {
        using var s = new GameState(GameState.Returning(gold: "500"));
        Assert.False(s.mgr.buy(501));
        Assert.Equal((Gold)500, s.mgr.gold);
        Assert.True(s.mgr.canBuy(500));
        Assert.True(s.mgr.buy(500));
        Assert.Equal(Gold.Zero, s.mgr.gold);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(16, true)]
    [InlineData(20, true)]
    [InlineData(8, false)]
    [InlineData(13, false)]
    [InlineData(14, false)]
    public void The_free_level_up_comes_on_every_fourth_level_above_eleven(int level, bool offered)
    {
        // Thirty levels, because build lowers a level above the table's end to the last one, and
        // the default ten rows would turn 20 into 10.
        var levels = GameState.Levels(Enumerable.Range(1, 30).Select(l => (l, 10, 0, 0)).ToArray());
        using var s = new GameState(GameState.Returning(level: level), levels);
        Assert.Equal(offered, s.mgr.canAdsUpLevel());
    }

    [Fact]
    public void No_level_up_past_the_highest_level_even_with_the_experience_complete()
    {
        using var s = new GameState(GameState.Returning(level: 10, needExp: "0"));
        Assert.Equal(10, s.mgr.maxLevel);
        Assert.False(s.mgr.canUpLevel());
        Assert.False(s.mgr.upGradeLevel());
        Assert.Equal(10, s.mgr.level);
    }

    sealed class Column : ILineColumn
    {
        public readonly List<(int id, int openLv)> revealed = new();
        public readonly List<(int id, BeltUpType type)> updated = new();
        public void unlockEngine(int id, int openLv) => revealed.Add((id, openLv));
        public void updateEngine(int id, BeltUpType type) => updated.Add((id, type));
    }

    [Fact]
    public void A_level_up_reveals_its_own_line_or_looks_two_levels_ahead_for_one()
    {
        // Level 3 reveals nothing, level 4 line 7, level 5 line 8, level 6 line 9.
        var levels = GameState.Levels((1, 10, 0, 0), (2, 20, 0, 2), (3, 15, 2, 0), (4, 10, 0, 7), (5, 10, 0, 8), (6, 10, 0, 9), (7, 10, 0, 0));
        using var s = new GameState(GameState.Returning(level: 2, needExp: "0"), levels);
        var column = new Column();
        s.mgr.connect(column);
        s.mgr.lvOnlineTime = 50;

        Assert.True(s.mgr.upGradeLevel());
        Assert.Equal(3, s.mgr.level);
        // Row 3 has exp 15 and unit 2, and each unit step is a factor of 1000: 15 * 1000² =
        // 15,000,000.
        Assert.Equal((Gold)15_000_000, s.mgr.needExp);
        Assert.Equal(s.mgr.needExp, s.mgr.maxExp);
        Assert.Equal(2, s.mgr.expUnit);
        Assert.Equal(0, s.mgr.lvOnlineTime);
        Assert.Equal(new[] { (7, 4) }, column.revealed);
        Assert.Equal(0, s.mgr.getEngineInfo(7)!.state);

        // Level 4's own line already has its record: the look-ahead takes level 5's line 8.
        s.mgr.addExp(-s.mgr.needExp);
        Assert.True(s.mgr.upGradeLevel());
        Assert.Equal((8, 5), column.revealed[^1]);
        Assert.Null(s.mgr.getEngineInfo(9));
    }

    [Fact]
    public void The_look_ahead_ends_at_the_last_level()
    {
        // Level 2 has no row above it, so the search has to end without a find and without a new
        // record.
        var levels = GameState.Levels((1, 10, 0, 0), (2, 10, 0, 0));
        using var s = new GameState(GameState.Returning(level: 1, needExp: "0"), levels);
        var column = new Column();
        s.mgr.connect(column);
        Assert.True(s.mgr.upGradeLevel());
        Assert.Empty(column.revealed);
        Assert.Single(s.mgr.engineDic);
    }

    [Fact]
    public void The_level_bar_moves_in_whole_units_of_the_level_row()
    {
        var levels = GameState.Levels((1, 15, 2, 0), (2, 10, 0, 0));
        using var s = new GameState(GameState.Returning(needExp: "15000000"), levels);
        Assert.Equal(0f, s.mgr.getUpLevelBarValue());
        // The unit is 1,000,000, so 1,999,999 counts as one whole unit of 15. The larger gain
        // after it passes the need, and the bar stops at 1.
        s.mgr.addGold(1_999_999, true);
        Assert.Equal(1f / 15f, s.mgr.getUpLevelBarValue());
        s.mgr.addGold(20_000_000, true);
        Assert.Equal(1f, s.mgr.getUpLevelBarValue());
    }

    [Fact]
    public void Upgrading_a_track_needs_the_gold_but_always_refreshes_the_line()
    {
        using var s = new GameState(GameState.Returning(gold: "400"));
        var column = new Column();
        s.mgr.connect(column);
        // 310 of 400 gold leaves 90, too little for the 228 asked next, so productivity stays at
        // 1. The belt call costs nothing and goes from the level passed in, 10, to 11. upEngineNum
        // counts the two that succeeded, while the column hears about all three.
        s.mgr.upGradeEngine(1, BeltUpType.earn, 1, 310);
        s.mgr.upGradeEngine(1, BeltUpType.productivity, 1, 228);
        s.mgr.upGradeEngine(1, BeltUpType.beltSpeed, 10, 0);
        var info = s.mgr.getEngineInfo(1)!;
        Assert.Equal((2, 1, 11), (info.earnLv, info.productivityLv, info.beltLv));
        Assert.Equal((Gold)90, s.mgr.gold);
        Assert.Equal(2, s.mgr.upEngineNum);
        Assert.Equal(3, column.updated.Count);
    }

    [Fact]
    public void Offline_gold_comes_from_the_newest_unlocked_line_or_else_the_first_record()
    {
        using var s = new GameState(GameState.Returning());
        Assert.Equal((Gold)30000, s.mgr.getOffLineGold(3600));
        s.mgr.createEngineInfo(2).state = 2;
        s.mgr.createEngineInfo(3);
        // line 2 sells at 1000 a piece, 20 a minute: a quarter of 20 000 a minute over 60 minutes
        Assert.Equal((Gold)300_000, s.mgr.getOffLineGold(3600));

        s.mgr.engineDic.Clear();
        Assert.Equal(Gold.Zero, s.mgr.getOffLineGold(3600));
        s.mgr.createEngineInfo(5);
        s.mgr.createEngineInfo(4);
        // the first record, line 5: 1 000 000 a piece, 20 a minute; a quarter of that for 100 s, rounded down
        Assert.Equal((Gold)8_333_333, s.mgr.getOffLineGold(100));
    }

    [Fact]
    public void Only_the_three_timed_kinds_make_a_sixty_second_bonus()
    {
        using var s = new GameState(GameState.Returning());
        // A refused kind gives null and leaves the list empty; ads has its own way in through
        // createBuffByAds.
        Assert.Null(s.mgr.createBuff(gameEventType.superAccelerate));
        Assert.Null(s.mgr.createBuff(gameEventType.ads));
        Assert.Empty(s.mgr.buffLst);
        var gift = s.mgr.createBuff(gameEventType.mysteriousGift)!;
        Assert.Equal((60, 60, false), (gift.times, gift.totalTime, gift.isPermanent));
        var ads = s.mgr.createBuffByAds(500);
        Assert.Same(ads, s.mgr.getEventBuffByType(gameEventType.ads));
        s.mgr.removeBuff(gift);
        Assert.Equal(new[] { ads }, s.mgr.buffLst);
    }

    [Fact]
    public void Only_bonus_kinds_one_to_five_are_counted()
    {
        using var s = new GameState(GameState.Returning());
        // Adds each kind once; superAccelerate gets a second call below, hence 2 against 1. The
        // kinds ads and none are ignored and read as 0.
        foreach (var t in Enum.GetValues<gameEventType>()) s.mgr.addBuffNum(t);
        s.mgr.addBuffNum(gameEventType.superAccelerate);
        Assert.Equal(2, s.mgr.getBuffNum(gameEventType.superAccelerate));
        Assert.Equal(1, s.mgr.getBuffNum(gameEventType.mysteriousStatue));
        Assert.Equal(0, s.mgr.getBuffNum(gameEventType.ads));
        Assert.Equal(0, s.mgr.getBuffNum(gameEventType.none));
    }

    [Fact]
    public void Unlock_order_follows_the_previous_line()
    {
        using var s = new GameState(GameState.Returning());
        s.mgr.createEngineInfo(2);
        s.mgr.createEngineInfo(3);
        Assert.True(s.mgr.isCanUnlockEngine(2));
        Assert.False(s.mgr.isCanUnlockEngine(3));
        Assert.Equal((3, 1), (s.mgr.getOpenEngineNum(), s.mgr.getUnlockEngineNum()));
    }
}

public class BuildAndOfflineTests
{
    [Fact]
    public void First_run_opens_line_one_with_the_first_level_to_earn()
    {
        using var s = new GameState();
        var m = s.mgr;
        Assert.Same(m, GameMgr.getInst());
        Assert.Equal((1, 10, 1), (m.level, m.maxLevel, m.loginNum));
        Assert.Equal(Gold.Zero, m.gold);
        Assert.Equal((Gold)100, m.needExp);
        Assert.Equal(2, m.getEngineInfo(1)!.state);
        Assert.Equal(1, m.maxUnlockEngineID);
        Assert.Equal(GameState.Start.Ticks, m.lastOffLineTime);
        Assert.Equal(("20260310", 1, 1), (s.archive.preLoginDay, s.archive.loginDay, s.archive.loginNum));
        // A first run counts no time away, unlike a returning archive whose lastOffLineTime is 0,
        // which gets the maximum.
        Assert.Equal(0, m.offLineSecond);
    }

    [Fact]
    public void The_archive_is_the_live_progress_and_a_save_writes_the_amounts_into_it()
    {
        var archive = GameState.Returning(level: 3, gold: "123456789012345678901234567890");
        using var s = new GameState(archive);
        Assert.Same(archive, s.mgr.progress);
        Assert.Same(archive.engineDic, s.mgr.engineDic);
        // Earned gold also lowers needExp, from 100 to 90. Both amounts reach the archive as text
        // when save runs, whereas the 99 seconds of lvOnlineTime set below are not carried over.
        s.mgr.addGold(10, true);
        s.mgr.guideIndex = 6;
        s.mgr.lvOnlineTime = 99;
        Clock.Advance(TimeSpan.FromSeconds(30));
        var saved = s.mgr.save();
        Assert.Same(archive, saved);
        Assert.Equal(("123456789012345678901234567900", "90", 3, 4, 6), (saved.gold, saved.needExp, saved.level, saved.loginNum, saved.guideIndex));
        Assert.Equal(Clock.Now.Ticks, saved.lastOffLineTime);
        Assert.Equal(saved.lastOffLineTime, s.mgr.lastOffLineTime);
        Assert.Equal(0, saved.lvOnlineTime);
        Assert.Same(s.mgr.buffLst, saved.buffLst);
    }

    [Fact]
    public void A_damaged_level_or_gold_in_the_archive_falls_back_safely()
    {
        using var s = new GameState(GameState.Returning(level: 500, gold: "12x"));
        Assert.Equal(10, s.mgr.level);
        Assert.Equal(Gold.Zero, s.mgr.gold);
        Assert.NotNull(s.mgr.curLevelInfo);
    }

    /// <summary>
    /// Seven days is still inside the limit and eight is outside; -1 stands for no report.
    /// preLoginDay is set to yesterday so that the start counts as a new login day, which raises
    /// loginDay from 4 to 5.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void The_daily_login_report_is_sent_within_seven_days_of_the_archive_birth(int daysOld, bool reported)
    {
        var now = GameState.Start;
        var archive = GameState.Returning();
        archive.birthDay = now.AddDays(-daysOld).ToString("yyyyMMdd");
        archive.preLoginDay = now.AddDays(-1).ToString("yyyyMMdd");
        using var s = new GameState(archive, now: now);
        Assert.Equal(5, archive.loginDay);
        Assert.Equal("20260310", archive.preLoginDay);
        Assert.Equal(reported ? daysOld : -1, s.mgr.lastLoginReportDays);
    }

    [Fact]
    public void A_second_start_on_the_same_day_counts_no_new_login_day()
    {
        using var s = new GameState(GameState.Returning());
        Assert.Equal(4, s.archive.loginDay);
        Assert.Equal(-1, s.mgr.lastLoginReportDays);
    }

    /// <summary>
    /// Puts the last save the given seconds before Start, so a negative number puts it in the
    /// future. The bonuses keep their order, which the test with two ads bonuses relies on. The
    /// caller disposes the state.
    /// </summary>
    static GameState Away(int seconds, params (gameEventType type, int times)[] buffs)
    {
        var archive = GameState.Returning(lastSave: GameState.Start.AddSeconds(-seconds));
        foreach (var (type, times) in buffs) archive.buffLst!.Add(new EventBuffInfo { type = type, times = times, totalTime = times });
        return new GameState(archive);
    }

    [Fact]
    public void A_short_absence_changes_nothing_but_the_counters()
    {
        // 119 seconds are below the length at which an absence takes effect: the bonus with 30
        // seconds left stays, and the saved time is not moved to now.
        using var s = Away(119, (gameEventType.virusAccelerate, 30));
        Assert.Equal((119, 119), (s.mgr.offLineSecond, s.mgr.offLineBuffSecond));
        Assert.Equal(GameState.Start.AddSeconds(-119).Ticks, s.mgr.lastOffLineTime);
        Assert.Single(s.mgr.buffLst);
    }

    /// <summary>
    /// The ads bonus adds the smaller of its own seconds and the absence: 200 + 50 = 250 uses it
    /// up, while 200 + 200 = 400 leaves 500 - 200 = 300. An adsAfter of -1 means that no bonus is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(50, 250, -1)]
    [InlineData(500, 400, 300)]
    public void The_ads_bonus_covers_part_of_a_long_absence(int adsLeft, int buffSeconds, int adsAfter)
    {
        using var s = Away(200, (gameEventType.ads, adsLeft), (gameEventType.virusAccelerate, 40));
        Assert.Equal((200, buffSeconds), (s.mgr.offLineSecond, s.mgr.offLineBuffSecond));
        Assert.Equal(GameState.Start.Ticks, s.mgr.lastOffLineTime);
        Assert.DoesNotContain(s.mgr.buffLst, b => b.type == gameEventType.virusAccelerate);
        if (adsAfter < 0) Assert.Empty(s.mgr.buffLst);
        else Assert.Equal(adsAfter, Assert.Single(s.mgr.buffLst).times);
    }

    [Fact]
    public void With_two_ads_bonuses_only_the_last_adds_seconds_but_both_lose_the_absence()
    {
        // The last bonus adds 100, so the total is 300 + 100 = 400 and not 700. The first goes
        // from 1000 to 700; the second has less than the absence and is removed.
        using var s = Away(300, (gameEventType.ads, 1000), (gameEventType.ads, 100));
        Assert.Equal(400, s.mgr.offLineBuffSecond);
        Assert.Equal(700, Assert.Single(s.mgr.buffLst).times);
    }

    [Fact]
    public void A_clock_set_back_or_a_zero_time_base_gives_no_wrapped_absence()
    {
        using (var back = Away(-5000, (gameEventType.virusAccelerate, 30)))
        {
            Assert.Equal(-5000, back.mgr.offLineSecond);
            Assert.Single(back.mgr.buffLst);
        }
        var archive = GameState.Returning();
        // Ticks 0 is the start of year 1, so the real difference of over 2000 years is cut to
        // MaxOfflineSecond.
        archive.lastOffLineTime = 0;
        using var zero = new GameState(archive);
        Assert.Equal(GameMgr.MaxOfflineSecond, zero.mgr.offLineSecond);
        Assert.True(zero.mgr.offLineBuffSecond > 0);
    }
}

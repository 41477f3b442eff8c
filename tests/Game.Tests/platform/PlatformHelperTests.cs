/*
 * Checks which events the analytics facade lets through, how it sorts numbers into buckets and
 * what it writes to its log. A test usually makes a GameMgr with rig.Game, calls the facade or
 * pauses the host, and reads the sent names back through Events. Whether an event passes depends
 * on the guide index; the rig's default of 10 is past the tutorial, so a test that wants events
 * held back passes a smaller one. The old player case has its own class and host, because the
 * dimension is settled when the facade is created.
 */
using System.IO;
using System.Text.Json;
using Beltworks.Engine;
using CommonWorkFlow;

namespace GameTests;

/// <summary>The analytics facade: gating, buckets, reports, app events and the local event log.</summary>
public class PlatformHelperTests : IDisposable
{
    readonly PlatformRig rig = new();
    PlatformHelper Helper => rig.helper;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Parses the recent log lines and keeps the event names in the order sent, passing over lines
    /// without an "event" property. Comparing the whole list therefore also catches events that
    /// should not have been sent.
    /// </summary>
    static List<string> Events() => PlatformHelper.getInst()!.analytics.Recent
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.TryGetProperty("event", out _))
        .Select(e => e.GetProperty("event").GetString()!).ToList();

    [Fact]
    public void Start_publishes_the_facade_with_the_new_player_dimension()
    {
        Assert.Same(Helper, PlatformHelper.getInst());
        // The rig starts with a fresh archive, which counts as a new player.
        Assert.Equal("newPlayer", PlatformHelper.getInst()!.analytics.CustomDimension01);
        Assert.True(PlatformHelper.getInst()!.analytics.IsInitialized);
        Assert.Equal("com.vex.ProductName", Helper.getPackageName());
        Assert.Equal("com.vex.ProductName", Helper.packageName);
    }

    [Theory]
    [InlineData(4, "LineLvUp_Click", false)]
    [InlineData(4, "Guide_Unlock", true)]
    [InlineData(4, "Guid", false)]
    [InlineData(0, "Guide_Drag", true)]
    [InlineData(5, "LineLvUp_Click", true)]
    [InlineData(5, "Guide_Unlock", true)]
    public void Events_other_than_the_tutorials_wait_for_the_fifth_step(int guideIndex, string name, bool sent)
    {
        rig.Game(guideIndex);
        // At index 4 Guide_Unlock passes while LineLvUp_Click is held back, and so is Guid, which
        // falls short of the tutorial prefix. At index 5 LineLvUp_Click passes as well.
        Helper.GADesignEvent(name);
        Assert.Equal(sent, Events().Contains(name));
    }

    [Fact]
    public void The_value_form_is_one_name_and_is_sent_during_the_tutorial()
    {
        rig.Game(guideIndex: 0);
        // The form with a value is not held back: it goes out at index 0, where a plain
        // LineLvUp_Click would wait for 5. Name and value are joined by a colon into one event
        // name.
        Helper.GADesignEvent("LineUnlock_Ads", 2);
        Assert.Equal(new[] { "LineUnlock_Ads:2" }, Events());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(30, 3)]
    [InlineData(31, 4)]
    [InlineData(60, 4)]
    [InlineData(61, 5)]
    public void The_pause_report_buckets_the_drags_and_upgrades_and_resets_them(int count, int bucket)
    {
        var gm = rig.Game();
        // The rows mark the bucket edges: 0 and below give 0, 1 to 5 give 1, 6 gives 2, 30 is the
        // last of bucket 3, 31 to 60 give 4, and 61 gives 5.
        gm.dragNum = count;
        gm.upEngineNum = count;
        rig.host.Pause();
        // No offer check is set in this test, so the report holds the two counters and no
        // WhenKill_IsBuff.
        Assert.Equal(new[] { $"WhenKill_Drag_Num:{bucket}", $"WhenKill__LineLvUp_Num:{bucket}" }, Events());
        Assert.Equal((0, 0), (gm.dragNum, gm.upEngineNum));
    }

    [Fact]
    public void The_pause_report_tells_whether_an_event_offer_was_left_when_the_main_screen_exists()
    {
        rig.Game();
        bool offer = true;
        // The reported number is inverted: an offer still left gives 0 and none gives 1. The
        // delegate is asked again for each report, so changing the local variable is enough.
        Helper.havaNoUseBuff = () => offer;
        Helper.applicationQuit();
        offer = false;
        Helper.applicationQuit();
        Assert.Equal(new[] { "WhenKill_IsBuff:0", "WhenKill_IsBuff:1" }, Events().Where(e => e.StartsWith("WhenKill_IsBuff")));
    }

    [Fact]
    public void Without_a_game_state_or_main_screen_the_pause_report_sends_nothing()
    {
        // rig.Game was not called, so there is no GameMgr, and the report must cope with that on
        // pause as well as on quit.
        rig.host.Pause();
        rig.host.Resume();
        Helper.applicationQuit();
        Assert.Empty(Events());
    }

    [Fact]
    public void The_pause_report_is_held_back_before_the_fifth_step()
    {
        var gm = rig.Game(guideIndex: 3);
        gm.dragNum = 7;
        Helper.applicationQuit();
        Assert.Empty(Events());
        // The counter is reset although its event was held back, so these 7 drags are not reported
        // later.
        Assert.Equal(0, gm.dragNum);
    }

    [Theory]
    [InlineData(2, 7, 5, "Day2Start_PlayerLevel:1", "Day2Start_UnlockLine:1")]
    [InlineData(3, 229, 45, "Day3Start_PlayerLevel:229", "Day3Start_UnlockLine:45")]
    [InlineData(1, 228, 44, "Day1Start_PlayerLevel:7", "Day1Start_UnlockLine:6")]
    [InlineData(4, 4, 3, "Day4Start_PlayerLevel:0", "Day4Start_UnlockLine:0")]
    [InlineData(5, 121, 13, "Day5Start_PlayerLevel:6", "Day5Start_UnlockLine:3")]
    public void The_daily_login_report_buckets_level_and_line(int day, int level, int line, string first, string second)
    {
        rig.Game();
        Helper.AGEverydayLoginEvent(day, level, line);
        Assert.Equal(new[] { first, second }, Events());
    }

    [Fact]
    public void Random_event_reports_take_the_appear_and_click_suffixes()
    {
        rig.Game();
        // superAccelerate ends up as the number 4 in the name, while the second call passes its
        // number directly. The last argument picks the suffix: 0 for appear, 1 for click.
        Helper.GABuffEvent(gameEventType.superAccelerate, 0);
        Helper.GABuffEvent(2, 1);
        Assert.Equal(new[] { "RandomEvent4" + PlatformHelper.RandomEventAppearSuffix, "RandomEvent2" + PlatformHelper.RandomEventClickSuffix }, Events());
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData(" 0", true)]
    public void isEU_is_true_unless_the_activity_answers_exactly_0(string? answer, bool eu)
    {
        // Only the exact text "0" means outside the EU. A null answer counts as inside, and so
        // does " 0", because the text is not trimmed.
        rig.native!.EuAnswer = answer;
        Assert.Equal(eu, Helper.isEU());
        Assert.Contains("isEU", rig.native.Calls);
    }

    [Fact]
    public void App_events_go_unchanged_to_a_fresh_bridge()
    {
        int before = rig.native!.BridgesHandedOut;
        Helper.faceBookEvent("{\"type\":level,\"level\":7}");
        // The count rises by one per event, so the facade must ask for a new bridge and not keep
        // an earlier one. The payload is not valid JSON and has to pass through without being
        // parsed.
        Assert.Equal(before + 1, rig.native.BridgesHandedOut);
        Assert.Contains("hh {\"type\":level,\"level\":7}", rig.native.Calls);
    }

    [Fact]
    public void Design_events_are_appended_as_json_lines_to_the_analytics_log()
    {
        rig.Game();
        Helper.GADesignEvent("Judge_Appear");
        Helper.GADesignEvent("LineLvUp_Ads", 2);
        var lines = File.ReadAllLines(Path.Combine(rig.host.DataFolder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("Judge_Appear", first.GetProperty("event").GetString());
        Assert.Equal("newPlayer", first.GetProperty("dimension").GetString());
        // The property is written as null and not left out. GetProperty would throw if it were
        // missing.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("value").ValueKind);
        Assert.StartsWith("2026-12-21T10:00:", first.GetProperty("time").GetString());
        Assert.Equal("LineLvUp_Ads:2", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }
    [Fact]
    public void The_game_state_sends_the_daily_login_report_on_the_first_start_of_a_new_day()
    {
        var (levels, units) = FactoryScene.Tables();
        var lines = new Dictionary<int, EngineInfo>();
        for (int id = 1; id <= 5; id++) lines[id] = new EngineInfo { id = id, state = 2 };
        var now = Clock.Now;
        var archive = new Archive
        {
            level = 7, gold = "0", needExp = "100", loginNum = 3, guideIndex = 10,
            lastOffLineTime = now.Ticks, engineDic = lines, buffLst = new List<EventBuffInfo>(),
            birthDay = GameDataUtils.toDayString(now.AddDays(-2)),
            preLoginDay = GameDataUtils.toDayString(now.AddDays(-1)),
            loginDay = 2,
        };
        FactoryScene.BuildWith(archive, levels, units);
        var gm = GameMgr.getInst();
        Assert.Contains("Day2Start_PlayerLevel:1", Events());
        Assert.Contains("Day2Start_UnlockLine:1", Events());

        // Emptied so that the reports of the first build cannot be taken for a second one.
        PlatformHelper.getInst()!.analytics.Recent.Clear();
        gm.build(archive, levels, units); // the same day again: no second report
        Assert.DoesNotContain(Events(), e => e.StartsWith("Day", StringComparison.Ordinal));
    }
}

/// <summary>The analytics facade made on a later day of the archive reports an old player.</summary>
public class PlatformHelperOldPlayerTests
{
    [Fact]
    public void An_archive_born_on_an_earlier_day_gives_the_old_player_dimension()
    {
        using var host = new HeadlessHost();
        var archive = new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
        // Set before the facade is added, since its dimension is settled from the archive at that
        // moment. PlatformRig would create the facade on a fresh archive straight away, so it is
        // not used here.
        archive.curArchive!.birthDay = "20261220";
        new GameObject("PlatformHelper").AddComponent<PlatformHelper>();
        Assert.Equal("oldPlayer", PlatformHelper.getInst()!.analytics.CustomDimension01);
    }

}

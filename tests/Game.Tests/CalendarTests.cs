/*
 * Holds the game's date and time arithmetic to results worked out by hand, against a clock that
 * the tests set and move themselves. CalendarTests stops the clock at one afternoon before each
 * case and checks day texts, Unix times, absences and frame counts from there. DailyFlagTests
 * starts a headless host a minute before midnight, so that a small step of the clock crosses into
 * the next day and the flags in the preferences must follow. Whatever a test changes for the whole
 * process, the time zone variable or the culture, it puts back in a finally block.
 */
using System.Globalization;
using Beltworks.Engine;

namespace GameTests;

[Collection("TimeZone")]
public class CalendarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts at this instant even
    /// after another has moved the clock.
    /// </summary>
    public CalendarTests() => Clock.Set(new DateTime(2024, 3, 7, 14, 30, 15));
    public void Dispose() => Clock.UseRealTime();

    [Fact]
    public void Ticks_and_day_text_come_from_the_local_clock()
    {
        Assert.Equal(new DateTime(2024, 3, 7, 14, 30, 15).Ticks, GameDataUtils.getCurTicks());
        Assert.Equal("20240307", GameDataUtils.getCurDayString());
        // 738951 days from 0001-01-01 to 2024-03-07, then 14:30:15
        Assert.Equal(738951 * 86400.0 + 52215, GameDataUtils.getCurDayTotalSeconds());
    }

    /// <summary>The clock's 2024-03-07 14:30:15 read in UTC: 19789 days after 1970-01-01 and 52215 s.</summary>
    [Fact]
    public void Unix_times_in_utc_are_the_seconds_worked_out_by_hand()
    {
        // Null when TZ is not set; handing null back to SetEnvironmentVariable below removes the
        // variable again, so the unset state is restored too.
        var tz = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "UTC");
        // .NET caches the local time zone. Without this call the new TZ could go unnoticed, and
        // without the second one in the finally block later tests could stay in UTC.
        TimeZoneInfo.ClearCachedData();
        try
        {
            const long unix = 19789L * 86400 + 52215; // 1709821815
            Assert.Equal(unix * 1000, TimeHelper.GetTimeStamp());
            Assert.Equal(unix, (long)GameDataUtils.getTimeStampUnix());
            Assert.Equal(unix, TimeHelper.ConvertDateTimeInt(Clock.Now));
            // GetTime returns local time, which equals the clock's reading only because the zone
            // is UTC here.
            Assert.Equal(new DateTime(2024, 3, 7, 14, 30, 15), TimeHelper.GetTime("1709821815"));
            Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 1), TimeHelper.GetTime("86401"));
            // The gap is 61.999 s and the part of a second is dropped, not rounded to 62.
            Assert.Equal(61, TimeHelper.CaculateGapTime(unix * 1000 - 61_999));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", tz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Theory]
    [InlineData("th-TH")] // Buddhist era by default
    [InlineData("ar-SA")] // Hijri calendar by default
    [InlineData("fa-IR")]
    [InlineData("en-US")]
    public void Day_text_is_gregorian_whatever_the_regional_format(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A format that follows the current culture would write another year here, such as
            // 2567 for 2024 in the Thai calendar. Reading the text back must use the Gregorian
            // calendar as well.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("20240307", GameDataUtils.getCurDayString());
            Assert.True(GameDataUtils.tryGetDaysSince("20240229", out int days));
            Assert.Equal(7, days);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Midnight_changes_the_day_text()
    {
        Clock.Set(new DateTime(2024, 3, 7, 23, 59, 59));
        Assert.Equal("20240307", GameDataUtils.getCurDayString());
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("20240308", GameDataUtils.getCurDayString());
    }

    /// <summary>
    /// The difference runs from midnight of the given day to 14:30:15 now, and its fraction is cut
    /// toward zero. For 20240308 it is about -0.4 days, giving 0; for 20240310 about -2.4 days,
    /// giving -2 and not -3.
    /// </summary>
    [Theory]
    [InlineData("20240307", 0)]
    [InlineData("20240306", 1)]
    [InlineData("20240229", 7)] // leap day, exactly seven days back
    [InlineData("20240228", 8)]
    [InlineData("20231231", 67)]
    [InlineData("20240308", 0)] // tomorrow: less than a whole day ahead truncates to 0
    [InlineData("20240310", -2)]
    public void Whole_days_since_a_day_text(string day, int expected)
    {
        Assert.True(GameDataUtils.tryGetDaysSince(day, out int days));
        Assert.Equal(expected, days);
    }

    /// <summary>
    /// Only eight digits that form a real date are accepted: separators, month 13, a missing digit
    /// and a leading space each make the method return false, and null does so without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("2024-03-07")]
    [InlineData("20241340")]
    [InlineData("2024037")]
    [InlineData(" 20240307")]
    public void Damaged_day_texts_are_reported_not_guessed(string? day)
    {
        Assert.False(GameDataUtils.tryGetDaysSince(day, out _));
    }

    [Fact]
    public void Seconds_of_an_absence_truncate_toward_zero()
    {
        long start = GameDataUtils.getCurTicks();
        Clock.Advance(TimeSpan.FromSeconds(119.9));
        Assert.Equal(119, GameDataUtils.getSecondsSince(start));

        // The clock set back gives a negative absence.
        Clock.Set(new DateTime(2024, 3, 7, 14, 28, 15).AddMilliseconds(-900));
        // The clock now reads 14:28:14.1, which is 120.9 s before the start; rounding down would
        // give -121.
        Assert.Equal(-120, GameDataUtils.getSecondsSince(start));
        Clock.Set(new DateTime(2024, 3, 7, 14, 30, 14, 100));
        // Here the clock is 0.9 s before the start, so less than a whole second back counts as no
        // absence.
        Assert.Equal(0, GameDataUtils.getSecondsSince(start));
    }

    /// <summary>
    /// From tick 0 to 2024 is about 63.8 billion seconds, far more than an int holds, so the result
    /// stops at int.MaxValue. With long.MinValue the subtraction of ticks itself leaves the range
    /// of a long, and a wrapped difference would come out negative.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(long.MinValue)]
    public void A_damaged_stored_tick_count_gives_a_long_absence_not_a_wrapped_one(long stored)
    {
        Assert.Equal(int.MaxValue, GameDataUtils.getSecondsSince(stored));
        Assert.Equal(int.MinValue, GameDataUtils.getSecondsSince(long.MaxValue));
    }

    /// <summary>
    /// Sixty frames make a second, and 0.01 s (0.6 of a frame) still takes one. The floats 0.1f and
    /// 1f / 60f lie slightly above their exact values, so rounding up their product in double
    /// precision would give 7 and 2 instead of 6 and 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(2.5f, 150)]
    [InlineData(1f / 60f, 1)]
    public void Logic_frames_of_a_delay(float seconds, int frames)
    {
        Assert.Equal(frames, TimeHelper.TotalCaculateLogicFrameCount(seconds));
    }

    /// <summary>
    /// This runs in whatever zone the machine has, so the helpers are compared with each other and
    /// with the clock instead of with fixed local times.
    /// </summary>
    [Fact]
    public void Unix_epoch_helpers_agree_with_each_other()
    {
        long ms = TimeHelper.GetTimeStamp();
        Assert.Equal(new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds(), ms);
        Assert.Equal(5, TimeHelper.CaculateGapTime(ms - 5999));
        Assert.Equal(12345, TimeHelper.ConvertDateTimeInt(TimeHelper.GetTime("12345")));
        // Text that is no number gives the epoch instead of an exception.
        Assert.Equal(TimeHelper.LocalEpoch, TimeHelper.GetTime("not a number"));
        Assert.Equal(Clock.Now, TimeHelper.GetCurrentTime());
        Assert.Equal(Clock.Now.AddMinutes(3), TimeHelper.CaculateFinishTime(TimeSpan.FromMinutes(3)));
        Assert.Equal(TimeHelper.ConvertDateTimeInt(Clock.Now), (long)GameDataUtils.getTimeStampUnix());
    }

    [Fact]
    public void Timer_counter_logs_its_tag_and_milliseconds()
    {
        // Drops earlier messages, so that the two checks can only be met by this counter.
        Log.ClearRecent();
        using (new TimerCounter("loadTables")) { }
        Assert.True(Log.Contains("Invoke:loadTables 耗时:"));
        Assert.True(Log.Contains("毫秒"));
    }
}

/// <summary>The once-a-day flags kept in the preferences store.</summary>
[Collection("TimeZone")]
public class DailyFlagTests : IDisposable
{
    /// <summary>
    /// One minute before midnight: advancing by one minute lands exactly on the new day. Each test
    /// gets its own host, so it starts without the flags another test stored.
    /// </summary>
    readonly HeadlessHost host = new(start: new DateTime(2024, 3, 7, 23, 59, 0));

    public void Dispose() => host.Dispose();

    [Fact]
    public void New_day_fires_once_a_day_and_resets_the_daily_counters()
    {
        // Both counters start away from their reset values of 5 and 0, so the reset shows.
        Prefs.SetInt("shopAdsCount", 1);
        Prefs.SetInt("dayScore", 70);
        Assert.True(GameDataUtils.isNewDay());
        Assert.Equal("20240307", Prefs.GetString("lastLoginDate"));
        Assert.Equal(5, Prefs.GetInt("shopAdsCount"));
        Assert.Equal(0, Prefs.GetInt("dayScore"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("awardScoreIndex", -1));

        // A second call on the same day must return false and leave the score earned since the
        // first one alone.
        Prefs.SetInt("dayScore", 30);
        Assert.False(GameDataUtils.isNewDay());
        Assert.Equal(30, Prefs.GetInt("dayScore"));

        host.AdvanceClock(TimeSpan.FromMinutes(1)); // past midnight
        Assert.True(GameDataUtils.isNewDay());
        Assert.Equal("20240308", Prefs.GetString("lastLoginDate"));
    }

    [Fact]
    public void Sign_flags_compare_with_today()
    {
        Assert.False(GameDataUtils.havaSign());
        Prefs.SetString("signDate", "20240307");
        Assert.True(GameDataUtils.havaSign());

        Assert.False(GameDataUtils.havaDoubleSign());
        // This flag carries the date in its key, so the next day reads another key and finds
        // nothing; the other two compare a stored date with today.
        Prefs.SetInt("doubleState20240307", 1);
        Assert.True(GameDataUtils.havaDoubleSign());

        // The sense is reversed here: true means that today's date has not been stored yet.
        Assert.True(GameDataUtils.isNeedBallStoreAds());
        Prefs.SetString("ballStoreAdsDate", "20240307");
        Assert.False(GameDataUtils.isNeedBallStoreAds());

        host.AdvanceClock(TimeSpan.FromMinutes(2));
        Assert.False(GameDataUtils.havaSign());
        Assert.False(GameDataUtils.havaDoubleSign());
        Assert.True(GameDataUtils.isNeedBallStoreAds());
    }
}

using System.Globalization;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// Calendar readings of the local clock: tick counts for absences, "yyyyMMdd" day texts for
/// once-a-day logic. Day texts are always written and read with the Gregorian calendar of the
/// invariant culture, so a change of the device's regional format never turns one day into another.
/// </summary>
public static partial class GameDataUtils
{
    /// <summary>Pattern of the stored day texts.</summary>
    public const string DayPattern = "yyyyMMdd";

    const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Local date and time of now as 100 ns ticks since 0001-01-01 00:00 (no zone offset).</summary>
    public static long getCurTicks() => Clock.Now.Ticks;

    /// <summary>Today's local date as "yyyyMMdd".</summary>
    public static string getCurDayString() => toDayString(Clock.Now);

    /// <summary>A local date as "yyyyMMdd".</summary>
    public static string toDayString(DateTime local) => local.ToString(DayPattern, CultureInfo.InvariantCulture);

    /// <summary>Local midnight of a "yyyyMMdd" day text; false for any other text.</summary>
    public static bool tryParseDay(string? dayText, out DateTime localMidnight)
    {
        if (dayText is { Length: 8 } &&
            DateTime.TryParseExact(dayText, DayPattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
        {
            localMidnight = DateTime.SpecifyKind(d, DateTimeKind.Local);
            return true;
        }
        localMidnight = default;
        return false;
    }

    /// <summary>
    /// Whole days (truncated) from local midnight of <paramref name="dayText"/> to now. False, with a log
    /// line, when the text is not a day text. A day in the future gives a negative count.
    /// </summary>
    public static bool tryGetDaysSince(string? dayText, out int days)
    {
        if (!tryParseDay(dayText, out var start))
        {
            Log.Warn($">>>>>>>>>>>>>>>not a day text: \"{dayText}\"");
            days = 0;
            return false;
        }
        days = (int)(Clock.Now - start).TotalDays;
        return true;
    }

    /// <summary>
    /// Whole seconds (truncated toward zero) from <paramref name="fromTicks"/> to <paramref name="toTicks"/>.
    /// Negative when the clock was set back. Clamped to the 32-bit range, so a damaged or zero tick
    /// count gives a very long absence rather than a wrapped one.
    /// </summary>
    public static int getSecondsBetween(long fromTicks, long toTicks)
    {
        // Wide arithmetic: a damaged stored value must not overflow the difference.
        Int128 s = ((Int128)toTicks - fromTicks) / TicksPerSecond;
        return (int)Int128.Clamp(s, int.MinValue, int.MaxValue);
    }

    /// <summary>Whole seconds from <paramref name="ticks"/> to now (see <see cref="getSecondsBetween"/>).</summary>
    public static int getSecondsSince(long ticks) => getSecondsBetween(ticks, getCurTicks());

    /// <summary>Seconds (with fraction) from the local-time form of 1970-01-01 00:00 UTC to now.</summary>
    public static double getTimeStampUnix() => (Clock.Now - TimeHelper.LocalEpoch).TotalSeconds;

    /// <summary>The local tick count of now in seconds, with fraction.</summary>
    public static double getCurDayTotalSeconds() => getCurTicks() / 1e7;

    // ---- once-a-day flags kept in the preferences store ----

    /// <summary>Today's day text equals the preference "signDate".</summary>
    public static bool havaSign() => getCurDayString() == Prefs.GetString("signDate", "");

    /// <summary>The integer preference "doubleState" + today's day text is not 0.</summary>
    public static bool havaDoubleSign() => Prefs.GetInt("doubleState" + getCurDayString(), 0) != 0;

    /// <summary>
    /// True once per day: when the preference "lastLoginDate" is not today, stores today there, resets
    /// "shopAdsCount" to 5, "awardScoreIndex" and "dayScore" to 0.
    /// </summary>
    public static bool isNewDay()
    {
        var today = getCurDayString();
        if (Prefs.GetString("lastLoginDate", "") == today) return false;
        Prefs.SetString("lastLoginDate", today);
        Prefs.SetInt("shopAdsCount", 5);
        Prefs.SetInt("awardScoreIndex", 0);
        Prefs.SetInt("dayScore", 0);
        return true;
    }

    /// <summary>The preference "ballStoreAdsDate" is not today.</summary>
    public static bool isNeedBallStoreAds() => Prefs.GetString("ballStoreAdsDate", "") != getCurDayString();
}

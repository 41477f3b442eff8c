using System.Globalization;

namespace Game.Core;

/// <summary>
/// "While you were away": what an offline-earnings offer covered, in numbers and as the lines of text the
/// offline dialog shows under its amount. Built from the two absence counters of the game state
/// (<see cref="GameMgr.offLineSecond"/>, <see cref="GameMgr.offLineBuffSecond"/>) before the offer clears
/// them; the plain part of an absence counts up to <see cref="PlainCapSeconds"/>, the part the doubled-sale
/// bonus covered counts twice. This is the one home of the offline rule: when an absence is offered
/// (<see cref="offers"/>) and how many seconds it pays (<see cref="paidSeconds"/>); the coordinator's
/// offer and the tip dialog's amount both come from here.
/// </summary>
public readonly record struct AwaySummary(int awaySeconds, int doubledSeconds, int countedSeconds, int uncountedSeconds, int paidSeconds, int capSeconds = AwaySummary.PlainCapSeconds)
{
    /// <summary>Longest plain absence paid by the offline offer.</summary>
    public const int PlainCapSeconds = 28400;

    /// <summary>Whether an absence of <paramref name="offLineSecond"/> seconds earns an offer (120 s or more).</summary>
    public static bool offers(int offLineSecond) => offLineSecond >= Config.offlineEarnSecond;

    public const int TitleText = 700, AwayText = 701, CountedText = 702, DoubledText = 703, CapText = 704;
    public const int HoursText = 705, MinutesText = 706, SecondsText = 707;

    /// <summary>The summary of an absence; <see cref="paidSeconds"/> is the offer's tip value.</summary>
    public static AwaySummary Of(int offLineSecond, int offLineBuffSecond) => Of(offLineSecond, offLineBuffSecond, PlainCapSeconds);

    /// <summary>The same with another cap of the plain absence (the workshop lengthens it).</summary>
    public static AwaySummary Of(int offLineSecond, int offLineBuffSecond, int capSeconds)
    {
        capSeconds = Math.Max(PlainCapSeconds, capSeconds);
        int away = Math.Max(0, offLineSecond);
        int doubled = Math.Clamp(offLineBuffSecond - away, 0, away);
        int uncounted = Math.Max(0, away - capSeconds);
        int counted = away - uncounted;
        return new AwaySummary(away, doubled, counted, uncounted, Math.Max(0, offLineBuffSecond) - uncounted, capSeconds);
    }

    /// <summary>
    /// The lines under the amount: how long the player was away, how long the factory produced, the
    /// doubled part (when there was one) and the cap (when the absence passed it). <paramref name="text"/>
    /// gives a row of the language table by id.
    /// </summary>
    public List<string> lines(Func<int, string> text)
    {
        var result = new List<string>
        {
            Format(text(AwayText), duration(awaySeconds, text)),
            Format(text(CountedText), duration(countedSeconds, text)),
        };
        if (doubledSeconds > 0) result.Add(Format(text(DoubledText), duration(doubledSeconds, text)));
        if (uncountedSeconds > 0)
            result.Add(Format(text(CapText), duration(capSeconds, text), duration(uncountedSeconds, text)));
        return result;
    }

    /// <summary>A duration in the table's words: "7 h 53 min", "12 min", "45 s" (whole minutes from a minute on).</summary>
    public static string duration(int seconds, Func<int, string> text)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60) return Format(text(SecondsText), seconds);
        int minutes = seconds / 60;
        if (minutes < 60) return Format(text(MinutesText), minutes);
        return Format(text(HoursText), minutes / 60, (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    static string Format(string template, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, template, values); }
        catch (FormatException) { return template; }
    }
}

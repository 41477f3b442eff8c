using System.Globalization;

namespace Bench;

/// <summary>How a kind of player plays: when it sits down each day and for how long, and whether it watches videos.</summary>
public sealed record PacingProfile(string name, (double hour, double minutes)[] sittings, bool watchesVideos)
{
    /// <summary>Two hours a day in two sittings; takes every event, watches every video it is offered.</summary>
    public static readonly PacingProfile Active = new("active", new[] { (8.0, 60.0), (19.0, 60.0) }, true);

    /// <summary>Three 10-minute visits a day; collects the offline earnings, takes the events of its visits.</summary>
    public static readonly PacingProfile Casual = new("casual", new[] { (8.0, 10.0), (13.0, 10.0), (20.0, 10.0) }, false);

    /// <summary>One 5-minute visit a day.</summary>
    public static readonly PacingProfile Idle = new("idle", new[] { (20.0, 5.0) }, false);

    public static readonly PacingProfile[] All = { Active, Casual, Idle };

    /// <summary>The shortest sitting, in seconds: no stretch of play without anything to do may be longer.</summary>
    public double sittingSeconds => sittings.Min(s => s.minutes) * 60;

    public double playSecondsPerDay => sittings.Sum(s => s.minutes) * 60;

    public string describe()
    {
        var times = string.Join(", ", sittings.Select(s =>
            $"{(int)s.hour:00}:{(int)Math.Round(s.hour % 1 * 60):00} for {s.minutes.ToString(CultureInfo.InvariantCulture)} min"));
        return $"{name}: {sittings.Length} sitting(s) a day ({times}), takes the events of its sittings"
            + (watchesVideos ? $", watches a video every {PacingPlay.VideoEvery / 60:0} min of play" : ", watches no video");
    }
}

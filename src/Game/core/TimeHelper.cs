using System.Globalization;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>Clock helpers in Unix-epoch terms and the conversion of delays into logic frames.</summary>
public static partial class TimeHelper
{
    /// <summary>Logic frames per second: the frame rate the game controller asks for and the unit of the logic scheduler.</summary>
    public const int GameIndex = 60;

    const float LogicFramesPerSecond = GameIndex;

    /// <summary>1970-01-01 00:00 UTC expressed in local time.</summary>
    public static DateTime LocalEpoch => DateTime.UnixEpoch.ToLocalTime();

    /// <summary>Logic frames a delay of <paramref name="duration"/> seconds spans: ceil(60 × duration).</summary>
    public static int TotalCaculateLogicFrameCount(float duration)
    {
        // Single precision on purpose: 0.1 s is 6 frames, not 7.
        float frames = duration * LogicFramesPerSecond;
        return (int)MathF.Ceiling(frames);
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, truncated.</summary>
    public static long GetTimeStamp() => (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Now, local.</summary>
    public static DateTime GetCurrentTime() => Clock.Now;

    /// <summary>Now plus <paramref name="span"/>.</summary>
    public static DateTime CaculateFinishTime(TimeSpan span) => Clock.Now + span;

    /// <summary>Whole seconds from a millisecond stamp of <see cref="GetTimeStamp"/> to now.</summary>
    public static long CaculateGapTime(long stamp) => (GetTimeStamp() - stamp) / 1000;

    /// <summary>The local time <paramref name="text"/> seconds (decimal) after the Unix epoch; the epoch itself, logged, for other text.</summary>
    public static DateTime GetTime(string text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds) ||
            seconds < -62135596800L + 86400 || seconds > 253402300799L - 86400)
        {
            Log.Warn($">>>>>>>>>>>>>>>not a time stamp: \"{text}\"");
            seconds = 0;
        }
        return LocalEpoch.AddSeconds(seconds);
    }

    /// <summary>Whole seconds from the local-time form of the Unix epoch to <paramref name="time"/>.</summary>
    public static long ConvertDateTimeInt(DateTime time) => (long)(time - LocalEpoch).TotalSeconds;
}

/// <summary>A stopwatch for diagnostics: reports the milliseconds since it was created, with its tag.</summary>
public sealed class TimerCounter : IDisposable
{
    readonly string tag;
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public TimerCounter(string tag) => this.tag = tag;

    public long ElapsedMilliseconds => watch.ElapsedMilliseconds;

    /// <summary>Logs the warning "Invoke:{tag} 耗时:{ms}毫秒".</summary>
    public void Print() => Log.Warn(string.Format("Invoke:{0} 耗时:{1}毫秒", tag, watch.ElapsedMilliseconds));

    /// <summary>Prints at the end of a using block.</summary>
    public void Dispose() => Print();
}

using System.Globalization;
using System.Text;
using CommonWorkFlow;
using Game.Layouts;
using Game.Platform;

namespace Beltworks.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir;
    public bool Headless;
    /// <summary>Frames to run before ending as if the window were closed; null runs until the player quits.</summary>
    public int? Frames;
    public string? Screenshot;
    public int? Seed;
    public bool Help;
    /// <summary>Print the version and exit.</summary>
    public bool Version;
    /// <summary>Developer: where a crash is forced once the game is up ("worker"), to try the crash report.</summary>
    public string? Crash;
    /// <summary>Developer switch: start from a new archive and clear the preferences.</summary>
    public bool ClearSave;
    /// <summary>Developer switch: play the level-180 test archive (saves go to a file of its own).</summary>
    public bool TestArchive;
    /// <summary>Scene to open first (null: the normal start).</summary>
    public string? Scene;
    /// <summary>Unlocked lines of the factory preview scene.</summary>
    public int? Lines;
    /// <summary>With the factory preview: every track of its lines at this level.</summary>
    public int? TrackLevel;
    /// <summary>With the factory preview: a boost running from the start ("super" or "productivity").</summary>
    public string? Boost;
    /// <summary>How rewarded videos are served on the desktop: always ready (the default), never ready, or skipped.</summary>
    public CommonWorkFlow.VideoMode Videos = CommonWorkFlow.VideoMode.Ready;
    /// <summary>Developer switch: request one rewarded video as soon as one is ready.</summary>
    public bool TryVideo;
    /// <summary>The window's size in pixels at the start (null: the game's 540×960).</summary>
    public (int width, int height)? Size;
    /// <summary>Developer: the tip dialog kind to open once the main screen is up.</summary>
    public int? ShowTip;
    /// <summary>Developer: this many timed bonuses running once the main screen is up (the strip crowded).</summary>
    public int? Bonuses;
    /// <summary>Developer: a dialog to open as soon as the game is up ("settings", "options", "statistics", "renovation", "renovation-confirm", "workshop").</summary>
    public string? Open;
    /// <summary>Write the run's input recording to this file when the run ends.</summary>
    public string? Record;
    /// <summary>Play this recording instead of the player's input (headless unless a window is asked for).</summary>
    public string? Replay;
    /// <summary>With --replay in a window: how fast (1 = as recorded; 0 = as fast as it goes).</summary>
    public float? ReplaySpeed;
    /// <summary>With --replay: show it in a window.</summary>
    public bool ReplayWindow;
    /// <summary>The command line as given.</summary>
    public string[] Args = [];

    /// <summary>What the game's scenes are started with, from these options.</summary>
    public LaunchSettings Launch() => new()
    {
        ClearSave = ClearSave,
        TestArchive = TestArchive,
        Platform = new PlatformSettings { Desktop = new DesktopHostSettings { Videos = Videos }, TrialVideo = TryVideo },
    };
}

/// <summary>
/// The command line as a table of flags. To add one, add a row to <see cref="Flags"/> (and a field to
/// <see cref="AppOptions"/>); parsing, "--flag=value", errors and --help follow from the row.
/// </summary>
public static class CommandLine
{
    public const int ExitUsage = 2;

    /// <summary>One flag: its name, the name of its value (null for a switch), a help line, and what it sets.</summary>
    public sealed record Flag(string Name, string? Value, string Help, Action<AppOptions, string> Apply);

    public static readonly List<Flag> Flags =
    [
        new("--data-dir", "DIR", "keep the save, preferences and logs in DIR instead of the user's data folder",
            (o, v) => o.DataDir = v),
        new("--headless", null, "run without a window (use with --frames N)",
            (o, _) => o.Headless = true),
        new("--frames", "N", "run N frames, then quit as closing the window would (the game saves)",
            (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "FILE", "save frame N (from --frames N) of the window as a PNG file",
            (o, v) => o.Screenshot = v),
        new("--seed", "N", "seed the random number source with the integer N",
            (o, v) => o.Seed = AnyInt("--seed", v)),
        new("--clear-save", null, "developer: start from a new archive and clear the preferences",
            (o, _) => o.ClearSave = true),
        new("--test-archive", null, "developer: play a level-180 test archive with every line (the real save is left alone)",
            (o, _) => o.TestArchive = true),
        new("--scene", "NAME", "open scene NAME first instead of the normal start (for example: factory, demo)",
            (o, v) => o.Scene = v),
        new("--lines", "N", "with --scene factory: the number of unlocked lines (1 to 40)",
            (o, v) => o.Lines = RangedInt("--lines", v, 1, 40)),
        new("--track-level", "N", "with --scene factory: every track of the unlocked lines at level N (1 to 100)",
            (o, v) => o.TrackLevel = RangedInt("--track-level", v, 1, 100)),
        new("--boost", "super|productivity", "with --scene factory: super acceleration or the productivity boost runs from the start",
            (o, v) => o.Boost = v is "super" or "productivity" ? v
                : throw new UsageError($"--boost takes super or productivity, not '{v}'")),
        new("--videos", "ready|never|skip", "rewarded videos: a short sponsor reel each (ready, the default), none offered (never), or skipped without reward (skip)",
            (o, v) => o.Videos = CommonWorkFlow.DesktopNativeHost.TryParseVideoMode(v, out var m) ? m
                : throw new UsageError($"--videos takes ready, never or skip, not '{v}'")),
        new("--try-video", null, "developer: request one rewarded video as soon as one is ready (shows the sponsor reel)",
            (o, _) => o.TryVideo = true),
        new("--size", "WxH", "open the window at W×H pixels (for example 1080x1920 or 1280x720)",
            (o, v) => o.Size = WindowSize("--size", v)),
        new("--show-tip", "N", "developer: open the tip dialog of kind N (0 to 6) once the main screen is up",
            (o, v) => o.ShowTip = RangedInt("--show-tip", v, 0, 6)),
        new("--bonuses", "N", "developer: N timed bonuses running once the main screen is up (1 to 12, for screenshots of a crowded event strip)",
            (o, v) => o.Bonuses = RangedInt("--bonuses", v, 1, 12)),
        new("--open", "settings|options|statistics|renovation|renovation-confirm|workshop", "developer: open that dialog as soon as the game is up (for screenshots)",
            (o, v) => o.Open = v is "settings" or "options" or "statistics" or "renovation" or "renovation-confirm" or "workshop" ? v
                : throw new UsageError($"--open takes settings, options, statistics, renovation, renovation-confirm or workshop, not '{v}'")),
        new("--record", "FILE", "write the run's input recording (replayable with --replay) to FILE when the run ends",
            (o, v) => o.Record = v),
        new("--replay", "FILE", "play the input recording FILE headless and check it reaches the recorded states (exit 1 at the first that differs)",
            (o, v) => o.Replay = v),
        new("--replay-window", null, "with --replay: show the replay in a window",
            (o, _) => o.ReplayWindow = true),
        new("--replay-speed", "X", "with --replay-window: play at X times the recorded speed (0: as fast as it goes; default 1)",
            (o, v) => o.ReplaySpeed = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x >= 0 && x <= 100 ? x
                : throw new UsageError($"--replay-speed needs a number from 0 to 100, not '{v}'")),
        new("--help", null, "show this help and exit",
            (o, _) => o.Help = true),
        new("--version", null, "show the game's version and exit",
            (o, _) => o.Version = true),
        new("--crash", "worker", "developer: a few seconds into the game, a worker thread fails with an exception no one catches (tries the crash report)",
            (o, v) => o.Crash = v == "worker" ? v : throw new UsageError($"--crash takes worker, not '{v}'")),
    ];

    /// <summary>Checks that run after every flag is read: a message when the combination makes no sense.</summary>
    public static readonly List<Func<AppOptions, string?>> Checks =
    [
        o => o.Screenshot != null && o.Frames == null ? "--screenshot needs --frames N (the frame to save)" : null,
        o => o.Screenshot != null && o.Headless ? "--screenshot needs a window; it cannot be used with --headless" : null,
        o => o.Replay != null && o.Record != null ? "--replay and --record cannot be used together" : null,
        o => (o.ReplayWindow || o.ReplaySpeed != null) && o.Replay == null ? "--replay-window and --replay-speed need --replay FILE" : null,
        o => o.ReplaySpeed != null && !o.ReplayWindow ? "--replay-speed needs --replay-window (a headless replay runs as fast as it goes)" : null,
    ];

    public sealed class UsageError(string message) : Exception(message);

    /// <summary>Parses <paramref name="args"/>. Returns the options, or null with <paramref name="error"/> set.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions { Args = args.ToArray() };
        error = null;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? inline = null;
                var eq = arg.IndexOf('=');
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    inline = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
                var flag = Find(arg) ?? throw new UsageError(arg.StartsWith('-')
                    ? $"unknown option '{arg}'"
                    : $"unexpected argument '{arg}'");
                string value;
                if (flag.Value == null)
                {
                    if (inline != null) throw new UsageError($"{flag.Name} takes no value");
                    value = "";
                }
                else if (inline != null)
                    value = inline;
                else if (i + 1 < args.Count && !(args[i + 1].StartsWith("--", StringComparison.Ordinal) && Find(args[i + 1].Split('=')[0]) != null))
                    value = args[++i];
                else
                    throw new UsageError($"{flag.Name} needs a value ({flag.Value})");
                if (flag.Value != null && value.Length == 0) throw new UsageError($"{flag.Name} needs a value ({flag.Value})");
                flag.Apply(options, value);
            }
            if (!options.Help && !options.Version)
                foreach (var check in Checks)
                    if (check(options) is string message) throw new UsageError(message);
        }
        catch (UsageError e)
        {
            error = e.Message;
            return null;
        }
        return options;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{Game.Core.GameVersion.title} — an idle factory game.");
        sb.AppendLine();
        sb.AppendLine("Usage: Beltworks [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        var width = Flags.Max(f => Left(f).Length) + 2;
        foreach (var f in Flags)
            sb.Append("  ").Append(Left(f).PadRight(width)).AppendLine(f.Help);
        return sb.ToString();
    }

    static string Left(Flag f) => f.Value == null ? f.Name : $"{f.Name} {f.Value}";

    static Flag? Find(string name) => Flags.Find(f => f.Name == name);

    public static int PositiveInt(string flag, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageError($"{flag} needs a whole number above zero, not '{text}'");
        return n;
    }

    public static int RangedInt(string flag, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageError($"{flag} needs a whole number from {min} to {max}, not '{text}'");
        return n;
    }

    /// <summary>"WxH" with both sides from 200 to 8192 pixels.</summary>
    public static (int, int) WindowSize(string flag, string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
            return (w, h);
        throw new UsageError($"{flag} needs a size like 1080x1920 (200 to 8192 pixels a side), not '{text}'");
    }

    public static int AnyInt(string flag, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new UsageError($"{flag} needs a whole number, not '{text}'");
        return n;
    }
}

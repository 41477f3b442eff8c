using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// The player's statistics: play time, gold earned in total, items sold, levels gained, lines unlocked,
/// boosts taken. Kept in "stats.json" beside the archive (the archive's own format stays as it is),
/// replaced atomically; a damaged file is logged, moved aside, and the counters start again from zero.
/// </summary>
public sealed class PlayStats
{
    public const string FileName = "stats.json";
    /// <summary>Where the statistics of a run on the test archive go, so the player's stay untouched.</summary>
    public const string TestFileName = "stats.test.json";
    public const long MaxFileBytes = 64 * 1024;

    public double playSeconds;
    public readonly GoldTally goldEarned = new();
    public long itemsSold;
    public long levelsGained;
    public long linesUnlocked;
    public long boostsTaken;

    /// <summary>Makes these counters equal to <paramref name="other"/>'s (allocates nothing).</summary>
    public void CopyFrom(PlayStats other)
    {
        playSeconds = other.playSeconds;
        goldEarned.CopyFrom(other.goldEarned);
        itemsSold = other.itemsSold;
        levelsGained = other.levelsGained;
        linesUnlocked = other.linesUnlocked;
        boostsTaken = other.boostsTaken;
    }

    public static string PathFor(bool testArchive) =>
        System.IO.Path.Combine(AppPaths.DataFolder, testArchive ? TestFileName : FileName);

    /// <summary>Reads the file; a missing one gives zeros, a damaged one is moved aside and gives zeros.</summary>
    public static PlayStats Load(string path)
    {
        var stats = new PlayStats();
        SafeFile.TryDelete(path + SafeFile.TempSuffix);
        if (!File.Exists(path)) return stats;
        try
        {
            var text = new UTF8Encoding(false, true).GetString(SafeFile.ReadAllBytes(path, MaxFileBytes));
            if (JsonNode.Parse(text, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject o)
                throw new JsonException("the top level is not an object");
            stats.playSeconds = Math.Max(0, (double?)o["playSeconds"] ?? 0);
            if (double.IsNaN(stats.playSeconds) || double.IsInfinity(stats.playSeconds)) throw new JsonException("playSeconds is not a number");
            var gold = (string?)o["goldEarned"] ?? "0";
            if (!Gold.TryParse(gold, out var g) || g.Sign < 0) throw new JsonException($"goldEarned \"{gold}\" is not an amount");
            stats.goldEarned.Set(g);
            stats.itemsSold = Count(o, "itemsSold");
            stats.levelsGained = Count(o, "levelsGained");
            stats.linesUnlocked = Count(o, "linesUnlocked");
            stats.boostsTaken = Count(o, "boostsTaken");
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            string aside;
            try { aside = SafeFile.MoveAside(path); } catch (Exception m) { aside = $"(left in place: {m.Message})"; }
            Log.Error($"statistics: damaged file {path} ({e.Message}); moved to {aside}, counting from zero");
            return new PlayStats();
        }
        return stats;
    }

    static long Count(JsonObject o, string key)
    {
        long v = (long?)o[key] ?? 0;
        if (v < 0) throw new JsonException($"{key} is negative");
        return v;
    }

    /// <summary>Writes the file atomically; false (and a log line) when it cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            var o = new JsonObject
            {
                ["playSeconds"] = Math.Round(playSeconds, 1),
                ["goldEarned"] = goldEarned.ToString(),
                ["itemsSold"] = itemsSold,
                ["levelsGained"] = levelsGained,
                ["linesUnlocked"] = linesUnlocked,
                ["boostsTaken"] = boostsTaken,
                // the version that wrote the file, for a player's report; not read back
                ["version"] = GameVersion.text,
            };
            SafeFile.Replace(path, Encoding.UTF8.GetBytes(o.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            if (failedSaves > 0) Log.Info($"statistics: saving works again after {failedSaves} failed {(failedSaves == 1 ? "save" : "saves")}");
            failedSaves = 0;
            return true;
        }
        catch (Exception e)
        {
            // told once while saving keeps failing (every 30 s on a full disk), counted until it works again
            if (failedSaves++ == 0) Log.Error($"statistics: cannot save {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves that failed since the last one that worked.</summary>
    public int failedSaves { get; private set; }

    /// <summary>Play time as hours and minutes ("3 h 07 min", "12 min").</summary>
    public static string FormatPlayTime(double seconds)
    {
        long minutes = (long)(Math.Max(0, seconds) / 60);
        return minutes >= 60
            ? string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", minutes / 60, minutes % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0} min", minutes);
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// What a player can send when the game broke: "crash-DATE.txt" in the data folder, with the version, the
/// system, the exception, the last log lines and the options (never the save), and beside it the run's input
/// recording "crash-DATE.bwrec" (it holds the archive the run started from, so a developer can replay it). The next start offers the
/// newest report the player has not been told of yet (<see cref="unseen"/>), once.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-", Extension = ".txt";
    /// <summary>Log lines a report keeps, the newest.</summary>
    public const int LogLines = 200;
    /// <summary>Preference: the file name of the newest report the player was told of.</summary>
    public const string SeenKey = "crashReportSeen";

    /// <summary>The preferences a report lists: the player's options, the language and the window (nothing of the progress).</summary>
    static readonly string[] OptionKeys =
    {
        PrefKeys.languageID, PrefKeys.soundOpen, PrefKeys.notation, PrefKeys.reducedMotion, PrefKeys.uiScale,
        PrefKeys.musicVolume, PrefKeys.effectsVolume, PrefKeys.windowPlace,
    };

    /// <summary>
    /// Writes the report of <paramref name="e"/> (which broke <paramref name="where"/>) into the data folder and
    /// returns its path, or null when it cannot be written (logged). Never throws.
    /// </summary>
    public static string? write(Exception e, string where)
    {
        try
        {
            var now = DateTime.Now;
            var folder = AppPaths.DataFolder;
            var stem = Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, stem + Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
            IEnumerable<(string, string)> listed;
            // The preferences belong to the main thread; a report from another one may find them changing.
            try { listed = options(); }
            catch (Exception busy) { listed = new[] { ("(options)", $"could not be read: {busy.Message}") }; }
            // the run's input, so the report can be replayed as it is (the whole run: a replay starts where the run did)
            string? recording = Path.ChangeExtension(path, Tape.Extension);
            if (InputRecorder.Current?.Save(recording) != true) recording = null;
            var text = compose(e, where, now, Log.RecentLines(LogLines), listed, recording == null ? null : Path.GetFileName(recording));
            SafeFile.Replace(path, Encoding.UTF8.GetBytes(text));
            Log.Error($"crash report written: {path}");
            return path;
        }
        catch (Exception failed)
        {
            Log.Error($"crash report could not be written: {failed.Message}");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string compose(Exception e, string where, DateTime now, IReadOnlyList<string> logLines, IEnumerable<(string key, string value)> options,
                                 string? recording = null)
    {
        var sb = new StringBuilder();
        sb.Append("Beltworks crash report\n\n");
        sb.Append("Version: ").Append(GameVersion.text).Append('\n');
        sb.Append("Time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
          .Append(" (UTC ").Append(now.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(")\n");
        sb.Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture)
          .Append("), process ").Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        sb.Append(".NET: ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        sb.Append("Where: ").Append(where).Append('\n');
        if (recording != null) sb.Append("Input recording: ").Append(recording).Append(" (beside this file; a developer replays it with Beltworks --replay FILE)\n");
        sb.Append('\n');
        sb.Append("Exception:\n").Append(e).Append("\n\n");
        sb.Append("Options:\n");
        foreach (var (key, value) in options) sb.Append("  ").Append(key).Append(" = ").Append(value).Append('\n');
        sb.Append('\n').Append("Last log lines (").Append(logLines.Count).Append("):\n");
        foreach (var line in logLines) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    static IEnumerable<(string, string)> options()
    {
        var list = new List<(string, string)>();
        foreach (var key in OptionKeys)
            if (Prefs.HasKey(key)) list.Add((key, Prefs.GetString(key, Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture))));
        return list;
    }

    /// <summary>The file name of the newest report in the data folder the player has not been told of, or null.</summary>
    public static string? unseen()
    {
        try
        {
            var newest = Directory.EnumerateFiles(AppPaths.DataFolder, Prefix + "*" + Extension)
                .Select(Path.GetFileName).OfType<string>()
                .OrderBy(n => n, StringComparer.Ordinal).LastOrDefault();
            if (newest == null) return null;
            return string.CompareOrdinal(newest, Prefs.GetString(SeenKey)) > 0 ? newest : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"crash reports: cannot look in the data folder: {e.Message}");
            return null;
        }
    }

    /// <summary>The player was told of <paramref name="name"/> (and of every older report).</summary>
    public static void markSeen(string name) => Prefs.SetString(SeenKey, name);
}

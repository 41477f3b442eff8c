using System.IO;
using Beltworks.Engine;
using Game.Core;

namespace Game.Core.Save;

/// <summary>Why a pasted save was refused.</summary>
public enum ImportProblem
{
    None,
    /// <summary>Nothing pasted.</summary>
    Empty,
    /// <summary>Not base64 text, or far too long to be a save.</summary>
    NotSaveText,
    /// <summary>Well-formed, but the saved object is not this game's archive.</summary>
    OtherGame,
    /// <summary>Cut short or changed: the archive cannot be read.</summary>
    Damaged,
    /// <summary>An archive whose values this game cannot play (a level past the table, a negative amount …).</summary>
    BadValues,
    /// <summary>The current archive could not be backed up, or the new one not written: nothing was replaced.</summary>
    CannotWrite,
}

/// <summary>
/// The save as text: <see cref="export"/> gives the archive file's bytes as base64, followed, once the
/// player has renovated, by "." and the renovation's side file as base64 (a text without that part, as
/// every export before the first renovation, still imports: the player then has no renovation);
/// <see cref="import"/> takes such a text back. An import is validated completely (base64, the archive reader, then every
/// value) before anything changes; then the live progress is saved, the archive file is copied aside as
/// "AAAA.before-import-yyyyMMdd-HHmmss" (with "-2", "-3"… when that name is taken), the new archive replaces the file (the previous one also becomes
/// the ".bak" backup as at every save), and the scene "game" is opened again on it.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Longest text looked at: the base64 of the largest archive the reader takes, with room for line breaks.</summary>
    public const int MaxTextChars = (NrbfArchiveReader.MaxFileBytes / 3 + 1) * 4 * 2;
    public const string BeforeImportSuffix = ".before-import-";

    /// <summary>Between the archive's text and the renovation's (not a base64 character).</summary>
    public const char PartSeparator = '.';

    /// <summary>The archive as it would be saved now, as base64 text (and the renovation's side file after a ".").</summary>
    public static string export()
    {
        var record = GameMgr.hasInst ? GameMgr.getInst().save() : ArchiveMgr.getInst()?.curArchive ?? new Archive();
        var text = Convert.ToBase64String(NrbfArchiveWriter.ToBytes(record));
        var renovation = GameMgr.hasInst ? GameMgr.getInst().renovation.record : ArchiveMgr.getInst()?.curRenovation;
        if (renovation is { hasProgress: true })
            text += PartSeparator + Convert.ToBase64String(RenovationFile.ToBytes(renovation));
        return text;
    }

    /// <summary>Checks a pasted text; also gives the renovation it carries (none for a text without one).</summary>
    public static ImportProblem check(string? text, out Archive? archive, out byte[] bytes, out RenovationRecord? renovation, out string detail)
    {
        renovation = null;
        int dot = text?.IndexOf(PartSeparator) ?? -1;
        var problem = check(dot < 0 ? text : text![..dot], out archive, out bytes, out detail);
        if (problem != ImportProblem.None || dot < 0) return problem;
        if (text!.Length - dot > MaxTextChars) { detail = "the renovation part is too long"; return ImportProblem.NotSaveText; }
        if (!TryDecodeText(text![(dot + 1)..], out var side)) { detail = "the renovation part is not base64 text"; return ImportProblem.NotSaveText; }
        renovation = RenovationFile.Parse(side, out var why);
        if (renovation == null) { detail = "the renovation part: " + why; return ImportProblem.Damaged; }
        return ImportProblem.None;
    }

    /// <summary>Checks a pasted text without changing anything; the archive it holds, or the reason it is refused.</summary>
    public static ImportProblem check(string? text, out Archive? archive, out byte[] bytes, out string detail)
    {
        archive = null;
        bytes = Array.Empty<byte>();
        detail = "";
        if (string.IsNullOrWhiteSpace(text)) return ImportProblem.Empty;
        if (text.Length > MaxTextChars) { detail = $"{text.Length} characters"; return ImportProblem.NotSaveText; }
        if (!TryDecodeText(text, out bytes)) { detail = "not base64 text"; return ImportProblem.NotSaveText; }
        var status = NrbfArchiveReader.Read(bytes, out archive, out detail);
        if (status == ArchiveReadStatus.NotArchive) return ImportProblem.OtherGame;
        if (status != ArchiveReadStatus.Ok || archive == null)
            return detail == "no stream header" && bytes.Length > 0 && !LooksLikeStream(bytes) ? ImportProblem.NotSaveText : ImportProblem.Damaged;
        detail = CheckValues(archive);
        return detail.Length == 0 ? ImportProblem.None : ImportProblem.BadValues;
    }

    /// <summary>
    /// Decodes the spellings of base64 a save text arrives in: line breaks and spaces anywhere (mail and
    /// chat wrap it), a byte-order mark (editors put one first), the "=" padding left off, and the
    /// URL-safe alphabet ("-" and "_" for "+" and "/").
    /// </summary>
    internal static bool TryDecodeText(string text, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        var chars = new System.Text.StringBuilder(text.Length + 2);
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c == '\uFEFF' || c == '\u200B') continue;
            chars.Append(c switch { '-' => '+', '_' => '/', _ => c });
        }
        int end = chars.Length;
        while (end > 0 && chars[end - 1] == '=') end--;
        if (chars.Length - end > 2) return false;
        chars.Length = end;
        switch (end % 4)
        {
            case 1: return false;
            case 2: chars.Append("=="); break;
            case 3: chars.Append('='); break;
        }
        try { bytes = Convert.FromBase64String(chars.ToString()); return true; }
        catch (FormatException) { bytes = Array.Empty<byte>(); return false; }
    }

    // Random base64 decodes to bytes that are no stream at all; a save cut short still starts like one.
    static bool LooksLikeStream(byte[] bytes) => bytes[0] == 0;

    /// <summary>What is wrong with the archive's values, or "" when the game can play it as it is.</summary>
    static string CheckValues(Archive a) => ArchiveCheck.firstProblem(a, GameDataMgr.getInst()?.levelData?.allData.Count ?? 0);

    /// <summary>
    /// Validates <paramref name="text"/>, and only when all of it is sound backs up the current archive,
    /// writes the new one and reopens the scene "game" on it. A refused text changes nothing.
    /// </summary>
    public static ImportProblem import(string? text)
    {
        var problem = check(text, out var archive, out var bytes, out var renovation, out var detail);
        if (problem != ImportProblem.None)
        {
            Log.Warn($"save import refused: {problem}{(detail.Length > 0 ? " (" + detail + ")" : "")}; the archive is unchanged");
            return problem;
        }
        var mgr = ArchiveMgr.getInst();
        if (mgr == null) { Log.Warn("save import refused: no archive manager"); return ImportProblem.CannotWrite; }
        string path = mgr.isTest ? Path.Combine(AppPaths.DataFolder, ArchiveMgr.TestFileName) : mgr.savePath;
        try
        {
            // The progress up to this moment goes to disk first, so the copy aside holds all of it.
            mgr.SaveArchive();
            if (File.Exists(path))
            {
                // two imports within a second each keep their own copy ("…-HHmmss-2")
                string aside = SafeFile.UnusedName(path + BeforeImportSuffix + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
                SafeFile.Replace(aside, File.ReadAllBytes(path));
                Log.Info($"save import: the current archive is kept as {Path.GetFileName(aside)}");
            }
            SafeFile.Replace(path, bytes, BinarySaver.BackupPath(path));
            replaceRenovation(mgr, RenovationFile.PathFor(path), renovation);
        }
        catch (Exception e)
        {
            Log.Error($"save import refused: {e.Message}; the archive is unchanged");
            return ImportProblem.CannotWrite;
        }
        mgr.curArchive = archive;
        mgr.curRenovation = renovation;
        Log.Info($"save imported: level {archive!.level}, {archive.engineDic?.Count ?? 0} lines"
            + (renovation == null ? ", no renovation" : $", {renovation.renovations} renovations, {renovation.blueprints} blueprints"));
        if (SceneManager.ActiveSceneName == SceneNames.Game) SceneManager.LoadScene(SceneNames.Game);
        return ImportProblem.None;
    }

    /// <summary>
    /// The side file of the imported save: the current one (and its backup) kept aside like the archive,
    /// then the imported record written, or none left when the text carried no renovation.
    /// </summary>
    static void replaceRenovation(ArchiveMgr mgr, string sidePath, RenovationRecord? renovation)
    {
        string stamp = BeforeImportSuffix + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var current in new[] { sidePath, BinarySaver.BackupPath(sidePath) })
        {
            if (!File.Exists(current)) continue;
            string aside = SafeFile.UnusedName(current + stamp);
            File.Move(current, aside);
            Log.Info($"save import: the current renovation file is kept as {Path.GetFileName(aside)}");
        }
        if (renovation != null) SafeFile.Replace(sidePath, RenovationFile.ToBytes(renovation), BinarySaver.BackupPath(sidePath));
    }
}

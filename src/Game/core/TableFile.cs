using System.Globalization;
using System.Text;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>A table file that cannot be used; the message names the file and the line.</summary>
public sealed class TableFileException : Exception
{
    public string FileName { get; }
    /// <summary>1-based line of the file (1 is the header), or 0 for the file as a whole.</summary>
    public int Line { get; }

    public TableFileException(string fileName, int line, string problem)
        : base(line > 0 ? $"table {fileName}, line {line}: {problem}" : $"table {fileName}: {problem}")
    {
        FileName = fileName;
        Line = line;
    }
}

/// <summary>
/// Reads the packaged tables. A table file is UTF-8 text, one row per line, cells separated by tabs,
/// no quoting; the first line names the columns; the two characters "\n" in a cell stand for a line
/// break. Every problem (missing file, wrong header, wrong cell count, bad number, no rows) throws a
/// <see cref="TableFileException"/>: the game never runs on a half-read table.
/// </summary>
public static class TableFile
{
    /// <summary>Largest table file read: the packaged ones are under 40 KB; a larger one is treated as damaged.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Highest line id a level row may reveal.</summary>
    public const int MaxLineId = 40;

    /// <summary>Highest power of 1000 a level's experience may use: past it no gold amount holds the value.</summary>
    public const int MaxExpUnit = (Gold.MaxDigits - 10) / 3;

    public static readonly string[] LevelHeader = { "level", "exp", "expUnit", "unlockBeltID" };
    public static readonly string[] UnitHeader = { "label", "unit" };
    public const string LanguageIdColumn = "Id";

    /// <summary>A data row with its line number in the file.</summary>
    public readonly record struct Row(int Line, string[] Cells);

    public static LanguageData LoadLanguage(string path) => ParseLanguage(ReadText(path), Path.GetFileName(path));
    public static LevelData LoadLevel(string path) => ParseLevel(ReadText(path), Path.GetFileName(path));
    public static UnitData LoadUnit(string path) => ParseUnit(ReadText(path), Path.GetFileName(path));

    /// <summary>Text table: Id and one column per language.</summary>
    public static LanguageData ParseLanguage(string text, string fileName)
    {
        int columns = 1 + LanguageInfo.LanguageCount;
        var rows = ReadRows(text, fileName, out var header);
        if (header.Length != columns || header[0] != LanguageIdColumn)
            throw new TableFileException(fileName, 1, $"header must be \"{LanguageIdColumn}\" and {LanguageInfo.LanguageCount} language columns");
        CheckNotEmpty(fileName, rows);
        foreach (var row in rows)
        {
            CheckCount(fileName, row, columns);
            CheckInt(fileName, row, 0, header[0]);
        }
        var table = new LanguageData();
        table.ReadData(rows.Select(r => (IReadOnlyList<string?>)r.Cells));
        return table;
    }

    /// <summary>Level table: one row for every level from 1 to the row count, each with exp above 0.</summary>
    public static LevelData ParseLevel(string text, string fileName)
    {
        var rows = ReadRows(text, fileName, out var header);
        CheckHeader(fileName, header, LevelHeader);
        CheckNotEmpty(fileName, rows);
        var seen = new HashSet<int>();
        foreach (var row in rows)
        {
            CheckCount(fileName, row, LevelHeader.Length);
            int level = CheckInt(fileName, row, 0, "level");
            int exp = CheckInt(fileName, row, 1, "exp");
            int expUnit = CheckInt(fileName, row, 2, "expUnit");
            int unlock = CheckInt(fileName, row, 3, "unlockBeltID");
            if (level < 1 || level > rows.Count)
                throw new TableFileException(fileName, row.Line, $"level {level} is outside 1..{rows.Count} (one row per level)");
            if (!seen.Add(level))
                throw new TableFileException(fileName, row.Line, $"level {level} has a second row");
            if (exp <= 0)
                throw new TableFileException(fileName, row.Line, "exp must be above 0");
            if (expUnit < 0 || expUnit > MaxExpUnit)
                throw new TableFileException(fileName, row.Line, $"expUnit must be 0..{MaxExpUnit}");
            if (unlock > MaxLineId)
                throw new TableFileException(fileName, row.Line, $"unlockBeltID {unlock} is above {MaxLineId}");
        }
        var table = new LevelData();
        table.ReadData(rows.Select(r => (IReadOnlyList<string?>)r.Cells));
        return table;
    }

    /// <summary>Unit table: a label (ignored by the game) and the suffix.</summary>
    public static UnitData ParseUnit(string text, string fileName)
    {
        var rows = ReadRows(text, fileName, out var header);
        CheckHeader(fileName, header, UnitHeader);
        CheckNotEmpty(fileName, rows);
        foreach (var row in rows) CheckCount(fileName, row, UnitHeader.Length);
        var table = new UnitData();
        table.ReadData(rows.Select(r => (IReadOnlyList<string?>)r.Cells));
        return table;
    }

    /// <summary>Splits a table text into its header and data rows; blank lines are skipped.</summary>
    public static List<Row> ReadRows(string text, string fileName, out string[] header)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        header = Array.Empty<string>();
        var rows = new List<Row>();
        bool haveHeader = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            if (!haveHeader)
            {
                header = Array.ConvertAll(cells, c => c.Trim());
                haveHeader = true;
                continue;
            }
            for (int c = 0; c < cells.Length; c++) cells[c] = cells[c].Replace("\\n", "\n");
            rows.Add(new Row(i + 1, cells));
        }
        if (!haveHeader) throw new TableFileException(fileName, 0, "the file is empty");
        return rows;
    }

    static string ReadText(string path)
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path)) throw new TableFileException(name, 0, "file not found");
        try
        {
            return new UTF8Encoding(false, true).GetString(SafeFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (FileTooLargeException e)
        {
            throw new TableFileException(name, 0, "damaged: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new TableFileException(name, 0, "cannot be read: " + e.Message);
        }
    }

    static void CheckHeader(string fileName, string[] header, string[] expected)
    {
        if (!header.SequenceEqual(expected))
            throw new TableFileException(fileName, 1, $"header must be \"{string.Join("\\t", expected)}\", found \"{string.Join("\\t", header)}\"");
    }

    static void CheckNotEmpty(string fileName, List<Row> rows)
    {
        if (rows.Count == 0) throw new TableFileException(fileName, 0, "the table has no rows");
    }

    static void CheckCount(string fileName, Row row, int count)
    {
        if (row.Cells.Length != count)
            throw new TableFileException(fileName, row.Line, $"{row.Cells.Length} cells, expected {count}");
    }

    static int CheckInt(string fileName, Row row, int index, string column)
    {
        if (!int.TryParse(row.Cells[index].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new TableFileException(fileName, row.Line, $"{column} \"{row.Cells[index]}\" is not a whole number");
        return v;
    }
}

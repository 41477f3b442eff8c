using System.Globalization;
using System.Numerics;

namespace Game.Core;

/// <summary>
/// Turns spreadsheet cells into values. A cell is its text form; a missing cell is null.
/// Numbers are read with the device's current culture.
/// </summary>
public static partial class GameDataUtils
{
    const char ListSeparator = '|';
    const char PairSeparator = '-';

    /// <summary>True only for the exact texts "1" and "true".</summary>
    public static bool ReadBool(string? cell) => cell == "1" || cell == "true";

    /// <summary>The cell as a 32-bit integer; 0 when missing, not a whole number or out of range.</summary>
    public static int ReadInt(string? cell)
    {
        if (cell == null) return 0;
        return int.TryParse(cell, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;
    }

    /// <summary>The cell as a float; 0 when missing or not a number.</summary>
    public static float ReadFloat(string? cell)
    {
        if (cell == null) return 0f;
        return float.TryParse(cell, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : 0f;
    }

    /// <summary>The pieces of the cell between "|", empty pieces dropped.</summary>
    public static List<string> ReadStringList(string? cell) => Split(cell, ListSeparator);

    public static List<int> ReadIntList(string? cell) => ReadIntListY(cell, ListSeparator);

    /// <summary>As <see cref="ReadIntList"/>, split at any of the given separators.</summary>
    public static List<int> ReadIntListY(string? cell, params char[] separators) =>
        Split(cell, separators).ConvertAll(ReadInt);

    public static List<float> ReadFloatList(string? cell) => Split(cell, ListSeparator).ConvertAll(ReadFloat);

    /// <summary>Pieces between "|", each an "x-y" pair.</summary>
    public static List<Vector2> ReadVector2List(string? cell) => Split(cell, ListSeparator).ConvertAll(ReadVector2);

    /// <summary>"x-y" as a vector, split at the first "-"; (0, 0) when missing or without "-".</summary>
    public static Vector2 ReadVector2(string? cell)
    {
        if (cell == null) return Vector2.Zero;
        int dash = cell.IndexOf(PairSeparator);
        if (dash < 0) return Vector2.Zero;
        return new Vector2(ReadFloat(cell[..dash]), ReadFloat(cell[(dash + 1)..]));
    }

    static List<string> Split(string? cell, params char[] separators)
    {
        if (string.IsNullOrEmpty(cell)) return new List<string>();
        return new List<string>(cell.Split(separators, StringSplitOptions.RemoveEmptyEntries));
    }
}

public static partial class GameDataUtils
{
    /// <summary>Cell <paramref name="index"/> of a row, or null when the row is shorter.</summary>
    public static string? Cell(IReadOnlyList<string?> cells, int index) =>
        index >= 0 && index < cells.Count ? cells[index] : null;
}

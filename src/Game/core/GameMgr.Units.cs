namespace Game.Core;

/// <summary>Gold amounts from table values and their on-screen notation.</summary>
public partial class GameMgr
{
    /// <summary>Unit suffixes from the unit table: entry i follows numbers of 3i+1 to 3i+3 digits.</summary>
    public List<string> unitLst = new();

    /// <summary><paramref name="num"/> × 1000^<paramref name="unitNum"/>; <paramref name="num"/> itself for a unit of 0 or less.</summary>
    public Gold getBigInteger(long num, int unitNum) => ScaleByUnit(num, unitNum);

    /// <summary>The same as <see cref="getBigInteger"/>, for callers that have no game state at hand (table rows).</summary>
    public static Gold ScaleByUnit(long num, int unitNum)
    {
        if (unitNum <= 0) return num;
        if (unitNum > Gold.MaxDigits / 3)
            throw new OverflowException($"Unit {unitNum} is past the range of a gold amount.");
        return (Gold)num * Gold.Pow10(3 * unitNum);
    }

    /// <summary>Whole units of 1000^<paramref name="unit"/> in <paramref name="bigNum"/> (truncated), as the low 32 bits.</summary>
    public int getIntByUnit(Gold bigNum, int unit)
    {
        if (unit <= 0) return bigNum.IntValue;
        if (unit > Gold.MaxDigits / 3) return 0; // the divisor exceeds every amount
        return (bigNum / Gold.Pow10(3 * unit)).IntValue;
    }

    // Each notation goes through the player's choice (GameOptions.notationKind): the unit letters by
    // default, else the scientific or engineering form (NumberNotation).

    /// <summary>The leading digit group and its unit (1234567 → "1M").</summary>
    public string getUnitString(Gold bigNum) => GameOptions.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.UnitString(bigNum, unitLst) : NumberNotation.Short(bigNum, kind);

    /// <summary>The leading group, one more digit after "." unless it is 0, and the unit (1234 → "1.2K").</summary>
    public string getUnitOnePointString(Gold bigNum) => GameOptions.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.OnePointString(bigNum, unitLst) : NumberNotation.Short(bigNum, kind);

    /// <summary>Up to <paramref name="needUnitNum"/> groups with "," and the unit of the groups cut off.</summary>
    public string getUnitSpaceString(Gold bigNum, int needUnitNum) => GameOptions.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.SpaceString(bigNum, needUnitNum, unitLst) : NumberNotation.Long(bigNum, needUnitNum, kind);
}

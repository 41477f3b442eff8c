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

    /// <summary>The first unit whose 1000^unit has more digits than any amount.</summary>
    public const int PastEveryAmountUnit = (Gold.MaxDigits + 2) / 3;

    /// <summary>Whole units of 1000^<paramref name="unit"/> in <paramref name="bigNum"/> (truncated), as the low 32 bits.</summary>
    public int getIntByUnit(Gold bigNum, int unit)
    {
        if (unit <= 0) return bigNum.IntValue;
        if (unit >= PastEveryAmountUnit) return 0; // the divisor exceeds every amount (and is no amount itself)
        return (bigNum / Gold.Pow10(3 * unit)).IntValue;
    }

    // Each notation goes through the player's choice (options.notationKind): the unit letters by
    // default, else the scientific or engineering form (NumberNotation).

    /// <summary>The leading digit group and its unit (1234567 → "1M").</summary>
    public string getUnitString(Gold bigNum) => options.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.UnitString(bigNum, unitLst) : NumberNotation.Short(bigNum, kind);

    /// <summary>The leading group, one more digit after "." unless it is 0, and the unit (1234 → "1.2K").</summary>
    public string getUnitOnePointString(Gold bigNum) => options.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.OnePointString(bigNum, unitLst) : NumberNotation.Short(bigNum, kind);

    /// <summary>Up to <paramref name="needUnitNum"/> groups with "," and the unit of the groups cut off.</summary>
    public string getUnitSpaceString(Gold bigNum, int needUnitNum) => options.notationKind is var kind && kind == NotationKind.Units
        ? UnitNotation.SpaceString(bigNum, needUnitNum, unitLst) : NumberNotation.Long(bigNum, needUnitNum, kind);

    // What a notation of the gold on hand shows depends only on a few numbers: the player's choice, the
    // unit list, the digit count, the sign and the leading digits it shows. The top bar keeps the key of
    // its texts and makes them again only when it changes; no amount of the gold is made for the key.

    /// <summary>The key of <see cref="getUnitSpaceString"/> of the gold on hand; null when that text shows more digits than a key holds.</summary>
    public NotationKey? goldSpaceKey(int needUnitNum) => goldSpaceKey(goldTotal, needUnitNum, out _, out _);

    /// <summary>The same key of another running total (the top bar's shown gold while it counts up).</summary>
    public NotationKey? goldSpaceKey(GoldTally amount, int needUnitNum) => goldSpaceKey(amount, needUnitNum, out _, out _);

    NotationKey? goldSpaceKey(GoldTally amount, int needUnitNum, out int shown, out int cut)
    {
        var kind = options.notationKind;
        int groups = Math.Max(needUnitNum, 1);
        int keep = Math.Min(3 * groups, 19);
        ulong lead = amount.LeadingDigits(keep, out int digits, out bool negative);
        int digitGroups = (digits + 2) / 3;
        cut = 0;
        if (kind == NotationKind.Units)
        {
            cut = digitGroups - groups;
            if (cut < 1 || cut >= unitLst.Count) cut = 0;
            shown = digits - 3 * cut;
        }
        else shown = digitGroups > groups ? 3 : digits;
        return shown > keep ? null : new NotationKey(kind, unitLst, needUnitNum, digits, negative, lead);
    }

    /// <summary>
    /// <paramref name="prefix"/> + <see cref="getUnitSpaceString"/> of the gold on hand, as one string. In the
    /// unit letters it is written from the leading digits of the running total, without making an amount.
    /// </summary>
    public string goldSpaceText(string prefix, int needUnitNum) => goldSpaceText(goldTotal, prefix, needUnitNum);

    string goldSpaceText(GoldTally amount, string prefix, int needUnitNum)
    {
        if (spaceParts(amount, needUnitNum, out var key, out ulong number, out int shown, out string unit))
            return UnitNotation.GroupedText(prefix, key.negative, number, shown, unit);
        return prefix + getUnitSpaceString(amount.Value, needUnitNum);
    }

    /// <summary>
    /// The characters of <see cref="goldSpaceText"/>: in the unit letters written into <paramref name="buffer"/>
    /// (nothing allocated), else (or when they do not fit) the characters of a new string.
    /// </summary>
    public ReadOnlySpan<char> goldSpaceChars(string prefix, int needUnitNum, Span<char> buffer) => goldSpaceChars(goldTotal, prefix, needUnitNum, buffer);

    /// <summary>The characters of the same text of another running total.</summary>
    public ReadOnlySpan<char> goldSpaceChars(GoldTally amount, string prefix, int needUnitNum, Span<char> buffer)
    {
        if (spaceParts(amount, needUnitNum, out var key, out ulong number, out int shown, out string unit)
            && UnitNotation.WriteGrouped(buffer, prefix, key.negative, number, shown, unit) is var n && n >= 0)
            return buffer[..n];
        return goldSpaceText(amount, prefix, needUnitNum);
    }

    // the number, digit count and unit the unit letters show of the gold on hand; false in the other notations
    bool spaceParts(GoldTally amount, int needUnitNum, out NotationKey key, out ulong number, out int shown, out string unit)
    {
        number = 0;
        unit = "";
        if (goldSpaceKey(amount, needUnitNum, out shown, out int cut) is not { kind: NotationKind.Units } k)
        {
            key = default;
            return false;
        }
        key = k;
        number = key.leading; // min(digits, keep) digits: cut to the ones shown
        for (int extra = Math.Min(key.digits, Math.Min(3 * Math.Max(needUnitNum, 1), 19)) - shown; extra > 0; extra--) number /= 10;
        unit = cut > 0 ? unitLst[cut] ?? "" : "";
        return true;
    }

    /// <summary>The key of <see cref="getUnitOnePointString"/> of the gold on hand; null when that text shows every digit of a long amount.</summary>
    public NotationKey? goldOnePointKey() => goldOnePointKey(goldTotal);

    /// <summary>The same key of another running total.</summary>
    public NotationKey? goldOnePointKey(GoldTally amount)
    {
        const int keep = 4; // the leading group and one digit more
        var kind = options.notationKind;
        ulong lead = amount.LeadingDigits(keep, out int digits, out bool negative);
        bool pastUnits = kind == NotationKind.Units && (digits + 2) / 3 > unitLst.Count;
        return pastUnits && digits > keep ? null : new NotationKey(kind, unitLst, -1, digits, negative, lead);
    }

    /// <summary>
    /// <paramref name="prefix"/> + <see cref="getUnitOnePointString"/> of the gold on hand, as one string. In
    /// the unit letters it is written from the leading digits of the running total, without making an amount.
    /// </summary>
    public string goldOnePointText(string prefix) => goldOnePointText(goldTotal, prefix);

    string goldOnePointText(GoldTally amount, string prefix)
    {
        if (onePointParts(amount, out bool negative, out int head, out int lead, out int dec, out string unit))
            return UnitNotation.OnePointText(prefix, negative, head, lead, dec, unit);
        return prefix + getUnitOnePointString(amount.Value);
    }

    /// <summary>The characters of <see cref="goldOnePointText"/>, written as <see cref="goldSpaceChars"/> writes its.</summary>
    public ReadOnlySpan<char> goldOnePointChars(string prefix, Span<char> buffer) => goldOnePointChars(goldTotal, prefix, buffer);

    /// <summary>The characters of the same text of another running total.</summary>
    public ReadOnlySpan<char> goldOnePointChars(GoldTally amount, string prefix, Span<char> buffer)
    {
        if (onePointParts(amount, out bool negative, out int head, out int lead, out int dec, out string unit)
            && UnitNotation.WriteOnePoint(buffer, prefix, negative, head, lead, dec, unit) is var n && n >= 0)
            return buffer[..n];
        return goldOnePointText(amount, prefix);
    }

    // the leading group, its digit count, the decimal and the unit the unit letters show; false otherwise
    bool onePointParts(GoldTally amount, out bool negative, out int head, out int lead, out int dec, out string unit)
    {
        (negative, head, lead, dec, unit) = (false, 0, 0, 0, "");
        if (goldOnePointKey(amount) is not { kind: NotationKind.Units } key || (key.digits + 2) / 3 > unitLst.Count) return false;
        int groups = (key.digits + 2) / 3;
        negative = key.negative;
        unit = unitLst[groups - 1] ?? "";
        if (key.digits <= 3)
        {
            (head, lead) = ((int)key.leading, key.digits);
            return true;
        }
        lead = key.digits - 3 * (groups - 1);
        int q = (int)key.leading; // four digits: the leading group and one more
        for (int extra = 4 - (lead + 1); extra > 0; extra--) q /= 10;
        (head, dec) = (q / 10, q % 10);
        return true;
    }
}

/// <summary>What one notation of an amount shows: equal keys, equal texts (see <see cref="GameMgr.goldSpaceKey"/>).</summary>
public readonly record struct NotationKey(NotationKind kind, List<string> units, int form, int digits, bool negative, ulong leading);

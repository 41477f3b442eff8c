using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

/// <summary>
/// The short texts of gold amounts: the leading digit group plus a unit suffix ("1.2K"), or up to N
/// groups with thousands separators ("1,234,567"). The unit list holds one suffix per digit group
/// count: entry i is written after numbers of 3i+1 to 3i+3 digits.
/// These run several times a second for every visible price, so each allocates only the string it
/// returns: the digits are written into a stack buffer (small amounts) or into a reused per-thread
/// buffer that remembers the last large amount it converted.
/// </summary>
public static class UnitNotation
{
    public const string OutOfRangeWarning = ">>>>>>>>>>>>>>>out range max unit!!!!!!!!!!!!";

    // 675 digits, a sign and 224 separators, plus room for a suffix.
    const int StackLimit = 1024;

    [ThreadStatic] static char[]? lastDigits;
    [ThreadStatic] static int lastLength;
    [ThreadStatic] static BigInteger lastValue;

    /// <summary>
    /// The decimal digits of |amount|. Amounts up to 20 digits are written into <paramref name="small"/>
    /// (at least 20 chars); larger ones come from the per-thread buffer, converted only when the amount
    /// differs from the last one.
    /// </summary>
    static ReadOnlySpan<char> Digits(Gold amount, Span<char> small, out bool negative)
    {
        var v = amount.Value;
        negative = v.Sign < 0;
        long bits = v.GetBitLength();
        if (v.Sign >= 0 && bits <= 64)
        {
            ((ulong)v).TryFormat(small, out int n, default, CultureInfo.InvariantCulture);
            return small[..n];
        }
        if (v.Sign < 0 && bits <= 62)
        {
            ((ulong)(-(long)v)).TryFormat(small, out int n, default, CultureInfo.InvariantCulture);
            return small[..n];
        }
        var buf = lastDigits ??= new char[Gold.MaxDigits + 2];
        if (lastLength == 0 || !lastValue.Equals(v))
        {
            if (!v.TryFormat(buf, out lastLength, default, CultureInfo.InvariantCulture))
                throw new InvalidOperationException("Gold amount longer than its digit buffer.");
            lastValue = v;
        }
        var text = buf.AsSpan(0, lastLength);
        return negative ? text[1..] : text;
    }

    static string Unit(IReadOnlyList<string> units, int index) => units[index] ?? "";

    static string Plain(bool negative, ReadOnlySpan<char> digits) =>
        negative ? string.Concat("-", digits) : new string(digits);

    /// <summary>The leading digit group and its unit: 1234567 → "1" + unit 2.</summary>
    public static string UnitString(Gold amount, IReadOnlyList<string> units)
    {
        var t = Digits(amount, stackalloc char[24], out bool negative);
        int groups = (t.Length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return Plain(negative, t);
        }
        int lead = t.Length - 3 * (groups - 1);
        return string.Concat(negative ? "-" : "", t[..lead], Unit(units, groups - 1));
    }

    /// <summary>
    /// The leading digit group, one further digit after a "." unless it is 0, and the unit:
    /// 1234 → "1.2" + unit 1, 1999 → "1.9" + unit 1 (cut, never rounded), 1000 → "1" + unit 1.
    /// </summary>
    public static string OnePointString(Gold amount, IReadOnlyList<string> units)
    {
        var t = Digits(amount, stackalloc char[24], out bool negative);
        int groups = (t.Length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return Plain(negative, t);
        }
        var unit = Unit(units, groups - 1);
        if (t.Length <= 3)
            return string.Concat(negative ? "-" : "", t, unit);
        int lead = t.Length - 3 * (groups - 1);
        char next = t[lead];
        if (next == '0')
            return string.Concat(negative ? "-" : "", t[..lead], unit);

        int length = (negative ? 1 : 0) + lead + 2 + unit.Length;
        Span<char> outBuf = length <= StackLimit ? stackalloc char[length] : new char[length];
        int p = 0;
        if (negative) outBuf[p++] = '-';
        t[..lead].CopyTo(outBuf[p..]);
        p += lead;
        outBuf[p++] = '.';
        outBuf[p++] = next;
        unit.AsSpan().CopyTo(outBuf[p..]);
        return new string(outBuf);
    }

    /// <summary>
    /// Up to <paramref name="needUnitNum"/> digit groups separated by ",", followed by the unit of the
    /// groups cut off: 1234567890123456 with 5 → "1,234,567,890,123" + unit 1. When everything fits, or
    /// the cut would need a unit the list does not have, all digits are shown with separators.
    /// </summary>
    public static string SpaceString(Gold amount, int needUnitNum, IReadOnlyList<string> units)
    {
        var t = Digits(amount, stackalloc char[24], out bool negative);
        int groups = (t.Length + 2) / 3;
        int keep = Math.Max(needUnitNum, 1);
        int cut = groups - keep;

        scoped ReadOnlySpan<char> shown;
        string unit;
        if (cut >= 1 && cut < units.Count)
        {
            shown = t[..(t.Length - 3 * cut)];
            unit = Unit(units, cut);
        }
        else
        {
            if (t.Length <= 3) return Plain(negative, t);
            shown = t;
            unit = "";
        }

        int separators = (shown.Length - 1) / 3;
        int length = (negative ? 1 : 0) + shown.Length + separators + unit.Length;
        Span<char> outBuf = length <= StackLimit ? stackalloc char[length] : new char[length];
        int p = 0;
        if (negative) outBuf[p++] = '-';
        int lead = shown.Length - 3 * separators;
        shown[..lead].CopyTo(outBuf[p..]);
        p += lead;
        for (int i = lead; i < shown.Length; i += 3)
        {
            outBuf[p++] = ',';
            outBuf[p++] = shown[i];
            outBuf[p++] = shown[i + 1];
            outBuf[p++] = shown[i + 2];
        }
        unit.AsSpan().CopyTo(outBuf[p..]);
        return new string(outBuf);
    }
}

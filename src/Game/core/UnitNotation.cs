using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

namespace Game.Core;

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

    [ThreadStatic] static char[]? lastDigits;
    [ThreadStatic] static int lastLength;
    [ThreadStatic] static BigInteger lastValue;

    /// <summary>
    /// The decimal digits of |amount|. Amounts of up to 127 bits are written into <paramref name="small"/>
    /// (at least 40 chars); larger ones come from the per-thread buffer, converted only when the amount
    /// differs from the last one.
    /// </summary>
    static ReadOnlySpan<char> Digits(in Gold amount, Span<char> small, out bool negative)
    {
        if (amount.TryGetInt64(out long plain))
        {
            negative = plain < 0;
            return small[..WriteDigits(negative ? (ulong)-plain : (ulong)plain, small)]; // -2^63 reads back as 2^63
        }
        var v = amount.Value;
        negative = v.Sign < 0;
        long bits = v.GetBitLength(); // more than 63: anything that fits a long was written above
        if (bits <= 127)
        {
            var n = (Int128)v;
            return small[..WriteDigits(negative ? (UInt128)(-n) : (UInt128)n, small)];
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

    static int CountDigits(ulong v)
    {
        int n = 1;
        while (v >= 10000) { v /= 10000; n += 4; }
        if (v >= 10) n++;
        if (v >= 100) n++;
        if (v >= 1000) n++;
        return n;
    }

    static int WriteDigits(ulong v, Span<char> dst)
    {
        int len = CountDigits(v);
        for (int i = len - 1; i > 0; i--)
        {
            ulong q = v / 10;
            dst[i] = (char)('0' + (int)(v - q * 10));
            v = q;
        }
        dst[0] = (char)('0' + (int)v);
        return len;
    }

    const ulong Ten19 = 10_000_000_000_000_000_000UL;

    static int WriteDigits(UInt128 v, Span<char> dst)
    {
        if (v <= ulong.MaxValue) return WriteDigits((ulong)v, dst);
        // Below 2^127 the quotient stays below 1.8e19 and fits 64 bits.
        var (q, r) = UInt128.DivRem(v, Ten19);
        int len = WriteDigits((ulong)q, dst);
        return len + WriteFixed19((ulong)r, dst[len..]);
    }

    // Exactly 19 digits, zero-padded.
    static int WriteFixed19(ulong v, Span<char> dst)
    {
        for (int i = 18; i >= 0; i--)
        {
            ulong q = v / 10;
            dst[i] = (char)('0' + (int)(v - q * 10));
            v = q;
        }
        return 19;
    }

    static string Unit(List<string> units, int index) => units[index] ?? "";

    /// <summary>The pieces of one notation, written straight into the result string.</summary>
    ref struct Parts
    {
        public bool Negative;
        public ReadOnlySpan<char> Head;   // leading digits, as they are
        public char Decimal;              // one digit after a ".", or '\0' for none
        public ReadOnlySpan<char> Groups; // whole groups of three digits, each after a ","
        public string Unit;
    }

    static string Compose(Parts parts)
    {
        int length = (parts.Negative ? 1 : 0) + parts.Head.Length + (parts.Decimal != '\0' ? 2 : 0)
                     + parts.Groups.Length / 3 * 4 + parts.Unit.Length;
        return string.Create(length, parts, static (dst, p) =>
        {
            int i = 0;
            if (p.Negative) dst[i++] = '-';
            p.Head.CopyTo(dst[i..]);
            i += p.Head.Length;
            if (p.Decimal != '\0')
            {
                dst[i++] = '.';
                dst[i++] = p.Decimal;
            }
            var g = p.Groups;
            for (int k = 0; k < g.Length; k += 3)
            {
                dst[i++] = ',';
                dst[i++] = g[k];
                dst[i++] = g[k + 1];
                dst[i++] = g[k + 2];
            }
            p.Unit.CopyTo(dst[i..]);
        });
    }

    static string Plain(bool negative, ReadOnlySpan<char> digits) =>
        Compose(new Parts { Negative = negative, Head = digits, Unit = "" });

    /// <summary>The leading digit group and its unit: 1234567 → "1" + unit 2.</summary>
    public static string UnitString(Gold amount, List<string> units)
    {
        var t = Digits(amount, stackalloc char[40], out bool negative);
        int groups = (t.Length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return Plain(negative, t);
        }
        int lead = t.Length - 3 * (groups - 1);
        return Compose(new Parts { Negative = negative, Head = t[..lead], Unit = Unit(units, groups - 1) });
    }

    /// <summary>
    /// The leading digit group, one further digit after a "." unless it is 0, and the unit:
    /// 1234 → "1.2" + unit 1, 1999 → "1.9" + unit 1 (cut, never rounded), 1000 → "1" + unit 1.
    /// </summary>
    public static string OnePointString(Gold amount, List<string> units)
    {
        var t = Digits(amount, stackalloc char[40], out bool negative);
        int groups = (t.Length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return Plain(negative, t);
        }
        var parts = new Parts { Negative = negative, Head = t, Unit = Unit(units, groups - 1) };
        if (t.Length > 3)
        {
            int lead = t.Length - 3 * (groups - 1);
            parts.Head = t[..lead];
            if (t[lead] != '0') parts.Decimal = t[lead];
        }
        return Compose(parts);
    }

    /// <summary>
    /// Up to <paramref name="needUnitNum"/> digit groups separated by ",", followed by the unit of the
    /// groups cut off: 1234567890123456 with 5 → "1,234,567,890,123" + unit 1. When everything fits, or
    /// the cut would need a unit the list does not have, all digits are shown with separators.
    /// </summary>
    public static string SpaceString(Gold amount, int needUnitNum, List<string> units)
    {
        var t = Digits(amount, stackalloc char[40], out bool negative);
        int groups = (t.Length + 2) / 3;
        int keep = Math.Max(needUnitNum, 1);
        int cut = groups - keep;

        scoped Parts parts = new() { Negative = negative, Unit = "" };
        var shown = t;
        if (cut >= 1 && cut < units.Count)
        {
            shown = t[..(t.Length - 3 * cut)];
            parts.Unit = Unit(units, cut);
        }
        int lead = shown.Length - 3 * ((shown.Length - 1) / 3);
        parts.Head = shown[..lead];
        parts.Groups = shown[lead..];
        return Compose(parts);
    }
}

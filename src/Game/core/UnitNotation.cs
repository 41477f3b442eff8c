using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// The short texts of gold amounts: the leading digit group plus a unit suffix ("1.2K"), or up to N
/// groups with thousands separators ("1,234,567"). The unit list holds one suffix per digit group
/// count: entry i is written after numbers of 3i+1 to 3i+3 digits.
/// These run several times a second for every visible price, so each allocates only the string it
/// returns. A text that shows only the leading digits never converts the whole amount: the digit count
/// comes from the bit length and the leading digits from one division by a power of ten. Texts that
/// show every digit write them into a stack buffer (small amounts) or into a reused per-thread buffer
/// that remembers the last large amount it converted.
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
        // floor(log10 v) from the bit length, corrected by one comparison
        int t = ((BitOperations.Log2(v | 1) + 1) * 1233) >> 12;
        return t + 1 - (v < Pow10U64[t] ? 1 : 0);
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

    // Amounts that fit 64 bits, the ones a player sees most, take the paths below: a text of a few
    // characters costs little more than its string, so every step the larger amounts need (the digit
    // count of a BigInteger, the low part of 128 bits) would show in its price. The public functions
    // only choose the path: the larger amounts' locals (a BigInteger among them) are zeroed on every
    // entry of the function that declares them, which alone costs a short text a fifth of its time.

    /// <summary><see cref="UnitString(Gold, List{string})"/> or, with <paramref name="onePoint"/>,
    /// <see cref="OnePointString"/> of an amount that fits 64 bits. Amounts of at most three digits whose
    /// unit is empty read as their plain decimal text; the runtime keeps the smallest ones ready made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static string UnitString(long plain, List<string> units, bool onePoint)
    {
        bool negative = plain < 0;
        ulong small = negative ? (ulong)-plain : (ulong)plain; // -2^63 reads back as 2^63
        int length = Math.Max(1, CountDigits(small)); // zero is written with one digit
        int groups = (length + 2) / 3;
        if (groups > units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return plain.ToString(CultureInfo.InvariantCulture);
        }
        string unit = units[groups - 1] ?? "";
        if (length <= 3)
            return unit.Length == 0 ? plain.ToString(CultureInfo.InvariantCulture) : Write(negative, small, length, false, '\0', unit);
        int lead = length - 3 * (groups - 1);
        if (!onePoint) return Short(negative, (int)DropDigits(small, length - lead), lead, 0, unit);
        int q = (int)DropDigits(small, length - lead - 1);
        int head = q / 10;
        return Short(negative, head, lead, q - head * 10, unit);
    }

    /// <summary>
    /// A text of one to three leading digits (<paramref name="head"/>, <paramref name="lead"/> of them),
    /// "." and <paramref name="dec"/> unless it is 0, and the unit: the texts a player sees most, written
    /// with 32-bit arithmetic and a callback state of two words.
    /// </summary>
    static string Short(bool negative, int head, int lead, int dec, string unit)
    {
        int length = (negative ? 1 : 0) + lead + (dec != 0 ? 2 : 0) + unit.Length;
        int packed = head | lead << 10 | dec << 12 | (negative ? 1 << 16 : 0);
        return string.Create(length, (packed, unit), static (dst, p) =>
        {
            string unit = p.unit;
            int i = dst.Length - unit.Length;
            for (int k = 0; k < unit.Length; k++) dst[i + k] = unit[k];
            int dec = (p.packed >> 12) & 0xF;
            if (dec != 0)
            {
                dst[--i] = (char)('0' + dec);
                dst[--i] = '.';
            }
            int head = p.packed & 0x3FF, lead = (p.packed >> 10) & 3;
            if (lead == 3) { int q = head / 10; dst[--i] = (char)('0' + head - q * 10); head = q; }
            if (lead >= 2) { int q = head / 10; dst[--i] = (char)('0' + head - q * 10); head = q; }
            dst[--i] = (char)('0' + head);
            if ((p.packed & 1 << 16) != 0) dst[0] = '-';
        });
    }

    /// <summary><see cref="SpaceString(Gold, int, List{string})"/> of an amount that fits 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static string SpaceString(long plain, int needUnitNum, List<string> units)
    {
        bool negative = plain < 0;
        ulong small = negative ? (ulong)-plain : (ulong)plain;
        int length = CountDigits(small);
        if (length <= 3) return plain.ToString(CultureInfo.InvariantCulture); // one group: no separator, no unit
        int groups = (length + 2) / 3;
        int cut = groups - Math.Max(needUnitNum, 1);
        bool hasUnit = cut >= 1 && cut < units.Count;
        int shown = hasUnit ? length - 3 * cut : length;
        return Write(negative, DropDigits(small, length - shown), shown, true, '\0', hasUnit ? Unit(units, cut) : "");
    }

    static readonly ulong[] Pow10U64 = MakePow10();

    /// <summary>"00" to "99", two characters each.</summary>
    static readonly string DigitPairs = string.Concat(Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)));

    static ulong[] MakePow10()
    {
        var p = new ulong[20];
        p[0] = 1;
        for (int i = 1; i < p.Length; i++) p[i] = p[i - 1] * 10;
        return p;
    }

    /// <summary>
    /// Number of decimal digits of |amount|, and the magnitude as a BigInteger when it does not fit 64 bits.
    /// Up to 190 bits the digits are also given in parts of 19 (<paramref name="small"/> the highest, then
    /// <paramref name="midPart"/> above 38 digits, then <paramref name="lowPart"/>), so the leading digits
    /// need no BigInteger arithmetic.
    /// </summary>
    static int Length(in Gold amount, out bool negative, out ulong small, out BigInteger big, out ulong midPart, out ulong lowPart)
    {
        lowPart = midPart = 0;
        if (amount.TryGetInt64(out long plain))
        {
            negative = plain < 0;
            small = negative ? (ulong)-plain : (ulong)plain; // -2^63 reads back as 2^63
            big = default;
            return CountDigits(small);
        }
        var v = amount.Value;
        negative = v.Sign < 0;
        big = negative ? -v : v; // shares the digits of v
        small = 0;
        long bits = big.GetBitLength();
        if (bits <= 127)
        {
            // Up to 39 digits: the high part above 19 digits fits 64 bits, and stands for the amount.
            var (hi, lo) = UInt128.DivRem((UInt128)big, Ten19);
            small = (ulong)hi;
            lowPart = (ulong)lo;
            return 19 + CountDigits(small);
        }
        if (bits <= 190)
        {
            // 39 to 58 digits: the three 64-bit words of the magnitude divided by 10^19 word by word
            // (the top word is below 2^62, under 10^19), then the quotient, under 2^127, once more.
            Span<byte> bytes = stackalloc byte[24];
            bytes.Clear();
            big.TryWriteBytes(bytes, out _, isUnsigned: true);
            ulong w0 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes);
            ulong w1 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes[8..]);
            ulong w2 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes[16..]);
            var (q1, r1) = UInt128.DivRem(new UInt128(w2, w1), Ten19);
            var (q0, r0) = UInt128.DivRem(new UInt128((ulong)r1, w0), Ten19);
            var (hi, mid) = UInt128.DivRem(new UInt128((ulong)q1, (ulong)q0), Ten19);
            small = (ulong)hi; // at least 1: the amount is at least 2^127
            midPart = (ulong)mid;
            lowPart = (ulong)r0;
            return 38 + CountDigits(small);
        }
        // 2^(b-1) <= |v| < 2^b: the digit count is floor(b log10 2) + 1 or one less.
        int n = (int)(bits * 0.30102999566398120) + 1;
        return big < Gold.Pow10(n - 1).Value ? n - 1 : n;
    }

    /// <summary>The leading <paramref name="keep"/> (at most 19) of the <paramref name="length"/> digits, cut, never rounded.</summary>
    static ulong Leading(ulong small, in BigInteger big, ulong midPart, ulong lowPart, int length, int keep)
    {
        int drop = length - keep;
        if (big.IsZero) return DropDigits(small, drop);
        long bits = big.GetBitLength();
        if (bits <= 127)
        {
            // small holds the digits above the low 19; take the rest from the low part
            int fromLow = keep - (length - 19);
            if (fromLow <= 0) return DropDigits(small, -fromLow);
            return small * Pow10U64[fromLow] + DropDigits(lowPart, 19 - fromLow);
        }
        if (bits <= 190)
        {
            // small holds the digits above the middle 19 (at least one): the rest comes from the middle part
            int fromMid = keep - (length - 38);
            if (fromMid <= 0) return DropDigits(small, -fromMid);
            return small * Pow10U64[fromMid] + DropDigits(midPart, 19 - fromMid);
        }
        return (ulong)(big / Gold.Pow10(drop).Value);
    }

    /// <summary>v / 10^drop. Each divisor is a constant, which the compiler turns into a multiplication; a
    /// division by a 64-bit variable costs more than the rest of a short text together.</summary>
    static ulong DropDigits(ulong v, int drop) => drop switch
    {
        <= 0 => v,
        1 => v / 10UL, 2 => v / 100UL, 3 => v / 1_000UL, 4 => v / 10_000UL, 5 => v / 100_000UL,
        6 => v / 1_000_000UL, 7 => v / 10_000_000UL, 8 => v / 100_000_000UL, 9 => v / 1_000_000_000UL,
        10 => v / 10_000_000_000UL, 11 => v / 100_000_000_000UL, 12 => v / 1_000_000_000_000UL,
        13 => v / 10_000_000_000_000UL, 14 => v / 100_000_000_000_000UL, 15 => v / 1_000_000_000_000_000UL,
        16 => v / 10_000_000_000_000_000UL, 17 => v / 100_000_000_000_000_000UL,
        18 => v / 1_000_000_000_000_000_000UL, 19 => v / 10_000_000_000_000_000_000UL,
        _ => 0,
    };

    /// <summary>
    /// A short text: an optional "-", the <paramref name="digits"/> digits of <paramref name="number"/>
    /// (with "," between groups when asked), an optional "." and one digit, and the unit. The callback's
    /// state is kept to three words: a larger one costs as much to copy as the digits take to write.
    /// </summary>
    static string Write(bool negative, ulong number, int digits, bool commas, char decimalDigit, string unit)
    {
        int length = (negative ? 1 : 0) + digits + (commas ? (digits - 1) / 3 : 0) + (decimalDigit != '\0' ? 2 : 0) + unit.Length;
        int layout = digits | (commas ? 1 << 8 : 0) | (negative ? 1 << 9 : 0) | decimalDigit << 16;
        return string.Create(length, (number, layout, unit), static (dst, p) =>
        {
            string unit = p.unit;
            int i = dst.Length - unit.Length;
            // units are a letter or two: a copy call would cost more than the characters
            for (int k = 0; k < unit.Length; k++) dst[i + k] = unit[k];
            char dec = (char)(p.layout >> 16);
            if (dec != '\0')
            {
                dst[--i] = dec;
                dst[--i] = '.';
            }
            ulong v = p.number;
            int left = p.layout & 0xFF;
            var pairs = DigitPairs;
            if ((p.layout & 1 << 8) != 0)
            {
                // whole groups of three from the right, each after a ","
                for (; left > 3; left -= 3)
                {
                    ulong q = v / 1000;
                    int g = (int)(v - q * 1000);
                    v = q;
                    int h = g / 100, r = 2 * (g - h * 100);
                    dst[--i] = pairs[r + 1];
                    dst[--i] = pairs[r];
                    dst[--i] = (char)('0' + h);
                    dst[--i] = ',';
                }
            }
            // two digits per division: each division waits for the one before it
            for (; left >= 2; left -= 2)
            {
                ulong q = v / 100;
                int r = 2 * (int)(v - q * 100);
                v = q;
                dst[--i] = pairs[r + 1];
                dst[--i] = pairs[r];
            }
            if (left == 1) dst[--i] = (char)('0' + (int)v);
            if ((p.layout & 1 << 9) != 0) dst[0] = '-';
        });
    }

    /// <summary>The leading digit group and its unit: 1234567 → "1" + unit 2.</summary>
    public static string UnitString(Gold amount, List<string> units) =>
        amount.TryGetInt64(out long plainValue) ? UnitString(plainValue, units, false) : UnitStringBig(amount, units);

    static string UnitStringBig(Gold amount, List<string> units)
    {
        int length = Length(amount, out bool negative, out ulong small, out var big, out ulong mid, out ulong low);
        int groups = (length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return AllDigits(amount);
        }
        int lead = length - 3 * (groups - 1);
        return Write(negative, Leading(small, big, mid, low, length, lead), lead, false, '\0', Unit(units, groups - 1));
    }

    /// <summary>
    /// The leading digit group, one further digit after a "." unless it is 0, and the unit:
    /// 1234 → "1.2" + unit 1, 1999 → "1.9" + unit 1 (cut, never rounded), 1000 → "1" + unit 1.
    /// </summary>
    public static string OnePointString(Gold amount, List<string> units) =>
        amount.TryGetInt64(out long plainValue) ? UnitString(plainValue, units, true) : OnePointStringBig(amount, units);

    static string OnePointStringBig(Gold amount, List<string> units)
    {
        int length = Length(amount, out bool negative, out ulong small, out var big, out ulong mid, out ulong low);
        int groups = (length + 2) / 3;
        if (groups - 1 >= units.Count)
        {
            Log.Warn(OutOfRangeWarning);
            return AllDigits(amount);
        }
        string unit = Unit(units, groups - 1);
        if (length <= 3) return Write(negative, small, length, false, '\0', unit);
        int lead = length - 3 * (groups - 1);
        ulong q = Leading(small, big, mid, low, length, lead + 1);
        ulong head = q / 10;
        int dec = (int)(q - head * 10);
        return Write(negative, head, lead, false, dec != 0 ? (char)('0' + dec) : '\0', unit);
    }

    /// <summary>
    /// Up to <paramref name="needUnitNum"/> digit groups separated by ",", followed by the unit of the
    /// groups cut off: 1234567890123456 with 5 → "1,234,567,890,123" + unit 1. When everything fits, or
    /// the cut would need a unit the list does not have, all digits are shown with separators.
    /// </summary>
    public static string SpaceString(Gold amount, int needUnitNum, List<string> units) =>
        amount.TryGetInt64(out long plainValue) ? SpaceString(plainValue, needUnitNum, units) : SpaceStringBig(amount, needUnitNum, units);

    static string SpaceStringBig(Gold amount, int needUnitNum, List<string> units)
    {
        int length = Length(amount, out bool negative, out ulong small, out var big, out ulong mid, out ulong low);
        int groups = (length + 2) / 3;
        int keep = Math.Max(needUnitNum, 1);
        int cut = groups - keep;
        bool hasUnit = cut >= 1 && cut < units.Count;
        int shown = hasUnit ? length - 3 * cut : length;
        if (shown <= 19)
            return Write(negative, Leading(small, big, mid, low, length, shown), shown, true, '\0', hasUnit ? Unit(units, cut) : "");

        // More digits than 64 bits hold: convert the whole amount.
        var t = Digits(amount, stackalloc char[40], out _);
        t = t[..shown];
        int lead = shown - 3 * ((shown - 1) / 3);
        return Compose(new Parts { Negative = negative, Head = t[..lead], Groups = t[lead..], Unit = hasUnit ? Unit(units, cut) : "" });
    }

    /// <summary>
    /// <paramref name="prefix"/>, "-" when <paramref name="negative"/>, the <paramref name="digits"/> digits of
    /// <paramref name="number"/> with "," between groups of three, and <paramref name="unit"/>, as one string
    /// (the only allocation).
    /// </summary>
    public static string GroupedText(string prefix, bool negative, ulong number, int digits, string unit)
    {
        int length = GroupedLength(prefix, negative, digits, unit);
        Span<char> dst = length <= 128 ? stackalloc char[length] : new char[length];
        WriteGrouped(dst, prefix, negative, number, digits, unit);
        return new string(dst);
    }

    /// <summary>The length of <see cref="GroupedText"/>.</summary>
    public static int GroupedLength(string prefix, bool negative, int digits, string unit)
    {
        digits = Math.Max(digits, 1);
        return prefix.Length + (negative ? 1 : 0) + digits + (digits - 1) / 3 + unit.Length;
    }

    /// <summary>Writes the characters of <see cref="GroupedText"/> into <paramref name="dst"/>; their count, or -1 when they do not fit.</summary>
    public static int WriteGrouped(Span<char> dst, string prefix, bool negative, ulong number, int digits, string unit)
    {
        int length = GroupedLength(prefix, negative, digits, unit);
        if (length > dst.Length) return -1;
        digits = Math.Max(digits, 1);
        int i = length - unit.Length;
        unit.CopyTo(dst[i..]);
        for (int k = 0; k < digits; k++)
        {
            if (k > 0 && k % 3 == 0) dst[--i] = ',';
            ulong q = number / 10;
            dst[--i] = (char)('0' + (int)(number - q * 10));
            number = q;
        }
        if (negative) dst[--i] = '-';
        prefix.CopyTo(dst[..i]);
        return length;
    }

    /// <summary>
    /// <paramref name="prefix"/>, "-" when <paramref name="negative"/>, the <paramref name="lead"/> digits of
    /// <paramref name="head"/>, "." and <paramref name="dec"/> unless it is 0, and <paramref name="unit"/>, as
    /// one string (the only allocation).
    /// </summary>
    public static string OnePointText(string prefix, bool negative, int head, int lead, int dec, string unit)
    {
        int length = OnePointLength(prefix, negative, lead, dec, unit);
        Span<char> dst = length <= 128 ? stackalloc char[length] : new char[length];
        WriteOnePoint(dst, prefix, negative, head, lead, dec, unit);
        return new string(dst);
    }

    /// <summary>The length of <see cref="OnePointText"/>.</summary>
    public static int OnePointLength(string prefix, bool negative, int lead, int dec, string unit) =>
        prefix.Length + (negative ? 1 : 0) + Math.Max(lead, 1) + (dec != 0 ? 2 : 0) + unit.Length;

    /// <summary>Writes the characters of <see cref="OnePointText"/> into <paramref name="dst"/>; their count, or -1 when they do not fit.</summary>
    public static int WriteOnePoint(Span<char> dst, string prefix, bool negative, int head, int lead, int dec, string unit)
    {
        int length = OnePointLength(prefix, negative, lead, dec, unit);
        if (length > dst.Length) return -1;
        lead = Math.Max(lead, 1);
        int i = length - unit.Length;
        unit.CopyTo(dst[i..]);
        if (dec != 0)
        {
            dst[--i] = (char)('0' + dec);
            dst[--i] = '.';
        }
        for (int k = 0; k < lead; k++)
        {
            int q = head / 10;
            dst[--i] = (char)('0' + head - q * 10);
            head = q;
        }
        if (negative) dst[--i] = '-';
        prefix.CopyTo(dst[..i]);
        return length;
    }

    /// <summary>Every digit, no separators (past the last unit).</summary>
    static string AllDigits(in Gold amount)
    {
        var t = Digits(amount, stackalloc char[40], out bool negative);
        return Plain(negative, t);
    }
}

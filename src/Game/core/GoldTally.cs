using System.Buffers.Binary;
using System.Numerics;

namespace Game.Core;

/// <summary>
/// A running total of gold that is changed in place: adding an amount, or an amount times a count,
/// allocates nothing however large the numbers are, and costs in proportion to their length. Reading it
/// as a <see cref="Gold"/> makes a new value (no allocation while it fits 64 bits). It has the range of
/// <see cref="Gold"/>; a change that would leave it throws <see cref="OverflowException"/> and leaves the
/// total as it was.
/// </summary>
public sealed class GoldTally
{
    // Two's complement in little-endian 32-bit words: the low `length` words are stored, every word
    // above them is `ext` (0, or all ones for a negative total). Room for two words past the range of an
    // amount lets a sum or a product by a count be formed before the range check looks at it.
    const int Words = Gold.Bits / 32 + 4;
    const int RangeWords = Gold.Bits / 32; // an amount fits these words, sign included

    uint[] words = new uint[Words];
    uint[] spare = new uint[Words];
    int length;
    uint ext;
    Gold read;
    bool readIsCurrent = true;

    /// <summary>Counts the changes: a reader may keep what it worked out of the total until this moves.</summary>
    public int Version { get; private set; }

    public GoldTally() { }

    public GoldTally(Gold start) => Set(start);

    /// <summary>-1, 0 or 1.</summary>
    public int Sign => ext != 0 ? -1 : length > 0 ? 1 : 0;

    /// <summary>The total as an amount, made again only after a change.</summary>
    public Gold Value
    {
        get
        {
            if (!readIsCurrent)
            {
                read = ToGold();
                readIsCurrent = true;
            }
            return read;
        }
        set => Set(value);
    }

    public void Set(Gold value)
    {
        length = 0;
        ext = 0;
        AddProduct(value, 1);
        read = value;
        readIsCurrent = true;
        Version++;
    }

    /// <summary>A hash of the total, the same for the same amount in every run (allocates nothing).</summary>
    public uint Fingerprint()
    {
        int n = length;
        while (n > 0 && words[n - 1] == ext) n--;
        uint h = 2166136261;
        for (int i = 0; i <= n; i++)
        {
            uint w = i < n ? words[i] : ext;
            for (int b = 0; b < 4; b++) { h ^= (byte)(w >> (8 * b)); h *= 16777619; }
        }
        return h;
    }

    /// <summary>Makes this total equal to <paramref name="other"/>'s (allocates nothing).</summary>
    public void CopyFrom(GoldTally other)
    {
        if (ReferenceEquals(other, this)) return;
        Array.Copy(other.words, words, other.length);
        length = other.length;
        ext = other.ext;
        read = other.read;
        readIsCurrent = other.readIsCurrent;
        Version++;
    }

    /// <summary>-1, 0 or 1 as this total is below, equal to or above <paramref name="other"/>'s.</summary>
    public int CompareTo(GoldTally other)
    {
        if (ext != other.ext) return ext != 0 ? -1 : 1;
        for (int i = Math.Max(length, other.length) - 1; i >= 0; i--)
        {
            uint a = i < length ? words[i] : ext;
            uint b = i < other.length ? other.words[i] : other.ext;
            if (a != b) return a < b ? -1 : 1;
        }
        return 0;
    }

    /// <summary>The share of the way that <see cref="SetBetween"/> counts in: 1 is 1/65536 of it.</summary>
    public const int BetweenOne = 1 << 16;

    /// <summary>
    /// Sets this total to <paramref name="from"/> + (<paramref name="to"/> − <paramref name="from"/>) ×
    /// <paramref name="share"/> / <see cref="BetweenOne"/>, rounded down; the share is clamped to 0..BetweenOne,
    /// so the result lies between the two and is exactly <paramref name="to"/> at the full share. Allocates nothing.
    /// </summary>
    public void SetBetween(GoldTally from, GoldTally to, int share)
    {
        if (share <= 0) { CopyFrom(from); return; }
        if (share >= BetweenOne) { CopyFrom(to); return; }
        // the difference needs one word more than the longer total, its product by the share one more
        int n = Math.Max(from.length, to.length) + 2;
        Span<uint> d = stackalloc uint[Words];
        ulong sum = 1; // to + ~from + 1
        for (int i = 0; i < n; i++)
        {
            sum += (ulong)(i < to.length ? to.words[i] : to.ext) + ~(i < from.length ? from.words[i] : from.ext);
            d[i] = (uint)sum;
            sum >>= 32;
        }
        ulong carry = 0;
        for (int i = 0; i < n; i++)
        {
            ulong p = (ulong)d[i] * (uint)share + carry;
            d[i] = (uint)p;
            carry = p >> 32;
        }
        for (int i = 0; i < n - 1; i++) d[i] = d[i] >> 16 | d[i + 1] << 16;
        d[n - 1] = (uint)((int)d[n - 1] >> 16); // arithmetic: the sign stays
        var dst = ReferenceEquals(this, from) || ReferenceEquals(this, to) ? spare : words;
        sum = 0;
        for (int i = 0; i < n; i++)
        {
            sum += (ulong)(i < from.length ? from.words[i] : from.ext) + d[i];
            dst[i] = (uint)sum;
            sum >>= 32;
        }
        // the result lies between the two totals, so n words hold it with its sign
        uint newExt = (int)dst[n - 1] < 0 ? uint.MaxValue : 0;
        int newLength = n;
        while (newLength > 0 && dst[newLength - 1] == newExt) newLength--;
        if (!ReferenceEquals(dst, words)) { spare = words; words = dst; }
        length = newLength;
        ext = newExt;
        readIsCurrent = false;
        Version++;
    }

    public void Add(Gold amount) => AddProduct(amount, 1);

    public void Subtract(Gold amount) => AddProduct(amount, -1);

    /// <summary>Adds <paramref name="amount"/> × <paramref name="count"/>.</summary>
    public void AddProduct(Gold amount, long count)
    {
        if (count == 0 || amount.IsZero) return;
        Span<uint> operand = stackalloc uint[Words];
        int n = Load(amount, operand, out uint opExt);
        AddWords(operand, n, opExt, count);
    }

    /// <summary>Adds <paramref name="other"/>'s total × <paramref name="count"/>.</summary>
    public void AddProduct(GoldTally other, long count)
    {
        if (count == 0 || other.Sign == 0) return;
        AddWords(other.words.AsSpan(0, other.length), other.length, other.ext, count);
    }

    void AddWords(ReadOnlySpan<uint> op, int opLength, uint opExt, long count)
    {
        bool subtract = count < 0;
        ulong c = subtract ? (count == long.MinValue ? throw new OverflowException("Gold tally count out of range.") : (ulong)-count) : (ulong)count;
        // op × c needs up to two more words than op, and the sum one more: n words hold the exact result
        // in two's complement, its top word giving the sign.
        int n = Math.Max(length, opLength + (c > 1 ? 2 : 0)) + 1;
        if (n > Words) throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        var dst = spare;
        UInt128 carry = 0;
        // with subtract, the product is added as its two's complement: every word inverted, plus one
        ulong sum = subtract ? 1UL : 0UL;
        for (int i = 0; i < n; i++)
        {
            uint o = i < opLength ? op[i] : opExt;
            uint p;
            if (c == 1) p = o;
            else
            {
                // sign-extended product words: a negative operand's extension words take part too
                UInt128 prod = (UInt128)o * c + carry;
                carry = prod >> 32;
                p = (uint)prod;
            }
            if (subtract) p = ~p;
            sum += (ulong)(i < length ? words[i] : ext) + p;
            dst[i] = (uint)sum;
            sum >>= 32;
        }
        uint newExt = (int)dst[n - 1] < 0 ? uint.MaxValue : 0;
        int newLength = n;
        while (newLength > 0 && dst[newLength - 1] == newExt) newLength--;
        // in range when it fits RangeWords words: the stored words stop below them, and the top bit of
        // the last range word agrees with the extension
        bool inRange = newLength < RangeWords
            || newLength == RangeWords && ((int)dst[RangeWords - 1] < 0) == (newExt != 0);
        if (!inRange) throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        spare = words;
        words = dst;
        length = newLength;
        ext = newExt;
        readIsCurrent = false;
        Version++;
    }

    /// <summary>The total as a new amount.</summary>
    public Gold ToGold()
    {
        if (length <= 2)
        {
            uint w0 = length > 0 ? words[0] : ext, w1 = length > 1 ? words[1] : ext;
            long v = (long)(((ulong)w1 << 32) | w0);
            if ((v < 0) == (ext != 0)) return v;
        }
        Span<byte> bytes = stackalloc byte[(length + 1) * 4];
        for (int i = 0; i < length; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes[(i * 4)..], words[i]);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes[(length * 4)..], ext);
        return Gold.From(new BigInteger(bytes, isUnsigned: false, isBigEndian: false));
    }

    public override string ToString() => Value.ToString();

    /// <summary>
    /// The leading <paramref name="keep"/> (1 to 19) decimal digits of |total|, cut, never rounded (all of
    /// them when it has fewer), with the number of digits it has (1 for zero) and its sign; makes no
    /// amount of the total. What a short notation of the total shows depends only on these, so a text
    /// can be made again only when they change.
    /// </summary>
    public ulong LeadingDigits(int keep, out int digits, out bool negative)
    {
        if (keep < 1 || keep > 19) throw new ArgumentOutOfRangeException(nameof(keep), "1 to 19 digits");
        negative = ext != 0;
        Span<uint> mag = stackalloc uint[Words];
        int n = Magnitude(mag);
        // Cut nine digits at a time until the rest fits 128 bits; the digits dropped are counted.
        int dropped = 0;
        while (n > 4)
        {
            ulong rem = 0;
            for (int i = n - 1; i >= 0; i--)
            {
                ulong cur = rem << 32 | mag[i];
                mag[i] = (uint)(cur / 1_000_000_000UL);
                rem = cur % 1_000_000_000UL;
            }
            while (n > 0 && mag[n - 1] == 0) n--;
            dropped += 9;
        }
        UInt128 v = 0;
        for (int i = n - 1; i >= 0; i--) v = v << 32 | mag[i];
        int restDigits = 1;
        for (UInt128 p = 10; restDigits < 39 && v >= p; p *= 10) restDigits++;
        digits = dropped + restDigits;
        for (int cut = restDigits - keep; cut > 0; cut--) v /= 10;
        return (ulong)v;
    }

    /// <summary>
    /// The total divided by 10^<paramref name="pow10"/>, cut toward zero, as its low 32 bits: what
    /// <c>(amount / Gold.Pow10(pow10)).IntValue</c> gives, without making an amount.
    /// </summary>
    public int QuotientLowBits(int pow10)
    {
        if (pow10 < 0) throw new ArgumentOutOfRangeException(nameof(pow10), "a power of ten from 0 up");
        bool negative = ext != 0;
        Span<uint> mag = stackalloc uint[Words];
        int n = Magnitude(mag);
        for (int left = pow10; left > 0 && n > 0; left -= 9)
        {
            uint d = left >= 9 ? 1_000_000_000u : (uint)Pow10Small[left];
            ulong rem = 0;
            for (int i = n - 1; i >= 0; i--)
            {
                ulong cur = rem << 32 | mag[i];
                mag[i] = (uint)(cur / d);
                rem = cur % d;
            }
            while (n > 0 && mag[n - 1] == 0) n--;
        }
        uint low = n > 0 ? mag[0] : 0;
        return unchecked((int)(negative ? 0u - low : low));
    }

    static readonly int[] Pow10Small = [1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000];

    // |total| into mag (room for Words words); returns its word count, no zero words on top
    int Magnitude(Span<uint> mag)
    {
        int n = length;
        for (int i = 0; i < n; i++) mag[i] = words[i];
        if (ext != 0)
        {
            // |total| = ~total + 1 over the stored words and one word of the extension
            mag[n] = ext;
            n++;
            ulong carry = 1;
            for (int i = 0; i < n; i++)
            {
                carry += ~mag[i];
                mag[i] = (uint)carry;
                carry >>= 32;
            }
        }
        while (n > 0 && mag[n - 1] == 0) n--;
        return n;
    }

    /// <summary>-1, 0 or 1 as the total is below, equal to or above <paramref name="amount"/>; makes no amount of the total.</summary>
    public int CompareTo(Gold amount)
    {
        Span<uint> operand = stackalloc uint[Words];
        int n = Load(amount, operand, out uint opExt);
        if (ext != opExt) return ext != 0 ? -1 : 1; // the signs differ
        // the same sign: two's complement words compare as unsigned, from the top
        for (int i = Math.Max(length, n) - 1; i >= 0; i--)
        {
            uint a = i < length ? words[i] : ext;
            uint b = i < n ? operand[i] : opExt;
            if (a != b) return a < b ? -1 : 1;
        }
        return 0;
    }

    /// <summary>Writes the words of <paramref name="amount"/> and returns how many there are.</summary>
    static int Load(Gold amount, Span<uint> dst, out uint opExt)
    {
        if (amount.TryGetInt64(out long v))
        {
            dst[0] = (uint)v;
            dst[1] = (uint)(v >> 32);
            opExt = v < 0 ? uint.MaxValue : 0;
            return 2;
        }
        var big = amount.Value;
        Span<byte> bytes = stackalloc byte[Words * 4];
        if (!big.TryWriteBytes(bytes, out int written, isUnsigned: false, isBigEndian: false))
            throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        byte fill = big.Sign < 0 ? (byte)0xFF : (byte)0;
        int n = (written + 3) / 4;
        bytes[written..(n * 4)].Fill(fill);
        for (int i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
        opExt = fill == 0 ? 0 : uint.MaxValue;
        return n;
    }
}

using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// A running total of gold that is changed in place: adding an amount, or an amount times a count,
/// allocates nothing however large the numbers are. Reading it as a <see cref="Gold"/> makes a new value
/// (no allocation while it fits 64 bits). It has the range of <see cref="Gold"/>; a change that would
/// leave it throws <see cref="OverflowException"/> and leaves the total as it was.
/// </summary>
public sealed class GoldTally
{
    // Two's complement, little-endian 32-bit words, with room above the range of an amount so that a
    // sum or a product by a count never wraps before the range check sees it.
    const int Words = 72;
    const int SignBit = Gold.Bits - 1; // bits from here up must all equal the sign

    readonly uint[] words = new uint[Words];
    readonly uint[] before = new uint[Words];
    Gold read;
    bool readIsCurrent = true;

    public GoldTally() { }

    public GoldTally(Gold start) => Set(start);

    /// <summary>-1, 0 or 1.</summary>
    public int Sign
    {
        get
        {
            if ((int)words[Words - 1] < 0) return -1;
            for (int i = 0; i < Words; i++) if (words[i] != 0) return 1;
            return 0;
        }
    }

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
        Array.Clear(words);
        AddProduct(value, 1);
        read = value;
        readIsCurrent = true;
    }

    public void Add(Gold amount) => AddProduct(amount, 1);

    public void Subtract(Gold amount) => AddProduct(amount, -1);

    /// <summary>Adds <paramref name="amount"/> × <paramref name="count"/>.</summary>
    public void AddProduct(Gold amount, long count)
    {
        if (count == 0 || amount.IsZero) return;
        Span<uint> operand = stackalloc uint[Words];
        Load(amount, operand);
        AddWords(operand, count);
    }

    /// <summary>Adds <paramref name="other"/>'s total × <paramref name="count"/>.</summary>
    public void AddProduct(GoldTally other, long count)
    {
        if (count == 0) return;
        Span<uint> operand = stackalloc uint[Words];
        other.words.CopyTo(operand);
        AddWords(operand, count);
    }

    void AddWords(Span<uint> operand, long count)
    {
        if (count < 0)
        {
            Negate(operand);
            count = count == long.MinValue ? throw new OverflowException("Gold tally count out of range.") : -count;
        }
        Array.Copy(words, before, Words);
        // An amount of up to 2240 bits times a count below 2^63 stays below 2^2303 in size, and so does
        // the sum: the words never wrap, and the range check alone decides.
        UInt128 carry = 0;
        ulong sum = 0;
        for (int i = 0; i < Words; i++)
        {
            UInt128 p = (UInt128)operand[i] * (ulong)count + carry;
            carry = p >> 32;
            sum += (ulong)words[i] + (uint)p;
            words[i] = (uint)sum;
            sum >>= 32;
        }
        if (!InRange())
        {
            Array.Copy(before, words, Words);
            throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        }
        readIsCurrent = false;
    }

    /// <summary>The total as a new amount.</summary>
    public Gold ToGold()
    {
        // a long when every word above the lowest two only repeats the sign
        uint ext = (int)words[1] < 0 ? uint.MaxValue : 0;
        bool fitsLong = true;
        for (int i = 2; i < Words && fitsLong; i++) fitsLong = words[i] == ext;
        if (fitsLong) return (long)(((ulong)words[1] << 32) | words[0]);
        var bytes = MemoryMarshal.AsBytes(words.AsSpan());
        if (!BitConverter.IsLittleEndian)
        {
            Span<uint> swapped = stackalloc uint[Words];
            for (int i = 0; i < Words; i++) swapped[i] = BinaryPrimitives.ReverseEndianness(words[i]);
            return Gold.From(new BigInteger(MemoryMarshal.AsBytes(swapped), isUnsigned: false, isBigEndian: false));
        }
        return Gold.From(new BigInteger(bytes, isUnsigned: false, isBigEndian: false));
    }

    public override string ToString() => Value.ToString();

    static void Load(Gold amount, Span<uint> dst)
    {
        if (amount.TryGetInt64(out long v))
        {
            dst[0] = (uint)v;
            dst[1] = (uint)(v >> 32);
            dst[2..].Fill(v < 0 ? uint.MaxValue : 0);
            return;
        }
        var big = amount.Value;
        Span<byte> bytes = stackalloc byte[Words * 4];
        if (!big.TryWriteBytes(bytes, out int written, isUnsigned: false, isBigEndian: false))
            throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        bytes[written..].Fill(big.Sign < 0 ? (byte)0xFF : (byte)0);
        for (int i = 0; i < Words; i++) dst[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
    }

    static void Negate(Span<uint> w)
    {
        ulong carry = 1;
        for (int i = 0; i < w.Length; i++)
        {
            ulong s = (ulong)(uint)~w[i] + carry;
            w[i] = (uint)s;
            carry = s >> 32;
        }
    }

    bool InRange()
    {
        // bits SignBit .. top must all be equal
        uint ext = (int)words[Words - 1] < 0 ? uint.MaxValue : 0;
        int word = SignBit / 32, bit = SignBit % 32;
        uint mask = ~0u << bit;
        if ((words[word] & mask) != (ext & mask)) return false;
        for (int i = word + 1; i < Words; i++) if (words[i] != ext) return false;
        return true;
    }
}

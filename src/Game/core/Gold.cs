using System.Globalization;
using System.Numerics;

namespace Game.Core;

/// <summary>
/// An exact signed amount of gold (also prices, rewards and experience). Immutable; every operation
/// returns a new value. Holds every integer from -2^2239 to 2^2239 - 1 (two's complement in 70 words
/// of 32 bits); a result outside that range throws <see cref="OverflowException"/>.
/// The default value is zero.
/// Amounts that fit 64 bits are kept and computed as a plain long, so everyday prices and sales
/// allocate nothing; larger ones live in a <see cref="BigInteger"/>.
/// </summary>
public readonly struct Gold : IEquatable<Gold>, IComparable<Gold>, IComparable
{
    /// <summary>Bits of the two's complement form, sign bit included.</summary>
    public const int Bits = 2240;

    /// <summary>Most decimal digits an amount can have (2^2239 has 675).</summary>
    public const int MaxDigits = 675;

    public static readonly Gold Zero = default;
    public static readonly Gold One = new(BigInteger.One);
    public static readonly Gold MinusOne = new(BigInteger.MinusOne);
    public static readonly Gold Ten = new(new BigInteger(10));

    /// <summary>Largest value: 2^2239 - 1.</summary>
    public static readonly Gold MaxValue = new((BigInteger.One << (Bits - 1)) - 1);

    /// <summary>Smallest value: -2^2239.</summary>
    public static readonly Gold MinValue = new(-(BigInteger.One << (Bits - 1)));

    // Exactly one form holds the amount: small when it fits a long (big is then zero), else big, which
    // is never zero.
    readonly long small;
    readonly BigInteger big;

    bool isBig => !big.IsZero;

    Gold(long v)
    {
        small = v;
        big = default;
    }

    Gold(BigInteger v)
    {
        if (v >= long.MinValue && v <= long.MaxValue)
        {
            small = (long)v;
            big = default;
        }
        else
        {
            small = 0;
            big = v;
        }
    }

    /// <summary>The amount as an unbounded integer.</summary>
    public BigInteger Value => isBig ? big : small;

    /// <summary>The amount as a long when it fits one (no allocation either way).</summary>
    public bool TryGetInt64(out long v)
    {
        v = small;
        return !isBig;
    }

    /// <summary>-1, 0 or 1.</summary>
    public int Sign => isBig ? big.Sign : Math.Sign(small);

    public bool IsZero => !isBig && small == 0;

    /// <summary>Wraps a value, throwing when it lies outside the range of an amount.</summary>
    public static Gold From(BigInteger v)
    {
        Check(v);
        return new Gold(v);
    }

    static BigInteger Check(BigInteger v)
    {
        // GetBitLength counts the bits of the shortest two's complement form without the sign bit.
        if (v.GetBitLength() > Bits - 1)
            throw new OverflowException("Gold amount out of range (more than 2240 bits).");
        return v;
    }

    public static implicit operator Gold(int v) => new(v);
    public static implicit operator Gold(long v) => new(v);
    public static explicit operator Gold(BigInteger v) => From(v);
    public static explicit operator BigInteger(Gold g) => g.Value;

    /// <summary>
    /// The lowest 32 bits of the two's complement form read as a signed 32-bit integer.
    /// No range check: larger values wrap.
    /// </summary>
    public int IntValue => isBig ? int.CreateTruncating(big) : unchecked((int)small);

    // ---- text form ----

    /// <summary>Parses an optional "-" followed by one or more ASCII decimal digits; anything else throws <see cref="FormatException"/>.</summary>
    public static Gold Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(text.AsSpan());
    }

    public static Gold Parse(ReadOnlySpan<char> text)
    {
        if (!IsDecimalText(text))
            throw new FormatException($"Not a gold amount: \"{Shorten(text)}\"");
        return From(ParseDigits(text));
    }

    /// <summary>Like <see cref="Parse(string)"/> but reports failure (bad text or out of range) instead of throwing.</summary>
    public static bool TryParse(string? text, out Gold result) => TryParse(text.AsSpan(), out result);

    public static bool TryParse(ReadOnlySpan<char> text, out Gold result)
    {
        result = Zero;
        if (!IsDecimalText(text)) return false;
        var v = ParseDigits(text);
        if (v.GetBitLength() > Bits - 1) return false;
        result = new Gold(v);
        return true;
    }

    static bool IsDecimalText(ReadOnlySpan<char> text)
    {
        var digits = text.Length > 0 && text[0] == '-' ? text[1..] : text;
        if (digits.IsEmpty) return false;
        foreach (var c in digits)
            if (c < '0' || c > '9') return false;
        return true;
    }

    static BigInteger ParseDigits(ReadOnlySpan<char> text)
    {
        bool negative = text[0] == '-';
        var digits = negative ? text[1..] : text;
        BigInteger v;
        if (digits.Length <= 18)
        {
            long n = 0;
            foreach (var c in digits) n = n * 10 + (c - '0');
            v = n;
        }
        else
        {
            v = BigInteger.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        return negative ? -v : v;
    }

    static string Shorten(ReadOnlySpan<char> text) =>
        text.Length <= 40 ? text.ToString() : string.Concat(text[..40], "...");

    /// <summary>Plain decimal digits, "-" in front of negatives, no separators.</summary>
    public override string ToString() =>
        isBig ? big.ToString(CultureInfo.InvariantCulture) : small.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the decimal text into <paramref name="destination"/> without allocating.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten) =>
        isBig ? big.TryFormat(destination, out charsWritten, default, CultureInfo.InvariantCulture)
              : small.TryFormat(destination, out charsWritten, default, CultureInfo.InvariantCulture);

    // ---- arithmetic ----

    // Each operator takes the long path when both sides are longs and the result cannot overflow it.

    public static Gold operator +(Gold a, Gold b)
    {
        if (!a.isBig && !b.isBig)
        {
            long r = unchecked(a.small + b.small);
            if (((a.small ^ r) & (b.small ^ r)) >= 0) return new Gold(r);
        }
        return new(Check(a.Value + b.Value));
    }

    public static Gold operator -(Gold a, Gold b)
    {
        if (!a.isBig && !b.isBig)
        {
            long r = unchecked(a.small - b.small);
            if (((a.small ^ b.small) & (a.small ^ r)) >= 0) return new Gold(r);
        }
        return new(Check(a.Value - b.Value));
    }

    public static Gold operator *(Gold a, Gold b)
    {
        if (!a.isBig && !b.isBig)
        {
            Int128 r = (Int128)a.small * b.small;
            if (r >= long.MinValue && r <= long.MaxValue) return new Gold((long)r);
        }
        return new(Check(a.Value * b.Value));
    }

    /// <summary>Quotient truncated toward zero; dividing by zero throws <see cref="DivideByZeroException"/>.</summary>
    public static Gold operator /(Gold a, Gold b)
    {
        if (!a.isBig && !b.isBig && !(a.small == long.MinValue && b.small == -1))
            return new Gold(a.small / b.small);
        return new(Check(a.Value / b.Value));
    }

    /// <summary>Remainder with the sign of the dividend (a = (a / b) * b + a % b).</summary>
    public static Gold operator %(Gold a, Gold b)
    {
        if (!a.isBig && !b.isBig)
            return b.small == -1 ? Zero : new Gold(a.small % b.small);
        return new(a.Value % b.Value);
    }

    public static Gold operator -(Gold a)
    {
        if (!a.isBig && a.small != long.MinValue) return new Gold(-a.small);
        return new(Check(-a.Value));
    }

    /// <summary>This value to the power <paramref name="n"/>, by repeated squaring; 1 for n of 0 or less.</summary>
    public Gold pow(int n)
    {
        if (n <= 0) return One;
        var half = pow(n / 2);
        var p = half * half;
        return (n & 1) == 1 ? p * this : p;
    }

    public static Gold Max(Gold a, Gold b) => a >= b ? a : b;
    public static Gold Min(Gold a, Gold b) => a <= b ? a : b;

    // Boxed so that a value published by one thread is never seen half-written by another.
    static readonly object?[] Pow10Cache = new object?[MaxDigits];

    /// <summary>10^n (1 for n of 0 or less), kept once computed.</summary>
    public static Gold Pow10(int n)
    {
        if (n <= 0) return One;
        if (n >= Pow10Cache.Length) return Ten.pow(n); // past the range: throws
        if (Pow10Cache[n] is Gold cached) return cached;
        var g = new Gold(BigInteger.Pow(10, n));
        Pow10Cache[n] = g;
        return g;
    }

    // ---- comparison ----

    public static bool operator ==(Gold a, Gold b) => a.Equals(b);
    public static bool operator !=(Gold a, Gold b) => !a.Equals(b);
    public static bool operator <(Gold a, Gold b) => a.CompareTo(b) < 0;
    public static bool operator >(Gold a, Gold b) => a.CompareTo(b) > 0;
    public static bool operator <=(Gold a, Gold b) => a.CompareTo(b) <= 0;
    public static bool operator >=(Gold a, Gold b) => a.CompareTo(b) >= 0;

    // The two forms never overlap, so equal amounts always have the same form.
    public bool Equals(Gold other) => isBig == other.isBig && (isBig ? big.Equals(other.big) : small == other.small);
    public override bool Equals(object? obj) => obj is Gold g && Equals(g);
    public override int GetHashCode() => isBig ? big.GetHashCode() : small.GetHashCode();

    public int CompareTo(Gold other)
    {
        if (!isBig && !other.isBig) return small.CompareTo(other.small);
        // a big amount lies beyond every long, on the side of its sign
        if (!isBig) return -other.big.Sign;
        if (!other.isBig) return big.Sign;
        return big.CompareTo(other.big);
    }

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        Gold g => CompareTo(g),
        _ => throw new ArgumentException("Not a Gold amount.", nameof(obj)),
    };
}

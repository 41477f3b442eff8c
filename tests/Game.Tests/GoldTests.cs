/*
 * Checks Gold, a whole-number amount limited to 2240 signed bits, and GoldTally, a running total
 * that is changed in place within the same range. BigInteger serves as the reference: tests do the
 * same sum in both and compare, or expect an OverflowException where the exact result leaves the
 * range. Inputs gather where the arithmetic is delicate, at the edges of int, long and the full
 * range, and are joined by random values from fixed seeds, so that a failure can be repeated.
 */
using System.Numerics;

namespace GameTests;

public class GoldTests
{
    /// <summary>
    /// One past the largest amount: the range runs from -2^2239 to 2^2239 - 1, so -Limit is itself
    /// a valid amount and Limit is not.
    /// </summary>
    static readonly BigInteger Limit = BigInteger.One << 2239;

    [Theory]
    [InlineData("0", "0")]
    [InlineData("-0", "0")]
    [InlineData("007", "7")]
    [InlineData("-42", "-42")]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890")]
    [InlineData("-99999999999999999999", "-99999999999999999999")]
    public void Parse_accepts_optional_minus_and_digits_and_prints_plain_decimal(string text, string printed)
    {
        // Printing gives one normal form, so "007" and "-0" do not come back as written. The
        // 30-digit text is too large for a long and exercises the wide form as well.
        Assert.Equal(printed, Gold.Parse(text).ToString());
        Assert.True(Gold.TryParse(text, out var g));
        Assert.Equal(printed, g.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("1,000")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("--1")]
    [InlineData("0x10")]
    [InlineData("٣")] // a non-ASCII digit
    [InlineData("１２")] // full-width digits
    public void Parse_rejects_everything_else(string text)
    {
        // The two entry points must agree on what is malformed: Parse throws, while TryParse
        // returns false and leaves zero in its result. The last two rows matter because
        // char.IsDigit would accept those characters.
        Assert.Throws<FormatException>(() => Gold.Parse(text));
        Assert.False(Gold.TryParse(text, out var g));
        Assert.Equal(Gold.Zero, g);
    }

    [Fact]
    public void Negative_text_is_printed_with_an_ascii_minus_whatever_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negatives with U+2212 by default.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            // One amount that fits a long and one that does not, since the sign has to be right
            // for both sizes.
            Assert.Equal("-1234", ((Gold)(-1234)).ToString());
            Assert.Equal("-12345678901234567890123", Gold.Parse("-12345678901234567890123").ToString());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("7", "2", "3")]
    [InlineData("-7", "2", "-3")]
    [InlineData("7", "-2", "-3")]
    [InlineData("-7", "-2", "3")]
    [InlineData("1", "3", "0")]
    [InlineData("-1", "3", "0")]
    public void Division_truncates_toward_zero(string a, string b, string q)
    {
        // Rounding down would give -4 for -7 / 2 and -1 for -1 / 3.
        Assert.Equal(Gold.Parse(q), Gold.Parse(a) / Gold.Parse(b));
    }

    [Fact]
    public void Arithmetic_and_comparison_are_exact()
    {
        Gold big = Gold.Parse("1" + new string('0', 60));
        Assert.Equal("1" + new string('0', 59) + "1", (big + 1).ToString());
        // Taking 1 from 10^60 borrows through the whole number and leaves sixty nines.
        Assert.Equal(new string('9', 60), (big - 1).ToString());
        Assert.Equal("1" + new string('0', 120), (big * big).ToString());
        Assert.Equal("-" + big, (-big).ToString());
        Assert.True(big > long.MaxValue);
        Assert.True(-big < long.MinValue);
        Assert.True((Gold)5 <= 5 && (Gold)5 >= 5 && (Gold)4 < 5 && (Gold)6 > 5);
        Assert.Equal((Gold)long.MaxValue + 1, Gold.Parse("9223372036854775808"));
        // Equal amounts must hash alike even when one was parsed and the other is the result of a
        // sum, or lookups in hashed collections would miss.
        Assert.Equal(Gold.Parse("12345678901234567890").GetHashCode(), (Gold.Parse("12345678901234567890") + 0).GetHashCode());
        // An uninitialised Gold, such as an array element or an unset field, has to behave as
        // zero.
        Assert.Equal(Gold.Zero, default(Gold));
        Assert.Equal("0", default(Gold).ToString());
    }

    [Fact]
    public void Every_operator_agrees_with_unbounded_integers_across_the_64_bit_edges()
    {
        // Amounts that fit a long take a shortcut; results that leave it must come out exact.
        BigInteger[] edges =
        {
            0, 1, -1, 2, -2, 7, -7, int.MaxValue, int.MinValue, (BigInteger)int.MaxValue + 1,
            long.MaxValue, long.MinValue, long.MaxValue - 1, (BigInteger)long.MinValue + 1,
            (BigInteger)long.MaxValue + 1, (BigInteger)long.MinValue - 1, 3037000499, 3037000500,
            BigInteger.Pow(10, 30), -BigInteger.Pow(10, 30),
        };
        // Takes each ordered pair, a value with itself included, so both operand orders are tried
        // for subtraction, division and comparison.
        foreach (var x in edges)
        foreach (var y in edges)
        {
            Gold a = (Gold)x, b = (Gold)y;
            string at = $"{x} and {y}";
            Assert.True((x + y) == (a + b).Value, at + ": +");
            Assert.True((x - y) == (a - b).Value, at + ": -");
            Assert.True((x * y) == (a * b).Value, at + ": *");
            // A zero divisor is left out here and checked once after the loops.
            if (!y.IsZero)
            {
                Assert.True(BigInteger.Divide(x, y) == (a / b).Value, at + ": /");
                // The remainder takes the sign of the dividend, matching division that truncates:
                // -7 % 2 is -1.
                Assert.True(BigInteger.Remainder(x, y) == (a % b).Value, at + ": %");
            }
            Assert.True(-x == (-a).Value, at + ": negate");
            Assert.Equal(x.CompareTo(y), a.CompareTo(b));
            Assert.Equal(x == y, a == b);
            Assert.Equal(x < y, a < b);
            Assert.Equal(x >= y, a >= b);
            Assert.Equal(x.Sign, a.Sign);
            Assert.Equal(x.ToString(), a.ToString());
            // Checked in one direction only, as different amounts may share a hash code.
            if (x == y) Assert.Equal(a.GetHashCode(), b.GetHashCode());
            // the same amount reached through a large intermediate equals the plain one
            Assert.Equal(a, a + (Gold)BigInteger.Pow(10, 30) - (Gold)BigInteger.Pow(10, 30));
        }
        Assert.Throws<DivideByZeroException>(() => (Gold)5 / Gold.Zero);
    }

    [Fact]
    public void Results_outside_the_2240_bit_range_overflow()
    {
        var max = Gold.MaxValue;
        var min = Gold.MinValue;
        Assert.Equal(Limit - 1, max.Value);
        Assert.Equal(-Limit, min.Value);
        // 2^2239 is about 1.01 * 10^674, hence 675 digits. So 10^674 still fits and 10^675 does
        // not, which is the limit the power tests use.
        Assert.Equal(675, max.ToString().Length);

        Assert.Throws<OverflowException>(() => max + 1);
        Assert.Throws<OverflowException>(() => min - 1);
        // The negative side reaches one further than the positive side, so the lowest amount has
        // no counterpart; dividing it by -1 fails for the same reason.
        Assert.Throws<OverflowException>(() => -min);
        Assert.Throws<OverflowException>(() => min / -1);
        Assert.Throws<OverflowException>(() => max * 2);
        // Well-formed text that is too large is an overflow, not a format error; TryParse answers
        // false for both.
        Assert.Throws<OverflowException>(() => Gold.Parse(Limit.ToString()));
        Assert.False(Gold.TryParse(Limit.ToString(), out _));
        Assert.Throws<OverflowException>(() => ((Gold)10).pow(675));
        Assert.Throws<OverflowException>(() => (Gold)Limit);

        // The edges themselves are fine.
        Assert.Equal(min, Gold.Parse((-Limit).ToString()));
        // Evaluated from the left each step stays in range: min + max is -1, adding max gives max
        // - 1, and adding 1 gives max.
        Assert.Equal(max, min + max + max + 1);
        Assert.Equal(-max, min + 1);
    }

    [Theory]
    [InlineData("4294967301", 5)] // 2^32 + 5
    [InlineData("2147483648", int.MinValue)] // 2^31
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-1", -1)]
    [InlineData("-2147483649", int.MaxValue)] // -2^31 - 1 wraps
    [InlineData("-4294967296", 0)] // -2^32
    [InlineData("18446744073709551615", -1)] // 2^64 - 1
    [InlineData("340282366920938463463374607431768211461", 5)] // 2^128 + 5
    [InlineData("-340282366920938463463374607431768211461", -5)]
    public void IntValue_keeps_the_low_32_bits_of_twos_complement(string text, int low)
    {
        // The upper bits are dropped without an exception. 2^32 + 5 leaves 5, and 2^31 sets just
        // the sign bit of the int, giving int.MinValue.
        Assert.Equal(low, Gold.Parse(text).IntValue);
    }

    [Fact]
    public void IntValue_of_huge_values_matches_masking()
    {
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound is exclusive, so at most 278 bytes or 2224 bits are drawn, which
            // keeps the value inside the range of Gold. BigInteger reads the bytes as two's
            // complement, so both signs occur.
            var bytes = new byte[rng.Next(1, 279)];
            rng.NextBytes(bytes);
            var v = new BigInteger(bytes);
            // BigInteger treats a negative number as endlessly sign-extended when masking, so the
            // result is its low 32 bits as a non-negative number. The unchecked cast then turns
            // the top bit into the sign.
            int expected = unchecked((int)(uint)(v & uint.MaxValue));
            Assert.Equal(expected, Gold.From(v).IntValue);
        }
    }

    [Theory]
    [InlineData(10, 0, "1")]
    [InlineData(10, -3, "1")]
    [InlineData(10, 1, "10")]
    [InlineData(10, 7, "10000000")]
    [InlineData(-2, 3, "-8")]
    [InlineData(-2, 4, "16")]
    [InlineData(0, 0, "1")]
    [InlineData(0, 5, "0")]
    [InlineData(3, 40, "12157665459056928801")]
    public void Pow_by_squaring(long b, int n, string expected)
    {
        // An exponent of zero or below gives 1, even for base 0 and for 10 to the -3, where a
        // fraction might be expected. The last row, 3^40, is beyond long.MaxValue.
        Assert.Equal(expected, ((Gold)b).pow(n).ToString());
    }

    [Fact]
    public void Pow10_matches_pow_and_is_stable()
    {
        // The steps of 37 run from -2 to 664. The list after the loop adds the largest power that
        // fits, 674, and 19, the first power of ten beyond a long.
        for (int n = -2; n < 675; n += 37)
            Assert.Equal(((Gold)10).pow(n), Gold.Pow10(n));
        // the digits written out, on the first call and on the kept value
        foreach (var n in new[] { 674, 674, 1, 19, 20, 0, -5 })
            Assert.Equal(n <= 0 ? "1" : "1" + new string('0', n), Gold.Pow10(n).ToString());
        Assert.Throws<OverflowException>(() => Gold.Pow10(675));
    }
}

/// <summary>
/// Holds the mutable total to the results of exact arithmetic, including the rule that an operation
/// which overflows must not alter it.
/// </summary>
public class GoldTallyTests
{
    static readonly BigInteger Limit = BigInteger.One << 2239;

    [Fact]
    public void A_tally_follows_unbounded_integers_through_sums_differences_and_products()
    {
        var rng = new Random(7);
        BigInteger expected = 0;
        int overflows = 0;
        var tally = new GoldTally();
        for (int i = 0; i < 3000; i++)
        {
            // amounts from a few digits to a few hundred, small and large counts, both signs
            int digits = rng.Next(4) switch { 0 => rng.Next(1, 10), 1 => rng.Next(10, 25), 2 => rng.Next(25, 120), _ => rng.Next(120, 675) };
            // At most 674 digits, so the amount itself always fits a Gold and an overflow can come
            // only from the product or the sum. Leading zeros are possible and harmless to the
            // comparison.
            var amount = BigInteger.Parse(string.Concat(Enumerable.Range(0, digits).Select(_ => (char)('0' + rng.Next(10)))));
            if (rng.Next(2) == 0) amount = -amount;
            long count = rng.Next(3) switch { 0 => 1, 1 => -rng.Next(1, 100), _ => rng.NextInt64(long.MaxValue) };
            if (rng.Next(10) == 0) amount = 0;
            // now and then the amount comes as another running total
            var asTally = rng.Next(4) == 0 ? new GoldTally((Gold)amount) : null;
            // Wrapped in a function so that the same call can run directly or inside
            // Assert.Throws.
            void AddIt()
            {
                if (asTally != null) tally.AddProduct(asTally, count);
                else tally.AddProduct((Gold)amount, count);
            }
            // The exact result is worked out first and decides whether the call has to succeed or
            // throw.
            var next = expected + amount * count;
            // The comparison is uneven on purpose: a total of exactly -Limit fits, one of exactly
            // Limit does not.
            if (next >= Limit || next < -Limit)
            {
                // expected is not advanced here, so the comparison after the branch also proves
                // that the failed call left the total as it was.
                Assert.Throws<OverflowException>(AddIt);
                overflows++;
            }
            else
            {
                AddIt();
                expected = next;
            }
            Assert.Equal(expected, tally.ToGold().Value);
            Assert.Equal(expected.Sign, tally.Sign);
        }
        // Without this, a change to the random ranges could leave the overflow branch untested and
        // the test would still pass.
        Assert.True(overflows > 0, "no change ran out of range");

        // a tally added to itself
        tally.Set((Gold)(expected / 8));
        // Source and target are the same object, so the amount must not be read after it has been
        // partly overwritten. One share plus three makes four; dividing by 8 beforehand keeps that
        // within range.
        tally.AddProduct(tally, 3);
        Assert.Equal(expected / 8 * 4, tally.Value.Value);
    }

    [Fact]
    public void A_tally_compares_with_amounts_as_the_amount_it_holds_would()
    {
        var rng = new Random(11);
        // The first digit is drawn from 1 to 9 and the rest from 0 to 9, so the text has exactly n
        // significant digits.
        string Digits(int n) => string.Concat(Enumerable.Range(0, n).Select(i => (char)((i == 0 ? '1' : '0') + rng.Next(i == 0 ? 9 : 10))));
        var samples = new List<Gold> { Gold.Zero, Gold.One, Gold.MinusOne, long.MaxValue, long.MinValue, (Gold)long.MaxValue + 1, (Gold)long.MinValue - 1, Gold.MaxValue, Gold.MinValue };
        for (int i = 0; i < 60; i++)
        {
            var g = Gold.Parse(Digits(rng.Next(1, 675)));
            samples.Add(g);
            samples.Add(-g);
            samples.Add(g + 1); // neighbours: the words differ only at the bottom
        }
        foreach (var held in samples)
        {
            var tally = new GoldTally(held);
            // Math.Sign is applied to the Gold side only, so the tally's own CompareTo has to
            // return exactly -1, 0 or 1.
            foreach (var other in samples)
                Assert.True(Math.Sign(held.CompareTo(other)) == tally.CompareTo(other), $"{held} against {other}");
        }
    }

    [Fact]
    public void The_edges_of_the_range_hold_and_an_overflow_leaves_the_total_unchanged()
    {
        var top = new GoldTally(Gold.MaxValue);
        Assert.Equal(Gold.MaxValue, top.ToGold());
        Assert.Throws<OverflowException>(() => top.Add(1));
        Assert.Equal(Gold.MaxValue, top.ToGold());

        var bottom = new GoldTally(Gold.MinValue);
        Assert.Equal(Gold.MinValue, bottom.ToGold());
        Assert.Throws<OverflowException>(() => bottom.Subtract(1));
        // The lowest amount plus the highest is -1, a sum that cancels through the full width of
        // the number.
        bottom.Add(Gold.MaxValue);
        Assert.Equal(Gold.MinusOne, bottom.ToGold());

        var t = new GoldTally(long.MaxValue);
        // Steps over long.MaxValue and back again; afterwards the amount must once more be
        // readable as a long.
        t.Add(1);
        Assert.Equal((Gold)long.MaxValue + 1, t.ToGold());
        t.Subtract(1);
        Assert.True(t.ToGold().TryGetInt64(out long back) && back == long.MaxValue);
        t.Set(long.MinValue);
        Assert.Equal((Gold)long.MinValue, t.ToGold());
        t.Set(Gold.Zero);
        Assert.Equal(0, t.Sign);

        // one total added to another, as the hidden lines' estimate is credited
        var price = Gold.Parse("9" + new string('7', 80));
        var sum = new GoldTally(Gold.Parse("1" + new string('0', 90)));
        var round = new GoldTally();
        // round holds 53 prices. Adding it three times and taking it away once leaves 2 * 53 = 106
        // prices in sum.
        round.AddProduct(price, 53);
        sum.AddProduct(round, 3);
        sum.AddProduct(round, -1);
        Assert.Equal(Gold.Parse("1" + new string('0', 90)) + price * 106, sum.Value);
        // The overflow rule applies equally when the added amount is itself a tally.
        Assert.Throws<OverflowException>(() => top.AddProduct(round, 1));
        Assert.Equal(Gold.MaxValue, top.Value);
    }

    [Fact]
    public void A_tally_set_between_two_others_is_floor_of_the_share_of_the_way_and_compares_with_tallies()
    {
        var rng = new Random(5);
        BigInteger Any()
        {
            // Stays below 670 digits, so even the difference of two values with opposite signs
            // remains within the range of Gold.
            int digits = rng.Next(3) switch { 0 => rng.Next(1, 18), 1 => rng.Next(18, 60), _ => rng.Next(60, 670) };
            var v = BigInteger.Parse(string.Concat(Enumerable.Range(0, digits).Select(_ => (char)('0' + rng.Next(10)))));
            return rng.Next(4) == 0 ? -v : v;
        }
        var between = new GoldTally();
        for (int i = 0; i < 400; i++)
        {
            var a = Any();
            var b = rng.Next(5) == 0 ? a + rng.Next(1, 1000) : Any(); // now and then a small step
            var from = new GoldTally((Gold)a);
            var to = new GoldTally((Gold)b);
            Assert.Equal(a.CompareTo(b), from.CompareTo(to));
            // Besides shares inside the range, this draws both ends and values just outside them
            // (-5 and 9 too many), which must act like the nearest end.
            int share = rng.Next(6) switch { 0 => 0, 1 => GoldTally.BetweenOne, 2 => -5, 3 => GoldTally.BetweenOne + 9, _ => rng.Next(1, GoldTally.BetweenOne) };
            between.SetBetween(from, to, share);
            int k = Math.Clamp(share, 0, GoldTally.BetweenOne);
            // BigInteger.Divide truncates toward zero, but the floor is wanted, so a falling step
            // with a remainder is first lowered by the divisor less one. With a divisor of 4, -5
            // becomes -8 and gives -2, where plain truncation gives -1.
            var want = a + BigInteger.Divide((b - a) * k - (b < a && ((b - a) * k) % GoldTally.BetweenOne != 0 ? GoldTally.BetweenOne - 1 : 0), GoldTally.BetweenOne);
            Assert.True(want == between.Value.Value, $"{a} to {b} at {share}: {between.Value} not {want}");
            Assert.Equal(between.Value, between.ToGold());
        }
        // into one of its own ends, and a copy
        var x = new GoldTally(Gold.Parse("1" + new string('0', 100)));
        var y = new GoldTally(Gold.Zero);
        // x is both the upper end and the target, so its old value must be used before it is
        // replaced. Halfway from 0 to 10^100 is 5 * 10^99.
        x.SetBetween(y, x, GoldTally.BetweenOne / 2);
        Assert.Equal(Gold.Parse("5" + new string('0', 99)), x.Value);
        y.CopyFrom(x);
        Assert.Equal(0, y.CompareTo(x));
        Assert.Equal(x.Value, y.Value);
    }
}

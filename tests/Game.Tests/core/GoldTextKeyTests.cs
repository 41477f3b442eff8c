/*
 * Checks the shortcut that spares the top bar from rebuilding its gold text. GoldTally yields the
 * leading digits of an amount, and GameMgr turns the gold on hand into a NotationKey, a text, or
 * characters in a caller's buffer. The tests hold the digits against BigInteger's decimal text and
 * the quick texts against the plain notation methods. They also require that equal keys stand for
 * equal texts, since a text kept under its key would otherwise show a wrong amount.
 */
using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The leading digits of a running total, and the keys and texts the top bar makes of the gold on hand.</summary>
public sealed class GoldTextKeyTests : IDisposable
{
    static readonly List<string> Units = new() { "", "K", "M", "B", "T", "aa", "ab", "ac" };
    readonly HeadlessHost host = new();

    /// <summary>The options the test's game states are made with (read from the host's preferences).</summary>
    readonly GameOptions options = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Chosen around the limits of the number types: long.MaxValue and long.MinValue, 2^64, and
    /// 2^128 with the value just below it. The amounts of 15 and 16 digits stand on either side of
    /// the 15 digits kept in one of the checks.
    /// </summary>
    static readonly string[] Amounts =
    {
        "0", "7", "-7", "999", "1000", "-1234", "123456789012345", "1234567890123456", "9223372036854775807",
        "-9223372036854775808", "18446744073709551616", "98765432109876543210",
        "340282366920938463463374607431768211455", "340282366920938463463374607431768211456",
        "100000000000000000000000000000000000000", "-100000000000000000000000000000000000000000000000003",
        "123456789012345678901234567890123456789012345678901234567890",
    };

    public static TheoryData<string> AmountCases() => new(Amounts);

    [Theory]
    [MemberData(nameof(AmountCases))]
    public void Leading_digits_digit_count_and_sign_are_those_of_the_decimal_text(string amount)
    {
        var value = BigInteger.Parse(amount, CultureInfo.InvariantCulture);
        var tally = new GoldTally(Gold.From(value));
        // The sign is taken off here and checked apart. Zero gives the text "0", so its digit
        // count must be 1 and not 0.
        var digits = BigInteger.Abs(value).ToString(CultureInfo.InvariantCulture);
        // 19 is the most digits that always fit a ulong; some numbers of 20 digits do not.
        foreach (int keep in new[] { 1, 4, 15, 19 })
        {
            ulong lead = tally.LeadingDigits(keep, out int count, out bool negative);
            Assert.Equal(digits.Length, count);
            Assert.Equal(value.Sign < 0, negative);
            // An amount shorter than keep is given whole, without padding: 999 with keep 4 gives
            // 999, while -1234 with keep 1 gives 1.
            Assert.Equal(ulong.Parse(digits[..Math.Min(keep, digits.Length)], CultureInfo.InvariantCulture), lead);
        }
    }

    [Fact]
    public void Leading_digits_of_the_extremes()
    {
        foreach (var g in new[] { Gold.MaxValue, Gold.MinValue })
        {
            // The absolute value is taken as a BigInteger, so negating Gold.MinValue cannot go out
            // of range.
            var digits = BigInteger.Abs(g.Value).ToString(CultureInfo.InvariantCulture);
            ulong lead = new GoldTally(g).LeadingDigits(19, out int count, out _);
            Assert.Equal(digits.Length, count);
            Assert.Equal(ulong.Parse(digits[..19], CultureInfo.InvariantCulture), lead);
        }
    }

    [Theory]
    [InlineData(NotationKind.Units)]
    [InlineData(NotationKind.Scientific)]
    [InlineData(NotationKind.Engineering)]
    public void The_long_text_from_the_total_is_the_notation_and_equal_keys_mean_equal_texts(NotationKind kind)
    {
        options.notationKind = kind;
        var gm = new GameMgr { unitLst = Units, options = options };
        // Holds the texts first seen for each key, across all amounts and steps of one notation.
        var seen = new Dictionary<NotationKey, (string space, string onePoint)>();
        var buffer = new char[64];
        foreach (var amount in Amounts.Where(a => a[0] != '-'))
        {
            var start = Gold.Parse(amount);
            // neighbours of each amount: most share the key, across a carry they do not
            foreach (long step in new long[] { 0, 1, 999, 1_000_000 })
            {
                // Adding 1 to 999 carries into a new group, while adding 1 to a very long amount
                // changes no digit that is shown.
                gm.gold = start + step;
                Assert.Equal("$" + gm.getUnitSpaceString(gm.gold, 5), gm.goldSpaceText("$", 5));
                Assert.Equal("$" + gm.getUnitOnePointString(gm.gold), gm.goldOnePointText("$"));
                // the same characters written into a buffer, and in one too short for them
                Assert.Equal(gm.goldSpaceText("$", 5), gm.goldSpaceChars("$", 5, buffer).ToString());
                Assert.Equal(gm.goldOnePointText("$"), gm.goldOnePointChars("$", buffer).ToString());
                // Three characters are too few for most of these texts, yet the whole text must
                // come back, so a caller may not assume that the result lies in its own buffer.
                Assert.Equal(gm.goldSpaceText("$", 5), gm.goldSpaceChars("$", 5, buffer.AsSpan(0, 3)).ToString());
                Assert.Equal(gm.goldOnePointText("$"), gm.goldOnePointChars("$", buffer.AsSpan(0, 2)).ToString());
                var texts = (gm.getUnitSpaceString(gm.gold, 5), gm.getUnitOnePointString(gm.gold));
                // A null key means the text may not be kept, so such an amount is left out of the
                // comparison.
                if (gm.goldSpaceKey(5) is { } key)
                {
                    // Only one direction is required: the same key must give the same text, but
                    // two keys may share one.
                    if (seen.TryGetValue(key, out var before)) Assert.Equal(before.space, texts.Item1);
                    else seen[key] = texts;
                }
                if (gm.goldOnePointKey() is { } unitKey)
                {
                    var k = unitKey with { form = -2 }; // kept apart from the long text's keys
                    if (seen.TryGetValue(k, out var before)) Assert.Equal(before.onePoint, texts.Item2);
                    else seen[k] = texts;
                }
            }
        }
        // five whole groups and more share a key with their neighbours: the texts are not made again
        gm.gold = Gold.Parse("123456789012345678901234567890");
        var shown = gm.goldSpaceKey(5);
        gm.gold += 1;
        Assert.Equal(shown, gm.goldSpaceKey(5));
    }

    [Fact]
    public void A_key_changes_with_the_notation_choice()
    {
        var gm = new GameMgr { unitLst = Units, gold = Gold.Parse("123456789"), options = options };
        // The choice is changed on the shared options object and the same GameMgr is asked again,
        // so the keys must read the notation at each call. ToList runs the steps in order, and the
        // three pairs must differ.
        var keys = new[] { NotationKind.Units, NotationKind.Scientific, NotationKind.Engineering }
            .Select(k => { options.notationKind = k; return (gm.goldSpaceKey(5), gm.goldOnePointKey()); }).ToList();
        Assert.Equal(3, keys.Distinct().Count());
    }

    [Fact]
    public void Past_the_last_unit_the_long_text_has_no_key_and_is_made_every_time()
    {
        // The edge cases are no units at all, an amount of a thousand with only the empty first
        // unit, and a negative amount past "K".
        foreach (var (units, amount) in new[] { (new List<string>(), "5"), (new List<string> { "" }, "1234"), (new List<string> { "", "K" }, "-9999999") })
        {
            var small = new GameMgr { unitLst = units, gold = Gold.Parse(amount) };
            Assert.Equal("$" + small.getUnitOnePointString(small.gold), small.goldOnePointText("$"));
            Assert.Equal("$" + small.getUnitSpaceString(small.gold, 5), small.goldSpaceText("$", 5));
        }
        var gm = new GameMgr { unitLst = new List<string> { "", "K" }, gold = Gold.Parse("12345678901234567890123") };
        // With units only up to thousands, 23 digits run past the list and both keys are null; the
        // text and buffer methods must still agree with the plain notation.
        Assert.Null(gm.goldSpaceKey(5));
        Assert.Null(gm.goldOnePointKey());
        Assert.Equal("$" + gm.getUnitSpaceString(gm.gold, 5), gm.goldSpaceText("$", 5));
        Assert.Equal("$" + gm.getUnitOnePointString(gm.gold), gm.goldOnePointText("$"));
        Assert.Equal(gm.goldSpaceText("$", 5), gm.goldSpaceChars("$", 5, new char[64]).ToString());
        Assert.Equal(gm.goldOnePointText("$"), gm.goldOnePointChars("$", new char[64]).ToString());
    }
}

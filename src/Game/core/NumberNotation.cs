using System.Globalization;

namespace Game.Core;

/// <summary>
/// The scientific and engineering forms of gold amounts, the choices beside the unit letters
/// (<see cref="UnitNotation"/>, the default). Amounts below 1000 are written as they are in every form.
/// Digits are cut, never rounded, as the unit letters cut them: 1999 → "1.99e3".
/// </summary>
public static class NumberNotation
{
    /// <summary>The short form of <paramref name="amount"/> in <paramref name="kind"/> (not for <see cref="NotationKind.Units"/>).</summary>
    public static string Short(Gold amount, NotationKind kind)
    {
        if (amount.TryGetInt64(out long small) && small > -1000 && small < 1000)
            return small.ToString(CultureInfo.InvariantCulture);
        var text = amount.ToString();
        bool negative = text[0] == '-';
        var digits = negative ? text.AsSpan(1) : text.AsSpan();
        int exponent = digits.Length - 1;
        int lead = 1;
        if (kind == NotationKind.Engineering)
        {
            lead = exponent % 3 + 1;
            exponent -= lead - 1;
        }
        // Three significant digits: "1.23", "12.3", "123".
        var head = digits[..lead];
        var tail = digits.Slice(lead, 3 - lead);
        var e = exponent.ToString(CultureInfo.InvariantCulture);
        return string.Concat(negative ? "-" : "", head.ToString(), tail.IsEmpty ? "" : ".", tail.ToString(), "e", e);
    }

    /// <summary>
    /// The long form: up to <paramref name="groups"/> digit groups shown in full with ","; a longer amount
    /// takes the short form.
    /// </summary>
    public static string Long(Gold amount, int groups, NotationKind kind)
    {
        var text = amount.ToString();
        bool negative = text[0] == '-';
        int digits = text.Length - (negative ? 1 : 0);
        if ((digits + 2) / 3 > Math.Max(groups, 1)) return Short(amount, kind);
        var v = amount.Value;
        return v.ToString("#,0", CultureInfo.InvariantCulture);
    }
}

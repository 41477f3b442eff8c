using System.Collections.Generic;

namespace Game.Factory;

/// <summary>
/// The texts of the column's floating price labels, made once and kept by reference: "+$" and the price
/// text (lines keep their price texts, so labels that show goods' and gifts' prices by turns make no new
/// text), and "+$8M ×2" … "+$8M ×9" for a label counting merged sales. One per column
/// (<see cref="BeltScroll.saleTexts"/>); each table forgets everything past 512 texts.
/// </summary>
public sealed class SaleLabelTexts
{
    readonly Dictionary<string, string> labels = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, string[]> merged = new(ReferenceEqualityComparer.Instance);

    /// <summary>"+$" and <paramref name="price"/>.</summary>
    public string label(string price)
    {
        if (labels.TryGetValue(price, out var text)) return text;
        if (labels.Count >= 512) labels.Clear();
        return labels[price] = "+$" + price;
    }

    /// <summary><paramref name="text"/> and " ×<paramref name="count"/>" (2 to <see cref="FlyGold.MaxMerged"/>).</summary>
    public string mergedLabel(string text, int count)
    {
        if (!merged.TryGetValue(text, out var texts))
        {
            // all the counts at once, when the text first merges: a count reached later makes no text
            if (merged.Count >= 512) merged.Clear();
            merged[text] = texts = new string[FlyGold.MaxMerged + 1];
            for (int n = 2; n <= FlyGold.MaxMerged; n++) texts[n] = text + " ×" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return texts[count];
    }
}

/*
 * Checks how AwaySummary splits an absence into doubled, counted, uncounted and paid seconds, and
 * how it words them. The numeric cases call it directly. The wording cases pass it a lookup from
 * text id to string, taken from one language column of the table file that is read once for the
 * class. No game is started.
 */
using System.Text.RegularExpressions;

namespace GameTests;

/// <summary>"While you were away": the numbers of the offline cases and their lines in every language.</summary>
public class AwaySummaryTests
{
    /// <summary>
    /// The id in the first cell becomes the key and is cut off, so language 0 is the cell right
    /// after it. A repeated or non-numeric id throws here and fails the whole class.
    /// </summary>
    static readonly Dictionary<int, string[]> Table = File.ReadAllLines(
            Path.Combine(AppContext.BaseDirectory, "assets", "Android", "language.assetbundle"))
        .Skip(1).Select(l => l.Split('\t')).ToDictionary(c => int.Parse(c[0]), c => c[1..]);

    static Func<int, string> Column(int language) => id => Table[id][language];
    static readonly Func<int, string> English = Column(1);

    [Theory]
    //          away    with buff  doubled counted uncounted paid
    [InlineData(120, 120, 0, 120, 0, 120)]
    [InlineData(200, 250, 50, 200, 0, 250)]     // an ads bonus with 50 s left
    [InlineData(200, 400, 200, 200, 0, 400)]    // an ads bonus covering the whole absence
    [InlineData(28400, 28400, 0, 28400, 0, 28400)]
    [InlineData(30000, 30000, 0, 28400, 1600, 28400)]
    [InlineData(30000, 60000, 30000, 28400, 1600, 58400)]
    public void The_numbers_of_the_offline_cases(int away, int buff, int doubled, int counted, int uncounted, int paid)
    {
        var s = AwaySummary.Of(away, buff);
        // For 30000 s away and 60000 s with the buff: doubled is 60000 - 30000 = 30000, uncounted
        // is 30000 - 28400 = 1600, paid is 60000 - 1600 = 58400.
        Assert.Equal(new AwaySummary(away, doubled, counted, uncounted, paid), s);
        // The paid seconds are what the offline offer pays for.
        Assert.Equal(buff - (away > 28400 ? away - 28400 : 0), s.paidSeconds);
    }

    [Theory]
    [InlineData(-5, false)]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(28401, true)]
    public void An_absence_is_offered_from_120_s(int away, bool offered) => Assert.Equal(offered, AwaySummary.offers(away));

    [Fact]
    public void The_lines_in_English()
    {
        Assert.Equal(new[] { "You were away for 2 min.", "Your factory produced for 2 min." },
                     AwaySummary.Of(120, 120).lines(English));
        // Leftover seconds are dropped, not rounded: 28400 s is 7 h 53 min 20 s, and 1600 s is 26
        // min 40 s yet reads 26 min.
        Assert.Equal(new[]
        {
            "You were away for 8 h 20 min.",
            "Your factory produced for 7 h 53 min.",
            "8 h 20 min of it at double rate from your boost.",
            "Offline earnings stop after 7 h 53 min; 26 min was not counted.",
        }, AwaySummary.Of(30000, 60000).lines(English));
        Assert.Equal("45 s", AwaySummary.duration(45, English));
        Assert.Equal("1 h 05 min", AwaySummary.duration(3900, English));
    }

    [Fact]
    public void Every_language_has_every_line_with_its_values_filled_in()
    {
        for (int lang = 0; lang < 10; lang++)
        {
            var lines = AwaySummary.Of(30000, 60000).lines(Column(lang));
            Assert.Equal(4, lines.Count);
            foreach (var line in lines)
            {
                // A placeholder left in the text means that a translation asks for a value the
                // line is not given.
                Assert.DoesNotMatch(new Regex(@"\{\d\}"), line);
                Assert.Matches(new Regex(@"\d"), line);
            }
            Assert.Contains("7", lines[3]);
            Assert.Contains("26", lines[3]);
        }
    }

    /// <summary>
    /// Formatting a text that has no placeholder must return it unchanged instead of throwing.
    /// </summary>
    [Fact]
    public void A_row_without_its_placeholder_still_gives_a_line() =>
        Assert.Equal("away", AwaySummary.Of(200, 200).lines(id => id == AwaySummary.AwayText ? "away" : "{0} {1} {2}")[0]);
}

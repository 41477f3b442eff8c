using System.Text.RegularExpressions;

namespace GameTests;

public class LanguageTableTests
{
    static readonly string[] Lines = File.ReadAllLines(
        Path.Combine(AppContext.BaseDirectory, "assets", "Android", "language.assetbundle"));

    /// <summary>
    /// Lazy: the lines are split again on each enumeration, and the header is left out.
    /// </summary>
    static IEnumerable<string[]> Rows => Lines.Skip(1).Select(l => l.Split('\t'));

    [Fact]
    public void Header_names_the_ten_language_columns_in_order()
    {
        Assert.Equal("Id\tzh-Hant\ten\tja\tko\tde\tfr\tnl\tar\tru\tzh-Hans", Lines[0]);
    }

    [Fact]
    public void Every_row_has_an_id_and_ten_non_empty_texts()
    {
        Assert.All(Rows, cells =>
        {
            Assert.Equal(11, cells.Length);
            Assert.True(int.TryParse(cells[0], out _), $"id \"{cells[0]}\"");
            Assert.All(cells.Skip(1), t =>
            {
                Assert.False(string.IsNullOrWhiteSpace(t), $"row {cells[0]} has an empty text");
                Assert.Equal(t.Trim(), t);
            });
        });
    }

    [Fact]
    public void Ids_are_unique()
    {
        var ids = Rows.Select(c => c[0]).ToList();
        Assert.Empty(ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void Every_id_the_game_asks_for_is_present()
    {
        var ids = Rows.Select(c => int.Parse(c[0])).ToHashSet();
        int[] used = { 1, 3, 4, 5, 7, 10, 12, 22, 23, 24, 25, 27, 28, 34, 35, 40, 41 };
        Assert.All(used, i => Assert.Contains(i, ids));
    }

    [Fact]
    public void Every_translation_fills_the_same_placeholders()
    {
        var placeholder = new Regex(@"\{\d+\}");
        Assert.All(Rows, cells =>
        {
            // Index 2 is the "en" column. Sorting lets a translation put {1} before {0}, but the
            // counts must still agree: "{0} {0}" does not match "{0}".
            var english = placeholder.Matches(cells[2]).Select(m => m.Value).Order().ToList();
            Assert.All(cells.Skip(1), t =>
                Assert.Equal(english, placeholder.Matches(t).Select(m => m.Value).Order().ToList()));
            // string.Format must accept every text that has placeholders.
            if (english.Count > 0)
                Assert.All(cells.Skip(1), t => string.Format(t, "a", "b"));
        });
    }
}

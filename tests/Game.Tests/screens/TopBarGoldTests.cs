using Beltworks.Engine;

namespace GameTests;

/// <summary>The top bar's two gold texts on the real main screen: written from the gold on hand in the player's notation, counting up to a big rise.</summary>
[Collection("Clock")]
public class TopBarGoldTests
{
    [Fact]
    public void The_gold_texts_follow_the_gold_and_the_notation_choice()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        void Expect()
        {
            Assert.Equal("$" + gm.getUnitSpaceString(gm.gold, TopPanelUI.GoldGroups), top.goldTxt!.Text);
            Assert.Equal("$" + gm.getUnitOnePointString(gm.gold), top.goldUnitTxt!.Text);
        }
        foreach (var amount in new[] { "0", "1234", "123456789012345678901234567890", "123456789012345678901234567891", "5" })
        {
            gm.gold = Gold.Parse(amount);
            host.StepSeconds(0.45f); // past a count-up
            Expect();
        }
        gm.gold = Gold.Parse("123456789");
        host.StepSeconds(0.45f); // past a count-up
        foreach (var kind in new[] { NotationKind.Scientific, NotationKind.Engineering, NotationKind.Units })
        {
            GameOptions.ofGame.notationKind = kind; // the gold stays: the texts change with the choice alone
            host.StepSeconds(0.45f); // past a count-up
            Expect();
        }
        Assert.Equal("$123,456,789", top.goldTxt!.Text);
    }

    static long Shown(TopPanelUI top) => long.Parse(top.goldTxt!.Text.TrimStart('$').Replace(",", ""));

    [Theory]
    [InlineData("1000", "999999000", false, true)]     // a reward: counts up
    [InlineData("0", "5", false, true)]                 // the first sale of a new game counts too
    [InlineData("1000", "999999000", true, false)]      // reduced motion: at once
    [InlineData("1000000", "1000", false, false)]       // a sale among many: follows
    [InlineData("1000000", "-400000", false, false)]    // spending: at once
    public void A_big_rise_counts_up_for_a_third_of_a_second_and_ends_exactly_on_the_gold(string start, string change, bool reduced, bool counts)
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        GameOptions.ofGame.reducedMotionOn = reduced;
        gm.gold = Gold.Parse(start);
        host.StepSeconds(0.5f);
        Assert.Equal(long.Parse(start), Shown(top));

        gm.addGold(Gold.Parse(change), false);
        long goal = long.Parse(start) + long.Parse(change);
        var seen = new List<long>();
        for (int frame = 0; frame < 30; frame++) // half a second
        {
            host.Step();
            seen.Add(Shown(top));
        }
        Assert.Equal(goal, seen[^1]);
        Assert.All(seen, v => Assert.True(v <= Math.Max(goal, long.Parse(start)), $"{v} passed {goal}"));
        var between = seen.Where(v => v != goal && v != long.Parse(start)).ToList();
        if (counts)
        {
            Assert.True(between.Count >= 3, $"only {string.Join(", ", seen)}");
            for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"went down: {string.Join(", ", seen)}");
            int reached = seen.IndexOf(goal) + 1; // frames of 1/60 s
            Assert.InRange(reached, 16, 20);
        }
        else
        {
            Assert.Empty(between);
            Assert.InRange(seen.IndexOf(goal) + 1, 1, 7); // the next refresh of the bar
        }
    }

    [Fact]
    public void A_count_up_of_amounts_far_past_64_bits_ends_on_the_gold_and_gold_coming_in_meanwhile_is_taken_in()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        var start = Gold.Parse("123456789012345678901234567890123456789");
        gm.gold = start;
        host.StepSeconds(0.5f);
        gm.addGold(start * 7, false);
        var texts = new HashSet<string>();
        var last = start;
        for (int frame = 0; frame < 30; frame++)
        {
            if (frame == 5) gm.addGold(start / 3, false); // a sale in the middle of the count
            host.Step();
            var now = top.goldShown.Shown.Value;
            Assert.True(now >= last && now <= gm.gold, $"{now} after {last}, gold {gm.gold}");
            last = now;
            texts.Add(top.goldTxt!.Text);
        }
        Assert.Equal(gm.gold, top.goldShown.Shown.Value);
        Assert.Equal("$" + gm.getUnitSpaceString(gm.gold, TopPanelUI.GoldGroups), top.goldTxt!.Text);
        Assert.True(texts.Count >= 4, string.Join(" | ", texts));
    }
}

using Beltworks.Engine;

namespace GameTests;

/// <summary>The top bar's two gold texts on the real main screen: written from the gold on hand in the player's notation.</summary>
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
            host.StepSeconds(0.25f);
            Expect();
        }
        gm.gold = Gold.Parse("123456789");
        host.StepSeconds(0.25f);
        foreach (var kind in new[] { NotationKind.Scientific, NotationKind.Engineering, NotationKind.Units })
        {
            GameOptions.notationKind = kind; // the gold stays: the texts change with the choice alone
            host.StepSeconds(0.25f);
            Expect();
        }
        Assert.Equal("$123,456,789", top.goldTxt!.Text);
    }
}

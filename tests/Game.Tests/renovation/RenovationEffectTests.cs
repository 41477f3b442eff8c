using Beltworks.Engine;

namespace GameTests;

/// <summary>The blueprints rule at chosen worths, and each workshop item's effect on the running game.</summary>
public sealed class RenovationEffectTests
{
    [Theory]
    // worth as a power of ten and a leading factor; blueprints
    [InlineData(0, 0, 0)]
    [InlineData(39, 9, 0)]     // 9·10^39: below the threshold
    [InlineData(40, 1, 0)]     // 10^40: the threshold itself gives nothing yet
    [InlineData(40, 2, 3)]     // 10 · log10 2 = 3.01
    [InlineData(41, 1, 10)]    // each tenfold gives 10
    [InlineData(46, 9, 69)]    // a fully upgraded line 39 (about 9·10^45) and line 40 just opened
    [InlineData(47, 1, 70)]
    [InlineData(49, 1, 90)]    // a day of a full factory's earnings later
    [InlineData(60, 1, 200)]
    public void Blueprints_grow_by_ten_for_every_tenfold_of_the_worth(int power, int factor, long blueprints)
    {
        Gold worth = factor == 0 ? Gold.Zero : Gold.Pow10(power) * (Gold)factor;
        Assert.Equal(blueprints, RenovationRule.blueprintsFor(worth));
        // more worth never gives fewer
        Assert.True(RenovationRule.blueprintsFor(worth + Gold.One) >= blueprints);
    }

    [Fact]
    public void The_worth_is_the_gold_on_hand_and_what_the_tracks_cost()
    {
        using var state = new GameState(GameState.Returning(gold: "1000"));
        var line = state.mgr.engineDic[1];
        (line.earnLv, line.productivityLv, line.beltLv) = (3, 2, 1);
        // earn levels 1 and 2 (310 + 390), productivity level 1 (228), nothing for the belt
        Assert.Equal((Gold)(1000 + 310 + 390 + 228), RenovationRule.worth(state.mgr));
        Assert.Equal(Economy.upgradeCost(7, BeltUpType.beltSpeed, 1) + Economy.upgradeCost(7, BeltUpType.beltSpeed, 2),
            Economy.paidForTrack(7, BeltUpType.beltSpeed, 3));
    }

    /// <summary>The real game with <paramref name="levels"/> of one item bought through the workshop.</summary>
    static GameMgr Bought(HeadlessHost host, string id, int levels)
    {
        var gm = GameTestScreens.OpenGame(host);
        gm.renovation.record.blueprints = 100_000;
        for (int i = 0; i < levels; i++) Assert.True(gm.renovation.buy(id));
        host.Step(2);
        return gm;
    }

    public static TheoryData<string> Items() => new(RenovationShop.Kinds.Select(k => k.id));

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_changes_what_it_promises(string id)
    {
        using var host = new HeadlessHost();
        var gm = Bought(host, id, 2);
        var item = gm.renovation.items.Single(i => i.id == id);
        Assert.Equal(2, item.level);
        var line = BeltScroll.getInst()!.GetEngine(1)!;
        host.Step(30); // the panels' refresh
        OneUpUI Track(BeltUpType type) => line.GetComponentsInChildren<OneUpUI>(true).Single(t => t.type == type);
        switch (id)
        {
            case RenovationShop.Sale: // +20 %: the running line sells for it, and the offline rate pays it
                Assert.Equal(20, item.effectNow);
                Assert.Equal((Gold)120, line.sellPrice);
                Assert.Equal("$120", Track(BeltUpType.earn).outTxt!.Text);
                Assert.Equal((Gold)36000, gm.getOffLineGold(3600));
                break;
            case RenovationShop.CheapTracks: // 10 % off every track level
                Assert.Equal((Gold)279, gm.getBeltUpNeedGold(1, BeltUpType.earn, 1));
                Assert.Equal("$279", Track(BeltUpType.earn).priceTxt!.Text);
                Assert.Equal(Economy.upgradeCost(5, BeltUpType.productivity, 9) * 9 / 10, gm.getBeltUpNeedGold(5, BeltUpType.productivity, 9));
                break;
            case RenovationShop.Offline: // 2 h more: an absence of 40,000 s without the doubled sale pays 35,600 s
                Assert.Equal(9.9, item.effectNow);
                gm.buffLst.RemoveAll(b => b.type == gameEventType.ads);
                host.Pause();
                GameTestScreens.AwayFor(gm, 40000);
                host.Resume();
                host.Step();
                Assert.Equal(TipType.offLineTip, GameTestScreens.Tip().curTipType);
                Assert.Equal(35600, GameTestScreens.Tip().tipInt);
                Assert.Equal(gm.getOffLineGold(35600), GameTestScreens.Tip().goldNum);
                break;
            case RenovationShop.Rewards: // +50 % on the level-up reward the tip dialog offers
                GameUIMgr.getInst()!.openTip(TipType.lvUpTip, null, 540, "");
                host.Step(2);
                Assert.Equal(gm.getOffLineGold(540) * 3 / 2, GameTestScreens.Tip().goldNum);
                break;
            case RenovationShop.Boosts: // 40 % longer: the timed bonuses and the super acceleration event (28 s), not the daily free boost
                Assert.Equal(84, gm.createBuff(gameEventType.virusAccelerate)!.times);
                var events = EventUI.getInst()!;
                events.addEventAward(gameEventType.superAccelerate, null, false);
                host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
                var yes = UiQuery.ScreenCenter(GameTestScreens.Tip().btnEarn!.GameObject)!.Value;
                host.Click(yes.X, yes.Y);
                host.Step();
                Assert.True(events.isSupperAccelerate);
                Assert.Equal(28, events.superAccelerateEnd - Time.GameTime, 0.2);
                host.StepSeconds(28.5f);
                Assert.False(events.isSupperAccelerate);
                events.dailyBoostUI!.onClick();
                Assert.Equal(DailyBoostUI.Seconds, events.superAccelerateEnd - Time.GameTime, 0.2);
                break;
            case RenovationShop.HeadStart: // three lines running after the next renovation, the fourth offered
            case RenovationShop.Belts: // new lines' belts start 10 levels up
                foreach (var info in gm.engineDic.Values.ToList()) gm.engineDic.Remove(info.id);
                for (int n = 1; n <= 40; n++) gm.createEngineInfo(n).state = 2;
                Assert.True(gm.renovation.renovate());
                Assert.True(host.StepUntil(() => GameMgr.hasInst && GameMgr.getInst() != gm && BeltScroll.getInst() != null, 240));
                host.Step(3);
                var now = GameMgr.getInst();
                int lines = id == RenovationShop.HeadStart ? 3 : 1;
                Assert.Equal(lines, now.getUnlockEngineNum());
                Assert.Equal(0, now.getEngineInfo(lines + 1)!.state);
                Assert.All(now.engineDic.Values, i => Assert.Equal(id == RenovationShop.Belts ? 11 : 1, i.beltLv));
                break;
            default:
                Assert.Fail("no check for " + id);
                break;
        }
    }

    [Fact]
    public void Nothing_changes_before_a_renovation_and_an_item_is_bought_only_when_the_blueprints_cover_it()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var r = gm.renovation;
        Assert.Equal((0, 0L), (r.renovations, r.blueprints));
        Assert.Equal((Gold)100, gm.getSellPrice(1, 1));
        Assert.Equal(Gold.Zero, gm.lineCost(2));
        Assert.Equal(AwaySummary.PlainCapSeconds, gm.offlineCapSeconds);
        Assert.All(r.items, i => Assert.Equal(0, i.level));
        var sale = r.items.Single(i => i.id == RenovationShop.Sale);
        r.record.blueprints = sale.price - 1;
        Assert.False(r.canBuy(RenovationShop.Sale));
        Assert.False(r.buy(RenovationShop.Sale));
        r.record.blueprints = sale.price;
        Assert.True(r.buy(RenovationShop.Sale));
        Assert.Equal(0, r.blueprints);
        Assert.False(r.buy("nonsense"));
    }
}

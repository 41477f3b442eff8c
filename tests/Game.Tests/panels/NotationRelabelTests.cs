using Beltworks.Engine;

namespace GameTests;

/// <summary>A switch of the notation re-labels every amount of the line panels at once, without a restart.</summary>
public class NotationRelabelTests
{
    [Fact]
    public void Switching_the_notation_relabels_every_price_and_value()
    {
        using var rig = PanelRig.Lines(3);
        var gm = rig.gm;
        // The price of 40 levels: one is bought below, and the rest leaves enough for the offer to
        // appear.
        gm.gold = rig.priceOf(3, BeltUpType.beltSpeed, 1, 40);
        rig.f.host.StepSeconds(0.5f);
        rig.press(rig.track(3, BeltUpType.beltSpeed).upBtn!, 3); // the multi-level offer shows
        foreach (var notation in new[] { NotationKind.Scientific, NotationKind.Engineering, NotationKind.Units })
        {
            GameOptions.ofGame.notationKind = notation;
            // The labels are rewritten as the game runs, so time has to pass between the switch
            // and the checks.
            rig.f.host.StepSeconds(1.1f);
            for (int id = 1; id <= 3; id++)
                foreach (var type in new[] { BeltUpType.earn, BeltUpType.productivity, BeltUpType.beltSpeed })
                {
                    var track = rig.track(id, type);
                    Assert.Equal("$" + gm.getUnitOnePointString(track.oneUpGold), track.priceTxt!.Text);
                    // Only the earn track has a gold amount as its value.
                    if (type == BeltUpType.earn)
                        Assert.Equal("$" + gm.getUnitOnePointString(gm.getSellPrice(id, rig.line(id).info!.earnLv)), track.outTxt!.Text);
                }
            var offer = rig.track(3, BeltUpType.beltSpeed);
            Assert.True(offer.upBtnMore!.GameObject.ActiveSelf);
            Assert.Equal("$" + gm.getUnitOnePointString(offer.moreUpGold), offer.priceMoreTxt!.Text);
        }
    }
}

using Beltworks.Engine;

namespace GameTests;

/// <summary>The track's icon on the real line panel: above its value label with the multi-level offer, lowered beside it without.</summary>
public class TrackIconTests
{
    [Fact]
    public void The_icon_keeps_its_two_places_before_during_and_after_the_offer()
    {
        using var rig = PanelRig.Lines(3);
        var track = rig.track(3, BeltUpType.beltSpeed);
        var icon = track.outIcon!;
        float raised = track.outIconOriPos.Y, lowered = raised - OneUpUI.IconDrop;
        // the layout's places: the icon's foot stays above the value label's top in both
        Assert.Equal(lowered, icon.AnchoredPosition.Y, 2);

        rig.gm.gold = rig.priceOf(3, BeltUpType.beltSpeed, 1, 40);
        rig.f.host.StepSeconds(0.5f);
        rig.press(track.upBtn!, 3); // a purchase brings the multi-level offer
        Assert.True(track.upBtnMore!.GameObject.ActiveSelf);
        Assert.Equal(raised, icon.AnchoredPosition.Y, 2);

        track.showMoreUpBtn(false);
        Assert.Equal(lowered, icon.AnchoredPosition.Y, 2);
        for (int i = 0; i < 3; i++)
        {
            rig.press(track.upBtn!, 3);
            Assert.InRange(icon.AnchoredPosition.Y, lowered - 0.01f, raised + 0.01f);
        }
        track.showMoreUpBtn(false);
        Assert.Equal(lowered, icon.AnchoredPosition.Y, 2);
        Assert.Equal(raised, track.outIconOriPos.Y, 2);
    }
}

using Beltworks.Engine;

namespace GameTests;

/// <summary>The event strip's dark plates cover what it shows and no more: the line under an empty part stays in view.</summary>
[Collection("Clock")]
public class StripPlatesTests
{
    [Fact]
    public void The_strip_shrinks_to_its_parts_once_the_daily_boost_is_gone()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        GameTestScreens.OpenGame(host);
        var strip = GameUIMgr.getInst()!.Transform.Find(MainScreenLayout.HudName + "/eventStrip")!;
        var plates = strip.GameObject.GetComponent<StripPlates>()!;
        var dailyUi = strip.Find("DailyBoostUI")!.GameObject.GetComponent<DailyBoostUI>()!;
        var daily = dailyUi.dailyBoostBtn!.GameObject;
        host.Step(2);
        float width = UiLayout.LocalRect(strip).Width;
        var (left, right) = plates.widths;
        Assert.True(daily.ActiveInHierarchy);
        Assert.True(right > 0 && width - left - right > 300, $"plates {left:0} + {right:0} of {width:0}: the empty middle shows the line");

        Assert.True(host.Click(daily)); // the daily boost taken: its button goes, its root stays
        host.Step(2);
        Assert.False(daily.ActiveSelf);
        Assert.True(dailyUi.GameObject.ActiveSelf);
        (left, right) = plates.widths;
        Assert.Equal(0, right);
        Assert.False(strip.Find(EventLayout.PlateRight)!.GameObject.ActiveSelf);
        // the left plate holds the countdown items only
        Assert.InRange(left, 1, width / 3);
    }
}

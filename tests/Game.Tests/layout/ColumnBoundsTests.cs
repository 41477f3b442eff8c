using Beltworks.Engine;
using LayoutChecks;

namespace GameTests;

/// <summary>The goods on the belts stay inside the main screen's column in a wide window, also on the fast belts of a super acceleration.</summary>
[Collection("Clock")]
public sealed class ColumnBoundsTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("column-bounds");
    public void Dispose() => GameRun.Delete(folder);

    [Theory]
    [InlineData(1920, 1080)] // full screen
    [InlineData(1280, 720)]
    public void Under_a_super_acceleration_no_item_rides_past_the_columns_side(int w, int h)
    {
        GameRun.ReturningPlayer(folder, 12, 60, pastTutorial: true);
        using var run = new GameRun(folder, width: w, height: h);
        var hud = GameUIMgr.getInst()!.Transform.Find(MainScreenLayout.HudName)!;
        var found = new List<LayoutFinding>();
        EventUI.getInst()!.setSuperAccelerate(20);
        for (int i = 0; i < 60; i++)
        {
            run.host.StepSeconds(0.25f);
            var column = UiQuery.ScreenRect(hud.GameObject)!.Value;
            ColumnBounds.Check(BeltScroll.getInst()!, new LayoutCheck.Place { Screen = $"{i * 0.25f:0.00} s", Window = new Rect(0, 0, w, h), Column = column }, found);
        }
        Assert.True(found.Count == 0, string.Join("\n", found.Take(8)));
    }
}

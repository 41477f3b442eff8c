/*
 * Opens the real scene "game" at three window shapes and compares the backdrop's world-space edges
 * with the limits of camera travel. The view's half height is the camera's orthographic size, so
 * dragMinY minus it is the lowest world point a player can see, and dragMaxY plus it the highest.
 * The floor and sky pieces are measured against those two points, and the top line against the
 * highest view less the part the bar hides.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>Neither end of the column shows an empty band, and the top bar never covers the top line.</summary>
[Collection("Clock")]
public class ColumnBackdropTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_floor_fills_the_view_below_line_1_and_the_sky_the_view_above_the_top_line(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height);
        GameTestScreens.OpenGame(host);
        var column = BeltScroll.getInst()!;
        var move = column.scrollMove!;
        var cam = Camera.Main!;
        float half = cam.OrthographicSize, halfWidth = half * width / height;
        var backdrop = column.Transform.Find("backdrop")!;

        (float bottom, float top, float left, float right) bounds(string name)
        {
            // Position is taken as the sprite's centre. The size is halved, and the scale made
            // absolute so that a mirrored sprite doesn't swap its edges.
            var r = backdrop.Find(name)!.GameObject.GetComponent<SpriteRenderer>()!;
            var p = r.Transform.Position;
            var s = r.Transform.LossyScale;
            float h = r.LocalSize.Y * MathF.Abs(s.Y) / 2, w = r.LocalSize.X * MathF.Abs(s.X) / 2;
            return (p.Y - h, p.Y + h, p.X - w, p.X + w);
        }

        var line1 = column.GetEngine(1)!.Transform.Position.Y;
        var edge = bounds("floorEdge");
        var floor = bounds("floor");
        Assert.True(edge.top < line1 - 1.2f * column.screenScale, "the floor starts below line 1's controls");
        Assert.True(floor.top >= edge.bottom - 0.05f, "the floor joins its edge");
        Assert.True(floor.bottom <= move.dragMinY - half, "the floor reaches the bottom of the lowest view");
        Assert.True(floor.left <= -halfWidth && floor.right >= halfWidth);

        var sky = bounds("sky");
        var high = bounds("skyHigh");
        // The upper sky piece may overlap the lower one, but a gap wider than 0.05 units would
        // show as a band.
        Assert.True(high.bottom <= sky.top + 0.05f);
        Assert.True(high.top >= move.dragMaxY + half, "the sky reaches the top of the highest view");
        Assert.True(sky.left <= -halfWidth && sky.right >= halfWidth);

        // At the highest view the top line stands below the top bar and the event strip.
        int topLine = GameDataMgr.getInst()!.levelData!.allData.Max(r => r.unlockBeltID);
        float topLineY = column.GetEngine(topLine)!.Transform.Position.Y;
        var canvas = GameUIMgr.getInst()!.GetComponent<Canvas>()!;
        float barPixels = MainScreenLayout.HudHeight * canvas.ScaleFactor;
        // Pixels become world units through the view height: height pixels show 2 * half units, so
        // a bar a tenth of the window high hides 0.2 * half.
        float barWorld = barPixels / height * 2 * half;
        Assert.True(topLineY + ColumnBackdrop.SkyAboveTopLine * column.screenScale <= move.dragMaxY + half - barWorld,
            $"line {topLine} at {topLineY} is covered by the top bar ({barWorld} units) at the highest view {move.dragMaxY}");
    }
}

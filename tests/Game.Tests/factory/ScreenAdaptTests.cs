/*
 * Checks how the game fits screens of different shapes: the class and scale worked out from width
 * and height, what a factory scene and its UI canvases make of them, and how a content height
 * moves the camera. The pure calculations are called directly, while the other tests first build a
 * FactoryHost, since the column, camera and screen size come from it. Components are checked right
 * after they are added, without stepping a frame.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class ScreenAdaptTests
{
    [Theory]
    [InlineData(1080, 1920, ScreenType.Screen_Standard, 1f)]
    [InlineData(1080, 2340, ScreenType.Screen_2k, 0.8205f)]
    [InlineData(1536, 2048, ScreenType.Screen_Pad, 1.3333f)]
    [InlineData(1000, 1700, ScreenType.Screen_Pad, 1.0458f)]   // exactly 1.7
    [InlineData(1000, 2000, ScreenType.Screen_2k, 0.8889f)]    // exactly 2
    public void Screens_are_classed_by_their_ratio(int w, int h, ScreenType type, float scale)
    {
        // Both limits are inclusive: a ratio of 1.7 is still Pad and a ratio of 2 is already 2k.
        Assert.Equal(type, DeviceUtil.classify(w, h));
        // The scale is 1920/1080 divided by the screen's own height/width: 1080x2340 gives 1.7778
        // / 2.1667 = 0.8205.
        Assert.Equal(scale, DeviceUtil.getScreenScale(w, h), 3);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1f, 0.5f)]
    [InlineData(1080, 2340, 0.8205f, 1.2193f, 0.5f)]
    [InlineData(1536, 2048, 1.3333f, 1f, 1f)]
    public void The_column_background_and_canvases_follow_the_screen_class(int w, int h, float columnScale, float bgGrowth, float match)
    {
        using var f = FactoryHost.Lines(3, width: w, height: h);
        Assert.Equal(columnScale, f.column.screenScale, 3);
        Assert.Equal(columnScale, f.column.Transform.LocalScale.X, 3);
        var bg = Camera.Main!.Transform.Find("background")!;
        Assert.Equal(bgGrowth, bg.LocalScale.X, 3);

        var canvas = new GameObject("canvas", true);
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UICanvasAdptiveCom>();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        var node = new GameObject("column", canvas.Transform, rect: true);
        node.RectTransform!.SizeDelta = new Vector2(500, 300);
        node.AddComponent<UguiAdp>();
        // On the pad the 500 set above gives way to a centred, full-height column 1080 wide.
        if (match == 1f)
        {
            Assert.Equal(new Vector2(0.5f, 0), node.RectTransform.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 1), node.RectTransform.AnchorMax);
            Assert.Equal(1080f, node.RectTransform.SizeDelta.X);
        }
        else Assert.Equal(500f, node.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void DropCameraScroll_maps_the_content_height_onto_the_camera()
    {
        using var f = FactoryHost.Lines(3);
        var go = new GameObject("scroll", true);
        var drop = go.AddComponent<DropCameraScroll>();
        drop.apply(12271);
        // 12271 is half of 24542 yet gives three quarters of 97, so the mapping is not linear.
        Assert.Equal(72.75f, f.cameraY, 2);
        drop.apply(0);
        Assert.Equal(97f, f.cameraY, 3);
        drop.apply(24542);
        Assert.Equal(0f, f.cameraY, 3);
    }
}

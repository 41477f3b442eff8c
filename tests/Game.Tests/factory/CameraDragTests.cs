using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class CameraDragTests
{
    [Fact]
    public void Vertical_travel_up_to_the_threshold_moves_nothing_then_only_the_frame_past_it_counts()
    {
        using var f = FactoryHost.Lines(10);
        float start = f.cameraY;
        f.drag(0, 0, 0, 0.095f, 8, release: false); // 0.76 units in all: not past the 0.8 threshold
        Assert.Equal(start, f.cameraY, 3);
        var p = f.screenOf(0, 0.76f + 0.3f);
        f.host.PointerMove(p.X, p.Y);
        f.host.Step();
        Assert.Equal(start - 0.3f, f.cameraY, 2); // the camera moves against the finger by that frame's 0.3
        f.host.PointerUp();
        f.host.Step();
    }

    [Fact]
    public void A_flick_keeps_momentum_that_decays_and_stops()
    {
        using var f = FactoryHost.Lines(40);
        // start from the middle of the column
        f.column.scrollMove!.init(f.column.dragMinY, f.column.dragMaxY, 50);
        f.drag(0, -4, 0, 1f, 2, release: false);
        var p = f.screenOf(0, -2 + 3);
        f.host.PointerMove(p.X, p.Y);
        f.host.Step(); // the last frame moved 3 units up
        float atRelease = f.cameraY;
        f.host.PointerUp();
        f.host.Step();
        var sm = f.column.scrollMove;
        Assert.True(sm.autoMove);
        Assert.Equal(-1, sm.moveDir);
        int frames = 0;
        while (sm.autoMove && frames < 100) { f.host.Step(); frames++; }
        Assert.InRange(frames, 7, 11);
        Assert.True(f.cameraY < atRelease - 5, $"glided from {atRelease} to {f.cameraY}");
    }

    [Fact]
    public void Dragging_past_a_limit_bounces_back_to_it_and_a_new_touch_ends_the_bounce_at_the_limit()
    {
        using var f = FactoryHost.Lines(2);
        Assert.Equal(0f, f.cameraY);
        f.drag(0, -3, 0, 0.5f, 6); // finger up: the camera goes below the bottom limit
        Assert.True(f.column.scrollMove!.seqTween != null);
        f.host.StepSeconds(1);
        Assert.Equal(0f, f.cameraY, 4);

        f.drag(0, -3, 0, 0.5f, 4, release: false);
        Assert.True(f.cameraY < 0);
        f.host.PointerUp();
        f.host.Step();
        var p = f.screenOf(0, 0);
        f.host.PointerDown(p.X, p.Y); // lands the bounce at once
        f.host.Step();
        Assert.Equal(0f, f.cameraY, 4);
        Assert.Null(f.column.scrollMove.seqTween);
        f.host.PointerUp();
        f.host.Step();
    }

    [Theory]
    // world units moved in one frame; whether the belts speed up; how much faster the input belt turns
    [InlineData(0.01f, false, 0f)]  // deltaX 0.05: below 0.08
    [InlineData(0.02f, true, 0.1f)] // deltaX 0.1
    [InlineData(0.4f, true, 2f)]
    [InlineData(-0.3f, false, 0f)]  // deltaX -1.5: only rightwards speeds up
    [InlineData(1.2f, true, 5f)]    // deltaX 6: capped at 5
    [InlineData(-2f, true, 5f)]     // far to the left: capped at +5, which accelerates
    public void Sideways_moves_accelerate_above_the_threshold(float perFrame, bool accelerates, float faster)
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(2);
        float y = line.Transform.Position.Y - f.cameraY;
        float x = perFrame < 0 ? 3f : -3f;
        var p = f.screenOf(x, y);
        f.host.PointerDown(p.X, p.Y);
        f.host.Step();
        p = f.screenOf(x + perFrame, y);
        f.host.PointerMove(p.X, p.Y);
        f.host.Step();
        Assert.Equal(accelerates, f.column.accelerating);
        Assert.Equal(faster, line.beltIn!.oriVelocity - line.beltIn.velocity, 3);
        f.host.PointerUp();
        f.host.Step();
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_column_with_the_same_limits_and_bounce()
    {
        using var f = FactoryHost.Lines(10);
        float start = f.cameraY;
        f.host.Wheel(1);
        f.host.Step();
        Assert.True(f.cameraY > start);
        for (int i = 0; i < 200; i++) { f.host.Wheel(1); f.host.Step(); }
        f.host.StepSeconds(1);
        Assert.Equal(f.column.dragMaxY, f.cameraY, 3);
        for (int i = 0; i < 200; i++) { f.host.Wheel(-1); f.host.Step(); }
        f.host.StepSeconds(1);
        Assert.Equal(0f, f.cameraY, 3);
    }
}

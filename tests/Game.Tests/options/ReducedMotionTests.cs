/*
 * Compares what moves on screen with GameOptions.ofGame.reducedMotionOn set and cleared: the
 * camera, the tutorial's pointer, the shine on a button and the sale label. The tests step the
 * host frame by frame and read positions and scales directly. Several switch the flag while the
 * scene runs, so the animations have to follow it at once and not only when they start. The flag
 * lives in options shared through a static member, so each host must be disposed for the next test
 * to start from the defaults.
 */
using System.Numerics;
using Beltworks.Engine;
using Game.UI;

namespace GameTests;

/// <summary>Reduced motion: no camera momentum nor bounce; the notice does not fade. Off by default.</summary>
public sealed class ReducedMotionTests
{
    // Each host's reset puts the default options back.

    static void Flick(FactoryHost f)
    {
        // Sets the scroll up anew, because one test flicks twice and the second flick must not
        // inherit anything from the first.
        f.column.scrollMove!.init(f.column.dragMinY, f.column.dragMaxY, 50);
        f.drag(0, -4, 0, 1f, 2, release: false);
        // One more move in the last frame leaves the pointer in motion when it is lifted, which is
        // what gives the camera momentum. The pointer is still down on return; the caller releases
        // it.
        var p = f.screenOf(0, -2 + 3);
        f.host.PointerMove(p.X, p.Y);
        f.host.Step();
    }

    [Fact]
    public void A_flick_stops_where_it_is_released()
    {
        using var f = FactoryHost.Lines(40);
        Assert.False(GameOptions.ofGame.reducedMotionOn);
        GameOptions.ofGame.reducedMotionOn = true;
        Flick(f);
        // Taken while the pointer is still down, so any glide after the release shows up as a
        // difference.
        float atRelease = f.cameraY;
        f.host.PointerUp();
        f.host.Step();
        Assert.False(f.column.scrollMove!.autoMove);
        f.host.Step(30);
        Assert.Equal(atRelease, f.cameraY, 3);

        GameOptions.ofGame.reducedMotionOn = false; // and the glide is back
        Flick(f);
        f.host.PointerUp();
        f.host.Step();
        Assert.True(f.column.scrollMove.autoMove);
    }

    [Fact]
    public void Past_a_limit_the_camera_holds_at_the_limit_without_a_bounce()
    {
        using var f = FactoryHost.Lines(2);
        GameOptions.ofGame.reducedMotionOn = true;
        f.drag(0, -3, 0, 0.5f, 6, release: false);
        // The pointer is still held here: the camera must already stand at the limit during the
        // drag, with no tween waiting to pull it back.
        Assert.Null(f.column.scrollMove!.seqTween);
        Assert.Equal(f.column.dragMinY, f.cameraY, 4);
        f.host.PointerUp();
        f.host.Step();
        Assert.Equal(f.column.dragMinY, f.cameraY, 4);
    }

    /// <summary>The tutorial's pointer rests where the glove touches, its ring shown and still; turning the option
    /// off while it is up plays the gesture again, and turning it on mid-gesture stops it.</summary>
    [Fact]
    public void The_tutorials_pointer_holds_still_with_the_glove_touching()
    {
        using var f = FactoryHost.NewPlayer();
        GameOptions.ofGame.reducedMotionOn = true;
        f.host.Step(2);
        var pointer = Game.Guide.Guide.ins!.guideClone!;
        var hand = pointer.Transform.Find("hand")!;
        var ring = pointer.Transform.Find("ring")!;
        // A set keeps equal poses once, so a single entry after 120 frames proves that neither the
        // hand nor the ring moved.
        var poses = new HashSet<(Vector3, Vector3)>();
        for (int i = 0; i < 120; i++) { f.host.Step(); poses.Add((hand.LocalPosition, ring.LocalScale)); }
        Assert.Single(poses);
        Assert.Equal(Vector3.Zero, hand.LocalPosition); // touching the belt

        GameOptions.ofGame.reducedMotionOn = false;
        // The set still holds the resting pose, so more than 10 entries means at least ten new
        // ones within these 60 frames.
        for (int i = 0; i < 60; i++) { f.host.Step(); poses.Add((hand.LocalPosition, ring.LocalScale)); }
        Assert.True(poses.Count > 10, $"{poses.Count} poses in a second with the option off");

        GameOptions.ofGame.reducedMotionOn = true;
        // One frame lets the option take hold. The pose is recorded only after it, because the
        // gesture may be stopped at any point.
        f.host.Step();
        var held = (hand.LocalPosition, ring.LocalScale);
        f.host.Step(30);
        Assert.Equal(held, (hand.LocalPosition, ring.LocalScale));
        GameOptions.ofGame.reducedMotionOn = false;
    }

    [Fact]
    public void The_ready_buttons_shine_holds_still()
    {
        using var f = FactoryHost.Lines(1);
        // A small button built by hand: the sweep sits on the shine area, moves the streak inside
        // it and pulses the button around it.
        var canvas = new GameObject("canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var button = UiKit.Rect("button", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        var area = UiKit.Fill("shine", button);
        var streak = UiKit.Rect("streak", area, new Vector2(0.5f, 0.5f), new Vector2(60, 120));
        var sweep = area.GameObject.AddComponent<Game.Anim.ShineSweep>();
        sweep.streak = streak;
        bool swept = false, pulsed = false;
        // Both flags only ever go from false to true and are not cleared between calls, so the
        // still phase must be watched first.
        void watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f.host.Step();
                swept |= streak.GameObject.ActiveSelf && streak.AnchoredPosition.X != 0;
                // The small margin above 1 keeps rounding from counting as a pulse.
                pulsed |= button.LocalScale.X > 1.001f;
            }
        }
        GameOptions.ofGame.reducedMotionOn = true;
        watch(120);
        Assert.False(swept || pulsed, $"swept {swept}, pulsed {pulsed}");
        Assert.False(streak.GameObject.ActiveSelf);

        GameOptions.ofGame.reducedMotionOn = false;
        watch(120);
        Assert.True(swept && pulsed, $"swept {swept}, pulsed {pulsed}");
    }

    [Fact]
    public void The_flag_is_kept_as_a_preference()
    {
        using var host = new HeadlessHost();
        // The options object outlives a single host, so it is read again from this host's
        // preferences before the flag is set.
        GameOptions.ofGame.Reload();
        GameOptions.ofGame.reducedMotionOn = true;
        Prefs.Reload();
        GameOptions.ofGame.Reload();
        Assert.True(GameOptions.ofGame.reducedMotionOn);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.reducedMotion));
    }
}

/// <summary>The sale label pops in, or with reduced motion appears at its size at once.</summary>
public class SaleLabelPopTests
{
    /// <summary>
    /// Both cases end at scale 2.5. The pop starts at 1.65, which is 0.66 of that; with reduced
    /// motion the label has its full size from the start.
    /// </summary>
    [Theory]
    [InlineData(false, 1.65f)]
    [InlineData(true, 2.5f)]
    public void The_label_pops_only_without_reduced_motion(bool reduced, float scaleAtStart)
    {
        using var f = FactoryHost.Lines(3);
        GameOptions.ofGame.reducedMotionOn = reduced;
        var line = f.line(3);
        line.sellItem(1);
        var label = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Where(l => l.GameObject.ActiveSelf).Last();
        // Read before any frame is stepped, so this is the scale the label is created with.
        Assert.Equal(scaleAtStart, label.Transform.LocalScale.X, 3);
        f.host.StepSeconds(0.4f);
        Assert.Equal(2.5f, label.Transform.LocalScale.X, 2);
    }
}

using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>Where the tutorial's first pointer stands on the real main screen: on line 1's belt, not on its panel.</summary>
public class GuidePlacementTests
{
    /// <summary>Over its whole drag the glove's fingertip stays on line 1's belt and its hand covers no button (the
    /// panel's track buttons lie just under the belt); the bubble stays clear of the hand. Portrait and landscape,
    /// left-to-right and right-to-left.</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    public void The_drag_glove_runs_along_line_1s_belt_and_covers_no_button(int width, int height, bool rtl)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-guideat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(folder, width: width, height: height);
            GameTestScreens.OpenGame(host);
            if (rtl) GameDataMgr.getInst()!.languageID = 7;
            host.Step(2);
            var guide = Game.Guide.Guide.ins!;
            Assert.Equal(1, guide.curIndex);
            var hand = guide.guideClone!.Transform.Find("hand")!.GameObject;
            var bubble = guide.bubbleClone!;
            var line1 = BeltScroll.getInst()!.GetEngine(1)!.Transform.Position;
            // the input belt's strip in the line's units: its top at 0, its face down to -0.3
            float beltTop = Camera.Main!.WorldToScreenPoint(new Vector3(line1.X, line1.Y, 0)).Y;
            float beltBottom = Camera.Main.WorldToScreenPoint(new Vector3(line1.X, line1.Y - 0.3f, 0)).Y;
            var buttons = GameObject.FindAll<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(buttons);
            for (int frame = 0; frame < 100; frame += 4)
            {
                var h = UiQuery.ScreenRect(hand) ?? throw new InvalidOperationException("the hand is not laid out");
                var tip = UiQuery.ScreenRect(bubble)!.Value;
                float fingertip = h.Y + h.Height; // the glove reaches down onto the belt
                Assert.InRange(fingertip, beltTop - 4, beltBottom + 10);
                foreach (var b in buttons)
                    if (UiQuery.ScreenRect(b.GameObject) is { } r && r.Width > 0)
                        Assert.False(overlap(h, r), $"frame {frame}: the glove {h} lies over {b.Name} {r}");
                Assert.False(overlap(h, tip), $"frame {frame}: the glove {h} lies under the bubble {tip}");
                host.Step(4);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>The bubbles of the steps on the screen's own controls (the top bar's level-up, the event button) stand
    /// whole inside the window in every language, portrait and landscape: a long sentence or a narrow window once
    /// pushed the event button's bubble past the window's left edge.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(420, 960)]
    public void The_screen_steps_bubbles_stand_whole_inside_the_window_in_every_language(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-guidebubble-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(folder, width: width, height: height);
            GameTestScreens.OpenGame(host);
            var guide = Game.Guide.Guide.ins!;
            var top = GameTestScreens.TopPanel();
            var events = EventUI.getInst()!;
            // each step under the parent its owner puts it under (the top bar; the event button)
            var anchors = new (int step, Transform parent, Button button)[] { (3, top.Transform, top.upBtn!), (5, events.eventBtn!.Transform, events.eventBtn!) };
            for (int language = 0; language < 10; language++)
            {
                GameDataMgr.getInst()!.languageID = language;
                foreach (var (step, parent, button) in anchors)
                {
                    guide.createGuide(step, parent, button);
                    // an offered event's button breathes up to 1.08 of its size, and the pointer with it
                    if (step == 5) button.Transform.LocalScale = new Vector3(1.08f, 1.08f, 1);
                    host.Step(2);
                    var r = UiQuery.ScreenRect(guide.bubbleClone!)!.Value;
                    Assert.True(r.X >= 4 && r.XMax <= width - 4 && r.Y >= 0 && r.YMax <= height, // its rim in view too
                        $"step {step}, language {language}, {width}x{height}: the bubble {r} reaches out of the window");
                }
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    static bool overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

/*
 * Compares what is drawn for a button with its layout rectangle while it is pressed, released or
 * loses its press. The tests step a host made by Ui.DrawingHost, so that the frame lands in the
 * RecordingBackend, then Drawn turns the recorded transform of a graphic into a pixel rectangle
 * for Near to compare. A frame has to be stepped after a pointer or state change before Drawn can
 * show its effect.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>A pressed control is drawn dipped about its centre, children too, and comes back after the release.</summary>
public class PressDipTests
{
    // A 400 x 200 button in the middle of a 1080 x 1920 screen (scale 1) with a 100 x 100 icon at its right end.
    static (HeadlessHost host, RecordingBackend rec, Button button, Image icon, List<string> clicks) Build()
    {
        var (host, rec) = Ui.DrawingHost();
        var clicks = new List<string>();
        var button = Ui.Button("btn", Ui.Canvas().Transform, Vector2.Zero, new Vector2(400, 200), clicks);
        var icon = Ui.Box("icon", button.Transform, new Vector2(1, 0.5f), new Vector2(100, 100)).GetComponent<Image>()!;
        // The icon takes no hits itself, so a press over it goes to the button.
        icon.RaycastTarget = false;
        return (host, rec, button, icon, clicks);
    }

    // The drawn quad of a graphic in screen pixels: x, y of its top-left corner, width, height.
    static Rect Drawn(RecordingBackend rec, Graphic g)
    {
        // Single throws unless exactly one recorded draw belongs to the graphic, so a graphic that
        // is missing or drawn twice fails the test.
        var c = rec.Last.Single(d => d.Owner == g);
        // The transform maps the unit square to the screen. Two opposite corners are enough for an
        // unrotated quad, and Min and Abs make the result independent of which way the axes run.
        var a = Vector2.Transform(new Vector2(0, 0), c.Transform);
        var b = Vector2.Transform(new Vector2(1, 1), c.Transform);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    static void Near(Rect want, Rect got)
    {
        Assert.Equal(want.X, got.X, 1);
        Assert.Equal(want.Y, got.Y, 1);
        Assert.Equal(want.Width, got.Width, 1);
        Assert.Equal(want.Height, got.Height, 1);
    }

    [Fact]
    public void Held_down_it_is_drawn_at_95_percent_about_its_centre_with_its_children_and_the_rect_stays()
    {
        var (host, rec, button, icon, clicks) = Build();
        using (host)
        {
            var image = button.GetComponent<Image>()!;
            host.Step();
            Near(new Rect(340, 860, 400, 200), Drawn(rec, image));
            Near(new Rect(640, 910, 100, 100), Drawn(rec, icon));

            host.PointerDown(540, 960); host.Step();
            Assert.True(button.IsPressed);
            // 95 percent of 400 x 200 is 380 x 190, and keeping the centre at (540, 960) puts the
            // corner at (350, 865).
            Near(new Rect(350, 865, 380, 190), Drawn(rec, image));
            // the icon's centre (690, 960) comes 5 % nearer the button's centre (540, 960)
            Near(new Rect(635, 912.5f, 95, 95), Drawn(rec, icon));
            // the rectangle itself is not dipped: hit testing, layout and the transform's scale stay
            Near(new Rect(340, 860, 400, 200), UiQuery.ScreenRect(button.GameObject)!.Value);
            // The dip exists only in the drawn transform, so code that animates LocalScale does
            // not meet it.
            Assert.Equal(Vector3.One, button.Transform.LocalScale);
            // The drawn quad now starts at x 350 and the rectangle at x 340, so 342 tells the two
            // apart.
            host.PointerMove(342, 960); host.Step(); // inside the rect, outside the drawn quad: still over it
            Assert.True(button.IsPressed);

            host.PointerUp(); host.Step();
            Assert.Equal(new[] { "btn" }, clicks);
            // One more frame lets the return begin. The open range between 380 and 400 shows that
            // the button neither stays dipped nor jumps straight back.
            host.Step();
            var back = Drawn(rec, image).Width;
            Assert.InRange(back, 380.01f, 399.99f); // on its way back
            host.StepSeconds(Selectable.DipReturnSeconds);
            Near(new Rect(340, 860, 400, 200), Drawn(rec, image));
        }
    }

    [Fact]
    public void The_dip_multiplies_a_scale_the_transform_has_from_a_tween()
    {
        var (host, rec, button, _, _) = Build();
        using (host)
        {
            button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
            host.PointerDown(540, 960); host.Step();
            // Both factors apply: 400 * 1.2 * 0.95 = 456 and 200 * 1.2 * 0.95 = 228, with half of
            // each taken off the centre to get the corner.
            Near(new Rect(540 - 228, 960 - 114, 456, 228), Drawn(rec, button.GetComponent<Image>()!));
            Assert.Equal(new Vector3(1.2f, 1.2f, 1), button.Transform.LocalScale);
            host.PointerUp(); host.Step();
        }
    }

    /// <summary>
    /// Ends a press in three ways other than a release over the button. In each case the press flag
    /// must drop, the drawn size must recover, and the later release must not count as a click.
    /// </summary>
    [Theory]
    [InlineData("drag handed to the scroll view")]
    [InlineData("world input takes the press")]
    [InlineData("control disabled")]
    public void Losing_the_press_without_a_release_brings_it_back(string how)
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var clicks = new List<string>();
            var canvas = Ui.Canvas();
            var view = Ui.Box("view", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 1200));
            var sr = view.AddComponent<ScrollRect>();
            sr.Inertia = false;
            var content = new GameObject("content", view.Transform, true).RectTransform!;
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
            // 3000 units of content in a view 1200 high leave room to scroll, so the drag case has
            // something to move.
            content.SizeDelta = new Vector2(0, 3000);
            sr.Content = content;
            var button = Ui.Button("btn", content, Vector2.Zero, new Vector2(400, 200), clicks);
            // Replaces the centre anchor set by Ui.Button with the top of the content, which puts
            // the button inside the visible part of the view.
            button.GameObject.RectTransform!.SetAnchor(new Vector2(0.5f, 1), new Vector2(400, 200), new Vector2(0.5f, 1));
            var image = button.GetComponent<Image>()!;
            host.Step();
            // Taken from an undipped frame, this is the reference for both width checks and gives
            // the point to press.
            var full = Drawn(rec, image);
            var at = full.Center;

            host.PointerDown(at.X, at.Y); host.Step();
            Assert.Equal(full.Width * Selectable.DipScale, Drawn(rec, image).Width, 1);
            switch (how)
            {
                // 100 pixels upwards is enough movement for the scroll view to take the drag over
                // from the button.
                case "drag handed to the scroll view": host.PointerMove(at.X, at.Y - 100); host.Step(); break;
                case "world input takes the press": UiSystem.Instance.CancelPress(); host.Step(); break;
                case "control disabled": button.Enabled = false; host.Step(); break;
            }
            Assert.False(button.IsPressed);
            host.StepSeconds(Selectable.DipReturnSeconds);
            Assert.Equal(full.Width, Drawn(rec, image).Width, 1);
            // The pointer is still down until here, so this is the late release that must not
            // click.
            host.PointerUp(); host.Step();
            Assert.Empty(clicks);
        }
    }
}

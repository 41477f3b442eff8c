/*
 * Checks which control holds the UI focus after key, controller and pointer input, and after
 * controls or dialogs change. Most tests take the nine-button grid from Grid(), feed input through
 * the HeadlessHost and read the result through FocusName, while button presses add names to the
 * shared clicks list. The focus lives in the static UiSystem.Instance, so a test reads it inside
 * the using that disposes its host. Changes made directly, such as SetActive, Interactable or
 * PopScope, are followed by a Step or a key before the focus is read. The first navigation press
 * only reveals the focus; later ones move it.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>The keyboard / controller focus: directions, reading order, pressing, scopes, the ring and the controller.</summary>
public class FocusTests
{
    // A 3 x 3 grid of 200 x 100 buttons, 300 apart across and 200 apart down, around the middle of a 1080 x 1920 screen:
    //   a b c
    //   d e f
    //   g h i
    static (HeadlessHost host, Canvas canvas, Dictionary<string, Button> b, List<string> clicks) Grid()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var b = new Dictionary<string, Button>();
        string names = "abcdefghi";
        for (int i = 0; i < 9; i++)
        {
            var name = names[i].ToString();
            // i % 3 is the column and i / 3 the row; anchored y grows upward, hence the minus
            // sign. For a, i is 0, which gives (-300, 200); for f, i is 5, which gives (300, 0).
            b[name] = Ui.Button(name, canvas.Transform, new Vector2((i % 3 - 1) * 300, -(i / 3 - 1) * 200), new Vector2(200, 100), clicks);
        }
        host.Step();
        return (host, canvas, b, clicks);
    }

    static string? FocusName => UiSystem.Instance.Focused?.Name;

    [Fact]
    public void The_first_key_shows_the_focus_and_arrows_move_it_to_the_nearest_control_that_way()
    {
        var (host, _, b, _) = Grid();
        using (host)
        {
            Assert.Null(UiSystem.Instance.Focused);
            host.PressKey(Key.Right); // the keyboard takes over: the focus appears on the first control in view
            Assert.Equal("a", FocusName);
            host.PressKey(Key.Right); Assert.Equal("b", FocusName);
            host.PressKey(Key.Down); Assert.Equal("e", FocusName);
            host.PressKey(Key.Down); Assert.Equal("h", FocusName);
            host.PressKey(Key.Left); Assert.Equal("g", FocusName);
            // nothing further that way: the focus stays and the key is left for others
            host.PressKey(Key.Left); Assert.Equal("g", FocusName);
            // greyed and hidden controls are passed over
            b["d"].Interactable = false;
            b["a"].GameObject.SetActive(false);
            // Straight up from g are d and then a. With d grey and a hidden, Up has to settle for
            // the diagonal neighbour e.
            host.PressKey(Key.Up); Assert.Equal("e", FocusName);
        }
    }

    /// <summary>
    /// Reading order goes row by row from the top. Right-to-left flips the columns within a row but
    /// not the rows, so the first row becomes c b a.
    /// </summary>
    [Theory]
    [InlineData(false, "abcdefghi")]
    [InlineData(true, "cbafedihg")]
    public void Tab_goes_through_the_controls_in_reading_order_and_Shift_Tab_back(bool rightToLeft, string order)
    {
        var (host, _, b, _) = Grid();
        using (host)
        {
            UiSystem.Instance.RightToLeft = rightToLeft;
            Assert.Equal(order, string.Concat(UiSystem.Instance.ReadingOrder().Select(s => s.Name)));
            // SetFocus alone leaves the ring hidden, so the Tab that follows doesn't advance and
            // seen begins with order[0], not order[1].
            UiSystem.Instance.SetFocus(b[order[0].ToString()]);
            host.PressKey(Key.Tab); // reveals the ring where the focus is
            var seen = new List<string> { FocusName! };
            // Nine presses visit the other eight controls and return to the first, which makes ten
            // names in seen.
            for (int i = 0; i < 9; i++) { host.PressKey(Key.Tab); seen.Add(FocusName!); }
            Assert.Equal(order + order[0], string.Concat(seen)); // it wraps round
            host.PressKey(Key.Tab, shift: true);
            Assert.Equal(order[^1].ToString(), FocusName);
        }
    }

    [Fact]
    public void Enter_Space_and_the_south_button_press_the_focused_control_and_Alt_Enter_does_not()
    {
        var (host, _, b, clicks) = Grid();
        using (host)
        {
            host.PressKey(Key.Tab); // focus on a
            host.PressKey(Key.Enter);
            host.PressKey(Key.Space);
            // This would add a fourth "a" if it counted as a press; the three expected come from
            // Enter, Space and the south button.
            host.PressKey(Key.Enter, alt: true);
            var pad = host.PlugGamepad();
            host.PressPad(pad, PadButton.South);
            Assert.Equal(new[] { "a", "a", "a" }, clicks);
        }
    }

    [Fact]
    public void A_scope_takes_the_focus_on_its_main_control_keeps_it_inside_and_gives_it_back_when_closed()
    {
        var (host, canvas, b, clicks) = Grid();
        using (host)
        {
            host.PressKey(Key.Tab);
            host.PressKey(Key.Right); // b
            var dialog = Ui.Box("dialog", Ui.Canvas(order: 10).Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
            var ok = Ui.Button("ok", dialog.Transform, new Vector2(-150, -200), new Vector2(200, 100), clicks);
            var cancel = Ui.Button("cancel", dialog.Transform, new Vector2(150, -200), new Vector2(200, 100), clicks);
            // The callback supplies the control to focus on opening. It returns cancel although ok
            // was created first, so creation order can't explain the result.
            UiSystem.Instance.PushScope(dialog, () => cancel);
            host.Step();
            Assert.Equal("cancel", FocusName);
            host.PressKey(Key.Up); // nothing of the screen below is reachable
            Assert.Equal("cancel", FocusName);
            host.PressKey(Key.Left); Assert.Equal("ok", FocusName);
            // The scope holds two controls, so two Tabs go from ok to cancel and back to ok.
            host.PressKey(Key.Tab); host.PressKey(Key.Tab);
            Assert.Equal("ok", FocusName);
            dialog.SetActive(false);
            // Hiding the dialog and popping its scope are separate calls. The focus then returns
            // to b, which had it when the scope was pushed.
            UiSystem.Instance.PopScope(dialog);
            host.Step();
            Assert.Equal("b", FocusName);

            // the control it came from went grey meanwhile: the nearest one takes the focus
            UiSystem.Instance.PushScope(dialog, () => ok);
            dialog.SetActive(true);
            b["b"].Interactable = false;
            UiSystem.Instance.PopScope(dialog);
            dialog.SetActive(false);
            host.Step();
            // e is 200 away from b, a and c are 300 away; any of them is accepted, so the test
            // doesn't fix how distance is weighed.
            Assert.Contains(FocusName, new[] { "a", "c", "e" });
        }
    }

    [Fact]
    public void A_dialog_opened_under_a_card_of_a_higher_canvas_waits_behind_it_for_the_focus()
    {
        var (host, _, b, clicks) = Grid();
        using (host)
        {
            host.PressKey(Key.Tab);
            var high = Ui.Box("consent", Ui.Canvas(order: 50).Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
            var agree = Ui.Button("agree", high.Transform, new Vector2(0, -200), new Vector2(200, 100), clicks);
            // Pushed first but on the higher canvas. If the newest scope won, collect would have
            // the focus after the second push.
            UiSystem.Instance.PushScope(high, () => agree);
            var low = Ui.Box("tip", Ui.Canvas(order: 10).Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
            var collect = Ui.Button("collect", low.Transform, new Vector2(0, 100), new Vector2(200, 100), clicks);
            UiSystem.Instance.PushScope(low, () => collect); // opened later, drawn below
            host.Step();
            Assert.Equal("agree", FocusName);
            host.PressKey(Key.Enter);
            Assert.Equal(new[] { "agree" }, clicks);
            high.SetActive(false);
            UiSystem.Instance.PopScope(high);
            // The waiting scope takes over with its own main control and needn't be pushed again.
            host.Step();
            Assert.Equal("collect", FocusName);
            low.SetActive(false);
            UiSystem.Instance.PopScope(low);
            host.Step();
            Assert.Equal("a", FocusName);
        }
    }

    [Fact]
    public void On_one_canvas_the_dialog_drawn_later_holds_the_focus_whichever_opened_last()
    {
        var (host, _, _, clicks) = Grid();
        using (host)
        {
            host.PressKey(Key.Tab);
            var canvas = Ui.Canvas(order: 10).Transform;
            var tip = Ui.Box("tip", canvas, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
            var collect = Ui.Button("collect", tip.Transform, new Vector2(0, 100), new Vector2(200, 100), clicks);
            var consent = Ui.Box("consent", canvas, new Vector2(0.5f, 0.5f), new Vector2(800, 600)); // a later sibling: drawn over the tip
            var agree = Ui.Button("agree", consent.Transform, new Vector2(0, -200), new Vector2(200, 100), clicks);
            // Pushed in the opposite order to the drawing. The canvas order is the same for both,
            // so agree can only win because consent is the later sibling.
            UiSystem.Instance.PushScope(consent, () => agree);
            UiSystem.Instance.PushScope(tip, () => collect);
            host.Step();
            Assert.Equal("agree", FocusName);
        }
    }

    [Fact]
    public void A_focused_control_that_goes_grey_keeps_the_focus_unpressable_and_one_that_is_hidden_hands_it_to_the_nearest()
    {
        var (host, _, b, clicks) = Grid();
        using (host)
        {
            UiSystem.Instance.SetFocus(b["e"]);
            host.PressKey(Key.Tab);
            // Going grey leaves the focus on e, so Enter works again as soon as the control is
            // back; the Enter in between adds no click.
            b["e"].Interactable = false;
            host.Step();
            Assert.Equal("e", FocusName);
            host.PressKey(Key.Enter);
            Assert.Empty(clicks);
            b["e"].Interactable = true;
            host.PressKey(Key.Enter);
            Assert.Equal(new[] { "e" }, clicks);

            // b is greyed first so that it can't be chosen when e disappears; of the four straight
            // neighbours, d, f and h remain.
            b["b"].Interactable = false;
            b["e"].GameObject.SetActive(false);
            host.Step();
            Assert.Contains(FocusName, new[] { "d", "f", "h" });
        }
    }

    [Fact]
    public void The_ring_is_three_pixels_at_the_design_size_and_hides_while_the_mouse_is_used()
    {
        var (host, rec) = Ui.DrawingHost(540, 960);
        using (host)
        {
            var clicks = new List<string>();
            var a = Ui.Button("a", Ui.Canvas().Transform, Vector2.Zero, new Vector2(200, 100), clicks);
            host.Step();
            // Draws made for the ring carry the Button as Owner. There are none before a key is
            // pressed, so the filter below catches the ring and not the button's own face.
            Assert.DoesNotContain(rec.Last, c => c.Owner == a);
            host.PressKey(Key.Tab);
            host.Step();
            var ring = rec.Last.Where(c => c.Owner == a).ToList();
            Assert.Equal(8, ring.Count); // an outline frame and the accent frame inside it
            var accent = ring.Where(c => c.Color == UiSystem.Instance.FocusRingColor).ToList();
            Assert.Equal(4, accent.Count);
            // M11 and M22 are a draw's width and height, so the smaller one is the thickness of
            // that side of the frame.
            Assert.Equal(3f, accent.Min(c => MathF.Min(c.Transform.M11, c.Transform.M22)), 1);
            // it lies outside the button, around it
            var btn = UiQuery.ScreenRect(a.GameObject)!.Value;
            // M31 is a draw's left edge and M31 + M11 its right edge, so the frame must start left
            // of the button and end right of it.
            Assert.True(accent.Min(c => c.Transform.M31) < btn.X);
            Assert.True(accent.Max(c => c.Transform.M31 + c.Transform.M11) > btn.XMax);

            host.PointerMove(10, 10); host.Step(); host.Step();
            Assert.DoesNotContain(rec.Last, c => c.Owner == a);
            Assert.Same(a, UiSystem.Instance.Focused); // kept, only not shown
        }
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_to_the_pressed_control()
    {
        var (host, _, b, _) = Grid();
        using (host)
        {
            var c = UiQuery.ScreenCenter(b["f"].GameObject)!.Value;
            host.Click(c.X, c.Y);
            Assert.Equal("f", FocusName);
            Assert.False(UiSystem.Instance.FocusRingVisible);
        }
    }

    [Fact]
    public void A_controller_plugged_in_mid_run_moves_and_repeats_with_the_D_pad_and_the_stick_and_east_goes_back()
    {
        var (host, _, _, _) = Grid();
        using (host)
        {
            host.Step(5);
            var pad = host.PlugGamepad();
            host.PressPad(pad, PadButton.DpadRight); // the first press shows the focus
            Assert.Equal("a", FocusName);
            Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
            host.PressPad(pad, PadButton.DpadRight);
            Assert.Equal("b", FocusName);
            // the stick held down: one move, then repeats after the delay
            pad.LeftStick = new Vector2(0, 0.9f);
            host.Step();
            Assert.Equal("e", FocusName);
            // Waiting just past RepeatDelay lets the held stick repeat, from e to h. h is in the
            // bottom row, so a further repeat couldn't carry the focus on.
            host.StepSeconds(Input.RepeatDelay + 0.05f);
            Assert.Equal("h", FocusName);
            pad.LeftStick = Vector2.Zero;
            host.Step();
            pad.Hold(PadButton.East);
            host.Step();
            Assert.True(Input.BackPressed);
            pad.Hold(PadButton.East, false);
            // unplugged: nothing is read
            pad.Connected = false;
            // Up from h would lead to e if the held button were still read.
            pad.Hold(PadButton.DpadUp);
            host.Step(2);
            Assert.False(Input.PadConnected);
            Assert.Equal("h", FocusName);
        }
    }

    [Fact]
    public void A_focused_control_inside_a_scroll_view_is_scrolled_into_view()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var view = Ui.Box("view", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        view.AddComponent<RectMask2D>();
        var content = new GameObject("content", view.Transform, true);
        // Both anchors lie on the view's top edge and span its width, so SizeDelta adds nothing to
        // the width and sets the height to 1200, against 400 in view.
        content.RectTransform!.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = new Vector2(1, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SizeDelta = new Vector2(0, 1200);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            // Rows are 120 apart: row 9 is placed 10 + 120 * 9 = 1090 below the content's top, far
            // outside the view until it scrolls.
            var go = Ui.Box("row" + i, content.Transform, new Vector2(0.5f, 1), new Vector2(500, 100), new Vector2(0, -10 - 120 * i));
            var btn = go.AddComponent<Button>();
            rows.Add(btn);
        }
        host.Step();
        host.PressKey(Key.Tab);
        Assert.Equal("row0", FocusName);
        // Tab only revealed the focus on row0, so nine presses reach row9. Rows still out of view
        // must be reachable, or the walk would stop at the view's edge.
        for (int i = 1; i < 10; i++) host.PressKey(Key.Down);
        Assert.Equal("row9", FocusName);
        var v = UiQuery.ScreenRect(view)!.Value;
        var r = UiQuery.ScreenRect(rows[9].GameObject)!.Value;
        // Screen y grows downward, so Y is the top edge and YMax the bottom; the whole row must be
        // inside, not just part of it.
        Assert.True(r.Y >= v.Y && r.YMax <= v.YMax, $"{r} is not inside {v}; content at {content.RectTransform.AnchoredPosition}");
        Assert.InRange(r.YMax, v.Y, v.YMax);
    }
}

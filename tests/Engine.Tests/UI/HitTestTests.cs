/*
 * Checks how pointer presses find a control and what follows from them: clicks, toggles,
 * scrolling, laid-out rows and cloned buttons. Tests build a small screen on a HeadlessHost, press
 * at pixel positions and compare the names that listeners added to a clicks list, or read places
 * back through UiQuery. The arithmetic rests on a 1080 x 1920 screen centred on (540, 960), where
 * screen y grows downward while anchored and world y grow upward. Overlap() hands out its host
 * undisposed, so the caller must put it in a using.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

public class HitTestTests
{
    // Two overlapping buttons at the centre of a 1080 x 1920 screen; "top" is the later sibling.
    static (HeadlessHost host, Canvas canvas, Button bottom, Button top, List<string> clicks) Overlap()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        // On screen, bottom covers x 390 to 690 and top 440 to 740, both from y 810 to 1110. So x
        // 540 lies in both, x 400 only in bottom, and bottom's own centre is covered by top.
        var bottom = Ui.Button("bottom", canvas.Transform, Vector2.Zero, new Vector2(300, 300), clicks);
        var top = Ui.Button("top", canvas.Transform, new Vector2(50, 0), new Vector2(300, 300), clicks);
        return (host, canvas, bottom, top, clicks);
    }

    [Fact]
    public void Topmost_control_takes_the_click()
    {
        var (host, _, _, _, clicks) = Overlap();
        using (host)
        {
            host.Click(540, 960);
            Assert.Equal(new[] { "top" }, clicks);
            host.Click(540 - 140, 960); // only the bottom one reaches here
            Assert.Equal(new[] { "top", "bottom" }, clicks);
            Assert.True(Input.PointerCapturedByUI);
        }
    }

    /// <summary>
    /// The cases fall into two groups. A control that is hidden, switched off or not blocking
    /// raycasts lets the press through to bottom; one that is merely not interactable still stops
    /// it, so neither button is clicked and expected is empty.
    /// </summary>
    [Theory]
    [InlineData("hidden", "bottom")]
    [InlineData("component disabled", "bottom")]
    [InlineData("group blocks no hits", "bottom")]
    [InlineData("not interactable", "")]
    [InlineData("group not interactable", "")]
    public void Hidden_and_disabled_controls_take_no_click(string how, string expected)
    {
        var (host, canvas, _, top, clicks) = Overlap();
        using (host)
        {
            switch (how)
            {
                case "hidden": top.GameObject.SetActive(false); break;
                // The image goes off together with the button, because an Image catches presses by
                // itself, as the blocker test shows.
                case "component disabled": top.Enabled = false; top.GetComponent<Image>()!.Enabled = false; break;
                case "group blocks no hits": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "not interactable": top.Interactable = false; break;
                case "group not interactable": top.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            }
            host.Click(540, 960);
            Assert.Equal(expected, string.Join(",", clicks));
        }
    }

    /// <summary>
    /// A false result doesn't mean that nothing happened: the press is made at the element's centre
    /// either way and may click whatever lies on top there.
    /// </summary>
    [Fact]
    public void Clicking_an_element_says_whether_the_press_reached_it()
    {
        var (host, _, bottom, top, clicks) = Overlap();
        using (host)
        {
            Assert.True(host.Click(top.GameObject));
            // the bottom button's centre lies under the top one: the click is made, it reaches the top one
            Assert.False(host.Click(bottom.GameObject));
            Assert.Equal(new[] { "top", "top" }, clicks);
            top.Interactable = false;
            Assert.False(host.Click(top.GameObject)); // blocked by its own disabled control
            top.GameObject.SetActive(false);
            Assert.True(host.Click(bottom.GameObject));
            Assert.Equal(new[] { "top", "top", "bottom" }, clicks);
        }
    }

    [Fact]
    public void A_full_screen_blocker_over_a_button_swallows_the_click()
    {
        var (host, canvas, _, _, clicks) = Overlap();
        using (host)
        {
            // As the last child the blocker lies over both buttons. Its clear colour makes no
            // difference to hits; turning RaycastTarget off is what lets the click through.
            var blocker = new GameObject("blocker", canvas.Transform, true);
            blocker.RectTransform!.Stretch();
            blocker.AddComponent<Image>().Color = Color.Clear;
            host.Click(540, 960);
            Assert.Empty(clicks);
            blocker.GetComponent<Image>()!.RaycastTarget = false;
            host.Click(540, 960);
            Assert.Equal(new[] { "top" }, clicks);
        }
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_control_and_fires_in_the_release_frame()
    {
        var (host, _, _, top, clicks) = Overlap();
        using (host)
        {
            // -1 can't equal a frame count, so the comparison at the end fails if the listener
            // never ran.
            int clickFrame = -1;
            top.OnClick.AddListener(() => clickFrame = Time.FrameCount);
            host.PointerDown(540, 960); host.Step();
            Assert.True(top.IsPressed);
            host.PointerMove(540 - 140, 960); host.Step(); // slid off onto the other button
            Assert.False(top.IsPressed);
            // The press was on top and the release is over bottom, so neither has both halves of a
            // click.
            host.PointerUp(); host.Step();
            Assert.Empty(clicks);

            host.PointerDown(540, 960); host.Step();
            host.PointerUp(); host.Step();
            Assert.Equal(new[] { "top" }, clicks);
            Assert.Equal(Time.FrameCount, clickFrame);
        }
    }

    [Fact]
    public void Overlay_canvas_lies_over_a_world_canvas_and_world_canvas_follows_its_camera()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f; // 100 px per unit on a 1920 px high screen

        var panel = new GameObject("panel", true);
        var wc = panel.AddComponent<Canvas>();
        wc.RenderMode = RenderMode.WorldSpace;
        // 200 x 100 canvas units at scale 0.01 make 2 x 1 world units, which is 200 x 100 pixels
        // with this camera.
        panel.RectTransform!.SizeDelta = new Vector2(200, 100);
        panel.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        panel.Transform.Position = new Vector3(2, 3, 0);
        var btnGo = new GameObject("worldBtn", panel.Transform, true);
        btnGo.RectTransform!.Stretch();
        btnGo.AddComponent<Image>();
        btnGo.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("world"));

        var c = UiQuery.ScreenCenter(btnGo)!.Value;
        // World (2, 3) lies 200 px right of the centre and 300 px above it: 540 + 200 = 740 and
        // 960 - 300 = 660.
        Assert.Equal(740, c.X, 1);
        Assert.Equal(660, c.Y, 1);
        host.Click(740, 660);
        Assert.Equal(new[] { "world" }, clicks);

        camGo.Transform.Position = new Vector3(0, 3, 0); // the factory scrolled: the panel moves with it
        // Camera and panel are now both at y 3, so the panel sits at mid-screen. No Step runs
        // before this check, so the camera's current position has to count.
        Assert.Equal(960, UiQuery.ScreenCenter(btnGo)!.Value.Y, 1);
        host.Click(740, 960);
        Assert.Equal(2, clicks.Count);

        var overlay = Ui.Canvas();
        // Centred on (740, 960), right over the world button, so a press there meets both canvases
        // and the overlay has to win.
        Ui.Button("over", overlay.Transform, new Vector2(200, 0), new Vector2(400, 400), clicks);
        host.Click(740, 960);
        Assert.Equal("over", clicks[^1]);
    }

    [Fact]
    public void Toggle_flips_on_click_and_can_be_set_without_notifying()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var go = Ui.Box("toggle", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var t = go.AddComponent<Toggle>();
        var heard = new List<bool>();
        t.OnValueChanged.AddListener(heard.Add);
        // The toggle starts on, so this click turns it off. That is the only change heard records,
        // as the two later assignments must stay silent.
        host.Click(540, 960);
        Assert.False(t.IsOn);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        t.IsOn = true; // no change, no call
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_within_bounds_and_does_not_click()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var view = Ui.Box("view", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        view.AddComponent<RectMask2D>();
        var sr = view.AddComponent<ScrollRect>();
        // Without inertia the content stops where the pointer leaves it, which the exact 300 below
        // depends on.
        sr.Inertia = false;
        var content = new GameObject("content", view.Transform, true);
        var crt = content.RectTransform!;
        // With anchors and pivot on the top edge, anchored y starts at 0 and grows as the content
        // rises. A height of 1800 in a view of 600 leaves 1200 to scroll.
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 1800);
        sr.Content = crt;
        var heard = new List<Vector2>();
        sr.OnValueChanged.AddListener(heard.Add);
        Ui.Button("item", content.Transform, Vector2.Zero, new Vector2(600, 200), clicks).GetComponent<RectTransform>();
        var item = content.Transform.GetChild(0).GameObject.RectTransform!;
        item.SetAnchor(new Vector2(0.5f, 1), new Vector2(600, 200), new Vector2(0.5f, 1));

        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
        // Drag up by 300 px: content rises 300 units (scale 1), half of its 1200 units of room.
        host.PointerDown(540, 900); host.Step();
        host.PointerMove(540, 750); host.Step();
        host.PointerMove(540, 600); host.Step();
        host.PointerUp(); host.Step();
        Assert.Empty(clicks);
        Assert.Equal(300, crt.AnchoredPosition.Y, 1);
        // 1 is the top and 0 the bottom, so 300 of 1200 scrolled gives 1 - 300 / 1200 = 0.75.
        Assert.Equal(0.75f, sr.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(heard);

        sr.VerticalNormalizedPosition = -3; // clamped
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
        Assert.Equal(1200, crt.AnchoredPosition.Y, 1);
        // The first item is scrolled out of the view: the mask keeps it from being clicked.
        host.Click(540, 700);
        Assert.Empty(clicks);
    }
}

public class LayoutGroupTests
{
    [Fact]
    public void Vertical_group_stacks_children_and_the_fitter_sizes_the_content_for_scrolling()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var view = Ui.Box("view", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        view.AddComponent<RectMask2D>();
        var sr = view.AddComponent<ScrollRect>();
        var content = new GameObject("content", view.Transform, true);
        content.RectTransform!.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = new Vector2(1, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Zero keeps the width equal to the view's and leaves the height entirely to the fitter.
        // The rows are also made with width 0 and get their 600 from the group.
        content.RectTransform.SizeDelta = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.PaddingTop = 20;
        content.AddComponent<ContentSizeFitter>();
        sr.Content = content.RectTransform;
        for (int i = 0; i < 5; i++)
        {
            var b = Ui.Button("row" + i, content.Transform, Vector2.Zero, new Vector2(0, 100), clicks);
        }
        // Runs the layout directly instead of stepping a frame; the sizes and row positions below
        // are valid only after it.
        UiSystem.ApplyLayoutGroups();
        // Top padding, five rows and the four gaps between them: 20 + 500 + 40 = 560, with no gap
        // after the last row.
        Assert.Equal(20 + 5 * 100 + 4 * 10, content.RectTransform.SizeDelta.Y);
        var r0 = UiQuery.ScreenRect(content.Transform.GetChild(0).GameObject)!.Value;
        var r1 = UiQuery.ScreenRect(content.Transform.GetChild(1).GameObject)!.Value;
        Assert.Equal(760 + 20, r0.Y, 1); // view top is 960 - 200
        Assert.Equal(600, r0.Width, 1);
        Assert.Equal(r0.Y + 110, r1.Y, 1);

        // Rows are 110 apart, so row1 starts at 890 and this press at 940 hits its middle.
        host.Click(540, 760 + 20 + 110 + 50); // the second row
        Assert.Equal(new[] { "row1" }, clicks);
        sr.VerticalNormalizedPosition = 0; // bottom: the last row shows at the view's bottom
        var last = UiQuery.ScreenRect(content.Transform.GetChild(4).GameObject)!.Value;
        // Content of 560 in a view of 400 can rise by 160, which brings the last row's bottom edge
        // to the view's own, 960 + 200 = 1160.
        Assert.Equal(1160, last.YMax, 1);
    }
}

/// <summary>
/// A clone must share no listeners, interactable state or graphic with its template, or changing
/// one button would change the other.
/// </summary>
public class UiCloneTests
{
    [Fact]
    public void Instantiated_buttons_keep_their_own_listeners_and_looks()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var template = Ui.Button("tpl", canvas.Transform, new Vector2(-300, 0), new Vector2(200, 200), clicks);
        var copy = GameObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Button>()!;
        copy.GameObject.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        // If both buttons used one listener list, this would also clear the template's, and the
        // click at x 240 could not add "tpl".
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        copy.Interactable = false;
        host.Click(540 + 300, 960);
        Assert.Empty(clicks); // the copy is disabled
        copy.Interactable = true;
        host.Click(540 + 300, 960);
        host.Click(540 - 300, 960);
        Assert.Equal(new[] { "copy", "tpl" }, clicks);
        Assert.True(template.Interactable);
        // The reference has to lead to the Image on the copy; if it still led to the template's,
        // the copy's changes of look would show on the wrong button.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
    }
}

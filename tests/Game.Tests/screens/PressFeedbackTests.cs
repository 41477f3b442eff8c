/*
 * Checks press feedback by what the game really draws and plays: a recording render backend keeps
 * the last frame's draw commands, and a counting audio backend keeps the names of the sounds. The
 * constructor starts a game run, installs both backends and steps one frame; the tests then press,
 * step, and compare the drawn bounds of a button with its layout rectangle. xUnit makes a new
 * instance for each test case, so each has its own run and folder. The backends are static, and
 * Dispose puts a silent audio backend in place again.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>Presses on the real game answer at once: the button dips while held, and the click sound plays.</summary>
[Collection("Clock")]
public sealed class PressFeedbackTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("press");
    readonly CountingAudio audio = new();
    readonly RecordingBackend rec = new();
    readonly GameRun run;

    /// <summary>
    /// The backends go in after the run exists and before the first step, so that rec.Last already
    /// holds a drawn frame when a test begins.
    /// </summary>
    public PressFeedbackTests()
    {
        run = new GameRun(folder, width: 540, height: 960);
        Audio.SetBackend(audio);
        EngineLoop.RenderEnabled = true;
        Renderer.Backend = rec;
        RenderSystem.Ensure();
        run.host.Step();
    }

    public void Dispose()
    {
        // The run ends before its save folder is deleted.
        run.Dispose();
        Audio.SetBackend(new SilentAudioBackend());
        GameRun.Delete(folder);
    }

    HeadlessHost host => run.host;

    // Screen bounds of what a graphic drew in the last frame (all its quads: a sliced picture has nine).
    Rect Drawn(Graphic g)
    {
        // The bounds start inside out, so a graphic without any quad leaves x0 greater than x1 and
        // fails the assert below instead of returning a meaningless rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in rec.Last.Where(d => d.Owner == g && d.Kind == DrawKind.Quad))
            foreach (var corner in new[] { Vector2.Zero, Vector2.One })
            {
                // Each quad is the unit square under its transform. Two opposite corners give its
                // bounds as long as the transform does not rotate it.
                var p = Vector2.Transform(corner, c.Transform);
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        Assert.True(x0 <= x1, $"{g} drew nothing");
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static void Inside(Rect outer, Rect inner)
    {
        // Each edge must be inset by more than half a pixel, so rounding alone cannot pass for a
        // dip.
        Assert.True(inner.X > outer.X + 0.5f && inner.Y > outer.Y + 0.5f && inner.XMax < outer.XMax - 0.5f && inner.YMax < outer.YMax - 0.5f,
            $"{inner} is not inside {outer}");
    }

    static void Same(Rect want, Rect got)
    {
        Assert.Equal(want.X, got.X, 0.5f);
        Assert.Equal(want.Y, got.Y, 0.5f);
        Assert.Equal(want.Width, got.Width, 0.5f);
        Assert.Equal(want.Height, got.Height, 0.5f);
    }

    [Fact]
    public void The_settings_button_dips_while_held_and_comes_back_after_the_release()
    {
        var button = GameTestScreens.TopPanel().setBtn!;
        var image = button.GetComponent<Image>()!;
        var rect = UiQuery.ScreenRect(button.GameObject)!.Value;
        // Confirms that picture and rectangle agree at rest; the later comparisons with the
        // rectangle rely on it.
        Same(rect, Drawn(image));

        host.PointerDown(rect.Center.X, rect.Center.Y);
        host.Step(3);
        Inside(rect, Drawn(image));
        Assert.Equal(rect.Width * Selectable.DipScale, Drawn(image).Width, 0.5f);
        Same(rect, UiQuery.ScreenRect(button.GameObject)!.Value); // the rect and its hits stay

        host.PointerUp();
        // The picture eases back over DipReturnSeconds; the extra 0.02 s makes sure that the last
        // frame of it has been drawn.
        host.StepSeconds(Selectable.DipReturnSeconds + 0.02f);
        Same(rect, Drawn(image));
        Assert.Contains("buttonClick", audio.Played);
    }

    [Fact]
    public void A_vertical_drag_that_starts_on_a_line_panel_button_goes_to_the_column_and_releases_the_dip()
    {
        // Enough gold to make the upgrade button pressable, once the panel has refreshed. A later
        // purchase would then succeed, so an unchanged earnLv proves that the drag did not buy.
        run.gm.gold = Gold.Parse("1000000000000000000000");
        host.StepSeconds(0.5f);
        var panel = (EngineUI)BeltScroll.getInst()!.GetEngine(1)!.engineUI!;
        var button = panel.earnUI!.upBtn!;
        Assert.True(button.Interactable);
        var image = button.GetComponent<Image>()!;
        var rect = UiQuery.ScreenRect(button.GameObject)!.Value;
        Same(rect, Drawn(image));
        float camY = Camera.Main!.Transform.Position.Y;

        var p = rect.Center;
        host.PointerDown(p.X, p.Y);
        host.Step();
        Assert.True(button.IsPressed);
        Inside(rect, Drawn(image));
        // Moves 120 px down in steps of 20, one per frame, so the press turns into a scroll while
        // the pointer is still held.
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(p.X, p.Y + 20 * i);
            host.Step();
        }
        Assert.NotEqual(camY, Camera.Main!.Transform.Position.Y);
        Assert.False(button.IsPressed);
        // The dip has to end before PointerUp, because the button lost the press to the column and
        // not to a release.
        host.StepSeconds(Selectable.DipReturnSeconds + 0.02f);
        var now = UiQuery.ScreenRect(button.GameObject)!.Value; // the column moved it
        Same(now, Drawn(image));
        host.PointerUp();
        host.Step();
        Assert.Equal(1, BeltScroll.getInst()!.GetEngine(1)!.info!.earnLv); // not bought
    }

    [Theory]
    [InlineData("options", "notationBtn")]
    [InlineData("options", "scaleUp")]
    [InlineData("options", "closeBtn")]
    [InlineData("options", "statsBtn")]
    [InlineData("statistics", "closeBtn")]
    [InlineData("consent", "more")]
    public void Every_dialog_button_clicks(string dialog, string button)
    {
        Component d;
        switch (dialog)
        {
            case "options": OptionsUI.openDialog(); host.Step(2); d = OptionsUI.getInst()!; break;
            case "statistics": StatsUI.openDialog(); host.Step(2); d = StatsUI.getInst()!; break;
            // The consent dialog is built from its layout on a canvas of its own, as this game run
            // does not open it by itself.
            default:
                var secret = MenuLayouts.Make(MenuLayouts.SecretPath, UiKit.ScreenCanvas("ConsentTest", 40).Transform)!.GetComponent<SecretUI>()!;
                host.Step();
                secret.showStart(null);
                host.Step();
                d = secret;
                break;
        }
        var target = OptionsUI.descendant(d.Transform, button)!.GameObject;
        // Counted just before the click, so sounds from opening the dialog do not matter. Exactly
        // one more is expected, which also catches a click that plays twice.
        int before = audio.Played.Count(c => c == "buttonClick");
        Assert.True(host.Click(target));
        Assert.Equal(before + 1, audio.Played.Count(c => c == "buttonClick"));
    }
}

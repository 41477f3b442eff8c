using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// The player's interface size reaches the line panels: a track's caption comes out larger on screen at
/// 150 % than at 100 % (a portrait window grows the text in its row, a landscape one brings the column
/// closer), never under 16 px, and back to its size at 100 %.
/// </summary>
public class PanelTextTests
{
    static float pixels(Label label)
    {
        Assert.True(UiLayout.Compute(label.Transform, out var m, out _, out _), "the label is not on a canvas");
        return label.Layout.Size * MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_interface_size_grows_a_track_caption_on_screen(int width, int height)
    {
        using var rig = PanelRig.Lines(3);
        Screen.SetSize(width, height);
        rig.f.host.Step(3);
        rig.look(2);
        var caption = rig.panel(2).TextsChange[0];
        var price = rig.track(2, BeltUpType.earn).priceTxt!;
        float before = pixels(caption);
        Assert.InRange(before, 16f, 40f);
        Assert.True(pixels(price) >= 16f, $"the price is {pixels(price):0.0} px");

        CanvasScaler.UserScale = 1.5f;
        rig.f.host.Step(3);
        rig.look(2);
        float grown = pixels(caption);
        Assert.True(grown > before + 0.5f, $"the caption is {before:0.0} px at 100 % and {grown:0.0} px at 150 %");

        CanvasScaler.UserScale = 1f;
        rig.f.host.Step(3);
        rig.look(2);
        Assert.Equal(before, pixels(caption), 1);
    }

    [Fact]
    public void A_smaller_interface_keeps_the_panel_text_at_16_px()
    {
        using var rig = PanelRig.Lines(3);
        Screen.SetSize(540, 960);
        CanvasScaler.UserScale = 0.9f;
        rig.f.host.Step(3);
        rig.look(2);
        foreach (var label in rig.panel(2).upBtnTr!.GetComponentsInChildren<Label>())
            if (label.Text.Length > 0) Assert.True(pixels(label) >= 16f - 0.05f, $"\"{label.Text}\" is {pixels(label):0.0} px");
    }
}

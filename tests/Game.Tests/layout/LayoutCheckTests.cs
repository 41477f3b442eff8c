/*
 * Runs the layout checks on small scenes whose outcome is known beforehand. One theory builds a
 * card with a title and two buttons, plants a single fault and hands the card to LayoutCheck,
 * which must report that kind of fault and no other. The other two start a factory with two lines,
 * put items at measured places and look for them in what MouthCheck or ColumnBounds reports. In
 * all three the host is stepped before the check runs, since the checks read the live scene.
 */
using System.Numerics;
using Beltworks.Engine;
using LayoutChecks;

namespace GameTests;

/// <summary>Each rule of the layout check on a small panel at 540x960 (the reference canvas at half size): it fires on its fault and stays quiet on a clean panel.</summary>
[Collection("Clock")]
public class LayoutCheckTests
{
    /// <summary>
    /// A name has to match a case of the switch in the test or its comparison with "outside
    /// column"; any other name leaves the panel clean. Null means that nothing may be found.
    /// </summary>
    public static TheoryData<string, FindingKind?> Cases() => new()
    {
        { "clean", null },
        { "overflow", FindingKind.TextOverflow },
        { "small text", FindingKind.TextTooSmall },
        { "small target", FindingKind.TargetTooSmall },
        { "overlap", FindingKind.TargetsOverlap },
        { "contrast", FindingKind.LowContrast },
        { "outside", FindingKind.OutsideWindow },
        { "outside column", FindingKind.OutsideColumn },
        { "text into icon", FindingKind.TextCollides },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_rule_fires_on_its_fault_and_a_clean_panel_passes(string fault, FindingKind? expected)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var canvas = UiKit.ScreenCanvas("check");
        // At half scale the card covers 70 to 470 px across, inside the 540 px window. The title's
        // 48 units come to 24 px, the size from which a contrast of 3.0 is enough.
        var card = UiKit.Rect("card", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        UiKit.Image(card, null, UiKit.Cream);
        var title = UiKit.Label(UiKit.Rect("title", card, new Vector2(0.5f, 1), new Vector2(700, 90), new Vector2(0, -60)), "A title", 48, UiKit.Ink);
        // The buttons span -320 to -20 and 20 to 320 units from the card's middle, which leaves 40
        // units between them.
        var ok = UiKit.Rect("ok", card, new Vector2(0.5f, 0), new Vector2(300, 120), new Vector2(-170, 60));
        UiKit.Image(ok, null, UiKit.Ink);
        ok.GameObject.AddComponent<Button>().TargetGraphic = ok.GameObject.GetComponent<Image>();
        var other = UiKit.Rect("other", card, new Vector2(0.5f, 0), new Vector2(300, 120), new Vector2(170, 60));
        UiKit.Image(other, null, UiKit.Ink);
        other.GameObject.AddComponent<Button>().TargetGraphic = other.GameObject.GetComponent<Image>();
        switch (fault)
        {
            // Wrapping is off so that the longer text stays on one line, in a box cut to 150 px.
            case "overflow": title.Text = "A much longer title"; title.Wrap = false; title.RectTransform!.SizeDelta = new Vector2(300, 90); break;
            case "small text": title.FontSize = 28; break; // 14 px on screen
            case "small target": ok.SizeDelta = new Vector2(300, 80); break; // 40 px high
            // Centred, this button spans -150 to 150 units and shares 130 of them, 65 px, with the
            // first one.
            case "overlap": other.AnchoredPosition = new Vector2(0, 60); break;
            case "contrast": title.Color = UiKit.Gold; break;
            // The right button moves to 430 to 580 px and so passes the window's edge by 40 px.
            case "outside": card.AnchoredPosition = new Vector2(300, 0); break;
            case "text into icon":
                // Created after the title, the icon is drawn over it and meets the check's branch
                // for pictures above a text. It needs a sprite, because that rule skips pictures
                // without one.
                var icon = UiKit.Rect("icon", card, new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(-100, -60));
                UiKit.Image(icon, UiKit.Sprite("icons/coin"), Color.White);
                break;
        }
        host.Step();
        var found = new List<LayoutFinding>();
        // a column narrower than the card (as a landscape window frames it): the card's parts leave it
        var column = fault == "outside column" ? new Rect(120, 0, 300, 960) : (Rect?)null;
        // The narrow column runs from 120 to 420 px while the buttons reach from 110 to 430, so
        // each passes its side by 10 px.
        new LayoutCheck().Check(card.GameObject, new LayoutCheck.Place { Screen = fault, Window = new Rect(0, 0, 540, 960), Column = column }, found);
        if (expected == null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Kind == expected);
        // A fault may not set off a second rule, so a changed size or position above can break a
        // case through another kind.
        Assert.All(found, f => Assert.True(f.Kind == expected || (fault == "outside" && f.Kind == FindingKind.OutsideWindow), f.ToString()));
    }

    [Theory]
    // where the second item lies right of the first (world units); whether the mouth check reports them
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)] // crates 0.48 across, side by side
    public void The_mouth_check_reports_items_overlapping_at_a_material_machine(float apart, bool reported)
    {
        using var f = FactoryHost.Lines(2, width: 540, height: 960);
        f.host.StepSeconds(0.5f);
        var line = f.line(2);
        // Hides what already rides the belt, so that the result depends on the two items placed
        // below.
        foreach (var m in line.beltIn!.itemMachines.ToList()) m.GameObject.SetActive(false);
        float x = line.beltIn.materialMachine!.Transform.Position.X, y = line.Transform.Position.Y + LineGeometry.ItemRadius;
        foreach (float dx in new[] { 0f, apart })
            ((BeltItemBase)line.createInItemToBeltIn(new Vector3(x + dx, y, 0))!).setGoods(3);
        var found = new List<LayoutFinding>();
        MouthCheck.Check(f.column, new LayoutCheck.Place { Screen = "main", Window = new Rect(0, 0, 540, 960) }, found);
        Assert.Equal(reported, found.Any(r => r.Kind == FindingKind.ItemsOverlap && r.Control == "line 2/materialMachine"));
    }

    [Theory]
    // where the item lies, in world units right of the column's right side (less: inside it); whether it is reported
    [InlineData(-1.5f, false)]
    [InlineData(0.6f, true)]
    public void The_column_check_reports_an_item_outside_the_column(float pastRight, bool reported)
    {
        using var f = FactoryHost.Lines(2, width: 1280, height: 720);
        f.host.StepSeconds(0.5f);
        var line = f.line(2);
        foreach (var m in line.beltIn!.itemMachines.ToList()) m.GameObject.SetActive(false);
        foreach (var m in line.beltOut!.itemMachines.ToList()) m.GameObject.SetActive(false);
        var cam = Camera.Main!;
        float half = SideBands.ColumnHalfWidth * f.column.screenScale;
        float y = line.Transform.Position.Y + LineGeometry.ItemRadius;
        ((BeltItemBase)line.createInItemToBeltIn(new Vector3(half + pastRight, y, 0))!).setGoods(1);
        // The check compares screen pixels, so the column's sides, half a width either way of
        // world x 0, go through the camera first.
        var left = cam.WorldToScreenPoint(new Vector3(-half, y, 0));
        var right = cam.WorldToScreenPoint(new Vector3(half, y, 0));
        var found = new List<LayoutFinding>();
        ColumnBounds.Check(f.column, new LayoutCheck.Place { Screen = "main", Window = new Rect(0, 0, 1280, 720), Column = new Rect(left.X, 0, right.X - left.X, 720) }, found);
        Assert.Equal(reported, found.Any(r => r.Kind == FindingKind.OutsideColumn && r.Control.StartsWith("line 2/")));
    }
}

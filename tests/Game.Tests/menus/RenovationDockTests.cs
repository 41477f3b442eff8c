using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// The "Renovate" and "Workshop" buttons stand on a dark band across the column's foot: the lines scroll
/// under it as under the top bar, so no button stands over a line's controls, and the lowest view still
/// brings line 1 whole above it.
/// </summary>
public sealed class RenovationDockTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("renovation-dock");
    public void Dispose() => GameRun.Delete(folder);

    static int? LineOf(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Game.Factory.Engine>() is { } line) return line.id;
        return null;
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void No_line_control_is_pressed_or_seen_under_the_corner_buttons_and_the_foot_shows_above_them(int w, int h)
    {
        GameRun.ReturningPlayer(folder, 40, 30, pastTutorial: true);
        using var run = new GameRun(folder, width: w, height: h);
        run.host.StepSeconds(1);
        var buttons = GameObject.FindAll<RenovationButtons>().Single();
        Assert.True(buttons.renovateBtn!.GameObject.ActiveInHierarchy);
        var band = UiQuery.ScreenRect(buttons.band!)!.Value;
        var pill = UiQuery.ScreenRect(buttons.renovateBtn.GameObject)!.Value;
        Assert.True(Inside(pill, band), $"the pill {pill} stands out of its band {band}");
        Assert.InRange(band.YMax, h - 1, h + 1);
        var top = UiQuery.ScreenRect(GameObject.FindAll<TopPanelUI>().Single(p => p.GameObject.ActiveInHierarchy).GameObject)!.Value;
        Assert.InRange(band.Width, top.Width - 2, top.Width + 2); // across the column

        var move = BeltScroll.getInst()!.scrollMove!;
        var camera = move.mainCamera!.Transform;
        int seen = 0;
        // the whole column, a quarter line at a time: a press where a line's button lies under the band
        // goes to the band (or its pill), never to the line
        for (float y = move.dragMinY; y <= move.dragMaxY; y += 0.6f)
        {
            camera.Position = new Vector3(camera.Position.X, y, camera.Position.Z);
            BeltScroll.getInst()!.checkInCameraView(y);
            run.host.Step();
            foreach (var s in GameObject.FindAll<Selectable>())
            {
                if (!s.GameObject.ActiveInHierarchy || !s.Interactable || LineOf(s) == null) continue;
                if (UiQuery.ScreenRect(s.GameObject) is not { } r || r.YMax <= band.Y + 2 || r.Y >= h) continue;
                float cy = (MathF.Max(r.Y, band.Y) + MathF.Min(r.YMax, h)) / 2;
                var at = new Vector2((r.X + r.XMax) / 2, cy);
                var hit = UiSystem.Instance.ControlAt(at);
                if (hit != null && LineOf(hit) is int line) Assert.Fail($"a press at {at} under the band reaches line {line}'s {hit.GameObject.Name}");
                seen++;
            }
        }
        Assert.True(seen > 20, $"only {seen} line controls went under the band ({move.dragMinY:0.00} to {move.dragMaxY:0.00}, {GameObject.FindAll<Selectable>().Count(s => LineOf(s) != null)} line controls)");

        // the lowest view: line 1's controls all above the band
        camera.Position = new Vector3(camera.Position.X, move.dragMinY, camera.Position.Z);
        BeltScroll.getInst()!.checkInCameraView(move.dragMinY);
        run.host.Step(2);
        var line1 = GameObject.FindAll<Selectable>().Where(s => s.GameObject.ActiveInHierarchy && LineOf(s) == 1).ToList();
        Assert.NotEmpty(line1);
        foreach (var s in line1)
            Assert.True(UiQuery.ScreenRect(s.GameObject)!.Value.YMax <= band.Y + 1, $"line 1's {s.GameObject.Name} lies under the band at the lowest view");
    }
}

using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// Whichever way the camera moves, every line that shows any part in the view runs and is drawn,
/// checked after every frame of the movement against the drawn bounds of the line's parts.
/// </summary>
public class LineViewTests
{
    public static readonly TheoryData<string, int, int> Moves = Cases();

    static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        string[] moves = { "drag", "flick", "bounce-bottom", "bounce-top", "wheel", "resize" };
        (int w, int h)[] sizes = { (540, 960), (1080, 1920), (1280, 720) };
        foreach (var m in moves)
            foreach (var (w, h) in sizes)
                data.Add(m, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_line_in_view_runs_after_every_frame_of_a_camera_move(string move, int width, int height)
    {
        using var f = FactoryHost.Archive(ArchiveMgr.CreateTestArchive(), width, height);
        int frames = 0;
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) { f.host.Step(); frames++; AssertViewCovered(f, $"{move} at {width}x{height}, frame {frames}"); }
        }
        void ScreenDrag(float fromY, float toY, int steps)
        {
            // in pixels of a 960-high window, scaled to this one
            float k = Screen.Height / 960f, x = Screen.Width / 2f;
            f.host.PointerDown(x, fromY * k);
            Step();
            for (int i = 1; i <= steps; i++) { f.host.PointerMove(x, (fromY + (toY - fromY) * i / steps) * k); Step(); }
            f.host.PointerUp();
            Step();
        }
        var sm = f.column.scrollMove!;
        AssertViewCovered(f, "start");
        switch (move)
        {
            case "drag": // two long slow drags downwards: the camera goes up
                sm.init(f.column.dragMinY, f.column.dragMaxY, 40);
                Step();
                ScreenDrag(250, 850, 40);
                ScreenDrag(250, 850, 40);
                Step(60);
                break;
            case "flick": // a short fast flick, then the glide
                sm.init(f.column.dragMinY, f.column.dragMaxY, 50);
                Step();
                ScreenDrag(700, 300, 4);
                Assert.True(sm.autoMove || sm.seqTween != null);
                Step(90);
                break;
            case "bounce-bottom":
                sm.init(f.column.dragMinY, f.column.dragMaxY, 1);
                Step();
                ScreenDrag(900, 200, 6);
                Assert.NotNull(sm.seqTween);
                Step(90);
                Assert.Equal(sm.dragMinY, f.cameraY, 3);
                break;
            case "bounce-top":
                sm.init(f.column.dragMinY, f.column.dragMaxY, f.column.dragMaxY - 1);
                Step();
                ScreenDrag(200, 900, 6);
                Assert.NotNull(sm.seqTween);
                Step(90);
                Assert.Equal(f.column.dragMaxY, f.cameraY, 3);
                break;
            case "wheel": // fast to the bottom of the column: many notches a frame, then the bounce
                while (f.cameraY > sm.dragMinY && frames < 600) { f.host.Wheel(-12); Step(); }
                f.host.Wheel(0);
                Step(90);
                Assert.Equal(sm.dragMinY, f.cameraY, 3);
                break;
            case "resize":
                sm.init(f.column.dragMinY, f.column.dragMaxY, 30);
                Step();
                foreach (var (w, h) in new[] { (1280, 720), (540, 960), (1080, 1920), (720, 1280) })
                {
                    Screen.SetSize(w, h);
                    Step(2);
                }
                break;
        }
    }

    /// <summary>
    /// A line opened while the camera is far away runs at once (the newest line is never put to sleep
    /// by the view check), and the line that was the newest before goes to sleep and earns by the
    /// estimate.
    /// </summary>
    [Fact]
    public void A_line_unlocked_while_the_camera_is_elsewhere_runs_and_the_one_before_sleeps()
    {
        using var f = FactoryHost.Lines(20);
        var column = f.column;
        column.scrollMove!.init(column.dragMinY, column.dragMaxY, 0);
        f.host.StepSeconds(40); // the loading lines have sold once; the top of the column sleeps
        Assert.True(column.loadFinish);
        var next = f.line(21);
        Assert.False(next.GameObject.ActiveSelf);
        Assert.True(f.line(20).GameObject.ActiveSelf);

        f.gm.unlockEngineInfo(21);
        column.unlockEngine(21, f.gm.level);
        f.host.Step();
        Assert.Equal(21, f.gm.maxUnlockEngineID);
        Assert.True(next.GameObject.ActiveSelf, "the new line sleeps");
        Assert.False(f.line(20).GameObject.ActiveSelf, "the former newest line still runs far from the camera");
        Assert.True(f.host.StepUntil(() => next.sellCount > 0, 60 * 30), "the new line never sold");

        // the former newest line now earns by the estimate: 20 a minute
        long before = f.line(20).priceUnitsEarned;
        f.host.StepSeconds(6.5f);
        Assert.InRange(f.line(20).priceUnitsEarned - before, 2, 3);
    }

    static void AssertViewCovered(FactoryHost f, string when)
    {
        var cam = Camera.Main!;
        var view = cam.WorldBounds;
        foreach (var line in f.column.allEngines.Values)
        {
            var b = drawnBounds(line);
            bool visible = b.X < view.Z && b.Z > view.X && b.Y < view.W && b.W > view.Y;
            if (visible)
                Assert.True(line.GameObject.ActiveInHierarchy,
                    $"{when}: line {line.id} (parts y {b.Y:0.00}..{b.W:0.00}) is in the view y {view.Y:0.00}..{view.W:0.00} but not drawn");
        }
    }

    /// <summary>World rectangle (min x, min y, max x, max y) of the line's sprites and its panel strip.</summary>
    static Vector4 drawnBounds(Engine line)
    {
        var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        void add(float x0, float y0, float x1, float y1) =>
            b = new Vector4(MathF.Min(b.X, x0), MathF.Min(b.Y, y0), MathF.Max(b.Z, x1), MathF.Max(b.W, y1));
        foreach (var r in line.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (r.Sprite == null || r.GetComponent<BeltItemBase>() != null) continue;
            var s = r.LocalSize * new Vector2(r.Transform.LossyScale.X, r.Transform.LossyScale.Y);
            float a = r.Transform.EulerAngles.Z * MathF.PI / 180f;
            float hw = (MathF.Abs(s.X * MathF.Cos(a)) + MathF.Abs(s.Y * MathF.Sin(a))) / 2;
            float hh = (MathF.Abs(s.X * MathF.Sin(a)) + MathF.Abs(s.Y * MathF.Cos(a))) / 2;
            var p = r.Transform.Position;
            add(p.X - hw, p.Y - hh, p.X + hw, p.Y + hh);
        }
        var strip = line.engineUI!.Transform.Find("strip")!.GameObject;
        var rect = UiQuery.ScreenRect(strip)!.Value;
        var cam = Camera.Main!;
        var lo = cam.ScreenToWorldPoint(new Vector2(rect.X, rect.YMax));
        var hi = cam.ScreenToWorldPoint(new Vector2(rect.XMax, rect.Y));
        add(lo.X, lo.Y, hi.X, hi.Y);
        return b;
    }
}

/// <summary>The belt-stop line, logged by every belt segment a running line stops, is folded in the log.</summary>
public class BeltStopLogTests
{
    [Fact]
    public void The_belt_stop_line_is_written_once_per_run_with_its_repeat_count()
    {
        var target = new MemoryStream();
        using var f = FactoryHost.Archive(ArchiveMgr.CreateTestArchive(), setUp: () => Log.OpenStream(target, "test log"));
        try
        {
            // the whole column scrolls past: every line is shown and stopped again
            while (f.cameraY > f.column.dragMinY) { f.host.Wheel(-4); f.host.Step(); }
            f.host.Wheel(0);
            f.host.StepSeconds(2);
            int logged = Log.Recent.Count(l => l == ">>>>>>");
            Log.Flush();
            var lines = System.Text.Encoding.UTF8.GetString(target.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Length > 24 ? l[24..] : l).ToList();
            Assert.True(logged >= 10, $"{logged} belt-stop lines logged");
            int written = 0, counted = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                if (lines[i] != ">>>>>>") continue;
                written++;
                var next = i + 1 < lines.Count ? lines[i + 1] : "";
                counted += next.StartsWith("… repeated ") ? int.Parse(next.Split(' ')[2]) : 1;
                Assert.NotEqual(">>>>>>", next);
            }
            Assert.Equal(logged, counted);
            Assert.True(written * 3 < logged, $"{written} belt-stop lines written for {logged} logged");
        }
        finally { Log.CloseFile(); }
    }
}

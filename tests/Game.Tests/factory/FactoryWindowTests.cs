using Beltworks.Engine;
using Game.UI;
using Beltworks.TestSupport;
using LayoutChecks;
using Xunit.Abstractions;

namespace GameTests;

public class FactoryWindowTests(ITestOutputHelper output)
{
    /// <summary>Runs the app's factory preview in a real window (under xvfb-run when there is no display) and saves frame 600.</summary>
    [XvfbRunFact]
    public void Five_running_lines_render_in_a_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "beltworks-factory-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "factory.png");
        var r = GameProcess.RunInWindow(TimeSpan.FromMinutes(2),
            "--scene", "factory", "--lines", "5", "--frames", "600", "--screenshot", png, "--data-dir", dir);
        output.WriteLine($"screenshot: {png}");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(png), r.Output);
        Assert.True(Texture2D.TryReadPngSize(png, out int w, out int h), "not a PNG");
        Assert.Equal((540, 960), (w, h));
        var rgba = ArtColours.Decode(png, w, h);
        Assert.NotNull(rgba);
        var shot = new Shot(rgba!, w, h);

        // the lit lines at the foot: the light floor behind them, and under each line its row of cream
        // upgrade cards (one band of rows per line)
        Assert.True(shot.Share(480, 960, 222, 240, 249) > 0.3, $"floor colour in {shot.Share(480, 960, 222, 240, 249):P0} of the lower half");
        var bands = shot.Bands(UiKit.Cream, minPerRow: 150).Where(b => b.to < h).ToList(); // a row cut by the window's foot aside
        Assert.True(bands.Count >= 2, $"upgrade card rows at {string.Join(", ", bands)}");
        Assert.All(bands, b => Assert.True(b.to - b.from >= 30, $"a card row of {b.to - b.from} px at {b.from}"));
        // labels and lock plates in the ink colour, belts and machines in steel
        Assert.True(shot.Count(0, 960, UiKit.Ink) > 2000, $"{shot.Count(0, 960, UiKit.Ink)} ink pixels");
        Assert.True(shot.Count(0, 960, UiKit.Steel) > 2000, $"{shot.Count(0, 960, UiKit.Steel)} steel pixels");
        // the lines still locked, above the lit ones, are dimmed
        Assert.True(shot.Share(0, 380, 111, 122, 135) > 0.2, $"dimmed floor in {shot.Share(0, 380, 111, 122, 135):P0} of the top");
    }

    /// <summary>A decoded screenshot: counts of pixels near a colour, by rows.</summary>
    sealed record Shot(byte[] Rgba, int Width, int Height)
    {
        const int Near = 6;

        bool Is(int x, int y, int r, int g, int b)
        {
            int o = (y * Width + x) * 4;
            return Math.Abs(Rgba[o] - r) <= Near && Math.Abs(Rgba[o + 1] - g) <= Near && Math.Abs(Rgba[o + 2] - b) <= Near;
        }

        int Row(int y, int r, int g, int b)
        {
            int n = 0;
            for (int x = 0; x < Width; x++) if (Is(x, y, r, g, b)) n++;
            return n;
        }

        public int Count(int fromY, int toY, Color c)
        {
            var (r, g, b, _) = c.ToBytes();
            return Count(fromY, toY, r, g, b);
        }

        int Count(int fromY, int toY, int r, int g, int b)
        {
            int n = 0;
            for (int y = fromY; y < toY; y++) n += Row(y, r, g, b);
            return n;
        }

        public double Share(int fromY, int toY, int r, int g, int b) => Count(fromY, toY, r, g, b) / (double)((toY - fromY) * Width);

        /// <summary>Runs of rows holding at least <paramref name="minPerRow"/> pixels of the colour (gaps of a few rows closed).</summary>
        public List<(int from, int to)> Bands(Color c, int minPerRow)
        {
            var bands = new List<(int, int)>();
            var (r, g, b, _) = c.ToBytes();
            int start = -1;
            for (int y = 0; y <= Height; y++)
            {
                bool on = y < Height && Row(y, r, g, b) >= minPerRow;
                if (on && start < 0) start = y;
                if (!on && start >= 0) { bands.Add((start, y)); start = -1; }
            }
            // the cards' text cuts a row of cards into strips: strips a few rows apart are one row
            for (int i = bands.Count - 1; i > 0; i--)
                if (bands[i].Item1 - bands[i - 1].Item2 <= 16) { bands[i - 1] = (bands[i - 1].Item1, bands[i].Item2); bands.RemoveAt(i); }
            return bands;
        }
    }
}

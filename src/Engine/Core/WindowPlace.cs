using System.Globalization;

namespace Beltworks.Engine;

/// <summary>
/// Where a window stood and how large it was, in screen coordinates, as kept between runs ("x,y,w,h").
/// A place is used again only when it is sound: a size within limits, coordinates whose sums do not
/// overflow, and a title bar that can still be grabbed on one of the monitors now connected (a monitor
/// unplugged since leaves the place unused). Its size is then fitted to that monitor's work area.
/// </summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    public const int MinSize = 180, MaxSize = 16384;
    /// <summary>Farthest a window's corner may stand from the origin; no desktop of monitors reaches it.</summary>
    public const int MaxCoordinate = 1 << 20;
    /// <summary>How much of the title bar must lie on a monitor, in pixels, across and down.</summary>
    public const int GrabWidth = 120, GrabHeight = 24;
    /// <summary>
    /// Height kept free of a monitor for the window's title bar and the desktop's panel, where the system
    /// does not tell the work area.
    /// </summary>
    public const int DecorationAllowance = 64;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    /// <summary>Reads "x,y,w,h"; null for anything else, for a size out of limits or for a corner far off every desktop.</summary>
    public static WindowPlace? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        var place = new WindowPlace(n[0], n[1], n[2], n[3]);
        if (Math.Abs((long)place.X) > MaxCoordinate || Math.Abs((long)place.Y) > MaxCoordinate) return null;
        return place.Width is >= MinSize and <= MaxSize && place.Height is >= MinSize and <= MaxSize ? place : null;
    }

    /// <summary>True when the top strip of the window (where its title bar is) overlaps one of <paramref name="monitors"/> enough to grab it.</summary>
    public bool IsReachable(IEnumerable<(int x, int y, int width, int height)> monitors) => MonitorOf(monitors) != null;

    /// <summary>The first of <paramref name="monitors"/> that holds enough of the title bar to grab it, or null.</summary>
    public (int x, int y, int width, int height)? MonitorOf(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        foreach (var m in monitors)
        {
            // in 64 bits: a place near the end of the int range must not wrap round onto a monitor
            long left = Math.Max(X, m.x), right = Math.Min((long)X + Width, (long)m.x + m.width);
            long top = Math.Max(Y, m.y), bottom = Math.Min((long)Y + GrabHeight, (long)m.y + m.height);
            if (right - left >= Math.Min(GrabWidth, Width) && bottom - top >= GrabHeight / 2) return m;
        }
        return null;
    }

    /// <summary>
    /// This place with its size no larger than <paramref name="workArea"/> (and no smaller than
    /// <paramref name="least"/>), moved only as far as needed to bring the window inside it.
    /// </summary>
    public WindowPlace FitTo((int x, int y, int width, int height) workArea, (int width, int height) least)
    {
        int w = Math.Clamp(Width, Math.Min(least.width, workArea.width), Math.Max(workArea.width, 1));
        int h = Math.Clamp(Height, Math.Min(least.height, workArea.height), Math.Max(workArea.height, 1));
        if (w == Width && h == Height) return this;
        long x = Math.Clamp((long)X, workArea.x, (long)workArea.x + workArea.width - w);
        long y = Math.Clamp((long)Y, workArea.y, (long)workArea.y + workArea.height - h);
        return new WindowPlace((int)x, (int)y, w, h);
    }

    /// <summary>The part of a monitor a window may fill: all of it less <see cref="DecorationAllowance"/> in height.</summary>
    public static (int x, int y, int width, int height) WorkAreaOf((int x, int y, int width, int height) monitor) =>
        (monitor.x, monitor.y, monitor.width, Math.Max(monitor.height - DecorationAllowance, MinSize));
}

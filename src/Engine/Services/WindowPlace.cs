using System.Globalization;

namespace Beltworks.Engine;

/// <summary>
/// Where a window stood and how large it was, in screen coordinates, as kept between runs ("x,y,w,h").
/// A place is used again only when it is sound: a size within limits, and a title bar that can still be
/// grabbed on one of the monitors now connected (a monitor unplugged since leaves the place unused).
/// </summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    public const int MinSize = 180, MaxSize = 16384;
    /// <summary>How much of the title bar must lie on a monitor, in pixels, across and down.</summary>
    public const int GrabWidth = 120, GrabHeight = 24;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    /// <summary>Reads "x,y,w,h"; null for anything else, or for a size out of limits.</summary>
    public static WindowPlace? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        var place = new WindowPlace(n[0], n[1], n[2], n[3]);
        return place.Width is >= MinSize and <= MaxSize && place.Height is >= MinSize and <= MaxSize ? place : null;
    }

    /// <summary>True when the top strip of the window (where its title bar is) overlaps one of <paramref name="monitors"/> enough to grab it.</summary>
    public bool IsReachable(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.x), right = Math.Min(X + Width, m.x + m.width);
            int top = Math.Max(Y, m.y), bottom = Math.Min(Y + GrabHeight, m.y + m.height);
            if (right - left >= Math.Min(GrabWidth, Width) && bottom - top >= GrabHeight / 2) return true;
        }
        return false;
    }
}

using System.Globalization;
using Beltworks.Engine;

namespace Game.Panels;

/// <summary>Colours to and from eight hexadecimal digits, red, green, blue, alpha ("4C7B3BFF").</summary>
public static class HexColor
{
    /// <summary>Eight upper-case digits; each channel (0..1, clamped) times 255, rounded to the nearest.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    static int ToByte(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>Reads characters 0..7 as hexadecimal bytes (either case): red, green, blue, alpha. Text without them gives clear black, logged.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex == null || hex.Length < 8 || !IsHexColor(hex[..8]))
        {
            Log.Warn($"not a colour: \"{hex}\"");
            return Color.Clear;
        }
        return new Color(Byte(hex, 0) / 255f, Byte(hex, 2) / 255f, Byte(hex, 4) / 255f, Byte(hex, 6) / 255f);
    }

    static int Byte(string hex, int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>True for exactly eight hexadecimal digits and nothing else.</summary>
    public static bool IsHexColor(string? strInput)
    {
        if (strInput == null || strInput.Length != 8) return false;
        foreach (var c in strInput)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/*
 * Stores a rectangle as a minimum corner and a size and works out the far corner and centre on
 * each read, so changing X or Y moves it without resizing it.
 */
namespace Beltworks.Engine;

/// <summary>A rectangle: x, y of its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly System.Numerics.Vector2 Min => new(X, Y);
    public readonly System.Numerics.Vector2 Max => new(X + Width, Y + Height);
    public readonly System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public readonly System.Numerics.Vector2 Size => new(Width, Height);
    /// <summary>
    /// All four edges count as inside: with X 0 and Width 10, both 0 and 10 pass, so side-by-side
    /// rectangles share their border points.
    /// </summary>
    public readonly bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    /// <summary>
    /// Compares exactly, with no tolerance, so a rounding difference makes two rectangles unequal
    /// even when ToString prints them alike.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"Rect({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}

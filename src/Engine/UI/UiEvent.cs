namespace Beltworks.Engine;

/// <summary>A list of callbacks; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    internal readonly List<Action> listeners;
    public UiEvent() : this(new List<Action>()) { }
    internal UiEvent(List<Action> store) => listeners = store;

    public void AddListener(Action a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); CodeFaults.Seen("UI listener", e); }
        }
    }
}

/// <summary>A list of callbacks taking one value.</summary>
public sealed class UiEvent<T>
{
    internal readonly List<Action<T>> listeners;
    public UiEvent() : this(new List<Action<T>>()) { }
    internal UiEvent(List<Action<T>> store) => listeners = store;

    public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); CodeFaults.Seen("UI listener", e); }
        }
    }
}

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
    public readonly bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"Rect({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}

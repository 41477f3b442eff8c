using System.Numerics;

namespace Beltworks.Engine;

/// <summary>What a curve of a clip animates.</summary>
public enum ClipProperty
{
    LocalPosition,
    LocalScale,
    /// <summary>Local Euler angles in degrees, interpolated as given (no wrapping).</summary>
    LocalRotation,
    /// <summary>The colour of the sprite renderer or image on the target object.</summary>
    Color,
    /// <summary>The alpha of the sprite renderer's or image's colour.</summary>
    Alpha,
    /// <summary>The sprite of the sprite renderer or image: each key holds until the next.</summary>
    Sprite,
}

/// <summary>A call, at a time of a clip, to a method of the components of the animator's object.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    /// <summary>Passed to the method when it takes one parameter.</summary>
    public object? Argument;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        Time = time; FunctionName = functionName; Argument = argument;
    }

    public override string ToString() => $"{FunctionName}@{Time}";
}

/// <summary>One animated property of one object below the animator (an empty path is the animator's own object).</summary>
public sealed class ClipCurve
{
    public string Path { get; }
    public ClipProperty Property { get; }
    internal readonly List<float> Times = new();
    internal readonly List<Vector4> Values = new();
    internal readonly List<object?> Objects = new();
    /// <summary>Time at which the last key stops mattering (a sprite frame lasts one frame).</summary>
    internal float End;

    internal ClipCurve(string path, ClipProperty property) { Path = path; Property = property; }

    public int KeyCount => Times.Count;

    /// <summary>Adds a key; keys may come in any order.</summary>
    public ClipCurve Key(float time, Vector4 value, object? obj = null, float holdFor = 0)
    {
        int i = Times.Count;
        while (i > 0 && Times[i - 1] > time) i--;
        Times.Insert(i, time); Values.Insert(i, value); Objects.Insert(i, obj);
        End = MathF.Max(End, time + holdFor);
        return this;
    }

    public ClipCurve Key(float time, Vector3 value) => Key(time, new Vector4(value, 0));
    public ClipCurve Key(float time, float value) => Key(time, new Vector4(value, 0, 0, 0));

    /// <summary>The value at <paramref name="t"/>: linear between keys, held before the first and after the last.</summary>
    internal Vector4 Sample(float t, ref int hint)
    {
        int n = Times.Count;
        if (n == 0) return default;
        if (t <= Times[0] || n == 1) { hint = 0; return Values[0]; }
        if (t >= Times[n - 1]) { hint = n - 1; return Values[n - 1]; }
        int i = Math.Clamp(hint, 0, n - 2);
        while (i > 0 && Times[i] > t) i--;
        while (i < n - 2 && Times[i + 1] <= t) i++;
        hint = i;
        float t0 = Times[i], t1 = Times[i + 1];
        float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
        return Vector4.Lerp(Values[i], Values[i + 1], f);
    }

    /// <summary>The object key in force at <paramref name="t"/> (sprite frames: no blending).</summary>
    internal object? SampleObject(float t, ref int hint)
    {
        int n = Times.Count;
        if (n == 0) return null;
        int i = Math.Clamp(hint, 0, n - 1);
        while (i > 0 && Times[i] > t) i--;
        while (i < n - 1 && Times[i + 1] <= t) i++;
        hint = i;
        return Objects[i];
    }
}

/// <summary>
/// A clip of keyed property curves, sprite frames and events, built in code. Its length is the last key
/// (or the end of the last sprite frame) unless set.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    float length = -1;

    public string Name { get; set; }
    public bool Loop { get; set; }
    /// <summary>Events in time order; add with <see cref="AddEvent(float, string)"/>, then rebind the animators that play the clip.</summary>
    public List<AnimationEvent> Events { get; } = new();
    public IReadOnlyList<ClipCurve> Curves => curves;

    public AnimationClip(string name, bool loop = false, float length = -1)
    {
        Name = name; Loop = loop; this.length = length;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Length
    {
        get
        {
            if (length >= 0) return length;
            float l = 0;
            foreach (var c in curves)
            {
                l = MathF.Max(l, c.End);
                if (c.KeyCount > 0) l = MathF.Max(l, c.Times[^1]);
            }
            return l;
        }
        set => length = value;
    }

    /// <summary>The curve of <paramref name="property"/> on the object at <paramref name="path"/>, made when missing.</summary>
    public ClipCurve Curve(ClipProperty property, string path = "")
    {
        foreach (var c in curves) if (c.Property == property && c.Path == path) return c;
        var n = new ClipCurve(path, property);
        curves.Add(n);
        return n;
    }

    public AnimationClip AddCurve(ClipProperty property, params (float time, Vector3 value)[] keys) => AddCurve("", property, keys);

    public AnimationClip AddCurve(string path, ClipProperty property, params (float time, Vector3 value)[] keys)
    {
        var c = Curve(property, path);
        foreach (var (t, v) in keys) c.Key(t, v);
        return this;
    }

    public AnimationClip AddAlphaCurve(params (float time, float alpha)[] keys) => AddAlphaCurve("", keys);

    public AnimationClip AddAlphaCurve(string path, params (float time, float alpha)[] keys)
    {
        var c = Curve(ClipProperty.Alpha, path);
        foreach (var (t, a) in keys) c.Key(t, a);
        return this;
    }

    public AnimationClip AddColorCurve(params (float time, Color color)[] keys) => AddColorCurve("", keys);

    /// <summary>Colour keys for the sprite renderer or image at <paramref name="path"/>.</summary>
    public AnimationClip AddColorCurve(string path, params (float time, Color color)[] keys)
    {
        var c = Curve(ClipProperty.Color, path);
        foreach (var (t, col) in keys) c.Key(t, col.ToVector4());
        return this;
    }

    /// <summary>Sprite frames shown one after another at <paramref name="framesPerSecond"/>, on the sprite renderer or image at <paramref name="path"/>.</summary>
    public AnimationClip AddSpriteFrames(string path, float framesPerSecond, params Sprite?[] sprites) => AddSpriteFrames(path, framesPerSecond, (object?[])sprites);

    public AnimationClip AddSpriteFrames(float framesPerSecond, params Sprite?[] sprites) => AddSpriteFrames("", framesPerSecond, (object?[])sprites);

    /// <summary>Sprite frames given as objects (anything but a sprite shows none).</summary>
    public AnimationClip AddSpriteFrames(string path, float framesPerSecond, params object?[] sprites)
    {
        if (framesPerSecond <= 0) framesPerSecond = 12;
        var c = Curve(ClipProperty.Sprite, path);
        float step = 1f / framesPerSecond;
        float start = c.KeyCount == 0 ? 0 : c.End;
        for (int i = 0; i < sprites.Length; i++) c.Key(start + i * step, default, sprites[i], step);
        return this;
    }

    /// <summary>Adds an event that calls <paramref name="methodName"/> on the animator's object at <paramref name="time"/>.</summary>
    public AnimationEvent AddEvent(float time, string methodName, object? argument = null)
    {
        var e = new AnimationEvent(time, methodName, argument);
        AddEvent(e);
        return e;
    }

    public void AddEvent(AnimationEvent e)
    {
        int i = Events.Count;
        while (i > 0 && Events[i - 1].Time > e.Time) i--;
        Events.Insert(i, e);
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}

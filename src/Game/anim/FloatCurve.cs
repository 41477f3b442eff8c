namespace Game.Anim;

/// <summary>
/// A curve of one float variable: keys (time, value) joined by smooth steps, held flat before the first
/// and after the last key.
/// </summary>
public sealed class FloatCurve
{
    readonly (float time, float value)[] keys;

    public FloatCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key", nameof(keys));
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public float Evaluate(float t)
    {
        if (float.IsNaN(t) || t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            if (t > t1) continue;
            var (t0, v0) = keys[i - 1];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            u = u * u * (3 - 2 * u);
            return v0 + (v1 - v0) * u;
        }
        return keys[^1].value;
    }
}

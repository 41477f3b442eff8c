namespace Beltworks.Engine;

/// <summary>
/// The game's state in a few hashes, for the recorder (written every game second) and the replay (checked
/// against them). The game sets what to hash, in parts with names ("gold", "lines" …), so that a replay
/// that differs can say what differs. One probe per world.
/// </summary>
public static class StateProbe
{
    /// <summary>Fills <paramref name="parts"/> (one hash per name) and returns true, or false when there is nothing to hash yet.</summary>
    public delegate bool HashParts(Span<uint> parts);

    sealed class ProbeState
    {
        public string[] names = [];
        public HashParts? fill;
        public Func<string>? describe;
    }

    static ProbeState S => PerContext<ProbeState>.Get();

    /// <summary>The parts' names, in the order <see cref="HashParts"/> fills them.</summary>
    public static IReadOnlyList<string> Names => S.names;

    /// <summary>Sets the probe: the parts' names, how to fill them, and how to tell the state in words (for a mismatch).</summary>
    public static void Set(string[] names, HashParts fill, Func<string>? describe = null)
    {
        if (names.Length > TapeFrame.MaxHashParts) throw new ArgumentException($"a probe has at most {TapeFrame.MaxHashParts} parts");
        var s = S;
        (s.names, s.fill, s.describe) = (names, fill, describe);
    }

    public static void Clear() => Set([], null!, null);

    internal static int Take(Span<uint> parts)
    {
        var s = S;
        if (s.fill == null || s.names.Length == 0) return 0;
        try { return s.fill(parts[..s.names.Length]) ? s.names.Length : 0; }
        catch (Exception e)
        {
            Log.Error($"state probe failed: {e.Message}");
            return 0;
        }
    }

    internal static string Describe()
    {
        try { return S.describe?.Invoke() ?? ""; }
        catch (Exception e) { return $"(cannot be told: {e.Message})"; }
    }

    /// <summary>FNV-1a, 32 bits: a hash that is the same in every run and on every machine (unlike string hash codes).</summary>
    public struct Hasher
    {
        uint h;
        public Hasher() => h = 2166136261;
        public void Add(uint v)
        {
            for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 16777619; }
        }
        public void Add(int v) => Add((uint)v);
        public void Add(long v) { Add((uint)v); Add((uint)(v >> 32)); }
        public void Add(bool v) => Add(v ? 1u : 0u);
        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        public void Add(string? s)
        {
            if (s == null) { Add(0xFFFFFFFFu); return; }
            Add(s.Length);
            foreach (char c in s) Add((uint)c);
        }
        public readonly uint Value => h;
    }
}

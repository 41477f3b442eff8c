namespace Beltworks.Engine;

/// <summary>The one random source of the game; seed it for repeatable runs.</summary>
public static class Rng
{
    sealed class RngState { public Random random = new(); }

    static RngState S => PerContext<RngState>.Get();

    static Random random { get => S.random; set => S.random = value; }

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>An integer in [min, max) — max excluded; min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>The underlying generator, for code that needs more than the shortcuts.</summary>
    public static Random Source => random;
}

using Beltworks.Engine;

namespace EngineTests;

/// <summary>Compiling ahead on a worker: it compiles, and it runs none of the code it compiles.</summary>
public class CodeWarmupTests
{
    // the flag lives apart: reading a field of Guarded would itself run Guarded's initialiser
    static class Seen { public static bool Initialised; }

    static class Guarded
    {
        static readonly int value = Touch();
        static int Touch() { Seen.Initialised = true; return 42; }
        public static int Read() => value;
    }

    sealed class Counter
    {
        public static int Made;
        public Counter() => Made++;
        public static int Twice(int x) => x * 2;
    }

    [Fact]
    public void Warming_up_compiles_the_assembly_without_running_constructors_or_methods()
    {
        int made = Counter.Made;
        var prepared = CodeWarmup.Run(new[] { typeof(CodeWarmupTests).Assembly });

        Assert.True(prepared > 10, $"{prepared} methods prepared");
        Assert.False(Seen.Initialised, "a static constructor ran while compiling");
        Assert.Equal(made, Counter.Made);
        Assert.Equal(42, Guarded.Read());
        Assert.Equal(8, Counter.Twice(4));
    }
}

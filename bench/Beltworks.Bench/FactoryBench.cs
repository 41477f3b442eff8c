namespace Bench;

/// <summary>Logic frame cost of the factory column (filled in with the column).</summary>
static class FactoryBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("factory: not built yet");
        return 0;
    }
}

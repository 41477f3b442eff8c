namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        if (mode == "archive") return ArchiveBench.Run(args[1..]);
        Console.Error.WriteLine("modes: archive [rounds] [folder]");
        return 2;
    }
}

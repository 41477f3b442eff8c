namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "physics": return PhysicsBench.Run(args);
            default:
                Console.WriteLine("usage: Beltworks.Bench <mode>   modes: physics");
                return mode == "" ? 0 : 2;
        }
    }
}

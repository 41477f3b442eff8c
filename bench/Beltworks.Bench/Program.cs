/*
 * Picks one benchmark by the first command-line word and runs it in this process. The words after
 * the mode go to the chosen bench, which parses them itself, and the number it returns becomes the
 * process's exit code.
 */
namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // With no arguments the mode is an empty string, which matches no case and ends in the
        // usage text.
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            // The slice cannot throw here: a case matches only when args[0] exists, and a mode
            // given alone passes on an empty array.
            case "notation": return NotationBench.Run(args[1..]);
            case "archive": return ArchiveBench.Run(args[1..]);
            case "engine": return EngineBench.Run(args[1..]);
            case "pacing": return PacingSim.Run(args[1..]);
            case "physics": return PhysicsBench.Run(args[1..]);
            case "factory": return FactoryBench.Run(args[1..]);
            // "rates 30" hands over { "30" }, so each measurement lasts 30 seconds; "rates" alone
            // falls back to 60.
            case "rates": return RateBench.Run(args[1..]);
            case "tweens": return TweenBench.Run(args[1..]);
            case "render": return RenderBench.Run(args[1..]);
            case "alloc-check": return AllocCheck.Run(args[1..]);
            case "soak": return SoakBench.Run(args[1..]);
            case "soak-play": return SoakBench.Play(args[1..]);
            case "fuzz": return SoakBench.Fuzz(args[1..]);
            case "saveframe": return SaveFrameBench.Run(args[1..]);
            case "scene": return SceneBench.Run(args[1..]);
            case "scene-allocs": return SceneBench.Allocations(args[1..]);
            case "hour": return SceneBench.Hour(args[1..]);
            case "startup": return StartupBench.Run(args[1..]);
            // Takes no arguments, so words after this mode are ignored.
            case "bare-window": return StartupBench.BareWindow();
            // Returns 1 when no window can be opened.
            case "render-scene": return RenderSceneBench.Run(args[1..]);
            case "layout": return LayoutBench.Run(args[1..]);
            case "drawn-frame": return DrawnFrameBench.Run(args[1..]);
            case "minimised": return MinimisedBench.Run(args[1..]);
            case "all": return AllBench.Run(args[1..]);
            // Matching is case-sensitive: "Rates" lands here.
            default:
                Console.Error.WriteLine("usage: Beltworks.Bench <mode>   modes: notation, rates [seconds], archive [rounds] [folder], engine [frames], pacing [--table FILE] [--generate FILE] [--days N] [--formula], physics, factory, tweens [frames], render [frames] [rounds], alloc-check [frames], soak [hours] [seed], soak-play [hours] [seed], fuzz [iterations] [seed], saveframe, scene [runs], scene-allocs [seconds, at most 1], hour [seconds], startup [runs], render-scene [frames] [rounds], drawn-frame [frames] [--still] [--check] [--types], minimised [seconds], layout [--new], all");
                // Differs from the 1 render-scene returns without a window.
                return 2;
        }
    }
}

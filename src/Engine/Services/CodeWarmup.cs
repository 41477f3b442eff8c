using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Beltworks.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread, so that the first frames of a
/// window run (the loading screen's wait, then building the game's scene) do not stop on the JIT. Only
/// methods that can be compiled without type arguments are prepared; the rest compile when first called,
/// as usual. Preparing compiles without running anything (no static constructor runs early), and methods
/// already precompiled in the assembly only get bound.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts the background compilation, one thread per assembly in the order given; the log gets one line for each when it is done.</summary>
    public static Thread[] Start(params Assembly[] assemblies)
    {
        var threads = new Thread[assemblies.Length];
        for (int i = 0; i < assemblies.Length; i++)
        {
            var one = assemblies[i];
            threads[i] = new Thread(() => Run(new[] { one })) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
            threads[i].Start();
        }
        return threads;
    }

    /// <summary>Prepares every method of the assemblies on the calling thread; returns how many were prepared.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        int prepared = 0, failed = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(Declared)) Prepare(method, ref prepared, ref failed);
                foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor, ref prepared, ref failed);
            }
        }
        Log.Info($"code warm-up of {string.Join(", ", assemblies.Select(a => a.GetName().Name))}: {prepared} methods compiled in {clock.Elapsed.TotalMilliseconds:F0} ms{(failed > 0 ? $", {failed} left to compile when first called" : "")}");
        return prepared;
    }

    static void Prepare(MethodBase method, ref int prepared, ref int failed)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            prepared++;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            failed++;
        }
    }
}

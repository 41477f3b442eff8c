using System.Runtime.InteropServices;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// The window's input method reads the locale's whole compose table (thousands of dead-key sequences,
/// parsed twice while the window opens) for text typing, which the game has none of. Pointing this
/// process at an empty table while the window opens saves that part of the opening; the variable goes
/// again right after, so programs the game starts (a browser for a link) keep the player's table. A
/// table the player chose (XCOMPOSEFILE already set) is left alone.
/// </summary>
internal static class X11Compose
{
    const string Variable = "XCOMPOSEFILE";

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int unsetenv(string name);

    /// <summary>Runs <paramref name="open"/> (the window's opening) with the empty table.</summary>
    public static void WithoutTable(Action open)
    {
        bool set = false;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            // Xlib reads the process environment, not .NET's copy of it.
            try { set = setenv(Variable, "/dev/null", 0) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { open(); }
        finally { if (set) unsetenv(Variable); }
    }
}

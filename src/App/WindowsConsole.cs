using System.Runtime.InteropServices;

namespace Beltworks.App;

/// <summary>
/// The Windows build is a windowed program, so no console opens behind the game. Started from a console
/// (with options: --help, --version, a wrong option), it writes to that console instead.
/// </summary>
static class WindowsConsole
{
    const int AttachParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool AttachConsole(int processId);

    /// <summary>On Windows, takes the console of the program that started the game, when there is one.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (!AttachConsole(AttachParentProcess)) return; // started from the desktop: no console, nothing to do
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException) { }
    }
}

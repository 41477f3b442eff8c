using System.Runtime.InteropServices;

namespace Beltworks.Engine;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a flag that the host's frame loop reads on the main thread,
/// so the game gets its quit callbacks and the process ends normally instead of being killed mid-frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile int received;

    /// <summary>The signal that arrived first, or null.</summary>
    public PosixSignal? Received => received == 0 ? null : (PosixSignal)received;
    public bool Requested => received != 0;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // Keep the process alive: the main thread ends it after the quit callbacks.
                    ctx.Cancel = true;
                    if (received == 0) received = (int)ctx.Signal;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

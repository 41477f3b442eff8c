using System.Threading;
using Beltworks.Engine;

namespace Game.Core.Save;

/// <summary>
/// Writes encoded archives on a thread of its own, so the frame that saves only encodes. One write at a
/// time, in order: a snapshot handed over while another is being written waits in a single slot, and a
/// newer one replaces it there (the older is then never written), so a later snapshot is never
/// overwritten by an earlier one. <see cref="Drain"/> waits until nothing is pending or being written.
/// </summary>
public sealed class ArchiveWriter : IDisposable
{
    readonly BinarySaver saver;
    readonly object gate = new();
    Thread? thread;
    byte[]? pendingBytes;
    string? pendingPath;
    long pendingNumber;
    bool writing, stopping;
    long handedOver;

    long written;
    bool succeeded = true;

    /// <summary>Number of the last snapshot written (or tried); read without a lock, once a frame.</summary>
    public long lastWritten => Volatile.Read(ref written);
    /// <summary>The last snapshot written (or tried) and whether that write succeeded.</summary>
    public (long number, bool ok) lastResult { get { lock (gate) return (written, succeeded); } }
    /// <summary>Snapshots that a newer one replaced before they were written.</summary>
    public long superseded { get; private set; }

    public ArchiveWriter(BinarySaver saver) => this.saver = saver;

    /// <summary>Hands an encoded archive over for writing; returns its number.</summary>
    public long Enqueue(byte[] bytes, string path)
    {
        lock (gate)
        {
            if (pendingBytes != null) superseded++;
            pendingBytes = bytes;
            pendingPath = path;
            pendingNumber = ++handedOver;
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "archive writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
            return pendingNumber;
        }
    }

    /// <summary>Waits until every snapshot handed over is written (or failed).</summary>
    public void Drain()
    {
        lock (gate)
            while (pendingBytes != null || writing) Monitor.Wait(gate);
    }

    /// <summary>True while a snapshot waits or is being written.</summary>
    public bool busy { get { lock (gate) return pendingBytes != null || writing; } }

    void Loop()
    {
        while (true)
        {
            byte[] bytes;
            string path;
            long number;
            lock (gate)
            {
                while (pendingBytes == null && !stopping) Monitor.Wait(gate);
                if (pendingBytes == null) return;
                bytes = pendingBytes;
                path = pendingPath!;
                number = pendingNumber;
                pendingBytes = null;
                writing = true;
            }
            bool ok = saver.WriteBytes(bytes, path); // logs its own failure
            lock (gate)
            {
                writing = false;
                succeeded = ok;
                Volatile.Write(ref written, number);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Writes what is pending, then ends the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join();
    }
}

using System.Threading;
using Beltworks.Engine;

namespace Game.Core.Save;

/// <summary>
/// Writes archives on a thread of its own: encoded ones, or copies of the progress
/// (<see cref="ArchiveSnapshot"/>) that it encodes there, so the frame that saves only copies. One write
/// at a time, in order: a snapshot handed over while another is being written waits in a single slot,
/// and a newer one replaces it there (the older is then never written), so a later snapshot is never
/// overwritten by an earlier one. <see cref="Drain"/> waits until nothing is pending or being written.
/// Copies come from <see cref="Rent"/> and return to it once written or replaced, so the same few are
/// used again and again.
/// </summary>
public sealed class ArchiveWriter : IDisposable
{
    readonly BinarySaver saver;
    readonly object gate = new();
    Thread? thread;
    byte[]? pendingBytes;
    ArchiveSnapshot? pendingSnapshot;
    string? pendingPath;
    readonly Stack<ArchiveSnapshot> free = new();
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

    /// <summary>Starts the thread and makes <paramref name="copies"/> copies ready, each sized by <paramref name="warm"/>, so that no autosave makes them on its frame.</summary>
    public void Prepare(int copies, Action<ArchiveSnapshot> warm)
    {
        lock (gate)
        {
            StartThread();
            for (int i = free.Count; i < copies; i++)
            {
                var s = new ArchiveSnapshot();
                warm(s);
                free.Push(s);
            }
        }
    }

    /// <summary>A copy to fill and hand over with <see cref="Enqueue(ArchiveSnapshot, string)"/>: one written or replaced before, else a new one.</summary>
    public ArchiveSnapshot Rent()
    {
        lock (gate) return free.Count > 0 ? free.Pop() : new ArchiveSnapshot();
    }

    /// <summary>Hands an encoded archive over for writing; returns its number.</summary>
    public long Enqueue(byte[] bytes, string path)
    {
        lock (gate) return Hand(bytes, null, path);
    }

    /// <summary>Hands a copy of the progress over for encoding and writing; returns its number. The copy is the writer's until it returns to <see cref="Rent"/>.</summary>
    public long Enqueue(ArchiveSnapshot snapshot, string path)
    {
        lock (gate) return Hand(null, snapshot, path);
    }

    long Hand(byte[]? bytes, ArchiveSnapshot? snapshot, string path)
    {
        if (pendingBytes != null || pendingSnapshot != null) superseded++;
        if (pendingSnapshot != null) free.Push(pendingSnapshot);
        pendingBytes = bytes;
        pendingSnapshot = snapshot;
        pendingPath = path;
        pendingNumber = ++handedOver;
        StartThread();
        Monitor.PulseAll(gate);
        return pendingNumber;
    }

    void StartThread()
    {
        if (thread != null) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "archive writer" };
        thread.Start();
    }

    bool hasPending => pendingBytes != null || pendingSnapshot != null;

    /// <summary>Waits until every snapshot handed over is written (or failed).</summary>
    public void Drain()
    {
        lock (gate)
            while (hasPending || writing) Monitor.Wait(gate);
    }

    /// <summary>True while a snapshot waits or is being written.</summary>
    public bool busy { get { lock (gate) return hasPending || writing; } }

    void Loop()
    {
        while (true)
        {
            byte[]? bytes;
            ArchiveSnapshot? snapshot;
            string path;
            long number;
            lock (gate)
            {
                while (!hasPending && !stopping) Monitor.Wait(gate);
                if (!hasPending) return;
                bytes = pendingBytes;
                snapshot = pendingSnapshot;
                path = pendingPath!;
                number = pendingNumber;
                pendingBytes = null;
                pendingSnapshot = null;
                writing = true;
            }
            if (snapshot != null)
            {
                try { bytes = snapshot.Encode(saver); }
                catch (Exception e)
                {
                    saver.writeFailed(e.Message);
                    bytes = null;
                }
            }
            bool ok = bytes != null && saver.WriteBytes(bytes, path); // logs its own failure
            lock (gate)
            {
                if (snapshot != null) free.Push(snapshot);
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

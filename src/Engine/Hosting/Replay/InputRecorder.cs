namespace Beltworks.Engine;

/// <summary>
/// Records what enters the world, frame by frame, where it enters (<see cref="FrameLoop"/> calls it around
/// the host): the frame time, the pointer, keys, wheel, controller, the screen's size, the focus and pause
/// the host told of, the answers from outside (<see cref="Outside"/>), the clock's jumps; and the state's
/// hash (<see cref="StateProbe"/>) every game second. From its start it pins the wall clock to the frames:
/// each frame's time is the last one's plus the frame time (the real clock is followed when it runs more
/// than the slack away), so a replay sees the same clock.
/// <para>The frames go into chunks kept in memory: a still frame takes one byte. Past
/// <see cref="CapBytes"/> the oldest chunk is dropped (a ring); a recording that lost its start can be
/// read but not replayed. A steady frame allocates nothing.</para>
/// </summary>
public sealed class InputRecorder : Outside.IPassage
{
    /// <summary>Default cap: at the few KB a minute of play this holds days; with input every frame, hours.</summary>
    public const long DefaultCapBytes = 16L << 20;
    const int ChunkBytes = 64 << 10;

    sealed class Chunk
    {
        public readonly byte[] Data;
        public int Used;
        public long FirstFrame;
        public Chunk(int size) => Data = new byte[size];
    }

    sealed class RecorderState { public InputRecorder? current; }

    static RecorderState S => PerContext<RecorderState>.Get();

    /// <summary>The recorder of this world, or null.</summary>
    public static InputRecorder? Current => S.current;

    readonly object gate = new();
    readonly List<Chunk> chunks = new();
    readonly TapeBytes scratch = new(256);
    readonly TapeFrame frame = new();
    readonly TimeSpan slack;
    TapeCodec? codec;
    long bytes, frames, dropped;
    DateTime clock;
    bool focusBefore, pauseBefore;
    int lastHashSecond = int.MinValue;
    bool stopped;

    public TapeStart Start { get; }
    /// <summary>Bytes kept before the oldest chunk is dropped.</summary>
    public long CapBytes { get; }
    /// <summary>Frames recorded since the start (dropped ones included).</summary>
    public long Frames { get { lock (gate) return frames; } }
    /// <summary>Bytes of frames kept now.</summary>
    public long Bytes { get { lock (gate) return bytes; } }
    /// <summary>The first frame still kept (0 until the ring drops its oldest chunk).</summary>
    public long FirstFrame { get { lock (gate) return dropped; } }

    /// <summary>
    /// Begins recording in the current world: seeds the random source with <see cref="TapeStart.Seed"/>, pins the
    /// clock at <see cref="TapeStart.Clock"/> and takes the answers from outside. <paramref name="clockSlack"/>: how
    /// far the real clock may run from the frames' sum before the recording follows it (zero for a host whose
    /// clock is pinned and moves only with its frames or by a test's hand).
    /// </summary>
    public InputRecorder(TapeStart start, TimeSpan clockSlack, long capBytes = DefaultCapBytes)
    {
        Start = start;
        slack = clockSlack;
        CapBytes = Math.Max(ChunkBytes, capBytes);
        clock = start.Clock;
        Rng.Seed(start.Seed);
        Clock.PinFrame(clock);
        Outside.Passage = this;
        chunks.Add(new Chunk(ChunkBytes));
        S.current = this;
    }

    /// <summary>Stops recording (what was recorded stays readable); the clock runs free again.</summary>
    public void Stop()
    {
        lock (gate) stopped = true;
        if (ReferenceEquals(Outside.Passage, this)) Outside.Passage = null;
        if (ReferenceEquals(S.current, this)) S.current = null;
        Clock.PinFrame(null);
    }

    string? Outside.IPassage.Pass(string? live)
    {
        lock (gate) if (!stopped) frame.Answers.Add(live);
        return live;
    }

    /// <summary>Before the host's input: the frame's time and clock.</summary>
    internal void FrameStart(float dt)
    {
        if (stopped) return;
        lock (gate)
        {
            codec ??= new TapeCodec(Start.Width, Start.Height);
            frame.Dt = dt;
            var chained = clock + TimeSpan.FromSeconds(dt);
            var actual = Clock.Unframed;
            var off = actual - chained;
            if (off > slack || -off > slack)
            {
                frame.ClockJump = off.Ticks;
                chained = actual;
            }
            clock = chained;
        }
        Clock.PinFrame(clock);
        focusBefore = Application.IsFocused;
        pauseBefore = Application.IsPaused;
    }

    /// <summary>After the host's input: what it fed and told.</summary>
    internal void InputRead()
    {
        if (stopped) return;
        var fed = Input.Fed;
        lock (gate)
        {
            frame.Position = fed.Position;
            frame.Down = fed.Down;
            frame.Wheel = fed.Wheel;
            frame.Keys = fed.Keys;
            frame.Held = fed.Held;
            frame.Ctrl = fed.Ctrl;
            frame.Alt = fed.Alt;
            frame.Shift = fed.Shift;
            frame.Back = fed.Back;
            frame.Width = Screen.Width;
            frame.Height = Screen.Height;
            bool focus = Application.IsFocused, pause = Application.IsPaused;
            if (focus != focusBefore) frame.Focus = focus;
            if (pause != pauseBefore) frame.Pause = pause;
            // the window host tells of the focus before the pause; a host that told only a pause has no order to keep
            frame.PauseFirst = false;
        }
    }

    /// <summary>After the frame: the controller as it was read, the state's hash each game second; the frame is kept.</summary>
    internal void FrameEnd()
    {
        if (stopped) return;
        var (connected, padHeld) = Input.PadRead;
        Span<uint> parts = stackalloc uint[TapeFrame.MaxHashParts];
        int second = (int)MathF.Floor(Time.GameTime);
        int n = 0;
        if (second != lastHashSecond)
        {
            n = StateProbe.Take(parts);
            if (n > 0) lastHashSecond = second;
        }
        lock (gate)
        {
            frame.PadConnected = connected;
            frame.PadHeld = padHeld;
            frame.HashParts = n;
            parts[..n].CopyTo(frame.Hash);
            scratch.Clear();
            codec!.Encode(frame, scratch);
            Keep(scratch.Span);
            frames++;
            frame.ClearEvents();
        }
    }

    void Keep(ReadOnlySpan<byte> record)
    {
        var last = chunks[^1];
        if (last.Used + record.Length > last.Data.Length)
        {
            // a frame never spans two chunks, so the ring drops whole frames
            Chunk next;
            if (bytes + record.Length > CapBytes && chunks.Count > 1)
            {
                next = chunks[0];
                chunks.RemoveAt(0);
                bytes -= next.Used;
                dropped = chunks[0].FirstFrame;
                if (next.Data.Length < record.Length) next = new Chunk(record.Length);
            }
            else next = new Chunk(Math.Max(ChunkBytes, record.Length));
            next.Used = 0;
            next.FirstFrame = frames;
            chunks.Add(next);
            last = next;
        }
        record.CopyTo(last.Data.AsSpan(last.Used));
        last.Used += record.Length;
        bytes += record.Length;
    }

    /// <summary>The recording so far (a copy; recording goes on). Safe from any thread.</summary>
    public Tape Snapshot()
    {
        lock (gate)
        {
            var body = new byte[bytes];
            int at = 0;
            foreach (var c in chunks) { c.Data.AsSpan(0, c.Used).CopyTo(body.AsSpan(at)); at += c.Used; }
            return new Tape(Start, body, checked((int)(frames - dropped)), dropped);
        }
    }

    /// <summary>Writes the recording so far to <paramref name="path"/> (atomically); false (logged) when it cannot.</summary>
    public bool Save(string path)
    {
        try
        {
            var tape = Snapshot();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var file = tape.ToBytes();
            SafeFile.Replace(path, file);
            Log.Info($"recording written: {path} ({tape.Frames:N0} frames, {file.Length / 1024.0:0.#} KB{(tape.FirstFrame > 0 ? $", from frame {tape.FirstFrame:N0} of the run" : "")})");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"recording {path} could not be written: {e.Message}");
            return false;
        }
    }
}

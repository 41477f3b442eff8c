using System.Numerics;

namespace Beltworks.Engine;

/// <summary>One frame of a recording: what entered the world before it ran, and its state's hash after.</summary>
internal sealed class TapeFrame
{
    public const int MaxHashParts = 16;

    public float Dt;
    /// <summary>The clock jumped (a change of the system's time, a test moving it): ticks past the frames' sum.</summary>
    public long ClockJump;
    public Vector2 Position;
    public bool Down;
    public float Wheel;
    public uint Keys, Held;
    public bool Ctrl, Alt, Shift, Back;
    public bool PadConnected;
    public uint PadHeld;
    public int Width, Height;
    /// <summary>The host told the game of a change of focus or pause before this frame (null: none).</summary>
    public bool? Focus, Pause;
    /// <summary>The pause came before the focus.</summary>
    public bool PauseFirst;
    /// <summary>The answers from outside the world since the previous frame ended, in order.</summary>
    public readonly List<string?> Answers = new();
    /// <summary>The state's hash after the frame (parts), or none (0) on most frames.</summary>
    public int HashParts;
    public readonly uint[] Hash = new uint[MaxHashParts];

    /// <summary>The events of a frame are cleared; what holds from frame to frame (pointer, keys held, size) stays.</summary>
    public void ClearEvents()
    {
        ClockJump = 0;
        Wheel = 0;
        Keys = 0;
        Back = false;
        Focus = Pause = null;
        PauseFirst = false;
        Answers.Clear();
        HashParts = 0;
    }
}

/// <summary>
/// Frames to bytes and back. A frame is one head byte (bit 7: a list of changes follows; bits 0-6: the frame
/// time as a step from the last one in units of 100 µs, or an escape to the whole time), then the list of
/// changes as a bit mask with what changed. A still frame with a steady frame rate is one byte.
/// Both ends keep the same state (the last frame's time, pointer, keys held, controller, size).
/// </summary>
internal sealed class TapeCodec
{
    const int SameTime = 0, WholeUnits = 125, RawTime = 126, MaxStep = 62;
    const double Unit = 10000.0;

    [Flags]
    enum Change
    {
        PointerMoved = 1 << 0,
        PointerRaw = 1 << 1,
        DownToggled = 1 << 2,
        Wheel = 1 << 3,
        Keys = 1 << 4,
        Held = 1 << 5,
        Modifiers = 1 << 6,
        Back = 1 << 7,
        Pad = 1 << 8,
        Size = 1 << 9,
        AppEvents = 1 << 10,
        ClockJump = 1 << 11,
        Answers = 1 << 12,
        Hash = 1 << 13,
    }

    float dt;
    Vector2 position;
    bool down;
    uint held;
    int modifiers;
    bool padConnected;
    uint padHeld;
    int width, height;

    public TapeCodec(int width, int height) { this.width = width; this.height = height; }

    static bool Units(float seconds, out long units)
    {
        double u = Math.Round(seconds * Unit);
        units = (long)u;
        return seconds >= 0 && u < 1e12 && (float)(units / Unit) == seconds;
    }

    static bool Whole(float v) => MathF.Abs(v) < 1 << 24 && v == MathF.Round(v);

    static int Mods(TapeFrame f) => (f.Ctrl ? 1 : 0) | (f.Alt ? 2 : 0) | (f.Shift ? 4 : 0);

    public void Encode(TapeFrame f, TapeBytes o)
    {
        int code;
        bool wholeUnits = false;
        long units = 0;
        if (BitConverter.SingleToUInt32Bits(f.Dt) == BitConverter.SingleToUInt32Bits(dt)) code = SameTime;
        else if (Units(f.Dt, out units))
        {
            if (Units(dt, out long before) && Math.Abs(units - before) <= MaxStep) code = (int)TapeBytes.Zig(units - before);
            else { code = WholeUnits; wholeUnits = true; }
        }
        else code = RawTime;

        var change = (Change)0;
        if (f.Position != position)
            change |= Whole(f.Position.X) && Whole(f.Position.Y) && Whole(position.X) && Whole(position.Y) ? Change.PointerMoved : Change.PointerRaw;
        if (f.Down != down) change |= Change.DownToggled;
        if (f.Wheel != 0) change |= Change.Wheel;
        if (f.Keys != 0) change |= Change.Keys;
        if (f.Held != held) change |= Change.Held;
        if (Mods(f) != modifiers) change |= Change.Modifiers;
        if (f.Back) change |= Change.Back;
        if (f.PadConnected != padConnected || f.PadHeld != padHeld) change |= Change.Pad;
        if (f.Width != width || f.Height != height) change |= Change.Size;
        if (f.Focus != null || f.Pause != null) change |= Change.AppEvents;
        if (f.ClockJump != 0) change |= Change.ClockJump;
        if (f.Answers.Count > 0) change |= Change.Answers;
        if (f.HashParts > 0) change |= Change.Hash;

        o.Byte((byte)(code | (change != 0 ? 0x80 : 0)));
        if (wholeUnits) o.Var((ulong)units);
        else if (code == RawTime) o.Float(f.Dt);
        dt = f.Dt;
        if (change == 0) return;
        o.Var((ulong)change);
        if ((change & Change.PointerMoved) != 0)
        {
            o.Var(TapeBytes.Zig((long)f.Position.X - (long)position.X));
            o.Var(TapeBytes.Zig((long)f.Position.Y - (long)position.Y));
        }
        if ((change & Change.PointerRaw) != 0) { o.Float(f.Position.X); o.Float(f.Position.Y); }
        position = f.Position;
        down = f.Down;
        if ((change & Change.Wheel) != 0) o.Float(f.Wheel);
        if ((change & Change.Keys) != 0) o.Var(f.Keys);
        if ((change & Change.Held) != 0) o.Var(f.Held);
        held = f.Held;
        if ((change & Change.Modifiers) != 0) o.Byte((byte)Mods(f));
        modifiers = Mods(f);
        if ((change & Change.Pad) != 0) { o.Byte(f.PadConnected ? (byte)1 : (byte)0); o.Var(f.PadHeld); }
        (padConnected, padHeld) = (f.PadConnected, f.PadHeld);
        if ((change & Change.Size) != 0) { o.Var((ulong)f.Width); o.Var((ulong)f.Height); }
        (width, height) = (f.Width, f.Height);
        if ((change & Change.AppEvents) != 0)
            o.Byte((byte)((f.Focus != null ? 1 : 0) | (f.Focus == true ? 2 : 0) | (f.Pause != null ? 4 : 0) | (f.Pause == true ? 8 : 0) | (f.PauseFirst ? 16 : 0)));
        if ((change & Change.ClockJump) != 0) o.Var(TapeBytes.Zig(f.ClockJump));
        if ((change & Change.Answers) != 0)
        {
            o.Var((ulong)f.Answers.Count);
            foreach (var a in f.Answers) o.Text(a);
        }
        if ((change & Change.Hash) != 0)
        {
            o.Var((ulong)f.HashParts);
            for (int i = 0; i < f.HashParts; i++) o.U32(f.Hash[i]);
        }
    }

    public void Decode(ref TapeReader r, TapeFrame f)
    {
        f.ClearEvents();
        int head = r.Byte();
        int code = head & 0x7F;
        if (code == SameTime) f.Dt = dt;
        else if (code == WholeUnits) f.Dt = (float)(checked((long)r.Var()) / Unit);
        else if (code == RawTime) f.Dt = r.Float();
        else if (code < WholeUnits && Units(dt, out long before)) f.Dt = (float)((before + TapeBytes.Unzig64((ulong)code)) / Unit);
        else throw new TapeException("it is damaged: a frame time that cannot be read");
        dt = f.Dt;
        f.Position = position;
        f.Down = down;
        f.Held = held;
        f.Ctrl = (modifiers & 1) != 0; f.Alt = (modifiers & 2) != 0; f.Shift = (modifiers & 4) != 0;
        (f.PadConnected, f.PadHeld) = (padConnected, padHeld);
        (f.Width, f.Height) = (width, height);
        if ((head & 0x80) == 0) return;
        var change = (Change)r.Var();
        if ((change & Change.PointerMoved) != 0)
            f.Position = new Vector2(position.X + TapeBytes.Unzig64(r.Var()), position.Y + TapeBytes.Unzig64(r.Var()));
        if ((change & Change.PointerRaw) != 0) f.Position = new Vector2(r.Float(), r.Float());
        if ((change & Change.DownToggled) != 0) f.Down = !down;
        position = f.Position;
        down = f.Down;
        if ((change & Change.Wheel) != 0) f.Wheel = r.Float();
        if ((change & Change.Keys) != 0) f.Keys = checked((uint)r.Var());
        if ((change & Change.Held) != 0) f.Held = held = checked((uint)r.Var());
        if ((change & Change.Modifiers) != 0)
        {
            modifiers = r.Byte();
            f.Ctrl = (modifiers & 1) != 0; f.Alt = (modifiers & 2) != 0; f.Shift = (modifiers & 4) != 0;
        }
        if ((change & Change.Back) != 0) f.Back = true;
        if ((change & Change.Pad) != 0) { f.PadConnected = padConnected = r.Byte() != 0; f.PadHeld = padHeld = checked((uint)r.Var()); }
        if ((change & Change.Size) != 0) { f.Width = width = checked((int)r.Var()); f.Height = height = checked((int)r.Var()); }
        if ((change & Change.AppEvents) != 0)
        {
            int e = r.Byte();
            if ((e & 1) != 0) f.Focus = (e & 2) != 0;
            if ((e & 4) != 0) f.Pause = (e & 8) != 0;
            f.PauseFirst = (e & 16) != 0;
        }
        if ((change & Change.ClockJump) != 0) f.ClockJump = TapeBytes.Unzig64(r.Var());
        if ((change & Change.Answers) != 0)
        {
            int n = checked((int)r.Var());
            for (int i = 0; i < n; i++) f.Answers.Add(r.NullableText());
        }
        if ((change & Change.Hash) != 0)
        {
            int n = checked((int)r.Var());
            if (n > TapeFrame.MaxHashParts) throw new TapeException("it is damaged: a state hash of too many parts");
            f.HashParts = n;
            for (int i = 0; i < n; i++) f.Hash[i] = r.U32();
        }
    }

    /// <summary>Decodes every frame of <paramref name="tape"/> (nothing runs): a malformed body or a wrong count is refused.</summary>
    public static void Check(Tape tape)
    {
        var codec = new TapeCodec(tape.Start.Width, tape.Start.Height);
        var reader = new TapeReader(tape.Body, 0, tape.Body.Length);
        var frame = new TapeFrame();
        int frames = 0;
        while (!reader.AtEnd) { codec.Decode(ref reader, frame); frames++; }
        if (frames != tape.Frames) throw new TapeException($"it is damaged: it holds {frames:N0} frames where it says {tape.Frames:N0}");
    }
}

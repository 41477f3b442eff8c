using CultureInfo = System.Globalization.CultureInfo;
using RuntimeInformation = System.Runtime.InteropServices.RuntimeInformation;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Beltworks.Engine;

/// <summary>What a recording starts from: everything a replay must set before its first frame.</summary>
public sealed class TapeStart
{
    /// <summary>The game's version that made it; a replay by another version is refused.</summary>
    public string GameVersion = "";
    /// <summary>The seed of the random source.</summary>
    public int Seed;
    /// <summary>The wall clock (local) when the recording began.</summary>
    public DateTime Clock;
    /// <summary>The machine's time zone (its id) and its offset from UTC at the start, in minutes.</summary>
    public string TimeZone = "";
    public int UtcOffsetMinutes;
    /// <summary>What the machine said of itself: the culture's name, the region, whether a network was up.</summary>
    public string Culture = "", Region = "";
    /// <summary>The culture numbers and dates were written and read with (its calendar makes the day texts).</summary>
    public string FormatCulture = "";
    public bool Network;
    /// <summary>The system and architecture (a replay elsewhere is warned that floats may differ).</summary>
    public string System = "";
    /// <summary>The launch options to replay with (the game's command line without its files and hosts).</summary>
    public string[] Args = [];
    /// <summary>The scene the run opened first, and the screen's size when it opened.</summary>
    public string Scene = "";
    public int Width = 540, Height = 960;
    /// <summary>The data folder's files the run started from (archive, preferences …), by name.</summary>
    public readonly List<(string name, byte[] bytes)> Files = new();

    /// <summary>A start as the current world and machine stand now: the clock, time zone, language, region, network, system, screen.</summary>
    public static TapeStart Here(string gameVersion, int seed)
    {
        var now = Beltworks.Engine.Clock.Now;
        return new TapeStart
        {
            GameVersion = gameVersion,
            Seed = seed,
            Clock = now,
            TimeZone = TimeZoneInfo.Local.Id,
            UtcOffsetMinutes = (int)TimeZoneInfo.Local.GetUtcOffset(now).TotalMinutes,
            Culture = Device.CultureName,
            FormatCulture = CultureInfo.CurrentCulture.Name,
            Region = Device.RegionCode,
            Network = Device.IsNetworkReachable,
            System = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})",
            Width = Screen.Width,
            Height = Screen.Height,
        };
    }
}

/// <summary>A recording or a replay could not be read: the message says why, for the player or the developer.</summary>
public sealed class TapeException(string message) : Exception(message);

/// <summary>
/// A recording as a file: a small versioned binary. Layout: the magic "BWTAPE", the format version (u16),
/// the file's whole length (u64), the game version, the flags, the first frame and the frame count, the start
/// (<see cref="TapeStart"/>), the frames (see <see cref="TapeCodec"/>), and a SHA-256 of everything before it.
/// Reading checks, in this order, the magic, the format, the length (a cut file), the checksum (a damaged
/// one), then the game version; a file that fails any of them is refused whole.
/// </summary>
public sealed class Tape
{
    public const int FormatVersion = 2;
    /// <summary>A recording's file extension.</summary>
    public const string Extension = ".bwrec";
    static readonly byte[] Magic = "BWTAPE"u8.ToArray();
    const int HashBytes = 32;
    /// <summary>Bytes before the game version: magic, format, length.</summary>
    const int Fixed = 6 + 2 + 8;

    public TapeStart Start { get; }
    /// <summary>The frames, encoded.</summary>
    public byte[] Body { get; }
    public int Frames { get; }
    /// <summary>
    /// The frame of its run the recording begins at (0: the run's start). A ring that dropped its oldest
    /// frames gives a later one, which cannot be replayed from the run's start.
    /// </summary>
    public long FirstFrame { get; }

    public Tape(TapeStart start, byte[] body, int frames, long firstFrame = 0)
    {
        Start = start;
        Body = body;
        Frames = frames;
        FirstFrame = firstFrame;
    }

    /// <summary>The file's bytes.</summary>
    public byte[] ToBytes()
    {
        var w = new TapeBytes(Body.Length + 4096);
        w.Raw(Magic);
        w.U16(FormatVersion);
        int lengthAt = w.Length;
        w.U64(0);
        w.Text(Start.GameVersion);
        w.Byte(FirstFrame > 0 ? (byte)1 : (byte)0);
        w.Var((ulong)FirstFrame);
        w.Var((ulong)Frames);
        w.Var((ulong)(uint)Start.Seed);
        w.U64((ulong)Start.Clock.Ticks);
        w.Text(Start.TimeZone);
        w.Var(TapeBytes.Zig(Start.UtcOffsetMinutes));
        w.Text(Start.Culture);
        w.Text(Start.FormatCulture);
        w.Text(Start.Region);
        w.Byte(Start.Network ? (byte)1 : (byte)0);
        w.Text(Start.System);
        w.Var((ulong)Start.Args.Length);
        foreach (var a in Start.Args) w.Text(a);
        w.Text(Start.Scene);
        w.Var((ulong)Start.Width);
        w.Var((ulong)Start.Height);
        w.Var((ulong)Start.Files.Count);
        foreach (var (name, bytes) in Start.Files) { w.Text(name); w.Var((ulong)bytes.Length); w.Raw(bytes); }
        w.Var((ulong)Body.Length);
        w.Raw(Body);
        var bytesOut = w.ToArray(extra: HashBytes);
        BinaryPrimitives.WriteUInt64LittleEndian(bytesOut.AsSpan(lengthAt), (ulong)bytesOut.Length);
        SHA256.HashData(bytesOut.AsSpan(0, bytesOut.Length - HashBytes), bytesOut.AsSpan(bytesOut.Length - HashBytes));
        return bytesOut;
    }

    /// <summary>
    /// Reads a file's bytes; throws <see cref="TapeException"/> with the reason when it is not a recording, of
    /// another format or game version (<paramref name="gameVersion"/>: the version that reads; null takes any),
    /// cut short or damaged. Nothing of a refused file is used.
    /// </summary>
    public static Tape Read(byte[] file, string? gameVersion)
    {
        if (file.Length < Fixed || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new TapeException("it is not a Beltworks recording");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(6));
        if (format != FormatVersion)
            throw new TapeException($"it is a recording of format {format}; this build reads format {FormatVersion}");
        ulong length = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(8));
        if ((ulong)file.Length < length)
            throw new TapeException($"it is cut short: {file.Length:N0} of its {length:N0} bytes");
        if ((ulong)file.Length != length || length < Fixed + HashBytes)
            throw new TapeException($"it is damaged: {file.Length:N0} bytes where it says {length:N0}");
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(file.AsSpan(0, file.Length - HashBytes), hash);
        if (!hash.SequenceEqual(file.AsSpan(file.Length - HashBytes)))
            throw new TapeException("it is damaged: its checksum does not match its contents");
        var r = new TapeReader(file, Fixed, file.Length - HashBytes);
        try
        {
            var start = new TapeStart { GameVersion = r.Text() };
            if (gameVersion != null && start.GameVersion != gameVersion)
                throw new TapeException($"it was made by Beltworks {start.GameVersion}; this is Beltworks {gameVersion}, which cannot replay it (use {start.GameVersion})");
            r.Byte();
            long first = (long)r.Var();
            int frames = checked((int)r.Var());
            start.Seed = (int)(uint)r.Var();
            start.Clock = new DateTime((long)r.U64(), DateTimeKind.Local);
            start.TimeZone = r.Text();
            start.UtcOffsetMinutes = TapeBytes.Unzig(r.Var());
            start.Culture = r.Text();
            start.FormatCulture = r.Text();
            start.Region = r.Text();
            start.Network = r.Byte() != 0;
            start.System = r.Text();
            var args = new string[checked((int)r.Var())];
            for (int i = 0; i < args.Length; i++) args[i] = r.Text();
            start.Args = args;
            start.Scene = r.Text();
            start.Width = checked((int)r.Var());
            start.Height = checked((int)r.Var());
            int files = checked((int)r.Var());
            for (int i = 0; i < files; i++)
            {
                var name = r.Text();
                start.Files.Add((name, r.Bytes(checked((int)r.Var())).ToArray()));
            }
            var body = r.Bytes(checked((int)r.Var())).ToArray();
            if (!r.AtEnd) throw new TapeException("it is damaged: bytes after its frames");
            var tape = new Tape(start, body, frames, first);
            TapeCodec.Check(tape);
            return tape;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or DecoderFallbackException)
        {
            throw new TapeException($"it is damaged: {e.Message}");
        }
    }

    /// <summary>Reads a file; the same refusals as <see cref="Read(byte[], string?)"/>, and one for a file that cannot be opened.</summary>
    public static Tape Load(string path, string? gameVersion)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new TapeException($"it cannot be read: {e.Message}");
        }
        return Read(bytes, gameVersion);
    }
}

/// <summary>A growing byte buffer with the tape's little encodings (varints, zigzag, texts).</summary>
internal sealed class TapeBytes
{
    byte[] buffer;
    int length;

    public TapeBytes(int capacity) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);
    public void Clear() => length = 0;

    void Room(int n)
    {
        if (length + n <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
    }

    public void Byte(byte b) { Room(1); buffer[length++] = b; }

    public void Var(ulong v)
    {
        Room(10);
        while (v >= 0x80) { buffer[length++] = (byte)(v | 0x80); v >>= 7; }
        buffer[length++] = (byte)v;
    }

    public void U16(int v) { Room(2); BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)v); length += 2; }
    public void U32(uint v) { Room(4); BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), v); length += 4; }
    public void U64(ulong v) { Room(8); BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(length), v); length += 8; }
    public void Float(float v) => U32(BitConverter.SingleToUInt32Bits(v));

    public void Raw(ReadOnlySpan<byte> bytes) { Room(bytes.Length); bytes.CopyTo(buffer.AsSpan(length)); length += bytes.Length; }

    /// <summary>A text as its UTF-8 length and bytes; null as a length of zero with a marker byte before it.</summary>
    public void Text(string? s)
    {
        if (s == null) { Byte(0); return; }
        int n = Encoding.UTF8.GetByteCount(s);
        Byte(1);
        Var((ulong)n);
        Room(n);
        length += Encoding.UTF8.GetBytes(s, buffer.AsSpan(length));
    }

    public byte[] ToArray(int extra = 0)
    {
        var copy = new byte[length + extra];
        buffer.AsSpan(0, length).CopyTo(copy);
        return copy;
    }

    public static ulong Zig(long v) => (ulong)((v << 1) ^ (v >> 63));
    public static int Unzig(ulong v) => checked((int)Unzig64(v));
    public static long Unzig64(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);
}

/// <summary>Reads what <see cref="TapeBytes"/> wrote; a read past the end throws <see cref="TapeException"/>.</summary>
internal struct TapeReader
{
    readonly byte[] data;
    readonly int end;
    int at;

    public TapeReader(byte[] data, int from, int end) { this.data = data; at = from; this.end = end; }

    public readonly bool AtEnd => at >= end;
    public readonly int Position => at;

    void Need(int n)
    {
        if (n < 0 || at + n > end) throw new TapeException("it is damaged: it ends in the middle of a frame");
    }

    public byte Byte() { Need(1); return data[at++]; }

    public ulong Var()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new TapeException("it is damaged: a number runs on");
    }

    public uint U32() { Need(4); var v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)); at += 4; return v; }
    public ulong U64() { Need(8); var v = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(at)); at += 8; return v; }
    public float Float() => BitConverter.UInt32BitsToSingle(U32());

    public ReadOnlySpan<byte> Bytes(int n) { Need(n); var s = data.AsSpan(at, n); at += n; return s; }

    public string? NullableText()
    {
        if (Byte() == 0) return null;
        int n = checked((int)Var());
        return Encoding.UTF8.GetString(Bytes(n));
    }

    public string Text() => NullableText() ?? "";
}

using System.Buffers.Binary;

namespace Beltworks.Engine;

/// <summary>Reads the length of a WAV or Ogg Vorbis file from its headers, without decoding it.</summary>
public static class AudioFileInfo
{
    /// <summary>Seconds of sound in the file; 0 when it cannot be told.</summary>
    public static float ReadLength(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (f.Read(head) < 4) return 0;
            f.Position = 0;
            if (head.SequenceEqual("RIFF"u8)) return WavLength(f);
            if (head.SequenceEqual("OggS"u8)) return OggLength(f);
            return 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    static float WavLength(Stream f)
    {
        var r = new BinaryReader(f);
        if (f.Length < 12) return 0;
        f.Position = 12;
        int byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            var id = r.ReadBytes(4);
            uint size = r.ReadUInt32();
            long next = f.Position + size + (size & 1);
            if (id.AsSpan().SequenceEqual("fmt "u8) && size >= 16)
            {
                r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                byteRate = r.ReadInt32();
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                long bytes = Math.Min(size, f.Length - f.Position);
                return byteRate > 0 ? (float)(bytes / (double)byteRate) : 0;
            }
            f.Position = next;
        }
        return 0;
    }

    static float OggLength(Stream f)
    {
        // the identification header sits in the first page: "\x01vorbis", version, channels, sample rate
        var first = new byte[Math.Min(f.Length, 4096)];
        f.ReadExactly(first);
        int at = first.AsSpan().IndexOf("\u0001vorbis"u8);
        if (at < 0 || at + 16 > first.Length) return 0;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(at + 12));
        if (rate == 0) return 0;

        // the granule position of the last page is the number of samples
        int tailLen = (int)Math.Min(f.Length, 65536);
        var tail = new byte[tailLen];
        f.Position = f.Length - tailLen;
        f.ReadExactly(tail);
        int last = tail.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > tail.Length) return 0;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
        return granule <= 0 ? 0 : (float)(granule / (double)rate);
    }
}

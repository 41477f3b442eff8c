/*
 * One Random built from the seed feeds every choice, so the order of draws decides all later
 * inputs, and adding or moving a draw changes what a given seed produces. Run makes four inputs
 * per round, hands each to a FuzzChecks property that answers null or a problem text, and lets
 * Tally sort that text into the counts. Mutated archives that still read as Ok are collected on
 * the way and used after the loop for whole starts.
 */
using System.Text;
using Game.Core.Save;

namespace Reliability;

/// <summary>
/// The long fuzz run: seeded random mutations of a real archive, message runs, table texts and
/// preference files through <see cref="FuzzChecks"/>, counted as files fuzzed, crashes and broken
/// properties (a damaged archive or prefs file not kept is a loss); then archives the reader accepts
/// and archives of edge values through the whole start and the paste (<see cref="FuzzStart"/>).
/// </summary>
public static class FuzzRun
{
    /// <summary>
    /// Whole, odd and broken messages: 1e999 is beyond a double's range, and the last entry is a
    /// JSON escape for half a surrogate pair.
    /// </summary>
    static readonly string[] MessageParts =
    [
        "{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":1}",
        "{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":2,\"adPlayStatus\":0}",
        "{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":1,\"adPlayStatus\":1}",
        "{\"function\":\"receivedAdMsg\",\"msgType\":0,\"adType\":2,\"adPlace\":1000,\"hasAd\":1}",
        "{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":1e999}",
        "{\"function\":\"other\"}", "[]", "null", "{", "", "\"\\ud800\"",
    ];

    public static SoakCounts Run(int iterations, int seed, Action<string>? progress = null)
    {
        var counts = new SoakCounts();
        var rng = new Random(seed);
        var accepted = new List<byte[]>();
        var fx = new FuzzChecks();
        for (int i = 0; i < iterations; i++)
        {
            var archive = Mutate(rng, fx.ValidArchive);
            Tally(counts, "archive", fx.Archive(archive));
            // The count is tested first, so once the list is full the archive is not read a second
            // time. 1000 iterations keep at most 51.
            if (accepted.Count < iterations / 20 + 1 && NrbfArchiveReader.Read(archive, out _, out _) == ArchiveReadStatus.Ok) accepted.Add(archive);
            Tally(counts, "messages", fx.Messages(Messages(rng)));
            // The bound 3 matches the three values of Table; a fourth would not be drawn until it
            // is raised.
            var kind = (FuzzChecks.Table)rng.Next(3);
            string table = kind switch { FuzzChecks.Table.Level => fx.LevelTableText, FuzzChecks.Table.Unit => fx.UnitTableText, _ => fx.LanguageTableText };
            Tally(counts, "table " + kind, fx.TableText(kind, MutateText(rng, table)));
            Tally(counts, "prefs", fx.PrefsBytes(rng.Next(4) == 0 ? RandomBytes(rng) : Mutate(rng, fx.ValidPrefs)));
            if (progress != null && (i + 1) % 1000 == 0) progress($"{i + 1} rounds, {counts.FilesFuzzed} inputs");
        }
        fx.Dispose();
        // the archives the reader accepts, and archives of edge values, through the whole start and the paste
        int starts = iterations / 20 + 1;
        // Even turns use edge values and odd ones a random accepted archive, or edge values again
        // when none was accepted: 51 starts give at least 26 of edge values.
        for (int i = 0; i < starts; i++)
            Tally(counts, "whole start", FuzzStart.Check(i % 2 == 0 || accepted.Count == 0 ? FuzzStart.Structured(rng) : accepted[rng.Next(accepted.Count)]));
        progress?.Invoke($"{starts} whole starts");
        return counts;
    }

    static void Tally(SoakCounts counts, string what, string? problem)
    {
        counts.FilesFuzzed++;
        counts.InvariantsChecked++;
        if (problem == null) return;
        // The crash prefix is tested first because an exception's text may also hold "kept" or
        // "backup". Those two words mark a loss, so rewording a FuzzChecks result can move it to
        // another count.
        if (problem.StartsWith("crash:", StringComparison.Ordinal)) counts.Crashes++;
        else if (problem.Contains("kept") || problem.Contains("backup")) counts.Losses++;
        else counts.BrokenInvariants++;
        counts.Problem(what + ": " + problem);
    }

    /// <summary>
    /// Applies one to five edits to a copy, stopping early if nothing is left.
    /// </summary>
    public static byte[] Mutate(Random rng, byte[] valid)
    {
        var b = new List<byte>(valid);
        int edits = rng.Next(1, 6);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b.RemoveRange(at, Math.Min(rng.Next(1, 16), b.Count - at)); break;
                case 3: b.InsertRange(at, RandomBytes(rng, 8)); break;
                default: // a 32-bit number of the stream made extreme
                    var v = BitConverter.GetBytes(rng.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => rng.Next() });
                    // Stops at the end of the data: at index 8 of 10 bytes only two of the four
                    // are written.
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = v[k];
                    break;
            }
        }
        return b.ToArray();
    }

    static byte[] RandomBytes(Random rng, int max = 300)
    {
        var b = new byte[rng.Next(0, max)];
        rng.NextBytes(b);
        return b;
    }

    public static string MutateText(Random rng, string text)
    {
        var s = new StringBuilder(text);
        int edits = rng.Next(1, 4);
        // The long number overflows 64 bits, and "\\n" is a backslash and a letter, not a line
        // break.
        string[] pieces = ["\t", "\n", "\r\n", "-1", "99999999999999999999", "\\n", "", "x", "\u0000", "\ud800", "1e5", " "];
        for (int e = 0; e < edits && s.Length > 0; e++)
        {
            int at = rng.Next(s.Length);
            switch (rng.Next(3))
            {
                case 0: s.Remove(at, Math.Min(rng.Next(1, 20), s.Length - at)); break;
                case 1: s.Insert(at, pieces[rng.Next(pieces.Length)]); break;
                default: s[at] = (char)rng.Next(0, 0x3000); break;
            }
        }
        return s.ToString();
    }

    static string[] Messages(Random rng)
    {
        var m = new string[rng.Next(1, 8)];
        for (int i = 0; i < m.Length; i++)
        {
            var part = MessageParts[rng.Next(MessageParts.Length)];
            // The cut is strictly shorter than the part and may be empty.
            if (rng.Next(4) == 0 && part.Length > 0) part = part[..rng.Next(part.Length)];
            m[i] = part;
        }
        return m;
    }
}

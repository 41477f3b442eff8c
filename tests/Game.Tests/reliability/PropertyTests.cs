/*
 * Feeds generated input to the readers through FuzzChecks, whose methods return null when a
 * property holds and a description of the failure otherwise. Each lambda turns such a description
 * into an exception, so CsCheck reports the input and shrinks it. Inputs are mostly small edits of
 * valid data, which get deeper into a reader than pure noise would.
 */
using CsCheck;
using Reliability;

namespace GameTests;

/// <summary>
/// Property-based runs over the game's four readers of outside input: the archive reader (through the
/// game state and the archive manager), the message bridge, the table reader and the preferences. The
/// suite runs a few hundred cases each; BELTWORKS_FUZZ_ITER=N (or the bench's "fuzz N") runs longer.
/// </summary>
[Collection("Clock")]
public sealed class PropertyTests : IDisposable
{
    /// <summary>
    /// One host, supervisor and data folder serve all samples of a test, which is why Sample runs
    /// with threads: 1.
    /// </summary>
    readonly FuzzChecks fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A missing, unparsable, zero or negative setting falls back to the quick count.
    /// </summary>
    static long Iter(long quick) =>
        long.TryParse(Environment.GetEnvironmentVariable("BELTWORKS_FUZZ_ITER"), out var n) && n > 0 ? n : quick;

    /// <summary>Edits of a byte string: flips, overwrites, cuts and insertions at generated places.</summary>
    static Gen<byte[]> Edited(byte[] valid) =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, Math.Max(0, valid.Length - 1)], Gen.Byte, Gen.Int[1, 16])
            .Array[1, 5]
            .Select(edits =>
            {
                var b = new List<byte>(valid);
                foreach (var (kind, pos, value, len) in edits)
                {
                    // A cut can empty the list, and the modulo below would then divide by zero.
                    if (b.Count == 0) break;
                    // Positions were drawn for the original length: 90 on a list cut to 40 bytes
                    // lands at 10.
                    int at = pos % b.Count;
                    switch (kind)
                    {
                        // The low three bits of value choose the bit to flip: 10 & 7 is 2, so the
                        // mask is 4.
                        case 0: b[at] ^= (byte)(1 << (value & 7)); break;
                        case 1: b[at] = value; break;
                        case 2: b.RemoveRange(at, Math.Min(len, b.Count - at)); break;
                        case 3: b.InsertRange(at, Enumerable.Repeat(value, len)); break;
                        default: // an extreme 32-bit number
                            // Even values give 2147483647, odd ones a small negative such as -16.
                            // The bytes overwrite in place and stop at the end of the list, so the
                            // length stays the same.
                            var v = BitConverter.GetBytes(value % 2 == 0 ? int.MaxValue : -len);
                            for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = v[k];
                            break;
                    }
                }
                return b.ToArray();
            });

    [Fact]
    public void Edited_archives_never_throw_and_either_play_sane_values_or_are_moved_aside_for_the_backup() =>
        Edited(fx.ValidArchive).Sample(bytes => fx.Archive(bytes) is not { } p ? true : throw new Exception(p), iter: Iter(300), threads: 1);

    /// <summary>
    /// Mixes messages that may pay with ones that must not, including a reward sent as a string,
    /// cut-off JSON and an array.
    /// </summary>
    static readonly string[] Parts =
    [
        PlatformRig.Reward(), PlatformRig.Reward(7), PlatformRig.Closed(), PlatformRig.Closed(1), PlatformRig.Availability(1000, 1),
        PlatformRig.Reward(adType: 1), "{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":\"1\"}", "{", "[]",
    ];

    [Fact]
    public void A_video_request_is_paid_at_most_once_whatever_messages_follow() =>
        Gen.OneOf(Gen.Int[0, Parts.Length - 1].Select(i => Parts[i]), Gen.String)
            .Array[1, 10]
            .Sample(msgs => fx.Messages(msgs) is not { } p ? true : throw new Exception(p), iter: Iter(300), threads: 1);

    [Theory]
    [InlineData(FuzzChecks.Table.Level)]
    [InlineData(FuzzChecks.Table.Unit)]
    [InlineData(FuzzChecks.Table.Language)]
    public void Edited_table_text_parses_or_names_the_file_and_line(FuzzChecks.Table kind)
    {
        string valid = kind switch { FuzzChecks.Table.Level => fx.LevelTableText, FuzzChecks.Table.Unit => fx.UnitTableText, _ => fx.LanguageTableText };
        var edit = Gen.Select(Gen.Int[0, 2], Gen.Int[0, valid.Length - 1], Gen.OneOf(Gen.Const("\t"), Gen.Const("\n"), Gen.Const("-1"),
            Gen.Const("99999999999999999999"), Gen.Const("\\n"), Gen.Const("\r"), Gen.String), Gen.Int[1, 30]).Array[1, 4];
        Gen.OneOf(
                edit.Select(es =>
                {
                    var s = new System.Text.StringBuilder(valid);
                    foreach (var (k, pos, piece, len) in es)
                    {
                        // The text may have been emptied by an earlier edit; Max keeps the modulo
                        // valid, and then only an insertion has any effect.
                        int at = pos % Math.Max(1, s.Length);
                        if (k == 0 && s.Length > 0) s.Remove(at, Math.Min(len, s.Length - at));
                        else if (k == 1) s.Insert(at, piece);
                        else if (s.Length > 0) s[at] = piece.Length > 0 ? piece[0] : 'x';
                    }
                    return s.ToString();
                }),
                Gen.String)
            .Sample(text => fx.TableText(kind, text) is not { } p ? true : throw new Exception(p), iter: Iter(kind == FuzzChecks.Table.Language ? 60 : 300), threads: 1);
    }

    /// <summary>
    /// The third source puts the string into the JSON unescaped, so a quote or backslash in it can
    /// break the syntax.
    /// </summary>
    [Fact]
    public void Any_prefs_bytes_never_throw_and_are_kept_as_the_file_or_moved_aside() =>
        Gen.OneOf(Edited(fx.ValidPrefs), Gen.Byte.Array[0, 200],
                  Gen.String.Select(s => System.Text.Encoding.UTF8.GetBytes("{\"" + s + "\":1}")))
            .Sample(bytes => fx.PrefsBytes(bytes) is not { } p ? true : throw new Exception(p), iter: Iter(300), threads: 1);
}

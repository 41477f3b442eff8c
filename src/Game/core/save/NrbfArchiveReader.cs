/*
 * Turns the bytes of a save into an Archive, for files and pasted texts alike. Read checks the
 * size and header, decodes the whole stream into records without creating any of the types it
 * names, and then has ToArchive copy the values out by member name. Map, Line, Buffs and Buff
 * handle the nested objects, and all of them fetch members through the small typed getters built
 * on Raw. Any mismatch on the way throws, and Read turns the exception into a status and a reason,
 * so a half-filled archive is not handed out. No state is kept between calls.
 */
using System.Collections.Generic;
using System.Formats.Nrbf;
using System.IO;
using Game.Core;

namespace Game.Core.Save;

/// <summary>What reading a save file came to.</summary>
internal enum ArchiveReadStatus
{
    /// <summary>An archive was read.</summary>
    Ok,
    /// <summary>A well-formed stream whose root object is not an archive.</summary>
    NotArchive,
    /// <summary>Not a readable stream, or one whose records do not make an archive.</summary>
    Damaged,
}

/// <summary>
/// Reads an <see cref="Archive"/> from MS-NRBF bytes with the safe record decoder. Records are matched to
/// the game's types by class and member names only, so a file written under any library name reads.
/// Nothing here throws: every oddity comes back as <see cref="ArchiveReadStatus.Damaged"/> with a reason.
/// </summary>
internal static class NrbfArchiveReader
{
    /// <summary>Larger than any archive the game can make by orders of magnitude.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Longest decimal text accepted for a gold amount (70 words of 32 bits is under 680 digits).</summary>
    const int MaxDigits = 700;

    /// <summary>
    /// Carries a reason from any depth of the member readers up to Read, which passes its message
    /// on unchanged. This lets the helpers return plain values instead of a status each.
    /// </summary>
    sealed class DamagedException(string message) : Exception(message);

    public static ArchiveReadStatus Read(byte[] data, out Archive? archive, out string problem)
    {
        archive = null;
        problem = "";
        // BinarySaver tests the length before it loads a file, but bytes from a pasted text arrive
        // without that test. Exactly 4,194,304 bytes still pass.
        if (data.Length > MaxFileBytes) { problem = $"file of {data.Length} bytes is too large"; return ArchiveReadStatus.Damaged; }
        // SaveTransfer.check compares this reason word for word to tell text that is no save from
        // a damaged one, so rewording it here changes which problem an import reports.
        if (!NrbfDecoder.StartsWithPayloadHeader(data)) { problem = "no stream header"; return ArchiveReadStatus.Damaged; }

        SerializationRecord root;
        using (var stream = new MemoryStream(data, writable: false))
        {
            try
            {
                // The decoder throws on malformed input, which the catch below reports as damage.
                // The stream is left open because its position is needed afterwards.
                root = NrbfDecoder.Decode(stream, out _, Options, leaveOpen: true);
            }
            catch (Exception e)
            {
                problem = "undecodable stream: " + e.Message;
                return ArchiveReadStatus.Damaged;
            }
            // Decoding ends at the stream's own end marker, so bytes after it would otherwise go
            // unnoticed: 1000 bytes with the end at 990 are refused with "10 bytes after the end
            // of the stream".
            if (stream.Position != stream.Length)
            {
                problem = $"{stream.Length - stream.Position} bytes after the end of the stream";
                return ArchiveReadStatus.Damaged;
            }
        }

        // Decoding has succeeded by now, so a different root means another program's data rather
        // than damage. SaveTransfer reports the two differently.
        if (root is not ClassRecord rootClass || !Named(rootClass, "Archive"))
        {
            problem = "root object is not an archive";
            return ArchiveReadStatus.NotArchive;
        }

        try
        {
            archive = ToArchive(rootClass);
            return ArchiveReadStatus.Ok;
        }
        catch (Exception e)
        {
            archive = null;
            // Our own messages already say what is wrong; those thrown by the record library get a
            // prefix for context.
            problem = e is DamagedException ? e.Message : "unreadable member: " + e.Message;
            return ArchiveReadStatus.Damaged;
        }
    }

    static readonly PayloadOptions Options = new();

    /// <summary>
    /// Compares the simple name, without namespace or library. Arrays and generic types are ruled
    /// out first.
    /// </summary>
    static bool Named(SerializationRecord record, string name)
    {
        var typeName = record.TypeName;
        return !typeName.IsArray && !typeName.IsConstructedGenericType && typeName.Name == name;
    }

    /// <summary>
    /// The definition is compared with its namespace and arity mark, but the type arguments are
    /// only counted. The elements are checked one by one as they are read.
    /// </summary>
    static bool IsGeneric(SerializationRecord record, string definition, int arity)
    {
        var typeName = record.TypeName;
        return typeName.IsConstructedGenericType
            && typeName.GetGenericTypeDefinition().FullName == definition
            && typeName.GetGenericArguments().Length == arity;
    }

    /// <summary>
    /// Each member named here must exist in the stream, so adding one makes saves written without
    /// it read as damaged. Null is accepted for the map, the list and the date texts; a null
    /// dailyBoostDay becomes "".
    /// </summary>
    static Archive ToArchive(ClassRecord r)
    {
        var a = new Archive
        {
            level = Int(r, "level"),
            gold = Amount(r, "gold"),
            needExp = Amount(r, "needExp"),
            loginNum = Int(r, "loginNum"),
            lastOffLineTime = Long(r, "lastOffLineTime"),
            lvOnlineTime = Float(r, "lvOnlineTime"),
            useBuffNum = Int(r, "useBuffNum"),
            engineDic = Map(Class(r, "engineDic")),
            buffLst = Buffs(Class(r, "buffLst")),
            guideIndex = Int(r, "guideIndex"),
            dailyBoostDay = Text(r, "dailyBoostDay") ?? "",
            secretAgree = Bool(r, "secretAgree"),
            virusAccelerateNum = Int(r, "virusAccelerateNum"),
            productivityAccelerateNum = Int(r, "productivityAccelerateNum"),
            mysteriousGiftNum = Int(r, "mysteriousGiftNum"),
            superAccelerateNum = Int(r, "superAccelerateNum"),
            mysteriousStatueNum = Int(r, "mysteriousStatueNum"),
            isEvaluate = Bool(r, "isEvaluate"),
            rejectEvaluateNum = Int(r, "rejectEvaluateNum"),
            birthDay = Text(r, "birthDay"),
            preLoginDay = Text(r, "preLoginDay"),
            loginDay = Int(r, "loginDay"),
            preAutoOpenEvaluateTime = Text(r, "preAutoOpenEvaluateTime"),
        };
        if (a.level < 1) throw new DamagedException($"level {a.level} is below 1");
        // Float accepts any single-precision value, including NaN and the infinities, so they have
        // to be refused here.
        if (float.IsNaN(a.lvOnlineTime) || float.IsInfinity(a.lvOnlineTime))
            throw new DamagedException("lvOnlineTime is not a finite number");
        return a;
    }

    /// <summary>
    /// Tells an absent member, which is damage, from one stored as null, which the caller judges.
    /// </summary>
    static object? Raw(ClassRecord r, string member)
    {
        if (!r.HasMember(member)) throw new DamagedException($"{r.TypeName.Name} has no member {member}");
        return r.GetRawValue(member);
    }

    static DamagedException WrongType(ClassRecord r, string member, string expected) =>
        new($"{r.TypeName.Name}.{member} is not {expected}");

    /// <summary>
    /// These four match the stored type exactly and convert nothing: a 32-bit 5 in lastOffLineTime
    /// is refused although it would fit a long. Null matches none of them and is refused too.
    /// </summary>
    static int Int(ClassRecord r, string member) => Raw(r, member) is int v ? v : throw WrongType(r, member, "a 32-bit integer");
    static long Long(ClassRecord r, string member) => Raw(r, member) is long v ? v : throw WrongType(r, member, "a 64-bit integer");
    static float Float(ClassRecord r, string member) => Raw(r, member) is float v ? v : throw WrongType(r, member, "a single-precision number");
    static bool Bool(ClassRecord r, string member) => Raw(r, member) is bool v ? v : throw WrongType(r, member, "a boolean");

    static string? Text(ClassRecord r, string member) => Raw(r, member) switch
    {
        null => null,
        string s => s,
        _ => throw WrongType(r, member, "a string"),
    };

    static ClassRecord? Class(ClassRecord r, string member) => Raw(r, member) switch
    {
        null => null,
        ClassRecord c => c,
        _ => throw WrongType(r, member, "an object"),
    };

    /// <summary>A gold amount: decimal digits with an optional minus sign.</summary>
    static string Amount(ClassRecord r, string member)
    {
        var s = Text(r, member) ?? throw new DamagedException($"{member} is missing");
        int start = s.StartsWith('-') ? 1 : 0;
        // Refuses "" (length 0, start 0) and a lone "-" (length 1, start 1). The sign counts
        // towards the 700 characters.
        if (s.Length == start || s.Length > MaxDigits) throw new DamagedException($"{member} is not a decimal amount");
        for (int i = start; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') throw new DamagedException($"{member} is not a decimal amount");
        return s;
    }

    /// <summary>
    /// Null slots are kept, since a list's backing array may have unused ones; the callers decide
    /// whether a null is acceptable.
    /// </summary>
    static SerializationRecord?[] Records(ClassRecord r, string member)
    {
        var raw = Raw(r, member);
        if (raw is SZArrayRecord<SerializationRecord> array) return array.GetArray(allowNulls: true);
        throw WrongType(r, member, "an array of objects");
    }

    static Dictionary<int, EngineInfo>? Map(ClassRecord? r)
    {
        if (r == null) return null;
        if (!IsGeneric(r, "System.Collections.Generic.Dictionary`2", 2))
            throw new DamagedException($"engineDic is a {r.TypeName.FullName}, not a map");
        var map = new Dictionary<int, EngineInfo>();
        // A map that never held an entry is stored without its pairs.
        if (!r.HasMember("KeyValuePairs")) return map;
        foreach (var item in Records(r, "KeyValuePairs"))
        {
            if (item is not ClassRecord pair || !IsGeneric(pair, "System.Collections.Generic.KeyValuePair`2", 2))
                throw new DamagedException("engineDic holds something other than key/value pairs");
            int key = Int(pair, "key");
            var value = Class(pair, "value") ?? throw new DamagedException($"line {key} has no record");
            var info = Line(value);
            // a record under another key is a value the game cannot play, not a damaged file: the
            // archive checks drop it and keep the other lines (ArchiveCheck)
            if (!map.TryAdd(key, info)) throw new DamagedException($"line {key} is stored twice");
        }
        return map;
    }

    static EngineInfo Line(ClassRecord r)
    {
        if (!Named(r, "EngineInfo")) throw new DamagedException($"a line record is a {r.TypeName.FullName}");
        return new EngineInfo
        {
            id = Int(r, "id"),
            earnLv = Int(r, "earnLv"),
            productivityLv = Int(r, "productivityLv"),
            beltLv = Int(r, "beltLv"),
            state = Int(r, "state"),
            unlockAdsNum = Int(r, "unlockAdsNum"),
        };
    }

    static List<EventBuffInfo>? Buffs(ClassRecord? r)
    {
        if (r == null) return null;
        if (!IsGeneric(r, "System.Collections.Generic.List`1", 1))
            throw new DamagedException($"buffLst is a {r.TypeName.FullName}, not a list");
        // The backing array can be longer than the list: three bonuses may sit in four slots with
        // _size 3. Only the first _size slots are read, and a _size of 5 over four slots is
        // damage.
        var items = Records(r, "_items");
        int size = Int(r, "_size");
        if (size < 0 || size > items.Length) throw new DamagedException($"buffLst size {size} does not fit its {items.Length} slots");
        var list = new List<EventBuffInfo>(size);
        for (int i = 0; i < size; i++)
        {
            if (items[i] is not ClassRecord item) throw new DamagedException($"bonus {i} is missing");
            list.Add(Buff(item));
        }
        return list;
    }

    static EventBuffInfo Buff(ClassRecord r)
    {
        if (!Named(r, "EventBuffInfo")) throw new DamagedException($"a bonus record is a {r.TypeName.FullName}");
        // A record of any other class fails the guard and falls through to the throw. The number
        // itself is not compared with the enum's defined values, so the cast below accepts any of
        // them.
        int type = Raw(r, "type") switch
        {
            // The enum as a value record with its single member, or as a plain 32-bit value.
            ClassRecord e when Named(e, "gameEventType") => Int(e, "value__"),
            int v => v,
            _ => throw WrongType(r, "type", "a gameEventType"),
        };
        return new EventBuffInfo
        {
            type = (gameEventType)type,
            times = Int(r, "times"),
            totalTime = Int(r, "totalTime"),
            isPermanent = Bool(r, "isPermanent"),
        };
    }
}

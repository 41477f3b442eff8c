/*
 * Encodes an Archive into the bytes of a save file. ToBytes calls Write, which makes a fresh
 * writer for the one stream and runs WriteGraph. That writes the header, the library and the
 * archive record, then empties the pending queue; each record written from it may queue further
 * objects through WriteReference. IdOf and ValueTypeId share one counter, so the order of the
 * calls fixes the numbers in the file, and moving a call changes them. The layout fields remember
 * which record first described a type, so later records of that type can point back to it.
 */
using System.Collections.Generic;
using System.IO;
using System.Text;
using Game.Core;

namespace Game.Core.Save;

/// <summary>
/// Writes an <see cref="Archive"/> as one MS-NRBF stream with the record layout of the runtime's own
/// binary formatter: the archive class record first, strings inline on first use and referenced after,
/// reference-type members as member references whose records follow in breadth-first order, value types
/// (the enum inside a bonus record, the key/value pairs of the map) nested where they occur, and a record's
/// member layout written once and reused through ClassWithId records.
/// </summary>
/// <remarks>
/// The object ids follow the formatter's counter as well: every id request that is not a repeat of the
/// immediately previous object advances the counter, so the numbering matches a file that formatter wrote.
/// </remarks>
internal sealed class NrbfArchiveWriter
{
    /// <summary>The library name our records carry when the caller names none.</summary>
    public const string DefaultLibrary = "Beltworks.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Goes into the type names of the map, its pairs and its comparer, as the library of
    /// System.Int32.
    /// </summary>
    const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// Must equal the id WriteGraph gives the library record. It does because the archive asks for
    /// an id first and gets 1, and the library comes second and gets 2; an id request before these
    /// would break each class record that names its library.
    /// </summary>
    const int LibraryId = 2;

    // Record types.
    const byte RtClassWithId = 1, RtSystemClassWithMembersAndTypes = 4, RtClassWithMembersAndTypes = 5,
        RtBinaryObjectString = 6, RtBinaryArray = 7, RtMemberReference = 9, RtObjectNull = 10, RtMessageEnd = 11,
        RtBinaryLibrary = 12, RtObjectNullMultiple256 = 13, RtObjectNullMultiple = 14;

    // Member binary types and primitive types.
    const byte BtPrimitive = 0, BtString = 1, BtSystemClass = 3, BtClass = 4;
    const byte PtBoolean = 1, PtInt32 = 8, PtInt64 = 9, PtSingle = 11;

    /// <summary>Placeholders for the objects the formatter meets inside a map and a list.</summary>
    sealed class ComparerObject { }
    /// <summary>
    /// Wraps the map because its pair array needs an id of its own. The map is already known to
    /// objectIds, so queueing it again would only give back the map's id; a new wrapper is a new
    /// object, and its type selects WritePairs. ItemArray does the same for the list.
    /// </summary>
    sealed class PairArray { public required Dictionary<int, EngineInfo> Map; }
    sealed class ItemArray { public required List<EventBuffInfo> List; }

    readonly BinaryWriter w;
    readonly string lib;
    readonly string engineInfoType, eventBuffInfoType;

    /// <summary>
    /// Next free object number. Value types and lookups of known objects use numbers up too, so the
    /// ids in a file can have gaps.
    /// </summary>
    int nextId = 1;
    /// <summary>
    /// The key of the latest IdOf call and the id it got; a request for the same key right after it
    /// must leave nextId alone.
    /// </summary>
    object? previous;
    int previousId;
    /// <summary>
    /// Strings are matched by their text and other objects by reference. Two equal texts share one
    /// record, while two line records with equal values stay separate.
    /// </summary>
    readonly Dictionary<string, int> stringIds = new(StringComparer.Ordinal);
    readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object obj, int id)> pending = new();

    /// <summary>
    /// Id of the record that first spelled out each type's members, or 0 while none has. Ids start
    /// at 1 and value types get negative ones, so 0 is never a real id.
    /// </summary>
    int engineInfoLayout, eventBuffInfoLayout, enumLayout, pairLayout;

    NrbfArchiveWriter(Stream output, string library)
    {
        // The caller keeps its stream: the writer is not disposed, and Write flushes it at the end
        // instead.
        w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        lib = library;
        // Library-qualified name in brackets, as a type argument is written inside a generic
        // type's name.
        engineInfoType = $"[EngineInfo, {lib}]";
        eventBuffInfoType = $"[EventBuffInfo, {lib}]";
    }

    /// <summary>Writes <paramref name="archive"/> to <paramref name="output"/> (left open).</summary>
    public static void Write(Stream output, Archive archive, string library = DefaultLibrary)
    {
        // Ids, layouts and the queue belong to a single stream, so a writer is used for one
        // archive only.
        var writer = new NrbfArchiveWriter(output, library);
        writer.WriteGraph(archive);
        writer.w.Flush();
    }

    /// <summary>The whole stream as bytes.</summary>
    public static byte[] ToBytes(Archive archive, string library = DefaultLibrary)
    {
        using var ms = new MemoryStream(1024);
        Write(ms, archive, library);
        return ms.ToArray();
    }

    // ---- ids -------------------------------------------------------------------------------

    int IdOf(object key, out bool isNew)
    {
        // Same key as in the previous call, so the counter stays. With gold "50" and needExp "50",
        // gold gets id 3 and needExp gets 3 again without using up 4.
        if (previous != null && (ReferenceEquals(previous, key) || (key is string s && previous is string p && s == p)))
        {
            isNew = false;
            return previousId;
        }
        // The number is taken before the lookup and is lost if the key is known. For the texts
        // "x", "y", "x", "z" starting at 3, the ids are 3, 4, 3 and 6: the second "x" used up 5.
        int candidate = nextId++;
        int id;
        if (key is string str)
        {
            isNew = !stringIds.TryGetValue(str, out id);
            if (isNew) stringIds[str] = id = candidate;
        }
        else
        {
            isNew = !objectIds.TryGetValue(key, out id);
            if (isNew) objectIds[key] = id = candidate;
        }
        previous = key;
        previousId = id;
        return id;
    }

    /// <summary>
    /// Value types are written in place and not queued, but still draw from the shared counter:
    /// with nextId at 9 the record gets -9 and the next object 10. The previous key is left
    /// untouched.
    /// </summary>
    int ValueTypeId() => -(nextId++);

    // ---- the graph -------------------------------------------------------------------------

    void WriteGraph(Archive archive)
    {
        int rootId = IdOf(archive, out _);
        // Stream header: root id, header id -1, version 1.0.
        w.Write((byte)0);
        // The archive is the first to ask for an id, so this is 1, and its own record below
        // carries the same number.
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        int libId = IdOf(new object(), out _); // the library takes the next id, as the formatter does
        w.Write(RtBinaryLibrary);
        w.Write(libId);
        w.Write(lib);

        // The archive is written directly and the rest comes from the queue: map, list, comparer,
        // pair array, item array, then the line records and last the bonus records. Objects queued
        // by a record join at the end, which gives this order.
        WriteArchive(archive, rootId);
        while (pending.Count > 0)
        {
            var (obj, id) = pending.Dequeue();
            // There is no default case: a new kind of object passed to WriteReference needs a case
            // here, or the stream would refer to an id whose record is missing.
            switch (obj)
            {
                case Dictionary<int, EngineInfo> map: WriteMap(map, id); break;
                case List<EventBuffInfo> list: WriteList(list, id); break;
                case ComparerObject: WriteComparer(id); break;
                case PairArray pairs: WritePairs(pairs.Map, id); break;
                case ItemArray items: WriteItems(items.List, id); break;
                case EngineInfo info: WriteEngineInfo(info, id); break;
                case EventBuffInfo buff: WriteBuff(buff, id); break;
            }
        }
        w.Write(RtMessageEnd);
    }

    string MapTypeName => $"System.Collections.Generic.Dictionary`2[[System.Int32, {CoreLibrary}],{engineInfoType}]";
    string ListTypeName => $"System.Collections.Generic.List`1[{eventBuffInfoType}]";
    static string ComparerTypeName => $"System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, {CoreLibrary}]]";
    string PairTypeName => $"System.Collections.Generic.KeyValuePair`2[[System.Int32, {CoreLibrary}],{engineInfoType}]";

    void WriteArchive(Archive a, int id)
    {
        // The names, the binary types, the additional type information and the values below are
        // four passes over the same members in the same order. A new member needs its place in
        // each of them, and the count 23 must match.
        w.Write(RtClassWithMembersAndTypes);
        w.Write(id);
        w.Write("Archive");
        w.Write(23);
        foreach (var name in ArchiveMembers) w.Write(name);
        w.Write(ArchiveBinaryTypes);
        // Additional type information, in member order, for the members that have one.
        w.Write(PtInt32);            // level
        w.Write(PtInt32);            // loginNum
        w.Write(PtInt64);            // lastOffLineTime
        w.Write(PtSingle);           // lvOnlineTime
        w.Write(PtInt32);            // useBuffNum
        w.Write(MapTypeName);        // engineDic
        w.Write(ListTypeName);       // buffLst
        w.Write(PtInt32);            // guideIndex
        w.Write(PtBoolean);          // secretAgree
        for (int i = 0; i < 5; i++) w.Write(PtInt32); // the five bonus counters
        w.Write(PtBoolean);          // isEvaluate
        w.Write(PtInt32);            // rejectEvaluateNum
        w.Write(PtInt32);            // loginDay
        // Closes the member layout and ties the class to the library record written before it.
        w.Write(LibraryId);

        // Primitives go out bare, with no tag, so only the layout above tells a reader where each
        // one starts. Strings and references carry a record tag of their own.
        w.Write(a.level);
        WriteString(a.gold);
        WriteString(a.needExp);
        w.Write(a.loginNum);
        w.Write(a.lastOffLineTime);
        w.Write(a.lvOnlineTime);
        w.Write(a.useBuffNum);
        WriteReference(a.engineDic);
        WriteReference(a.buffLst);
        w.Write(a.guideIndex);
        WriteString(a.dailyBoostDay);
        w.Write(a.secretAgree);
        w.Write(a.virusAccelerateNum);
        w.Write(a.productivityAccelerateNum);
        w.Write(a.mysteriousGiftNum);
        w.Write(a.superAccelerateNum);
        w.Write(a.mysteriousStatueNum);
        w.Write(a.isEvaluate);
        w.Write(a.rejectEvaluateNum);
        WriteString(a.birthDay);
        WriteString(a.preLoginDay);
        w.Write(a.loginDay);
        WriteString(a.preAutoOpenEvaluateTime);
    }

    /// <summary>
    /// The names must match those that NrbfArchiveReader.ToArchive asks for, since members are
    /// found by name when reading.
    /// </summary>
    internal static readonly string[] ArchiveMembers =
    {
        "level", "gold", "needExp", "loginNum", "lastOffLineTime", "lvOnlineTime", "useBuffNum", "engineDic",
        "buffLst", "guideIndex", "dailyBoostDay", "secretAgree", "virusAccelerateNum", "productivityAccelerateNum",
        "mysteriousGiftNum", "superAccelerateNum", "mysteriousStatueNum", "isEvaluate", "rejectEvaluateNum",
        "birthDay", "preLoginDay", "loginDay", "preAutoOpenEvaluateTime",
    };

    /// <summary>
    /// One entry for each name in ArchiveMembers, at the same index. Strings need nothing further,
    /// while primitives and system classes also get an entry in the additional type information.
    /// </summary>
    static readonly byte[] ArchiveBinaryTypes =
    {
        BtPrimitive, BtString, BtString, BtPrimitive, BtPrimitive, BtPrimitive, BtPrimitive, BtSystemClass,
        BtSystemClass, BtPrimitive, BtString, BtPrimitive, BtPrimitive, BtPrimitive, BtPrimitive, BtPrimitive,
        BtPrimitive, BtPrimitive, BtPrimitive, BtString, BtString, BtPrimitive, BtString,
    };

    /// <summary>
    /// These members are all 32-bit integers, and WriteEngineInfo relies on it by writing the same
    /// type code for each; a member of another type would need more than a new name here.
    /// </summary>
    internal static readonly string[] EngineInfoMembers = { "id", "earnLv", "productivityLv", "beltLv", "state", "unlockAdsNum" };
    internal static readonly string[] EventBuffInfoMembers = { "type", "times", "totalTime", "isPermanent" };

    void WriteString(string? value)
    {
        if (value == null) { w.Write(RtObjectNull); return; }
        // The first use of a text carries its characters, and each later one only the id. Null is
        // handled before this, because it takes no id.
        int id = IdOf(value, out bool isNew);
        if (isNew)
        {
            w.Write(RtBinaryObjectString);
            w.Write(id);
            w.Write(value);
        }
        else
        {
            w.Write(RtMemberReference);
            w.Write(id);
        }
    }

    void WriteReference(object? value)
    {
        if (value == null) { w.Write(RtObjectNull); return; }
        int id = IdOf(value, out bool isNew);
        // Queued on the first meeting only, so an object referred to twice gets one record. The
        // reference is written at once and the record follows later.
        if (isNew) pending.Enqueue((value, id));
        w.Write(RtMemberReference);
        w.Write(id);
    }

    void WriteNulls(int count)
    {
        // Picks the shortest form for a run of empty slots: none writes nothing, 1 a single tag, 2
        // to 255 a tag and a byte, and 256 or more a tag and a 32-bit count.
        if (count <= 0) return;
        if (count == 1) w.Write(RtObjectNull);
        else if (count < 256) { w.Write(RtObjectNullMultiple256); w.Write((byte)count); }
        else { w.Write(RtObjectNullMultiple); w.Write(count); }
    }

    void WriteMap(Dictionary<int, EngineInfo> map, int id)
    {
        // The runtime stores its modification count and bucket count; a map that only ever grew by
        // insertion has made Count modifications, and its bucket count follows the runtime's growth.
        bool hasPairs = map.Count > 0;
        // An empty map is written with three members and no KeyValuePairs; the reader takes the
        // missing member as an empty map.
        w.Write(RtSystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(MapTypeName);
        w.Write(hasPairs ? 4 : 3);
        w.Write("Version");
        w.Write("Comparer");
        w.Write("HashSize");
        if (hasPairs) w.Write("KeyValuePairs");
        w.Write(BtPrimitive);
        w.Write(BtSystemClass);
        w.Write(BtPrimitive);
        if (hasPairs) w.Write(BtSystemClass);
        w.Write(PtInt32);
        w.Write(ComparerTypeName);
        w.Write(PtInt32);
        if (hasPairs) w.Write(PairTypeName + "[]");

        // Values in the order of the names above: version, comparer, bucket count and, if there
        // are entries, the pair array. The comparer and the pairs are new objects, so both are
        // queued, in this order.
        w.Write(map.Count);
        WriteReference(new ComparerObject());
        w.Write(BucketCount(map.Count));
        if (hasPairs) WriteReference(new PairArray { Map = map });
    }

    /// <summary>
    /// Must stay in ascending order, because NextPrime takes the first entry that is large enough.
    /// </summary>
    static readonly int[] Primes =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103,
    };

    /// <summary>Bucket count of a runtime map after <paramref name="count"/> insertions into a new map.</summary>
    internal static int BucketCount(int count)
    {
        if (count == 0) return 0;
        // Replays the growth step by step: for 8 entries the size goes from 3 to 7, the first
        // prime from 6 up, and then to 17, the first listed from 14 up. Exactly 3 entries still
        // fit in 3.
        int size = 3;
        while (count > size) size = NextPrime(2 * size);
        return size;
    }

    static int NextPrime(int min)
    {
        foreach (var p in Primes) if (p >= min) return p;
        // Past the end of the table, odd numbers are tried in turn. Setting the lowest bit makes
        // the start odd, so testing odd divisors is enough.
        for (int c = min | 1; ; c += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= c; d += 2) if (c % d == 0) { prime = false; break; }
            if (prime) return c;
        }
    }

    void WriteComparer(int id)
    {
        w.Write(RtSystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(ComparerTypeName);
        // No members, so the record ends here; a system class record names no library.
        w.Write(0);
    }

    void WritePairs(Dictionary<int, EngineInfo> map, int id)
    {
        // The pairs sit inside the array record one after another, while the line records they
        // point to are queued and come later.
        w.Write(RtBinaryArray);
        w.Write(id);
        w.Write((byte)0); // single-dimensional
        w.Write(1);
        w.Write(map.Count);
        w.Write(BtSystemClass);
        w.Write(PairTypeName);
        foreach (var (key, value) in map)
        {
            int pairId = ValueTypeId();
            if (pairLayout == 0)
            {
                // The first pair spells out the layout, and the pairs after it write only their
                // own id and this one. Both ids are negative, as pairs are value types.
                pairLayout = pairId;
                w.Write(RtSystemClassWithMembersAndTypes);
                w.Write(pairId);
                w.Write(PairTypeName);
                w.Write(2);
                w.Write("key");
                w.Write("value");
                w.Write(BtPrimitive);
                w.Write(BtClass);
                w.Write(PtInt32);
                w.Write("EngineInfo");
                w.Write(LibraryId);
            }
            else
            {
                w.Write(RtClassWithId);
                w.Write(pairId);
                w.Write(pairLayout);
            }
            w.Write(key);
            // Queues the line record in map order, which is also the order the line records have
            // in the file.
            WriteReference(value);
        }
    }

    void WriteList(List<EventBuffInfo> list, int id)
    {
        w.Write(RtSystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(ListTypeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(BtClass);
        w.Write(BtPrimitive);
        w.Write(BtPrimitive);
        w.Write("EventBuffInfo[]");
        w.Write(LibraryId);
        w.Write(PtInt32);
        w.Write(PtInt32);

        // The list itself holds only a reference to its array; the slots are written by WriteItems
        // when the wrapper leaves the queue.
        WriteReference(new ItemArray { List = list });
        w.Write(list.Count);
        w.Write(list.Count); // modification count of a list that only grew by appending
    }

    void WriteItems(List<EventBuffInfo> list, int id)
    {
        // The array is as long as the list's capacity, not its count, so the unused slots are part
        // of the file.
        int length = Math.Max(list.Capacity, list.Count);
        w.Write(RtBinaryArray);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write(BtClass);
        w.Write("EventBuffInfo");
        w.Write(LibraryId);
        int nulls = 0;
        foreach (var item in list)
        {
            // Empty entries are only counted here and written as one run before the next real
            // item.
            if (item == null) { nulls++; continue; }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item);
        }
        // Joins trailing empty entries with the unused slots. For a list of one bonus and one null
        // with capacity 4, this is 1 + 4 - 2 = 3 nulls in one run, which fills the array exactly.
        WriteNulls(nulls + length - list.Count);
    }

    void WriteEngineInfo(EngineInfo info, int id)
    {
        // The first line record describes the members, and later ones name its id instead. The
        // values below are the same in both cases and follow the order of EngineInfoMembers.
        if (engineInfoLayout == 0)
        {
            engineInfoLayout = id;
            w.Write(RtClassWithMembersAndTypes);
            w.Write(id);
            w.Write("EngineInfo");
            w.Write(EngineInfoMembers.Length);
            foreach (var name in EngineInfoMembers) w.Write(name);
            for (int i = 0; i < EngineInfoMembers.Length; i++) w.Write(BtPrimitive);
            for (int i = 0; i < EngineInfoMembers.Length; i++) w.Write(PtInt32);
            w.Write(LibraryId);
        }
        else
        {
            w.Write(RtClassWithId);
            w.Write(id);
            w.Write(engineInfoLayout);
        }
        w.Write(info.id);
        w.Write(info.earnLv);
        w.Write(info.productivityLv);
        w.Write(info.beltLv);
        w.Write(info.state);
        w.Write(info.unlockAdsNum);
    }

    void WriteBuff(EventBuffInfo buff, int id)
    {
        if (eventBuffInfoLayout == 0)
        {
            eventBuffInfoLayout = id;
            w.Write(RtClassWithMembersAndTypes);
            w.Write(id);
            w.Write("EventBuffInfo");
            w.Write(EventBuffInfoMembers.Length);
            foreach (var name in EventBuffInfoMembers) w.Write(name);
            // One binary type for each name, in order: the enum counts as a class, the others are
            // primitives. The additional information follows in the same order, with the enum
            // given by name and library.
            w.Write(BtClass);
            w.Write(BtPrimitive);
            w.Write(BtPrimitive);
            w.Write(BtPrimitive);
            w.Write("gameEventType");
            w.Write(LibraryId);
            w.Write(PtInt32);
            w.Write(PtInt32);
            w.Write(PtBoolean);
            w.Write(LibraryId);
        }
        else
        {
            w.Write(RtClassWithId);
            w.Write(id);
            w.Write(eventBuffInfoLayout);
        }

        // The enum is a value type: nested in place, with the single member value__.
        int enumId = ValueTypeId();
        // The enum record has a layout of its own, separate from the bonus record's, so a second
        // bonus refers back to two earlier ids, one positive and one negative.
        if (enumLayout == 0)
        {
            enumLayout = enumId;
            w.Write(RtClassWithMembersAndTypes);
            w.Write(enumId);
            w.Write("gameEventType");
            w.Write(1);
            w.Write("value__");
            w.Write(BtPrimitive);
            w.Write(PtInt32);
            w.Write(LibraryId);
        }
        else
        {
            w.Write(RtClassWithId);
            w.Write(enumId);
            w.Write(enumLayout);
        }
        // This number is the enum record's only value and completes it; the three writes after it
        // belong to the bonus record again.
        w.Write((int)buff.type);
        w.Write(buff.times);
        w.Write(buff.totalTime);
        w.Write(buff.isPermanent);
    }
}

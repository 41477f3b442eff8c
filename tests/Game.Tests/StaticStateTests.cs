using System.Reflection;
using System.Runtime.CompilerServices;

namespace GameTests;

/// <summary>
/// The game keeps no state in statics of the process: what a run starts with is handed to its scenes, and
/// what it changes belongs to an owner in the world of its host. A static field that can change, a static
/// event, a static collection, or a new per-world state part fails here unless it is listed below with
/// the reason it may stay.
/// </summary>
public class StaticStateTests
{
    static readonly Assembly GameAssembly = typeof(GameMgr).Assembly;

    /// <summary>Static fields that may be written, by "Type.field".</summary>
    static readonly Dictionary<string, string> WritableFields = new()
    {
        ["UnitNotation.lastDigits"] = "per thread: the digits of the last amount formatted on that thread",
        ["UnitNotation.lastLength"] = "per thread, with lastDigits",
        ["UnitNotation.lastValue"] = "per thread, with lastDigits",
    };

    /// <summary>Static read-only fields holding a collection that could be changed, by "Type.field".</summary>
    static readonly Dictionary<string, string> Collections = new()
    {
        ["DesktopNativeHost.EuRegions"] = "a fixed table (the member states), only read",
    };

    /// <summary>Types whose statics forward to a state part of the current world (a static property S).</summary>
    static readonly Dictionary<string, string> PerWorldState = new()
    {
        ["BaseUI"] = "the list of open dialogs of the world",
        ["FactoryArt"] = "the sprites and materials made from the packaged art, a cache",
        ["ImageGrey"] = "the shared grey materials (static by design)",
        ["NativeLayer"] = "the native layer's facade: the bridge class in place",
    };

    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static IEnumerable<Type> GameTypes() => GameAssembly.GetTypes()
        .Where(t => !IsGenerated(t) && !t.IsEnum && !t.IsInterface);

    static bool IsGenerated(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    static string Name(MemberInfo m) => $"{m.DeclaringType!.Name}.{m.Name}";

    static readonly Type[] MutableCollections =
        { typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>) };

    static bool IsMutableCollection(Type t) => t.IsGenericType && MutableCollections.Contains(t.GetGenericTypeDefinition());

    [Fact]
    public void No_static_field_can_change_unless_listed()
    {
        var found = GameTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            // an auto-property's backing field carries its property's name
            .Select(f => f.Name.StartsWith('<') ? $"{f.DeclaringType!.Name}.{f.Name[1..f.Name.IndexOf('>')]}" : Name(f))
            .ToHashSet();
        Assert.Empty(found.Except(WritableFields.Keys).Order());
        Assert.Empty(WritableFields.Keys.Except(found).Order()); // an entry that matches nothing goes
    }

    [Fact]
    public void No_static_collection_unless_listed()
    {
        var found = GameTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => f.IsInitOnly && IsMutableCollection(f.FieldType))
            .Select(Name).ToHashSet();
        Assert.Empty(found.Except(Collections.Keys).Order());
        Assert.Empty(Collections.Keys.Except(found).Order());
    }

    [Fact]
    public void No_static_event()
    {
        Assert.Empty(GameTypes().SelectMany(t => t.GetEvents(Statics)).Select(Name).Order());
    }

    [Fact]
    public void Per_world_state_parts_only_where_listed()
    {
        var found = GameTypes()
            .Where(t => t.GetProperty("S", Statics) is { } p && p.PropertyType.DeclaringType == t)
            .Select(t => t.Name).ToHashSet();
        Assert.Empty(found.Except(PerWorldState.Keys).Order());
        Assert.Empty(PerWorldState.Keys.Except(found).Order());
    }
}

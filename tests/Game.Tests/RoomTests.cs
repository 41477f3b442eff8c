using System.Reflection;
using NetArchTest.Rules;

namespace GameTests;

/// <summary>
/// The rooms of the game depend one way, bottom to top. A room may use the rooms listed before it
/// (and its own); a use of a later room fails here, so a cycle can't come back.
/// </summary>
public class RoomTests
{
    /// <summary>The rooms from the bottom up, each with its namespace.</summary>
    static readonly (string room, string ns)[] Order =
    {
        ("core", "Game.Core"),
        ("ui", "Game.UI"),
        ("factory", "Game.Factory"),
        ("platform", "Game.Platform"),
        ("anim", "Game.Anim"),
        ("guide", "Game.Guide"),
        ("dialogs", "Game.Dialogs"),
        ("panels", "Game.Panels"),
        ("events", "Game.Events"),
        ("menus", "Game.Menus"),
        ("screens", "Game.Screens"),
        ("layouts", "Game.Layouts"),
    };

    /// <summary>Rooms on the same level, which must not use each other either.</summary>
    static readonly (string, string)[] Siblings = { ("factory", "platform") };

    /// <summary>
    /// The framework classes keep the namespace CommonWorkFlow wherever they live; this says which room
    /// each belongs to. A new one must be placed here.
    /// </summary>
    static readonly Dictionary<string, string> Framework = new()
    {
        ["AndroidSDKMsgHandler"] = "platform",
        ["BaseUI"] = "dialogs",
        ["DesktopActivity"] = "platform",
        ["DesktopAdBridge"] = "platform",
        ["DesktopNativeHost"] = "platform",
        ["DesktopVideoPlayer"] = "platform",
        ["INativeBridgeClass"] = "platform",
        ["INativeObject"] = "platform",
        ["NativeLayer"] = "platform",
        ["SDKSupervisor"] = "platform",
        ["SDKSupervisorDemo"] = "platform",
        ["SponsorReelView"] = "platform",
        ["VideoMode"] = "platform",
    };

    static readonly Assembly GameAssembly = typeof(GameMgr).Assembly;

    static IEnumerable<Type> FrameworkTypes() => GameAssembly.GetTypes()
        .Where(t => t.Namespace == "CommonWorkFlow" && !t.Name.StartsWith('<') && !t.IsNested);

    [Fact]
    public void Every_type_lives_in_a_room()
    {
        var rooms = Order.Select(r => r.ns).ToHashSet();
        var homeless = GameAssembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<') && !t.IsNested && t.Namespace != "CommonWorkFlow")
            .Where(t => t.Namespace == null || !rooms.Any(ns => t.Namespace == ns || t.Namespace.StartsWith(ns + ".")))
            .Select(t => t.FullName).ToList();
        Assert.Empty(homeless);
        var unplaced = FrameworkTypes().Where(t => !Framework.ContainsKey(t.Name)).Select(t => t.Name).ToList();
        Assert.Empty(unplaced);
    }

    public static TheoryData<string> Rooms() => new(Order.Select(r => r.room));

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_uses_only_the_rooms_below_it(string room)
    {
        int level = Array.FindIndex(Order, r => r.room == room);
        var above = Order.Skip(level + 1).Select(r => r.room)
            .Concat(Siblings.Where(s => s.Item1 == room).Select(s => s.Item2))
            .Concat(Siblings.Where(s => s.Item2 == room).Select(s => s.Item1))
            .ToHashSet();
        var forbidden = Order.Where(r => above.Contains(r.room)).Select(r => r.ns)
            .Concat(Framework.Where(f => above.Contains(f.Value)).Select(f => "CommonWorkFlow." + f.Key))
            .ToArray();
        if (forbidden.Length == 0) return; // the top room may use them all

        var mine = Framework.Where(f => f.Value == room).Select(f => "CommonWorkFlow." + f.Key).ToHashSet();
        var subjects = Types.InAssembly(GameAssembly).That().ResideInNamespace(Order[level].ns);
        var result = subjects.ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        var offenders = (result.FailingTypeNames ?? Enumerable.Empty<string>()).ToList();
        if (mine.Count > 0)
        {
            var framework = Types.InAssembly(GameAssembly).That().ResideInNamespace("CommonWorkFlow")
                .ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
            offenders.AddRange((framework.FailingTypeNames ?? Enumerable.Empty<string>())
                .Where(n => mine.Any(m => n == m || n.StartsWith(m + "+") || n.StartsWith(m + "/"))));
        }
        Assert.True(offenders.Count == 0, $"{room} reaches up into {string.Join(", ", forbidden)}: {string.Join(", ", offenders)}");
    }
}

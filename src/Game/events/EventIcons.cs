using Beltworks.Engine;
using Game.Core;

namespace Game.Events;

/// <summary>The sprites of the event kinds, under the resource folder "Icon/".</summary>
public static class EventIcons
{
    public const string Folder = "Icon/";

    /// <summary>The offer's icon: "bouns_01" … "bouns_05" for kinds 1 … 5, "emoji" for any other.</summary>
    public static string offerIcon(gameEventType type) =>
        (int)type is >= 1 and <= 5 ? "bouns_0" + (int)type : "emoji";

    /// <summary>A buff item's icon: "bouns_01" … "bouns_03" for kinds 1 … 3, "pic00" for the ads buff, "emoji" for any other.</summary>
    public static string buffIcon(gameEventType type) => type switch
    {
        gameEventType.virusAccelerate => "bouns_01",
        gameEventType.productivityAccelerate => "bouns_02",
        gameEventType.mysteriousGift => "bouns_03",
        gameEventType.ads => "pic00",
        _ => "emoji",
    };

    /// <summary>The sprite, or null (an image left empty) when it cannot be loaded.</summary>
    public static Sprite? load(string name) => Resources.TryLoad<Sprite>(Folder + name);
}

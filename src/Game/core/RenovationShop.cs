namespace Game.Core;

/// <summary>
/// The workshop: the permanent upgrades bought with blueprints. Each item has a fixed step of effect per
/// level and a price that grows by a factor per level (tuned in the pacing bench, see PACING.md). The
/// effects are read by the game state's formulas (<see cref="Renovation"/> gives them as numbers).
/// </summary>
public static class RenovationShop
{
    /// <summary>One kind of permanent upgrade: its key, how far it goes, its step and its price curve.</summary>
    public sealed record Kind(string id, int maxLevel, double step, long basePrice, double growth)
    {
        /// <summary>Blueprints for the level after <paramref name="level"/>; 0 past the last level.</summary>
        public long priceAt(int level) =>
            level >= maxLevel ? 0 : (long)Math.Round(basePrice * Math.Pow(growth, level), MidpointRounding.AwayFromZero);
    }

    public const string Sale = "sale", Offline = "offline", HeadStart = "headStart", Belts = "belts",
        CheapTracks = "cheapTracks", Rewards = "rewards", Boosts = "boosts";

    /// <summary>
    /// The items in the order the workshop shows them. Steps: sale price +10 % a level; the offline cap one
    /// hour longer a level; one more line open after each renovation a level; new lines' belts 5 levels
    /// up a level; track upgrades 5 % cheaper a level; level-up and statue rewards +25 % a level; bonus
    /// boosts 20 % longer a level.
    /// </summary>
    public static readonly Kind[] Kinds =
    {
        new(Sale, 20, 10, 1, 1.35),
        new(CheapTracks, 10, 5, 2, 1.45),
        new(HeadStart, 15, 1, 3, 1.4),
        new(Belts, 10, 5, 1, 1.5),
        new(Offline, 16, 1, 1, 1.4),
        new(Rewards, 10, 25, 1, 1.5),
        new(Boosts, 10, 20, 1, 1.5),
    };

    public static Kind? find(string id)
    {
        foreach (var k in Kinds)
            if (k.id == id) return k;
        return null;
    }

    /// <summary>One item as the workshop shows it now.</summary>
    public readonly record struct ShopItem(string id, int level, int maxLevel, long price, double effectNow, double effectNext)
    {
        public bool isMax => level >= maxLevel;
    }
}

using Game.Core;

namespace Game.Screens;

/// <summary>
/// The gold the top bar shows. It follows the gold on hand: a rise of more than a sixteenth of the new gold
/// (a reward, offline earnings, the first sales of a new game) counts up to it over <see cref="CountSeconds"/>
/// with an ease-out, taking in what more comes meanwhile; the small rises of steady sales are shown as they
/// come, and spending at once (the player sees at once what is left to spend). The shown value never passes
/// the gold on hand and ends exactly on it; with reduced motion it is the gold on hand at once. All in
/// running totals: no step allocates.
/// </summary>
public sealed class GoldCounter
{
    public const float CountSeconds = 0.3f;
    /// <summary>A rise counts up when what is shown is below this share of the new gold (15/16).</summary>
    public const int JumpBelowShare = GoldTally.BetweenOne - GoldTally.BetweenOne / 16;

    static readonly GoldTally Zero = new();
    readonly GoldTally shown = new(), from = new(), to = new(), jumpLine = new();
    bool counting, started;
    float elapsed;
    int seenVersion;

    /// <summary>The value to show now.</summary>
    public GoldTally Shown => shown;

    /// <summary>Counting up toward the gold on hand.</summary>
    public bool Counting => counting;

    /// <summary>Brings the shown value on by one frame of <paramref name="dt"/> seconds; true when it changed.</summary>
    public bool Step(GameMgr gm, float dt, bool reducedMotion)
    {
        int version = gm.goldVersion;
        bool changed = !started || version != seenVersion;
        if (!changed && !counting) return false;
        seenVersion = version;
        if (changed) gm.copyGoldTo(to);
        if (!started || reducedMotion)
        {
            started = true;
            return Settle();
        }
        if (changed)
        {
            // spent (or as shown): at once
            if (to.CompareTo(shown) <= 0) return Settle();
            if (!counting)
            {
                jumpLine.SetBetween(Zero, to, JumpBelowShare);
                if (shown.CompareTo(jumpLine) >= 0) return Settle(); // a small rise: follow it
                from.CopyFrom(shown);
                elapsed = 0;
                counting = true;
            }
        }
        elapsed += dt;
        if (elapsed >= CountSeconds) return Settle();
        float k = 1f - elapsed / CountSeconds;
        float eased = 1f - k * k * k; // out-cubic: most of the way early, settling on the gold
        shown.SetBetween(from, to, (int)(eased * GoldTally.BetweenOne));
        return true;
    }

    bool Settle()
    {
        counting = false;
        if (shown.CompareTo(to) == 0) return false;
        shown.CopyFrom(to);
        return true;
    }
}

using Game.Core;

namespace Game.Menus;

/// <summary>
/// When the game asks for a rating. The moments the game offers (a line opened, every third super
/// acceleration, ten minutes of play) become an opening only when: line 5 is open, the player has
/// neither rated nor sent a suggestion, has turned the panel down fewer than three times, has not been
/// asked today, and the network is reachable.
/// </summary>
public static class EvaluateRule
{
    /// <summary>The first line whose opening earns a rating request.</summary>
    public const int FirstLine = 5;
    /// <summary>After this many refusals the game stops asking.</summary>
    public const int MaxRefusals = 3;

    public static bool shouldAsk(GameMgr gm, string today, bool networkReachable) =>
        networkReachable
        && gm.maxUnlockEngineID >= FirstLine
        && !gm.isEvaluate
        && gm.rejectEvaluateNum < MaxRefusals
        && gm.preAutoOpenEvaluateTime != today;
}

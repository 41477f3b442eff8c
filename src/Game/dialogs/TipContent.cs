using Game.Core;

namespace Game.Dialogs;

/// <summary>What one kind of tip shows: its message, icon and title texts, and what its collect pays.</summary>
public sealed record TipContent(int messageId, string icon, int titleId, bool notice, int multiplier, bool countsAsExp)
{
    /// <summary>Text of the notice's confirm button.</summary>
    public const int ConfirmTextId = 12;

    public static TipContent Of(TipType type) => type switch
    {
        TipType.virusAccelerate => new(23, "bouns_01", 183, true, 0, false),
        TipType.productivityAccelerate => new(25, "bouns_02", 183, true, 0, false),
        TipType.mysteriousGift => new(22, "bouns_03", 183, true, 0, false),
        TipType.superAccelerate => new(24, "bouns_04", 183, true, 0, false),
        TipType.eventStatueTip => new(28, "bouns_05", 182, false, 2, false),
        TipType.offLineTip => new(27, "tips_offline", 180, false, 3, true),
        TipType.lvUpTip => new(10, "tips_award", 181, false, 2, false),
        _ => new(0, "", 183, true, 0, false),
    };
}

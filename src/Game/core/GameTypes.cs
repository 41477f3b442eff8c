namespace Game.Core;

/// <summary>The three upgrade tracks of a production line.</summary>
public enum BeltUpType
{
    earn = 0,
    productivity = 1,
    beltSpeed = 2,
}

/// <summary>Kinds of the shared tip dialog.</summary>
public enum TipType
{
    virusAccelerate = 0,
    productivityAccelerate = 1,
    mysteriousGift = 2,
    superAccelerate = 3,
    eventStatueTip = 4,
    offLineTip = 5,
    lvUpTip = 6,
}

/// <summary>
/// What the game state tells the column of production lines. The column registers itself in
/// <see cref="GameMgr.lineColumn"/> when it is created.
/// </summary>
public interface ILineColumn
{
    /// <summary>Line <paramref name="id"/> has just been revealed; it opens at player level <paramref name="openLv"/>.</summary>
    void unlockEngine(int id, int openLv);

    /// <summary>A track of line <paramref name="id"/> was upgraded (or an upgrade was attempted): refresh it.</summary>
    void updateEngine(int id, BeltUpType type);
}

namespace Game.Core;

/// <summary>Kinds of bonus event. Stored as a 32-bit value inside a saved bonus record.</summary>
public enum gameEventType : int
{
    none = 0,
    virusAccelerate = 1,
    productivityAccelerate = 2,
    mysteriousGift = 3,
    superAccelerate = 4,
    mysteriousStatue = 5,
    ads = 6,
}

using Game.Factory;

namespace Game.Layouts;

/// <summary>Ground below line 1 and sky above the highest line shown.</summary>
public static class ColumnBackdrop
{
    public static void Build(BeltScroll column) { }
}

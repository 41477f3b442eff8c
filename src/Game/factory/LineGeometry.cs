namespace Game.Factory;

/// <summary>
/// Where the parts of a production line sit, in world units relative to the line, and the spacing of
/// the column. The layouts place the art by these numbers and the items find their way by them.
/// </summary>
public static class LineGeometry
{
    /// <summary>The physics layer of the belts.</summary>
    public const int BeltLayer = 8;
    /// <summary>Vertical distance between two lines of the column.</summary>
    public const float GapH = 2.5f;
    /// <summary>Half the height of the view, in world units.</summary>
    public const float CameraSize = 6.4f;
    /// <summary>How far a line's drawn parts reach above and below its position (panel strip, machines, labels).</summary>
    public const float PartsReach = 1.4f;
    /// <summary>How far a line's drawn parts reach to either side of its position.</summary>
    public const float PartsHalfWidth = 3.6f;
    /// <summary>The processing machine: raw items turn into goods here.</summary>
    public const float MachineX = -0.2f;
    /// <summary>The joint where the input belt hands goods to the rising output belt.</summary>
    public const float JointX = 1.22f;
    /// <summary>The point of sale at the top of the output belt.</summary>
    public const float SaleX = 3.07f;
}

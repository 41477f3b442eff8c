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
    /// <summary>Where the material machine drops its items.</summary>
    public const float DropX = -2.5f;
    /// <summary>The radius of an item's body: it rests this high above the top of the input belt (line y 0).</summary>
    public const float ItemRadius = 0.165f;
    /// <summary>An item's gravity scale: a gentle fall, and little slowing on the rising belt between pushes.</summary>
    public const float ItemGravityScale = 0.3f;
    /// <summary>The drawn size of an item's picture (64 pixels at 180 a unit).</summary>
    public const float ItemSize = 64f / 180f;
    /// <summary>The drawn size of a crate (96 pixels at 200 a unit).</summary>
    public const float CrateSize = 96f / 200f;

    /// <summary>The part of a ride that no belt speed shortens: the fall from the machine's mouth, and the
    /// items' position checks at the processing machine, the joint and the stand (0.1 to 0.12 s apart).</summary>
    public const float HandlingSeconds = 0.35f;

    /// <summary>
    /// Seconds a good takes from the drop to the point of sale on a line whose belts run at
    /// <paramref name="beltSpeed"/> (a belt velocity: zero or negative): along the input belt to the joint
    /// at the belt's speed, then up the output belt's slope at twice it, and the handling. Infinite for a
    /// standing belt.
    /// </summary>
    public static float secondsToSale(float beltSpeed)
    {
        float v = MathF.Abs(beltSpeed);
        if (v < 1e-4f) return float.PositiveInfinity;
        float slope = (SaleX - JointX) * MathF.Sqrt(1 + 0.44f * 0.44f);
        return (JointX - DropX) / v + slope / (2 * v) + HandlingSeconds;
    }
}

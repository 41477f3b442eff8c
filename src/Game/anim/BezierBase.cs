using System.Numerics;
using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Flies its object from a start point to a target along a quadratic Bézier arc that bulges
/// <see cref="jumpHeight"/> units off the middle of the path, then calls back. The target is read again
/// every frame, so a moving target bends the rest of the flight.
/// </summary>
public class BezierBase : Component
{
    public float moveSpeed = 1;
    public int jumpHeight;
    public Vector3 mTargetPoint;
    public float mTotalTime;
    public float mPassedTime;
    public Vector3 objectPosition;
    public bool BezierEnd = true;
    public Action? mCallback;

    Vector3 a, b, c;

    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }
    public bool BezierOver => BezierEnd;
    public Action? callback { get => mCallback; set => mCallback = value; }

    public Vector3 LogicPosition
    {
        get => objectPosition;
        set { objectPosition = value; Transform.LocalPosition = value; }
    }

    /// <summary>Starts a flight at <see cref="moveSpeed"/> units per second.</summary>
    public void InitEmit(Vector3 startPosition, Vector3 totalTarget, Action? callback)
    {
        float time = moveSpeed > 0 ? Vector3.Distance(startPosition, totalTarget) / moveSpeed : 0;
        Begin(startPosition, totalTarget, callback, time);
    }

    /// <summary>Starts a flight that lasts <paramref name="UnitSpeed"/> seconds.</summary>
    public void InitEmit(Vector3 startPosition, Vector3 totalTarget, Action? callback, float UnitSpeed)
        => Begin(startPosition, totalTarget, callback, UnitSpeed);

    void Begin(Vector3 start, Vector3 target, Action? cb, float time)
    {
        mCallback = cb;
        mTargetPoint = target;
        Transform.LocalPosition = start;
        mTotalTime = time;
        mPassedTime = 0;
        a = start;
        b = ControlPoint(start, target, jumpHeight, 90);
        c = target;
        BezierEnd = false;
    }

    protected override void Update()
    {
        if (BezierEnd) return;
        mPassedTime += Time.DeltaTime;
        float r = mTotalTime > 0 ? MathF.Min(1, mPassedTime / mTotalTime) : 1;
        c = mTargetPoint;
        float u = 1 - r;
        var p = u * u * a + 2 * r * u * b + r * r * c;
        Transform.LocalPosition = p;
        objectPosition = p;
        if (Vector3.Distance(p, mTargetPoint) > 0.00001f) return;
        var cb = mCallback;
        if (cb != null)
        {
            objectPosition = Vector3.Zero;
            mTargetPoint = Vector3.Zero;
        }
        BezierEnd = true;
        mPassedTime = 0;
        cb?.Invoke();
    }

    /// <summary>
    /// The control point: the middle of the path, moved <paramref name="height"/> × sin θ along the path's
    /// direction turned a quarter about the z axis (θ = the angle between the path and the z axis).
    /// </summary>
    public static Vector3 ControlPoint(Vector3 start, Vector3 end, float height, float angle)
    {
        var mid = (start + end) / 2;
        var d = end - start;
        if (d.LengthSquared() == 0) return mid;
        float theta = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitZ), -1, 1));
        float turn = (d.X > 0 ? angle : -angle) * MathF.PI / 180f;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var rotated = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        var n = Vector3.Normalize(rotated);
        return mid + n * height * MathF.Sin(theta);
    }
}

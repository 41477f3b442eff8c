using System.Numerics;

namespace Beltworks.Engine;

/// <summary>Tweens of a transform's scale, position and rotation. Each reads its start value when it starts.</summary>
public static class TweenShortcuts
{
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Tween.ToTransform(TweenKind.Scale, t, to, duration);
    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => Tween.ToTransform(TweenKind.Scale, t, new Vector3(to, to, to), duration);
    public static Tween TweenScaleX(this Transform t, float to, float duration) => Tween.ToTransform(TweenKind.Scale, t, new Vector3(to, 0, 0), duration, 1);
    public static Tween TweenScaleY(this Transform t, float to, float duration) => Tween.ToTransform(TweenKind.Scale, t, new Vector3(0, to, 0), duration, 2);

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Tween.ToTransform(TweenKind.Position, t, to, duration);
    /// <summary>Moves the world x only; the other axes stay free for others to change.</summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Tween.ToTransform(TweenKind.Position, t, new Vector3(x, 0, 0), duration, 1);
    /// <summary>Moves the world y only; the other axes stay free for others to change.</summary>
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Tween.ToTransform(TweenKind.Position, t, new Vector3(0, y, 0), duration, 2);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Tween.ToTransform(TweenKind.LocalPosition, t, to, duration);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Tween.ToTransform(TweenKind.LocalPosition, t, new Vector3(x, 0, 0), duration, 1);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Tween.ToTransform(TweenKind.LocalPosition, t, new Vector3(0, y, 0), duration, 2);

    /// <summary>Moves a layout rectangle's anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform t, Vector2 to, float duration) => Tween.ToTransform(TweenKind.Anchored, t, new Vector3(to, 0), duration, 3);
    public static Tween TweenAnchorPosX(this RectTransform t, float x, float duration) => Tween.ToTransform(TweenKind.Anchored, t, new Vector3(x, 0, 0), duration, 1);
    public static Tween TweenAnchorPosY(this RectTransform t, float y, float duration) => Tween.ToTransform(TweenKind.Anchored, t, new Vector3(0, y, 0), duration, 2);

    /// <summary>Turns to world Euler angles (degrees) by the shortest way on each axis.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration) => Tween.ToTransform(TweenKind.Rotation, t, euler, duration);
    /// <summary>Turns to local Euler angles (degrees) by the shortest way on each axis.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration) => Tween.ToTransform(TweenKind.LocalRotation, t, euler, duration);

    /// <summary>Ends the tweens running on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);
}

using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// The four styles of <see cref="TweenComponent"/>, shared by every member: a member gives how to set its
/// property and how to start one leg towards a value; this decides the order of the legs.
/// Played in reverse, every style mirrors the forward motion (a loop keeps running end to start, a
/// there-and-back returns to where it began).
/// </summary>
internal static class TweenStyles
{
    /// <summary>Runs <paramref name="style"/> from <paramref name="from"/> to <paramref name="to"/>; returns the first leg.</summary>
    public static Tween Play<T>(TweenComponent owner, TweenComponent.Style style, T from, T to, Action<T> set, Func<T, Tween> legTo)
    {
        Tween Leg(T target)
        {
            var t = legTo(target);
            owner.SetingTweener(t);
            return t;
        }

        switch (style)
        {
            case TweenComponent.Style.Loop:
            {
                set(from);
                var t = Leg(to);
                t.OnComplete(() => { if (!owner.IsDestroyed) Play(owner, style, from, to, set, legTo); });
                return t;
            }
            case TweenComponent.Style.Repeatedly:
            {
                set(from);
                var t = Leg(to);
                t.OnComplete(() => { if (!owner.IsDestroyed) Leg(from); });
                return t;
            }
            case TweenComponent.Style.PingPong:
            {
                var t = Leg(to);
                t.OnComplete(() => { if (!owner.IsDestroyed) Play(owner, style, to, from, set, legTo); });
                return t;
            }
            default:
            {
                set(from);
                var t = Leg(to);
                t.OnComplete(() => { if (!owner.IsDestroyed) owner.OnComplete?.Invoke(); });
                return t;
            }
        }
    }
}

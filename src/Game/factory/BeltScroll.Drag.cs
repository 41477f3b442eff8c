using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>The line column: a sideways drag speeds up the belts of every line in view.</summary>
public partial class BeltScroll
{
    public void touchAccelerate(float deltaX, Vector2 touchPos)
    {
        if (deltaX > 0)
        {
            if (!accelerating)
            {
                touchPosY = touchPos.Y;
                Engine? found = null;
                for (int i = 0; i < lineOrder.Length; i++)
                {
                    var line = lineOrder[i];
                    if (!line.isUnlock()) continue;
                    float y = line.Transform.Position.Y;
                    // The band is uneven around the line: one at height 10 takes touches strictly
                    // between 8.5 and 11.
                    if (y - 1.5f < touchPosY && touchPosY < y + 1f) { found = line; break; }
                }
                // A touch outside every band changes nothing, and the next positive call searches
                // again.
                if (found == null) return;
                accelerating = true;
                if (GameMgr.getInst().guideIndex <= 0 && found.id == 1) guideLineDragged?.Invoke(found);
                curAccelerEngine = found;
            }
            allAccelerate = true;
            float a = curAccelerEngine!.Transform.Position.Y;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                if (!line.isUnlock() || !line.GameObject.ActiveInHierarchy) continue;
                line.beltIn?.accelerateSpeed(true, deltaX);
                if (!touchEffectDir.TryGetValue(line.id, out var effect))
                {
                    if (touchEffectTr == null) continue;
                    effect = GameObject.Instantiate(touchEffectTr, line.Transform, false);
                    touchEffectDir[line.id] = effect;
                }
                // Repeats the touch's height offset on each line: touch at 10.5, reference at 10
                // and line at 14 give 14.5.
                effect.Transform.Position = new Vector3(touchPos.X - 0.3f, touchPos.Y - a + line.Transform.Position.Y, 0);
            }
            return;
        }

        if (allAccelerate)
        {
            // Cleared so that further calls without a positive deltaX neither restart the easing
            // nor, at -1, create more items.
            allAccelerate = false;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                if (line.isUnlock() && line.GameObject.ActiveInHierarchy) line.beltIn?.accelerateSpeed(false, deltaX);
            }
        }
        accelerating = false;
        curAccelerEngine = null;
        if (touchEffectDir.Count > 0)
        {
            foreach (var effect in touchEffectDir.Values) GameObject.Destroy(effect);
            touchEffectDir.Clear();
        }
    }

    /// <summary>The extra belt speed of a held key or controller button, as a brisk sideways drag gives.</summary>
    public const float HoldAccelerateSpeed = 3f;

    Engine? holdLine;

    /// <summary>
    /// A key or controller button held on <paramref name="line"/> speeds up the belts as a sideways drag on it
    /// would (the tutorial's first step counts it); null lets go, which ends it as a finished drag does.
    /// </summary>
    public void holdAccelerate(Engine? line)
    {
        if (line != null && line.isUnlock())
        {
            holdLine = line;
            var p = line.Transform.Position;
            touchAccelerate(HoldAccelerateSpeed, new Vector2(p.X, p.Y));
            return;
        }
        if (holdLine == null) return;
        holdLine = null;
        touchAccelerate(-1, Vector2.Zero);
        if (GameMgr.hasInst) GameMgr.getInst().dragNum += 1;
    }

    /// <summary>The unlocked line nearest the middle of the view, for a held key with no line focused.</summary>
    public Engine? lineInView(float cameraY)
    {
        Engine? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < lineOrder.Length; i++)
        {
            var line = lineOrder[i];
            if (!line.isUnlock() || !line.GameObject.ActiveInHierarchy) continue;
            float d = MathF.Abs(line.Transform.Position.Y - cameraY);
            if (d < bestD) { bestD = d; best = line; }
        }
        return best;
    }
}

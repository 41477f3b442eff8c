using System.Numerics;
using Raylib_cs;

namespace Beltworks.Engine.Raylib;

using Color = Beltworks.Engine.Color;

/// <summary>The staged batch: plain quads and glyphs held and drawn together by texture.</summary>
public sealed unsafe partial class RaylibBackend
{
    // ---------------- staged quads ----------------

    static bool IsPlain(Material? m) => m == null || m.Shader == null || m.IsPlain;

    /// <summary>A plain textured quad waiting to be drawn: its corners (top left, bottom left, bottom right, top right) with their texture coordinates, colour and bounds.</summary>
    struct StagedQuad
    {
        public Vector2 P0, P1, P2, P3;
        public Vector2 T0, T1, T2, T3;
        public Raylib_cs.Color Col;
        public float MinX, MinY, MaxX, MaxY;
        public int Next;
    }
    /// <summary>Quads of one texture drawn together, in the order they came, with the box around them all.</summary>
    struct StageRun
    {
        public uint Tex;
        public int First, Last;
        public float MinX, MinY, MaxX, MaxY;
    }

    /// <summary>How many runs back a quad may join one of its texture, past runs it does not touch.</summary>
    const int StageLookBack = 16;
    /// <summary>Quads in one rlBegin/rlEnd at most, so one check of the batch's room covers them.</summary>
    const int StageChunk = 256;

    StagedQuad[] staged = new StagedQuad[1024];
    int stagedCount;
    readonly List<StageRun> runs = new();
    // A quad cut by the clip: at most eight corners (each side of the clip adds one).
    readonly Vector2[] clipA = new Vector2[12], clipB = new Vector2[12], clipTa = new Vector2[12], clipTb = new Vector2[12];

    /// <summary>
    /// Plain quads and glyphs are kept until something else comes (a target, shader, mesh), then drawn by
    /// texture: a quad joins the latest earlier run of its texture when it touches none of the runs drawn
    /// after that one, so fewer texture switches split raylib's batch into draw calls. Where nothing
    /// overlaps, the order of blending does not matter, so the picture is the same. Under a clip the quad
    /// is cut to it first (a parallelogram's texture coordinates are linear in its position, so the
    /// pieces show exactly what the scissor would have left).
    /// </summary>
    void Stage(uint tex, in Matrix3x2 m, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        var p0 = new Vector2(m.M31, m.M32);
        var p1 = new Vector2(m.M21 + m.M31, m.M22 + m.M32);
        var p2 = new Vector2(m.M11 + m.M21 + m.M31, m.M12 + m.M22 + m.M32);
        var p3 = new Vector2(m.M11 + m.M31, m.M12 + m.M32);
        var t0 = new Vector2(u0, v0);
        var t1 = new Vector2(u0, v1);
        var t2 = new Vector2(u1, v1);
        var t3 = new Vector2(u1, v0);
        if (clipOn)
        {
            float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
            float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
            if (maxX <= clipX0 || minX >= clipX1 || maxY <= clipY0 || minY >= clipY1 || clipX1 <= clipX0 || clipY1 <= clipY0) return;
            if (!(minX >= clipX0 && maxX <= clipX1 && minY >= clipY0 && maxY <= clipY1))
            {
                StageClipped(tex, p0, p1, p2, p3, t0, t1, t2, t3, col);
                return;
            }
        }
        StageCorners(tex, p0, p1, p2, p3, t0, t1, t2, t3, col);
    }

    /// <summary>Cuts the quad to the clip rectangle side by side and stages the piece as a fan of quads.</summary>
    void StageClipped(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color col)
    {
        var pa = clipA; var ta = clipTa; var pb = clipB; var tb = clipTb;
        pa[0] = p0; pa[1] = p1; pa[2] = p2; pa[3] = p3;
        ta[0] = t0; ta[1] = t1; ta[2] = t2; ta[3] = t3;
        int n = 4;
        for (int side = 0; side < 4 && n > 0; side++)
        {
            int k = 0;
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                float di = Inside(pa[i], side), dj = Inside(pa[j], side);
                if (di >= 0) { pb[k] = pa[i]; tb[k] = ta[i]; k++; }
                if (di >= 0 != dj >= 0)
                {
                    float f = di / (di - dj);
                    pb[k] = pa[i] + (pa[j] - pa[i]) * f;
                    tb[k] = ta[i] + (ta[j] - ta[i]) * f;
                    // Exactly on the clip's edge, whatever the rounding of the step.
                    if (side == 0) pb[k].X = clipX0; else if (side == 1) pb[k].X = clipX1; else if (side == 2) pb[k].Y = clipY0; else pb[k].Y = clipY1;
                    k++;
                }
            }
            (pa, pb) = (pb, pa);
            (ta, tb) = (tb, ta);
            n = k;
        }
        // A fan around the first corner, two triangles (one quad) at a time; an odd one out repeats its last corner.
        for (int i = 1; i + 1 < n; i += 2)
        {
            int c = Math.Min(i + 2, n - 1);
            StageCorners(tex, pa[0], pa[i], pa[i + 1], pa[c], ta[0], ta[i], ta[i + 1], ta[c], col);
        }
    }

    /// <summary>How far inside one side of the clip a point is (negative: outside); sides left, right, top, bottom.</summary>
    float Inside(Vector2 p, int side) => side switch
    {
        0 => p.X - clipX0,
        1 => clipX1 - p.X,
        2 => p.Y - clipY0,
        _ => clipY1 - p.Y,
    };

    void StageCorners(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color col)
    {
        if (stagedCount == staged.Length) Array.Resize(ref staged, staged.Length * 2);
        int n = stagedCount++;
        ref var q = ref staged[n];
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.T0 = t0; q.T1 = t1; q.T2 = t2; q.T3 = t3;
        q.Col = col;
        q.Next = -1;
        // One pixel more each way: rasterisation never reaches past it.
        q.MinX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) - 1;
        q.MaxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) + 1;
        q.MinY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) - 1;
        q.MaxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) + 1;
        if (!(q.MinX <= q.MaxX && q.MinY <= q.MaxY)) { q.MinX = q.MinY = float.NegativeInfinity; q.MaxX = q.MaxY = float.PositiveInfinity; }
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
        int stop = Math.Max(0, all.Length - StageLookBack);
        for (int r = all.Length - 1; r >= stop; r--)
        {
            ref var run = ref all[r];
            if (run.Tex == tex)
            {
                staged[run.Last].Next = n;
                run.Last = n;
                run.MinX = MathF.Min(run.MinX, q.MinX); run.MinY = MathF.Min(run.MinY, q.MinY);
                run.MaxX = MathF.Max(run.MaxX, q.MaxX); run.MaxY = MathF.Max(run.MaxY, q.MaxY);
                return;
            }
            if (q.MinX < run.MaxX && run.MinX < q.MaxX && q.MinY < run.MaxY && run.MinY < q.MaxY) break;
        }
        runs.Add(new StageRun { Tex = tex, First = n, Last = n, MinX = q.MinX, MinY = q.MinY, MaxX = q.MaxX, MaxY = q.MaxY });
    }

    void FlushStage()
    {
        if (stagedCount == 0) return;

        foreach (var run in runs)
        {
            int inChunk = 0;
            // the colour rlgl holds, set again only when the next quad's differs (most quads are white);
            // unknown at the start of each chunk
            uint color = 0;
            bool colorSet = false;
            for (int i = run.First; i >= 0; i = staged[i].Next)
            {
                if (inChunk == 0)
                {
                    Rlgl.CheckRenderBatchLimit(4 * StageChunk);
                    Rlgl.SetTexture(run.Tex);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Normal3f(0, 0, 1);
                    colorSet = false;
                }
                ref var q = ref staged[i];
                uint c = (uint)q.Col.R | (uint)q.Col.G << 8 | (uint)q.Col.B << 16 | (uint)q.Col.A << 24;
                if (!colorSet || c != color)
                {
                    RlglFast.Color4ub(q.Col.R, q.Col.G, q.Col.B, q.Col.A);
                    color = c;
                    colorSet = true;
                }
                RlglFast.Corner(q.T0.X, q.T0.Y, q.P0.X, q.P0.Y);
                RlglFast.Corner(q.T1.X, q.T1.Y, q.P1.X, q.P1.Y);
                RlglFast.Corner(q.T2.X, q.T2.Y, q.P2.X, q.P2.Y);
                RlglFast.Corner(q.T3.X, q.T3.Y, q.P3.X, q.P3.Y);
                if (++inChunk == StageChunk) { Rlgl.End(); Rlgl.SetTexture(0); inChunk = 0; }
            }
            if (inChunk > 0) { Rlgl.End(); Rlgl.SetTexture(0); }
        }
        runs.Clear();
        stagedCount = 0;
    }
}

using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>The clip rectangle: kept here for staged draws, handed to GL only for the draws that are not cut to it.</summary>
public sealed unsafe partial class RaylibBackend
{
    // ---------------- clipping ----------------

    // The clip rectangle (x0, y0, x1, y1 target pixels, whole pixels as raylib's scissor takes them).
    bool clipOn, glScissorOn;
    float clipX0, clipY0, clipX1, clipY1;

    /// <summary>
    /// A clip rectangle is not handed to GL at once: plain quads and glyphs are cut to it here, so they
    /// stay in the same batch as everything around them (raylib draws its batch before each scissor
    /// change, and the software rasteriser would then finish those pixels in the middle of the frame).
    /// Draws that are not cut here (shaded ones, meshes, clears) turn GL's scissor on for themselves.
    /// </summary>
    void Scissor(Vector4 r)
    {
        EndGlScissor();
        clipOn = false;
        if (r.Z <= 0 && r.W <= 0 && r.X == 0 && r.Y == 0) return;
        clipX0 = MathF.Floor(r.X);
        clipY0 = MathF.Floor(r.Y);
        clipX1 = clipX0 + MathF.Ceiling(r.Z);
        clipY1 = clipY0 + MathF.Ceiling(r.W);
        clipOn = true;
    }

    /// <summary>Turns GL's scissor on for a draw that is not cut to the clip here (staged quads are drawn first, unclipped by it).</summary>
    void ScissorForDirectDraw()
    {
        if (!clipOn || glScissorOn) return;
        FlushStage();
        RL.BeginScissorMode((int)clipX0, (int)clipY0, (int)(clipX1 - clipX0), (int)(clipY1 - clipY0));
        glScissorOn = true;
    }

    void EndGlScissor()
    {
        if (!glScissorOn) return;
        RL.EndScissorMode();
        glScissorOn = false;
    }
}

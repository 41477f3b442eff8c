using System.Runtime.InteropServices;
using Raylib_cs;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// The three rlgl calls made for every corner of a staged quad (colour, texture coordinate, vertex), called
/// through the library's own entry points without the transition a P/Invoke makes for the garbage
/// collector: each only stores a few numbers in rlgl's batch (the batch's room is checked before every
/// run of quads, so none of them draws), so the transition would cost more than the call. Where the entry
/// points cannot be found, the ordinary bindings are used.
/// </summary>
internal static unsafe class RlglFast
{
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> color4ub;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> texCoord2f;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> vertex2f;

    static RlglFast()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "rlColor4ub", out var c) && NativeLibrary.TryGetExport(lib, "rlTexCoord2f", out var t)
            && NativeLibrary.TryGetExport(lib, "rlVertex2f", out var v))
        {
            color4ub = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)c;
            texCoord2f = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)t;
            vertex2f = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)v;
        }
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (color4ub != null) color4ub(r, g, b, a);
        else Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>One corner: its texture coordinate, then its position.</summary>
    public static void Corner(float u, float v, float x, float y)
    {
        if (vertex2f != null) { texCoord2f(u, v); vertex2f(x, y); return; }
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}

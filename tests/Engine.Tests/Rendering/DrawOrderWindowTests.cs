using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EngineTests;

using Color = Beltworks.Engine.Color;
using Texture2D = Beltworks.Engine.Texture2D;

/// <summary>
/// The raylib backend draws plain quads grouped by texture; a quad may only move ahead of quads it does
/// not touch. Checked by the pixels of a render target: red, green, red again over the green, and a red
/// quad apart from the others.
/// </summary>
[Collection("Process")]
public class DrawOrderWindowTests
{
    [XvfbFact]
    public void Quads_grouped_by_texture_keep_their_order_where_they_overlap()
    {
        using var window = new HiddenWindow("draw order test");
        var backend = new RaylibBackend();
        try
        {
            var red = Texture2D.Solid("red", 4, 4, new Color(1, 0, 0, 1));
            var green = Texture2D.Solid("green", 4, 4, new Color(0, 1, 0, 1));
            var rt = new RenderTexture(48, 8);
            var list = new DrawList();
            list.Add(DrawKind.BeginTarget).Target = rt;
            list.Add(DrawKind.Clear).Color = new Color(0, 0, 0, 1);
            void Quad(Texture2D t, float x)
            {
                ref var c = ref list.Add(DrawKind.Quad);
                c.Texture = t;
                c.Transform = new Matrix3x2(10, 0, 0, 8, x, 0);
                c.Uv = new Vector4(0, 0, 1, 1);
                c.Color = Color.White;
            }
            Quad(red, 0);     // 0..10
            Quad(green, 6);   // 6..16, over the first red
            Quad(red, 12);    // 12..22, over the green
            Quad(red, 34);    // 34..44, touches nothing
            Quad(green, 30);  // 30..40, over the last red
            backend.Submit(list);
            var img = RL.LoadImageFromTexture(((RenderTexture2D)rt.Native!).Texture);
            try
            {
                // (x, expected): red under green, green under red, the lone red, green over it, black between
                foreach (var (x, r, g) in new[] { (3, 255, 0), (8, 0, 255), (14, 255, 0), (20, 255, 0), (26, 0, 0), (32, 0, 255), (38, 0, 255), (42, 255, 0) })
                {
                    var px = RL.GetImageColor(img, x, 4);
                    Assert.True(px.R == r && px.G == g, $"pixel {x} is {px.R},{px.G},{px.B}, expected {r},{g},0");
                }
            }
            finally { RL.UnloadImage(img); }
        }
        finally { backend.Dispose(); }
    }
}

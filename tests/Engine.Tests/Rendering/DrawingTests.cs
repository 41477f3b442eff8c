/*
 * Builds small scenes in a headless host and checks the draw commands that reach a recording
 * backend, so no pixels are compared. A test sets up its objects, calls host.Step() to produce a
 * frame, then finds a command by its Owner and reads its transform, texture coordinates, material
 * or target. A change made after one step shows in rec.Last only after the next. Camera conversion
 * and sprite lookup are checked from returned values instead.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

public class DrawingTests
{
    /// <summary>
    /// The box is 400 × 200 around the canvas centre (540, 960), so it spans x 340 to 740 and y 860
    /// to 1060. The expected positions in the fill tests come from these edges.
    /// </summary>
    static Image FilledImage(Transform parent, FillMethod method, int origin, float amount)
    {
        var go = Ui.Box("fill", parent, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var img = go.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// Fails both when the owner drew nothing and when it drew more than once, so callers can rely
    /// on one command standing for the whole graphic.
    /// </summary>
    static DrawCommand Only(RecordingBackend rec, object owner) => Assert.Single(rec.Last, c => c.Owner == owner);

    [Theory]
    [InlineData(0, 0.25f, 340, 100)]  // from the left: 100 px wide starting at the box's left edge (340)
    [InlineData(1, 0.25f, 640, 100)]  // from the right: ends at the right edge (740)
    [InlineData(0, 1.5f, 340, 400)]   // clamped to 1
    public void Horizontal_fill_crops_rectangle_and_texture_together(int origin, float amount, float x, float width)
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var img = FilledImage(Ui.Canvas().Transform, FillMethod.Horizontal, origin, amount);
            host.Step();
            var c = Only(rec, img);
            // M31 is the quad's left edge and M11 its width in pixels. From the right with 0.25,
            // the width is 400 × 0.25 = 100 and the left edge 740 - 100 = 640.
            Assert.Equal(x, c.Transform.M31, 1);
            Assert.Equal(width, c.Transform.M11, 1);
            // The texture span must shrink with the rectangle, 100 / 400 = 0.25, or the picture
            // would be squeezed instead of cropped. The absolute value accepts a span that runs in
            // either direction.
            Assert.Equal(width / 400f, MathF.Abs(c.Uv.Z - c.Uv.X), 3);
        }
    }

    [Fact]
    public void Fill_amount_is_clamped_and_an_empty_fill_draws_nothing()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var img = FilledImage(Ui.Canvas().Transform, FillMethod.Vertical, 0, -2f);
            Assert.Equal(0f, img.FillAmount);
            // NaN needs its own check because comparisons with it are false, so a clamp made of
            // plain comparisons would let it through.
            img.FillAmount = float.NaN;
            Assert.Equal(0f, img.FillAmount);
            host.Step();
            Assert.DoesNotContain(rec.Last, c => c.Owner == img);
        }
    }

    [Fact]
    public void Radial_fill_from_the_top_clockwise_covers_the_top_right_quarter()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            // Origin 2 starts the sweep at the top, and 0.25 of a full turn clockwise ends at the
            // right, which leaves the top-right quarter.
            var img = FilledImage(Ui.Canvas().Transform, FillMethod.Radial360, 2, 0.25f);
            host.Step();
            var c = Only(rec, img);
            Assert.Equal(DrawKind.Triangles, c.Kind);
            var center = new Vector2(540, 960);
            // First and Count select this command's slice of the vertex list recorded for the
            // frame. Screen y grows downwards, so "above the centre" means a smaller y.
            for (int i = c.First; i < c.First + c.Count; i++)
            {
                var p = rec.LastVertices[i].Position;
                Assert.True(p.X >= center.X - 0.01f && p.Y <= center.Y + 0.01f, $"vertex {p} outside the top-right quarter");
            }
            // The quarter reaches the top-right corner of the box.
            Assert.Contains(rec.LastVertices.Skip(c.First).Take(c.Count), v => Vector2.Distance(v.Position, new Vector2(740, 860)) < 0.1f);
        }
    }

    [Fact]
    public void Grey_material_is_shared_and_clearing_it_restores_the_default()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var img = Ui.Box("icon", Ui.Canvas().Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100)).GetComponent<Image>()!;
            var grey = Material.Find("Sprites/ImageGrey")!;
            Assert.Same(grey, Material.Find("Sprites/ImageGrey"));
            img.Material = grey;
            img.Material = grey; // twice stays grey
            host.Step();
            Assert.Equal("Sprites/ImageGrey", Only(rec, img).Material!.ShaderName);

            // Null resets the image: the property then reads back as Material.Default, while the
            // recorded command carries no material at all.
            img.Material = null!;
            host.Step();
            Assert.Null(Only(rec, img).Material);
            Assert.Same(Material.Default, img.Material);
        }
    }

    /// <summary>
    /// A two-pass effect: the frame goes through pass 0 into a half-size temporary, then through
    /// pass 1 to the destination. Mat and Temp are exposed so that the test can compare them with
    /// the recorded blits.
    /// </summary>
    sealed class TwoPass : ImageEffect
    {
        public readonly Material Mat = new(new Shader("Test/TwoPass", "pass0", "pass1"));
        public RenderTexture? Temp;
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Mat.SetFloat("_Amount", 0.5f);
            Mat.SetVector("_Filter", new Vector4(1, 2, 3, 4));
            Temp = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
            Graphics.Blit(source, Temp, Mat, 0);
            // Set between the blits because pass 1 gets Temp as its source and can reach the
            // full-size frame only through this named texture.
            Mat.SetTexture("_SourceTex", source);
            Graphics.Blit(Temp, destination, Mat, 1);
            // The temporary goes back to the pool but the field keeps its reference, which the
            // test later uses to check identity and size.
            RenderTexture.ReleaseTemporary(Temp);
        }
    }

    [Fact]
    public void Image_effect_with_two_passes_draws_the_camera_into_a_target_then_through_both_passes()
    {
        var (host, rec) = Ui.DrawingHost(540, 960);
        using (host)
        {
            var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
            camGo.AddComponent<Camera>();
            var fx = camGo.AddComponent<TwoPass>();
            var sq = new GameObject("sq").AddComponent<SpriteRenderer>();
            sq.Sprite = new Sprite(Texture2D.Solid("red", 4, 4, Color.Red), pixelsPerUnit: 4);
            host.Step();

            var kinds = rec.Last.Select(c => c.Kind).ToList();
            // The effect makes the camera draw into a target first: begin and clear it, draw the
            // one sprite, then one blit for each pass.
            Assert.Equal(new[] { DrawKind.BeginTarget, DrawKind.Clear, DrawKind.Quad, DrawKind.Blit, DrawKind.Blit }, kinds.Take(5));
            var frame = rec.Last[0].Target!;
            Assert.Equal((540, 960), (frame.Width, frame.Height));
            var blits = rec.OfKind(DrawKind.Blit);
            Assert.Same(frame, blits[0].Source);
            Assert.Same(fx.Temp, blits[0].Target);
            // Half of the 540 × 960 frame in each direction.
            Assert.Equal((270, 480), (fx.Temp!.Width, fx.Temp.Height));
            Assert.Equal(0, blits[0].Pass);
            Assert.Same(fx.Temp, blits[1].Source);
            Assert.Null(blits[1].Target); // the screen
            Assert.Equal(1, blits[1].Pass);
            Assert.Equal(0.5f, blits[1].Material!.GetFloat("_Amount"));
            Assert.Same(frame, blits[1].Material!.GetTexture("_SourceTex"));
            // Nothing may stay borrowed once the frame is over, otherwise each further frame would
            // need new targets.
            Assert.Equal(0, RenderTexture.TemporariesInUse);

            // Next frame reuses the pooled targets.
            int pooled = RenderTexture.TemporariesPooled;
            host.Step();
            Assert.Equal(pooled, RenderTexture.TemporariesPooled);
        }
    }

    [Fact]
    public void Sprites_sort_by_layer_then_order_and_the_offset_material_scrolls_a_tiled_sprite()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            new GameObject("cam").AddComponent<Camera>();
            // The position in this list ranks the layers and outweighs SortingOrder: "top" is
            // drawn last despite its -5, and "back" first despite its 100.
            SortingLayers.Define("Default", "Items", "Top");
            var tex = Texture2D.Solid("t", 4, 4, Color.White);
            SpriteRenderer Make(string name, string layer, int order)
            {
                var r = new GameObject(name).AddComponent<SpriteRenderer>();
                r.Sprite = new Sprite(tex);
                r.SortingLayerName = layer;
                r.SortingOrder = order;
                return r;
            }
            // The sprites are created in exactly the reverse of the expected order, so drawing
            // them in creation order would fail.
            var top = Make("top", "Top", -5);
            var item2 = Make("item2", "Items", 2);
            var item1 = Make("item1", "Items", 1);
            var back = Make("back", "Default", 100);
            host.Step();
            var order = rec.OfKind(DrawKind.Quad).Select(c => ((Component)c.Owner!).Name).ToList();
            Assert.Equal(new[] { "back", "item1", "item2", "top" }, order);

            var belt = Make("belt", "Default", 0);
            belt.DrawMode = SpriteDrawMode.Tiled;
            // Five tiles in 0.2 units make a tile 0.04 wide, which is 4 pixels at 100 pixels per
            // unit. The height is then a single tile.
            belt.Size = new Vector2(0.2f, 0.04f); // five tiles along x
            belt.Material = new Material(Material.Default);
            belt.Material.MainTextureOffset = new Vector2(0.25f, 0);
            host.Step();
            var c = rec.Last.Single(x => x.Owner == belt);
            Assert.True(c.Repeat);
            // The material's offset shifts both ends of the span: 0 + 0.25 and 5 + 0.25.
            // Coordinates beyond 1 need the Repeat flag checked above.
            Assert.Equal(0.25f, c.Uv.X, 3);
            Assert.Equal(5.25f, c.Uv.Z, 3);
            Assert.NotSame(Material.Default, belt.Material); // its own copy: the default is untouched
            Assert.Equal(Vector2.Zero, Material.Default.MainTextureOffset);
        }
    }

    [Fact]
    public void Camera_converts_between_screen_and_world_and_follows_its_size()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The size is half the visible height, so 1920 pixels cover 19.2 units, or 100 pixels per
        // unit.
        cam.OrthographicSize = 9.6f;
        cam.Transform.Position = new Vector3(1, 2, -10);
        // The middle of the screen maps to the camera's own x and y, and a depth of 10 in front of
        // z = -10 gives z = 0.
        var w = cam.ScreenToWorldPoint(new Vector3(540, 960, 10));
        Assert.Equal(1, w.X, 4);
        Assert.Equal(2, w.Y, 4);
        Assert.Equal(0, w.Z, 4);
        // One unit right and one up from the camera: 540 + 100 = 640 and, since screen y runs
        // downwards, 960 - 100 = 860.
        var s = cam.WorldToScreenPoint(new Vector3(2, 3, 0));
        Assert.Equal(640, s.X, 3);
        Assert.Equal(860, s.Y, 3);
        cam.OrthographicSize = 4.8f; // zoom in: one unit is 200 px
        Assert.Equal(740, cam.WorldToScreenPoint(new Vector3(2, 2, 0)).X, 3);
        // Viewport y = 1 is the top edge, half the visible height above the camera: 2 + 4.8 = 6.8.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1, 0));
        Assert.Equal(2 + 4.8f, top.Y, 3);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Sprite_resource_paths_map_onto_packaged_pictures()
    {
        using var host = new HeadlessHost();
        RenderSystem.Ensure();
        var s = Resources.Load<Sprite>("Icon/coin");
        Assert.NotNull(s);
        // The sprite is named after the last part of the path, without the folder.
        Assert.Equal("coin", s!.Name);
        Assert.Equal(64, s.Texture.Width); // read from the PNG header
        Assert.NotNull(Resources.TryLoad<Sprite>("Icon/emoji5_1")); // found in items/ by its file name
        Assert.Null(Resources.TryLoad<Sprite>("Icon/no_such_picture"));
    }
}

/*
 * Checks the camera effects in two ways. Numbers that an effect computes are read directly from
 * BloomEffect.filter and WaterWave.wave, while image chains are read from the blits that a
 * RecordingBackend collects when the host steps a frame. Drawing prepares the second kind: it
 * switches rendering on, installs the recorder and returns a main camera to which the test adds
 * its effect. The render switch and the backend are static, and xUnit does not run tests of one
 * collection in parallel, so the tests here do not replace each other's recorder.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The camera effects: bloom's filter and image chain, the radial blurs' passes, the wave.</summary>
[Collection("Clock")]
public class ScreenEffectTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. A deconstructed tuple cannot be
    /// declared with using, hence the separate using (host) blocks in the tests.
    /// </summary>
    static (HeadlessHost host, RecordingBackend rec, Camera cam) Drawing(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        EngineLoop.RenderEnabled = true;
        var rec = new RecordingBackend();
        Renderer.Backend = rec;
        RenderSystem.Ensure();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        return (host, rec, go.AddComponent<Camera>());
    }

    [Fact]
    public void Bloom_with_soft_threshold_0_has_no_knee()
    {
        var bloom = new BloomEffect { threshold = 0.8f, softThreshold = 0 };
        var f = bloom.filter();
        Assert.Equal(0.8f, f.X);
        Assert.Equal(0.8f, f.Y);
        Assert.Equal(0f, f.Z);
        // The knee is 0.8 × 0 = 0, and 0.25 / (0 + 0.00001) gives 25000. The small addend keeps
        // the division finite when there is no knee.
        Assert.Equal(25000f, f.W, 1f);
        bloom.softThreshold = 0.5f;
        f = bloom.filter();
        // The knee is now 0.8 × 0.5 = 0.4, so Y is 0.8 − 0.4 = 0.4 and Z is 2 × 0.4 = 0.8.
        Assert.Equal((0.8f, 0.4f, 0.8f), (f.X, f.Y, f.Z));
        Assert.Equal(0.25f / 0.40001f, f.W, 5);
    }

    /// <summary>
    /// At 540 x 960 there are four shrinking blits (0, 1, 1, 1), the last one 33 x 60, then three
    /// of pass 2 and the final pass 3. At 10 x 6 the first image is 5 x 3 and the next would be 2 x
    /// 1, so only the first and the final blit remain.
    /// </summary>
    [Theory]
    [InlineData(540, 960, new[] { 0, 1, 1, 1, 2, 2, 2, 3 })]
    [InlineData(10, 6, new[] { 0, 3 })]
    public void Bloom_halves_its_chain_until_an_image_would_be_under_2_pixels_high(int width, int height, int[] passes)
    {
        var (host, rec, cam) = Drawing(width, height);
        using (host)
        {
            var bloom = cam.GameObject.AddComponent<BloomEffect>();
            host.Step();
            var blits = rec.OfKind(DrawKind.Blit);
            Assert.Equal(passes, blits.Select(b => b.Pass));
            Assert.All(blits, b => Assert.Same(bloom.Material, b.Material));
            Assert.Equal((width / 2, height / 2), (blits[0].Target!.Width, blits[0].Target!.Height));
            Assert.Null(blits[^1].Target); // the screen
            // The material still holds the texture set last, which is as wide as the whole frame
            // and not one of the halved images.
            Assert.Equal(width, ((RenderTexture)bloom.Material!.GetTexture("_SourceTex")!).Width);
            Assert.Equal(1f, bloom.Material.GetFloat("_Intensity"), 4);
            // Each temporary image must be given back within the frame, and the effect must drop
            // its references too, or it could later touch an image that has been handed out again.
            Assert.Equal(0, RenderTexture.TemporariesInUse);
            Assert.All(bloom.textures, Assert.Null);
            if (height == 960)
                Assert.Equal(new[] { (270, 480), (135, 240), (67, 120), (33, 60) },
                    blits.Take(4).Select(b => (b.Target!.Width, b.Target.Height)));
        }
    }

    [Fact]
    public void The_second_radial_blur_works_at_a_quarter_per_side_and_mixes_into_the_frame()
    {
        var (host, rec, cam) = Drawing(540, 960);
        using (host)
        {
            var blur = cam.GameObject.AddComponent<RadialBlurEffect2>();
            host.Step();
            var blits = rec.OfKind(DrawKind.Blit);
            Assert.Equal(3, blits.Count);
            Assert.Equal((135, 240), (blits[0].Target!.Width, blits[0].Target!.Height));
            Assert.Null(blits[0].Material); // a plain copy down
            Assert.Equal(0, blits[1].Pass);
            Assert.Equal(1, blits[2].Pass);
            // Pass 0 writes the image that pass 1 then reads as _BlurTex.
            Assert.Same(blits[1].Target, blur.Material!.GetTexture("_BlurTex"));
            Assert.Equal(0.5f, blur.Material.GetFloat("_LerpFactor"));
            Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), blur.Material.GetVector("_BlurCenter"));
            Assert.Equal(0, RenderTexture.TemporariesInUse);

            blur.shader = null; // without a shader the frame is copied unchanged
            host.Step();
            // The previous frame had three blits, so a single one also shows that the recorder
            // lists only the latest frame.
            Assert.Null(Assert.Single(rec.OfKind(DrawKind.Blit)).Material);
        }
    }

    [Fact]
    public void Every_effect_shader_has_the_passes_its_effect_draws()
    {
        Assert.Equal(5, EffectShaders.Get(EffectShaders.Bloom)!.PassCount);
        Assert.Equal(1, EffectShaders.Get(EffectShaders.RadialBlur)!.PassCount);
        Assert.Equal(2, EffectShaders.Get(EffectShaders.RadialBlur2)!.PassCount);
        Assert.Equal(1, EffectShaders.Get(EffectShaders.SeparableBlur)!.PassCount);
        Assert.All(new[] { EffectShaders.Bloom, EffectShaders.RadialBlur2, EffectShaders.SeparableBlur },
            n => Assert.All(EffectShaders.Get(n)!.Passes, p => Assert.StartsWith("#version 330", p)));
    }

    [Fact]
    public void A_wave_without_multiply_moves_a_vertex_at_the_origin_by_twice_the_scaled_sine()
    {
        var wave = new WaterWave { scale = 0.5f, speed = 2f, baseVertex = new[] { Vector3.Zero, new Vector3(1, 3, 2) } };
        wave.wave(0.7f);
        // The phase is 0.7 × 2 = 1.4. At the origin X and Z add nothing to it, so the two sines
        // are equal and their sum doubles.
        Assert.Equal(2 * 0.5f * MathF.Sin(1.4f), wave.nowVertex[0].Y, 5);
        // X = 1 and Z = 2 shift the two phases to 2.4 and 3.4; the offset is added to the vertex's
        // own height of 3.
        Assert.Equal(3 + 0.5f * (MathF.Sin(2.4f) + MathF.Sin(3.4f)), wave.nowVertex[1].Y, 5);
        wave.isMultiply = true;
        wave.wave(0.7f);
        // One sine replaces the sum of two. The height again starts from 3, so each call works
        // from baseVertex and does not add to the previous result.
        Assert.Equal(3 + 0.5f * MathF.Sin(4.4f), wave.nowVertex[1].Y, 5);
        Assert.Equal(new Vector2(1, 2), new Vector2(wave.nowVertex[1].X, wave.nowVertex[1].Z));
    }
}

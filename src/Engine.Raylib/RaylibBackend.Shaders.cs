/*
 * Switches raylib between its default shader and a material's shader pass for the draws that
 * follow. UseMaterial asks ShaderFor for the compiled pass, makes it current, then has SetUniforms
 * copy the material's values into it. Other draw code reads currentShader, where null means plain
 * drawing, so UseMaterial has to run before the geometry is emitted.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

using EngineTexture = Beltworks.Engine.Texture2D;
using EngineShader = Beltworks.Engine.Shader;

/// <summary>Shader passes compiled from memory on first use, and the material whose uniforms are bound.</summary>
public sealed unsafe partial class RaylibBackend
{
    sealed class ShaderData { public Raylib_cs.Shader Sh; public bool Ok; public readonly Dictionary<string, int> Locs = new(StringComparer.Ordinal); }

    Material? currentMaterial;
    int currentPass = -1;
    ShaderData? currentShader;
    int currentMaterialVersion = -1;
    bool warnedShader;

    // ---------------- shaders ----------------

    void UseMaterial(Material? m, int pass)
    {
        if (m == null || m.Shader == null || m.IsPlain)
        {
            if (currentShader != null) RL.EndShaderMode();
            currentShader = null;
            currentMaterial = null;
            currentPass = -1;
            return;
        }
        // A changed Version gets past this test, so edited values of the same material are sent
        // again.
        if (ReferenceEquals(m, currentMaterial) && pass == currentPass && m.Version == currentMaterialVersion && currentShader != null) return;
        var sd = ShaderFor(m.Shader, pass);
        if (sd == null || !sd.Ok)
        {
            if (currentShader != null) RL.EndShaderMode();
            currentShader = null;
            currentMaterial = null;
            return;
        }
        if (currentShader != sd)
        {
            if (currentShader != null) RL.EndShaderMode();
            RL.BeginShaderMode(sd.Sh);
        }
        else Rlgl.DrawRenderBatchActive(); // uniforms change between draws
        // Uniforms go in only after the earlier batch is drawn, or quads already queued would be
        // drawn with the new values.
        currentShader = sd;
        currentMaterial = m;
        currentPass = pass;
        currentMaterialVersion = m.Version;
        SetUniforms(sd, m);
    }

    ShaderData? ShaderFor(EngineShader s, int pass)
    {
        // A pass out of range falls back to the first: pass 3 of a two-pass shader gives pass 0.
        if (pass < 0 || pass >= s.PassCount) pass = 0;
        if (s.NativeOwner != this) { Array.Clear(s.Native); s.NativeOwner = this; owned.Add(s); }
        if (s.Native[pass] is ShaderData d) return d;
        var src = s.Passes[pass];
        d = new ShaderData();
        if (src != null)
        {
            d.Sh = RL.LoadShaderFromMemory(null, src);
            // When compiling fails, raylib can hand back its default shader, so a nonzero id alone
            // does not prove success.
            d.Ok = d.Sh.Id != 0 && d.Sh.Id != Rlgl.GetShaderIdDefault() && RL.IsShaderValid(d.Sh);
            if (!d.Ok)
            {
                s.IsSupported = false;
                if (!warnedShader) Log.Warn($"shader {s.Name} pass {pass} did not compile; drawing plain");
                warnedShader = true;
            }
        }
        // Failures are stored too, so a broken pass is not compiled again at each use.
        s.Native[pass] = d;
        return d;
    }

    int Loc(ShaderData sd, string name)
    {
        // A name the shader lacks is cached as -1, which callers skip.
        if (!sd.Locs.TryGetValue(name, out int loc)) sd.Locs[name] = loc = RL.GetShaderLocation(sd.Sh, name);
        return loc;
    }

    void SetUniforms(ShaderData sd, Material m)
    {
        foreach (var (name, v) in m.Floats)
        {
            int loc = Loc(sd, name);
            if (loc >= 0) { float x = v; RL.SetShaderValue(sd.Sh, loc, &x, ShaderUniformDataType.Float); }
        }
        foreach (var (name, v) in m.Vectors)
        {
            int loc = Loc(sd, name);
            if (loc >= 0) { var x = v; RL.SetShaderValue(sd.Sh, loc, &x, ShaderUniformDataType.Vec4); }
        }
        foreach (var (name, t) in m.Textures)
        {
            int loc = Loc(sd, name);
            if (loc < 0) continue;
            // TextureId is called for its upload, which fills the Native read just after it.
            if (t is RenderTexture rt) RL.SetShaderValueTexture(sd.Sh, loc, Rt(rt).Texture);
            else if (t is EngineTexture tx) { TextureId(tx, false); RL.SetShaderValueTexture(sd.Sh, loc, ((TextureData)tx.Native!).Tex); }
        }
    }
}

using System.Numerics;
using Beltworks.Engine;

namespace Game.Factory;

/// <summary>The vertices of a deformable surface, for components that move them (<see cref="WaterWave"/>).</summary>
public class MeshVertices : Component
{
    public Vector3[] vertices = Array.Empty<Vector3>();
}

/// <summary>
/// Rolls the vertices of its object's <see cref="MeshVertices"/> up and down like water: each vertex's y
/// rises by <see cref="scale"/> × a sine of the game time and its x and z.
/// </summary>
public class WaterWave : Component
{
    public float scale = 0.5f;
    public float speed = 1f;
    public bool isMultiply;
    public Vector3[] baseVertex = Array.Empty<Vector3>();
    public Vector3[] nowVertex = Array.Empty<Vector3>();
    MeshVertices? mesh;

    protected override void Start()
    {
        mesh = GetComponent<MeshVertices>();
        if (mesh == null) { Log.Warn($">>>>>>>>>>>>>>>WaterWave on {Name}: no vertices to move"); return; }
        baseVertex = (Vector3[])mesh.vertices.Clone();
        nowVertex = (Vector3[])mesh.vertices.Clone();
    }

    protected override void Update()
    {
        if (mesh == null) return;
        wave(Time.GameTime);
        mesh.vertices = nowVertex;
    }

    /// <summary>The vertices at game time <paramref name="t"/>, written into <see cref="nowVertex"/>.</summary>
    public void wave(float t)
    {
        if (nowVertex.Length != baseVertex.Length) nowVertex = new Vector3[baseVertex.Length];
        float phase = t * speed;
        for (int i = 0; i < baseVertex.Length; i++)
        {
            var v = baseVertex[i];
            float dy = isMultiply ? MathF.Sin(phase + v.X + v.Z) : MathF.Sin(phase + v.X) + MathF.Sin(phase + v.Z);
            nowVertex[i] = new Vector3(v.X, v.Y + scale * dy, v.Z);
        }
    }
}

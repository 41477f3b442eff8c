namespace Beltworks.Engine;

/// <summary>
/// The headless backend: draws nothing and keeps a copy of the last frame's draws, so tests can see
/// what would have been drawn. Texture sizes come from PNG headers, so no GPU is needed.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    readonly List<DrawCommand> last = new();
    readonly List<DrawVertex> vertices = new();

    public string Name => "headless";
    /// <summary>The draws of the last submitted list.</summary>
    public IReadOnlyList<DrawCommand> Last => last;
    public IReadOnlyList<DrawVertex> LastVertices => vertices;
    public int Submissions { get; private set; }
    /// <summary>When false only <see cref="Submissions"/> is counted (benchmarks).</summary>
    public bool Keep { get; set; } = true;

    public void Submit(DrawList frame)
    {
        Submissions++;
        if (!Keep) return;
        last.Clear();
        foreach (ref readonly var c in frame.Commands) last.Add(c);
        vertices.Clear();
        foreach (ref readonly var v in frame.Vertices) vertices.Add(v);
    }

    /// <summary>The recorded draws of one kind.</summary>
    public List<DrawCommand> OfKind(DrawKind kind)
    {
        var l = new List<DrawCommand>();
        foreach (var c in last) if (c.Kind == kind) l.Add(c);
        return l;
    }
}

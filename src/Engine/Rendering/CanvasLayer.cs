using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// What the UI adds to a drawn frame, as the <see cref="RenderSystem"/> sees it: canvases placed in the
/// world (sorted among each camera's renderers) and canvases over the screen. The UI registers itself
/// (<see cref="RenderSystem.Canvases"/>); without it a frame has no canvases.
/// </summary>
internal interface ICanvasLayer
{
    /// <summary>Before drawing: roots, layouts and looks brought up to date.</summary>
    void PrepareFrame();
    /// <summary>The canvases placed in the world, drawn by the cameras that see their layer.</summary>
    IReadOnlyList<IWorldCanvas> WorldCanvases { get; }
    void EmitWorldCanvas(DrawList list, IWorldCanvas canvas, in Matrix3x2 worldToTarget, Vector2 target);
    /// <summary>The screen canvases, over everything the cameras drew.</summary>
    void EmitOverlay(DrawList list, Vector2 screen);
}

/// <summary>A canvas in the world, with what sorting it among the renderers needs.</summary>
internal interface IWorldCanvas
{
    GameObject GameObject { get; }
    Transform Transform { get; }
    /// <summary>The camera that draws it; null: the main camera.</summary>
    Camera? WorldCamera { get; }
    int SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>Order of enabling, for a stable sort.</summary>
    int Seq { get; }
}

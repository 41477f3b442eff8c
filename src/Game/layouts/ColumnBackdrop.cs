using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Factory;

namespace Game.Layouts;

/// <summary>
/// The column's surroundings, children of the column so they scroll and scale with it: the factory floor
/// below line 1 (with the game's sign on it) and the sky above the highest line, drawn over the shadow
/// of the lines not yet revealed, so neither end of the column shows an empty band.
/// </summary>
public static class ColumnBackdrop
{
    /// <summary>Pixels of the column art per world unit.</summary>
    const float Ppu = 160;
    /// <summary>Width covered, in world units: wider than any window's view of the column.</summary>
    const float Width = 40;
    /// <summary>The floor's edge below line 1's centre, and the sky's bottom above the top line's centre (where
    /// the shadow over unrevealed lines ends once every line is open: a gap less 0.85, the shadow's overlap).</summary>
    public const float FloorBelowLine1 = 1.55f, SkyAboveTopLine = 1.15f;
    const int OrderFloor = -60, OrderSign = -59, OrderSky = 25, OrderCloud = 26;

    public static void Build(BeltScroll column)
    {
        var root = new GameObject("backdrop", column.Transform);
        float floorTop = column.startY - FloorBelowLine1;

        var edge = FactoryArt.Child(root.Transform, "floorEdge", 0, floorTop);
        var edgeSprite = FactoryArt.Sprite("column/floor_edge", Ppu);
        var edgeHeight = edgeSprite?.WorldSize.Y ?? 0.7f;
        Tile(edge, edgeSprite, new Vector2(Width, edgeHeight), OrderFloor + 1);
        edge.Transform.LocalPosition = new Vector3(0, floorTop - edgeHeight / 2, 0);
        var floor = FactoryArt.Child(root.Transform, "floor", 0, 0);
        const float floorDepth = 40;
        Tile(floor, FactoryArt.Sprite("column/floor_tile", Ppu), new Vector2(Width, floorDepth), OrderFloor);
        floor.Transform.LocalPosition = new Vector3(0, floorTop - edgeHeight - floorDepth / 2 + 0.02f, 0);
        var sign = FactoryArt.Child(root.Transform, "sign", 0, floorTop - edgeHeight - 1.2f);
        FactoryArt.Draw(sign, FactoryArt.Sprite("ui/logo", 220), OrderSign);

        int topLine = TopLineId();
        float skyBottom = column.startY + column.gapH * (topLine - 1) + SkyAboveTopLine;
        var skySprite = FactoryArt.Sprite("column/sky_strip", Ppu);
        float skyHeight = skySprite?.WorldSize.Y ?? 4.8f;
        var sky = FactoryArt.Child(root.Transform, "sky", 0, skyBottom + skyHeight / 2);
        Tile(sky, skySprite, new Vector2(Width, skyHeight), OrderSky);
        // The roof over the top line: the floor's edge strip upside down, so what rises above the line
        // goes up under the roof instead of ending at the sky.
        var roof = FactoryArt.Child(root.Transform, "roof", 0, skyBottom + edgeHeight / 2);
        Tile(roof, edgeSprite, new Vector2(Width, edgeHeight), OrderCloud + 1);
        roof.Transform.LocalScale = new Vector3(1, -1, 1);
        // Above the strip the sky goes on in its top colour.
        var high = FactoryArt.Child(root.Transform, "skyHigh", 0, skyBottom + skyHeight + 10);
        var highDraw = FactoryArt.Draw(high, FactoryArt.Sprite("column/sky_strip", Ppu), OrderSky);
        highDraw.DrawMode = SpriteDrawMode.Tiled;
        highDraw.Size = new Vector2(Width, 20);
        highDraw.Color = Color.White;
        high.Transform.LocalScale = Vector3.One;
        foreach (var (x, y, s) in new[] { (-2.2f, 1.3f, 1f), (2.0f, 2.6f, 0.8f), (0.4f, 3.8f, 0.6f) })
        {
            var cloud = FactoryArt.Child(root.Transform, "cloud", x, skyBottom + y);
            FactoryArt.Draw(cloud, FactoryArt.Sprite("column/cloud", Ppu), OrderCloud);
            cloud.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    static void Tile(GameObject go, Sprite? sprite, Vector2 size, int order)
    {
        var r = FactoryArt.Draw(go, sprite, order);
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = size;
    }

    /// <summary>The highest line id of the level table (40 in the shipped table).</summary>
    static int TopLineId()
    {
        var rows = GameDataMgr.getInst()?.levelData?.allData;
        int top = 1;
        if (rows != null)
            foreach (var row in rows)
                if (row.unlockBeltID > top) top = row.unlockBeltID;
        return top;
    }
}

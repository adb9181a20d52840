using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>How a <see cref="FloorPattern"/> lays its tiles.</summary>
public enum FloorPatternKind
{
    /// <summary>Every other tile, like a chessboard (marble halls, kitchens).</summary>
    Checker,

    /// <summary>Thin lines between the tiles (metal plates, flagstones).</summary>
    Grid,
}

/// <summary>
/// Lays a tile pattern on the top of a floor slab in world units, whatever the slab is scaled to, so a 9 × 24 room
/// and a 5 × 5 one both get square tiles. It puts flat static quads just above the top (y = 0 of its object) when
/// the floor is made; they merge with the rest of the level's still geometry and cost one quad a tile (a checker
/// draws only every other tile: the slab's own colour is the other half).
/// </summary>
public sealed class FloorPattern : Behaviour
{
    public FloorPatternKind pattern = FloorPatternKind.Checker;

    /// <summary>The wanted side of a tile in world units; the floor gets a whole number of tiles, each close to it.</summary>
    public float tileSize = 1.5f;

    /// <summary>Width of a grid line in world units.</summary>
    public float lineWidth = 0.06f;

    /// <summary>The size of the slab's top in its own units (the unit cube of the world floors).</summary>
    public Vector2 localSize = Vector2.One;

    public Material? sharedMaterial;

    /// <summary>Height of the tiles above the top, in world units: enough not to flicker against it.</summary>
    public float lift = 0.004f;

    /// <summary>How many tiles there are across and along, for the floor's size in the world.</summary>
    public static (int across, int along) TileCounts(Vector2 worldSize, float tileSize)
    {
        var size = MathF.Max(0.05f, tileSize);
        return (Math.Max(1, (int)MathF.Round(worldSize.X / size)), Math.Max(1, (int)MathF.Round(worldSize.Y / size)));
    }

    /// <summary>The child that holds the tiles; a copy of a laid floor already has one and is not laid again.</summary>
    public const string TilesName = "Pattern";

    protected override void Awake()
    {
        if (Transform.Find(TilesName) != null) return;
        var scale = Transform.LossyScale;
        if (scale.X <= 0f || scale.Z <= 0f || scale.Y <= 0f) return;
        var world = new Vector2(localSize.X * scale.X, localSize.Y * scale.Z);
        var (across, along) = TileCounts(world, tileSize);
        var tiles = World.CreateObject(TilesName);
        tiles.Layer = GameObject.Layer;
        tiles.Transform.SetParent(Transform, worldPositionStays: false);
        var cell = new Vector2(world.X / across, world.Y / along);
        var y = lift / scale.Y;
        if (pattern == FloorPatternKind.Checker)
        {
            for (var i = 0; i < across; i++)
                for (var j = 0; j < along; j++)
                    if ((i + j) % 2 == 1)
                        AddQuad(tiles.Transform, new Vector2((i + 0.5f) * cell.X - world.X / 2, (j + 0.5f) * cell.Y - world.Y / 2), cell, y, scale);
            return;
        }
        for (var i = 1; i < across; i++) AddQuad(tiles.Transform, new Vector2(i * cell.X - world.X / 2, 0), new Vector2(lineWidth, world.Y), y, scale);
        for (var j = 1; j < along; j++) AddQuad(tiles.Transform, new Vector2(0, j * cell.Y - world.Y / 2), new Vector2(world.X, lineWidth), y, scale);
    }

    // A quad centred at a point of the top (world units from the centre) and of a size in world units.
    private void AddQuad(Transform tiles, Vector2 centre, Vector2 size, float y, Vector3 scale)
    {
        var go = World.CreateObject("Tile");
        go.SetActive(false);
        go.Layer = GameObject.Layer;
        var t = go.Transform;
        t.SetParent(tiles, worldPositionStays: false);
        t.LocalPosition = new Vector3(centre.X / scale.X, y, centre.Y / scale.Z);
        t.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
        t.LocalScale = new Vector3(size.X / scale.X, size.Y / scale.Z, 1f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Quad;
        r.isStatic = true;
        r.castShadows = false;
        r.sharedMaterial = sharedMaterial;
        go.SetActive(true);
    }
}

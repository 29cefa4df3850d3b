/*
 * Checks a tilemap's contents, bounds, cell geometry and tints through its public calls, without
 * running a frame. Each test starts a HeadlessHost before it makes scene objects and disposes it
 * at the end. The two shared tiles are told apart by reference.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Tilemaps;

public class TilemapTests
{
    private static readonly Tile A = new("A", "tiles/A");
    private static readonly Tile B = new("B", "tiles/B");

    [Fact]
    public void Boxes_set_in_order_bounds_only_grow_until_compressed()
    {
        using var host = new HeadlessHost();
        var map = new SceneObject("Map").AddComponent<Tilemap>();
        // The array fills the box with x running fastest: index 1 lands on (1, 0), index 2 on (0,
        // 1) and index 3 on (1, 1). A null entry leaves its cell empty.
        map.SetTilesBlock(new BoundsInt(0, 0, 0, 2, 2, 1), new TileBase?[] { A, B, null, A });
        Assert.Same(A, map.GetTile(new Vector3Int(0, 0)));
        Assert.Same(B, map.GetTile(new Vector3Int(1, 0)));
        Assert.Null(map.GetTile(new Vector3Int(0, 1)));
        Assert.Same(A, map.GetTile(new Vector3Int(1, 1)));
        // One tile outside the box stretches the bounds to x from -3 to 2 and y from 0 to 6, hence
        // the size of 5 by 6.
        map.SetTile(new Vector3Int(-3, 5), B);
        Assert.Equal(new BoundsInt(-3, 0, 0, 5, 6, 1), map.CellBounds);
        map.SetTile(new Vector3Int(-3, 5), null);
        Assert.Equal(new BoundsInt(-3, 0, 0, 5, 6, 1), map.CellBounds);
        map.CompressBounds();
        Assert.Equal(new BoundsInt(0, 0, 0, 2, 2, 1), map.CellBounds);
        Assert.Equal(new TileBase?[] { A, B, null, A }, map.GetTilesBlock(new BoundsInt(0, 0, 0, 2, 2, 1)));
    }

    [Fact]
    public void A_clone_starts_with_the_template_tiles_and_changes_its_own_copy()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Grid");
        var grid = template.AddComponent<Grid>();
        grid.CellSize = new Vector3(1f, 0.5f, 1f);
        var child = new SceneObject("Main", template.Transform);
        var map = child.AddComponent<Tilemap>();
        child.AddComponent<TilemapRenderer>();
        map.BoxFill(new BoundsInt(0, 0, 0, 3, 3, 1), A);

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        var m1 = first.GetComponentInChildren<Tilemap>()!;
        var m2 = second.GetComponentInChildren<Tilemap>()!;
        Assert.Equal(9, m1.TileCount);
        // This edit would show up in the sibling and the template if clones shared their cell
        // storage.
        m1.SetTile(new Vector3Int(1, 1), B);
        Assert.Same(A, m2.GetTile(new Vector3Int(1, 1)));
        Assert.Same(A, map.GetTile(new Vector3Int(1, 1)));

        first.Transform.Position = new Vector3(10, 0, 0);
        // Cells form diamonds: x = (cx - cy) * 0.5 and y = (cx + cy) * 0.25, moved by the parent's
        // 10. Cell (1, 1) has its corner at (10, 0.5) and its centre 0.25 higher.
        Assert.Equal(new Vector3(10.5f, 0.25f, 0), m1.CellToWorld(new Vector3Int(1, 0)));
        Assert.Equal(new Vector3Int(1, 0), m1.WorldToCell(new Vector3(10.5f, 0.3f, 0)));
        Assert.Equal(new Vector3(10f, 0.75f, 0), m1.GetCellCenterWorld(new Vector3Int(1, 1)));
    }

    [Fact]
    public void The_renderer_can_be_switched_off_and_tints_by_tile_map_and_material()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Map");
        var map = obj.AddComponent<Tilemap>();
        var renderer = obj.AddComponent<TilemapRenderer>();
        map.SetTile(Vector3Int.Zero, new Tile("T", "tiles/T") { Color = new Color(1, 0.5f, 1, 1) });
        // The tile's green of 0.5 and the material's alpha of 0.5 multiply channel by channel; the
        // map's own colour stays at its default.
        renderer.Material = new Material("M") { Color = new Color(1, 1, 1, 0.5f) };
        Assert.True(renderer.HasTilesToDraw);
        Assert.Equal(new Color(1, 0.5f, 1, 0.5f), renderer.TintOf(map.GetTile(Vector3Int.Zero)!));
        renderer.Enabled = false;
        Assert.False(renderer.HasTilesToDraw);
    }
}

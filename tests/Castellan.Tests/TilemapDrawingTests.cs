/*
 * Checks the tile list that TilemapDrawer.CollectTiles fills for a renderer and a view, and
 * whether WorldDrawer.CollectVisible picks the tilemap's renderer at all. TileMap builds the grid,
 * map and renderer that both tests start from. The first test looks at order, tint and culling,
 * the second at how often the drawer has to rebuild its sorted tiles. Both reuse one output list
 * over several calls, which works because each call replaces the earlier contents.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>What the window draws of a tilemap, without a graphics device.</summary>
public class TilemapDrawingTests
{
    /// <summary>An empty tilemap with its renderer under a grid, and the 8 x 4 sprite "test/tile" its tiles can show.</summary>
    private static (SceneObject Grid, Tilemap Map, TilemapRenderer Renderer) TileMap()
    {
        // At 8 pixels per unit the sprite is 1 unit wide and half a unit tall, and its pivot is
        // the middle of its bottom edge. Tiles name it by its path, so it has to be registered in
        // Sprites before they can draw.
        Sprites.Add(new Sprite("test/tile", Texture.FromPixels("test/tile", 8, 4, new byte[8 * 4 * 4]), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 8));
        var grid = new SceneObject("grid");
        grid.AddComponent<Grid>();
        var obj = new SceneObject("map", grid.Transform);
        return (grid, obj.AddComponent<Tilemap>(), obj.AddComponent<TilemapRenderer>());
    }

    [Fact]
    public void Tiles_draw_back_to_front_with_their_tint_and_only_inside_the_view()
    {
        using var host = new HeadlessHost();
        var (_, map, renderer) = TileMap();
        var tile = new Tile("free", "test/tile") { Color = new Color(1, 1, 1, 0.5f) };
        map.SetTile(new Vector3Int(0, 0, 0), tile);
        map.SetTile(new Vector3Int(1, 1, 0), tile);
        map.SetTile(new Vector3Int(1, 0, 0), tile);
        map.SetTile(new Vector3Int(40, 40, 0), tile);                 // far off the view
        map.SetTile(new Vector3Int(0, 1, 0), new Tile("taken", ""));  // marks the cell, draws nothing
        renderer.Material = new Material("grid") { Color = new Color(1, 1, 1, 0.5f) };
        var view = new Rect(-5, -5, 10, 10);

        var tiles = new List<TilemapDrawer.TileDraw>();
        TilemapDrawer.CollectTiles(renderer, view, tiles);
        // Three of the five cells are left, in the reverse of the order they were set in, so the
        // result cannot pass by merely keeping the order of the SetTile calls.
        Assert.Equal(new[] { map.GetTileWorldPosition(new Vector3Int(1, 1, 0)), map.GetTileWorldPosition(new Vector3Int(1, 0, 0)), map.GetTileWorldPosition(new Vector3Int(0, 0, 0)) },
            tiles.Select(t => t.Position));
        // The tile's alpha times the material's: 0.5 x 0.5 = 0.25.
        Assert.All(tiles, t => Assert.Equal(0.25f, t.Tint.A, 4));

        // A material with alpha 0 makes the product 0 for each tile, and such tiles are left out
        // of the list instead of being handed on invisible.
        renderer.Material.Color = new Color(1, 1, 1, 0);
        TilemapDrawer.CollectTiles(renderer, view, tiles);
        Assert.Empty(tiles);

        var camera = new SceneObject("cam") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        // Back to an opaque material, so that the renderer's Enabled flag is the one thing that
        // differs between the two collections below.
        renderer.Material.Color = Color.White;
        var drawn = new List<Renderer>();
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.Contains(renderer, drawn);
        renderer.Enabled = false;
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.DoesNotContain(renderer, drawn);
    }

    [Fact]
    public void The_sorted_tiles_are_built_again_only_when_a_tile_or_the_grid_changes()
    {
        using var host = new HeadlessHost();
        var (grid, map, renderer) = TileMap();
        var tile = new Tile("free", "test/tile");
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
                map.SetTile(new Vector3Int(x, y, 0), tile);
        // Wide enough to hold all the tiles set here, so the counts below change with the map and
        // not with culling.
        var view = new Rect(-50, -50, 100, 100);
        var tiles = new List<TilemapDrawer.TileDraw>();

        // The counter belongs to the class, not to one renderer, so only its growth from here on
        // means anything. Five collections of an unchanged map may add 1.
        int before = TilemapDrawer.Rebuilds;
        for (int i = 0; i < 5; i++) TilemapDrawer.CollectTiles(renderer, view, tiles);
        Assert.Equal(1, TilemapDrawer.Rebuilds - before);
        Assert.Equal(16, tiles.Count);

        // a tile changes, the grid moves, a sprite arrives: each builds the list once more
        var cases = new (string change, Action act, int count)[]
        {
            ("a tile cleared", () => map.SetTile(new Vector3Int(0, 0, 0), null), 15),
            ("the grid moved", () => grid.Transform.Position = new Vector3(1, 0, 0), 15),
            ("a tile with a sprite that arrives later", () => map.SetTile(new Vector3Int(9, 9, 0), new Tile("late", "test/late")), 15),
            ("the late sprite arrived", () => Sprites.Add(new Sprite("test/late", Texture.FromPixels("test/late", 8, 4, new byte[8 * 4 * 4]), pixelsPerUnit: 8)), 16),
        };
        // The cases build on each other and their order matters: clearing one of 16 tiles leaves
        // 15, moving the grid keeps 15, a tile whose sprite is unknown still forces a rebuild but
        // adds nothing, and registering that sprite brings the count to 16.
        foreach (var (change, act, count) in cases)
        {
            act();
            // Read after the change and followed by two collections: the first must rebuild and
            // the second must reuse, so a growth of 0 or 2 fails.
            int at = TilemapDrawer.Rebuilds;
            TilemapDrawer.CollectTiles(renderer, view, tiles);
            TilemapDrawer.CollectTiles(renderer, view, tiles);
            Assert.True(TilemapDrawer.Rebuilds - at == 1, change);
            Assert.True(count == tiles.Count, $"{change}: {tiles.Count} tiles");
        }
        Assert.Equal(map.GetTileWorldPosition(new Vector3Int(9, 9, 0)), tiles[0].Position);   // highest first
    }
}

using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>What the window draws of a tilemap, without a graphics device.</summary>
public class TilemapDrawingTests
{
    [Fact]
    public void Tiles_draw_back_to_front_with_their_tint_and_only_inside_the_view()
    {
        using var host = new HeadlessHost();
        Sprites.Add(new Sprite("test/tile", Texture.FromPixels("test/tile", 8, 4, new byte[8 * 4 * 4]), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 8));
        var grid = new SceneObject("grid");
        grid.AddComponent<Grid>();
        var obj = new SceneObject("map", grid.Transform);
        var map = obj.AddComponent<Tilemap>();
        var renderer = obj.AddComponent<TilemapRenderer>();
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
        Assert.Equal(new[] { map.GetTileWorldPosition(new Vector3Int(1, 1, 0)), map.GetTileWorldPosition(new Vector3Int(1, 0, 0)), map.GetTileWorldPosition(new Vector3Int(0, 0, 0)) },
            tiles.Select(t => t.Position));
        Assert.All(tiles, t => Assert.Equal(0.25f, t.Tint.A, 4));

        renderer.Material.Color = new Color(1, 1, 1, 0);
        TilemapDrawer.CollectTiles(renderer, view, tiles);
        Assert.Empty(tiles);

        var camera = new SceneObject("cam") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        renderer.Material.Color = Color.White;
        var drawn = new List<Renderer>();
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.Contains(renderer, drawn);
        renderer.Enabled = false;
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.DoesNotContain(renderer, drawn);
    }
}

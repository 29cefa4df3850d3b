/*
 * Builds one camera and one mesh renderer in a headless host, then asks the drawing code directly
 * what it would draw. The same renderer passes through three states in turn: no mesh, a
 * one-triangle mesh, and a fully clear material.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>What the window draws of a mesh, without a graphics device.</summary>
public class MeshDrawingTests
{
    [Fact]
    public void A_mesh_is_drawn_in_its_world_placement_among_the_sprites_and_skipped_without_triangles()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("cam") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        var obj = new SceneObject("mesh");
        obj.Transform.Position = new Vector3(1, 2, 0);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = "Buildings";
        var drawn = new List<Renderer>();

        // The filter has no mesh yet, so the renderer must stay out of the list even though it is
        // active.
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.DoesNotContain(renderer, drawn);

        filter.Mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) },
            Triangles = new[] { 0, 1, 2 },
        };
        WorldDrawer.CollectVisible(cam, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.Contains(renderer, drawn);

        // The object stands at (1, 2, 0), so local vertex (0, 1, 0) lands at (1, 3, 0). V is
        // turned over on the way: 1 becomes 0, and 0 becomes 1.
        var vertices = MeshDrawer.Vertices(filter.Mesh, obj.Transform);
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(1, 3, 0), vertices[1].Position);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0, 0), vertices[1].TextureCoordinate); // the texture's top
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0, 1), vertices[0].TextureCoordinate);

        // The triangle is still there, so only the clear colour can make the result null.
        renderer.Material = new Material("clear") { Color = Color.Clear };
        Assert.Null(MeshDrawer.MeshOf(renderer));
    }
}

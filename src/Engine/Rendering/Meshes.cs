using System.Numerics;

namespace Castellan.Engine;

/// <summary>Triangles with texture coordinates: positions, one texture coordinate per position, and index triples.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates, 0..1 with the origin at the texture's bottom-left.</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    public int[] Triangles { get; set; } = Array.Empty<int>();
}

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [NonSerialized] public Mesh? Mesh;
}

/// <summary>The quad of a sprite as a mesh: its vertices in local units around the pivot, its texture coordinates and two triangles.</summary>
public static class SpriteMesh
{
    private static readonly int[] s_quad = { 0, 1, 2, 2, 3, 0 };

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in the sprite's local units.</summary>
    public static Vector3[] Vertices(Sprite sprite)
    {
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        return new[] { new Vector3(min.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(max.X, min.Y, 0) };
    }

    /// <summary>The texture coordinates of <see cref="Vertices"/> (the sprite's rectangle is measured from the texture's top-left).</summary>
    public static Vector2[] UV(Sprite sprite)
    {
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var r = sprite.Rect;
        float u0 = r.X / tw, u1 = (r.X + r.Width) / tw;
        float v1 = 1f - r.Y / th, v0 = 1f - (r.Y + r.Height) / th;
        return new[] { new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0) };
    }

    public static int[] Triangles(Sprite sprite) => (int[])s_quad.Clone();
}

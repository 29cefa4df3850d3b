using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Draws a mesh renderer's mesh (from the mesh filter beside it) in world space with its material's main texture
/// and colour, flat (no depth test: meshes take their place in the sprites' back-to-front order). A mesh is first
/// listed in its camera's <see cref="CameraDraws"/> (its vertices placed in the world, in buffers the list keeps),
/// then drawn from there.
/// </summary>
public sealed class MeshDrawer
{
    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private BasicEffect? _effect;

    public MeshDrawer(GraphicsDevice device, TextureCache textures)
    {
        _device = device;
        _textures = textures;
    }

    /// <summary>The mesh to draw, or null when there is nothing to draw.</summary>
    public static Mesh? MeshOf(MeshRenderer renderer)
    {
        var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null || mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return null;
        if (renderer.Material is { } m && m.Color.A <= 0) return null;
        return mesh;
    }

    /// <summary>The mesh's vertices in the renderer's world placement (z dropped), with the texture's coordinates running down from its top.</summary>
    public static VertexPositionTexture[] Vertices(Mesh mesh, Transform transform)
    {
        var list = new VertexPositionTexture[mesh.Vertices.Length];
        Vertices(mesh, transform, list);
        return list;
    }

    /// <summary><see cref="Vertices(Mesh, Transform)"/> written into <paramref name="into"/>.</summary>
    public static void Vertices(Mesh mesh, Transform transform, Span<VertexPositionTexture> into)
    {
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = transform.TransformPoint(mesh.Vertices[i]);
            var uv = i < mesh.UV.Length ? mesh.UV[i] : System.Numerics.Vector2.Zero;
            into[i] = new VertexPositionTexture(new XnaVector3(p.X, p.Y, 0), new XnaVector2(uv.X, 1f - uv.Y));
        }
    }

    /// <summary>Lists the renderer's mesh in <paramref name="into"/>, for a viewport that shows <paramref name="world"/>.</summary>
    public void Add(MeshRenderer renderer, Rect world, CameraDraws into)
    {
        var mesh = MeshOf(renderer);
        if (mesh == null) return;
        var triangles = mesh.Triangles;
        var count = mesh.Vertices.Length;
        foreach (var i in triangles)
            if (i < 0 || i >= count) { Log.Error($"Mesh {mesh.Name} on {renderer.SceneObject.Name} has a triangle index out of range"); return; }
        var material = renderer.Material;
        var texture = material?.MainTexture != null ? _textures.GetWorld(material.MainTexture) : _textures.White;
        if (texture == null) return;
        var color = material?.Color ?? Color.White;
        var draw = into.AddMesh();
        draw.Reserve(count, triangles.Length);
        Vertices(mesh, renderer.Transform, draw.Vertices);
        triangles.CopyTo(draw.Indices, 0);
        draw.Texture = texture;
        draw.Diffuse = new XnaVector3(color.R * color.A, color.G * color.A, color.B * color.A); // textures are premultiplied
        draw.Alpha = color.A;
        draw.Projection = XnaMatrix.CreateOrthographicOffCenter(world.X, world.XMax, world.Y, world.YMax, -1f, 1f);
    }

    /// <summary>Draws a listed mesh into the current viewport.</summary>
    public void Draw(CameraDraws.MeshDraw m)
    {
        _effect ??= new BasicEffect(_device) { TextureEnabled = true, LightingEnabled = false, VertexColorEnabled = false };
        _effect.Texture = m.Texture;
        _effect.DiffuseColor = m.Diffuse;
        _effect.Alpha = m.Alpha;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = m.Projection;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        DrawRecording.Mesh(m.Texture!, m.VertexSpan, m.IndexSpan, _effect.DiffuseColor, _effect.Alpha, _effect.Projection);
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, m.Vertices, 0, m.VertexCount, m.Indices, 0, m.IndexCount / 3);
        }
    }
}

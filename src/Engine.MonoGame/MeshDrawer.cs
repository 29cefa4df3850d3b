using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Draws a mesh renderer's mesh (from the mesh filter beside it) in world space with its material's main texture
/// and colour, flat (no depth test: meshes take their place in the sprites' back-to-front order).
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
        for (var i = 0; i < list.Length; i++)
        {
            var p = transform.TransformPoint(mesh.Vertices[i]);
            var uv = i < mesh.UV.Length ? mesh.UV[i] : System.Numerics.Vector2.Zero;
            list[i] = new VertexPositionTexture(new XnaVector3(p.X, p.Y, 0), new XnaVector2(uv.X, 1f - uv.Y));
        }
        return list;
    }

    /// <summary>Draws into the current viewport, which shows <paramref name="world"/>.</summary>
    public void Draw(MeshRenderer renderer, Rect world)
    {
        var mesh = MeshOf(renderer);
        if (mesh == null) return;
        var triangles = mesh.Triangles;
        var vertices = Vertices(mesh, renderer.Transform);
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) { Log.Error($"Mesh {mesh.Name} on {renderer.SceneObject.Name} has a triangle index out of range"); return; }
        var material = renderer.Material;
        var texture = material?.MainTexture != null ? _textures.GetWorld(material.MainTexture) : _textures.White;
        if (texture == null) return;
        var color = material?.Color ?? Color.White;
        _effect ??= new BasicEffect(_device) { TextureEnabled = true, LightingEnabled = false, VertexColorEnabled = false };
        _effect.Texture = texture;
        _effect.DiffuseColor = new XnaVector3(color.R * color.A, color.G * color.A, color.B * color.A); // textures are premultiplied
        _effect.Alpha = color.A;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(world.X, world.XMax, world.Y, world.YMax, -1f, 1f);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        DrawRecording.Mesh(texture, vertices, triangles, _effect.DiffuseColor, _effect.Alpha, _effect.Projection);
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length, triangles, 0, triangles.Length / 3);
        }
    }
}

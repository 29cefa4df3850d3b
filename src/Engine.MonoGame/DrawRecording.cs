using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Writes down every sprite one frame draws (text glyphs included): its texture, where and how it is drawn, with the
/// textures' pixels, so that a plain program can draw the same sprites and pixels and show what drawing them costs
/// without the engine. Off unless a frame is recorded; the drawing itself is the same either way.
/// </summary>
public static class DrawRecording
{
    /// <summary>One sprite: drawn into <see cref="Destination"/> when it has one, else at <see cref="Position"/> by <see cref="Scale"/>.</summary>
    public struct Sprite
    {
        public int Texture;
        public int State;
        public int Mesh;   // above 0: the mesh of that number (less one) is drawn here instead of a sprite
        public XnaRectangle? Destination;
        public XnaVector2 Position, Origin, Scale;
        public XnaRectangle? Source;
        public XnaColor Color;
        public float Rotation;
        public SpriteEffects Effects;
    }

    private static readonly List<Sprite> s_sprites = new();
    private static readonly List<(BlendState Blend, SamplerState Sampler)> s_states = new();
    private static int s_state;
    private static readonly List<(VertexPositionTexture[] Vertices, int[] Triangles, Microsoft.Xna.Framework.Vector3 Diffuse, float Alpha, Microsoft.Xna.Framework.Matrix Projection)> s_meshes = new();
    private static readonly List<Texture2D> s_textures = new();
    private static readonly Dictionary<Texture2D, int> s_textureIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the frame being drawn is recorded.</summary>
    public static bool Active { get; private set; }

    public static void Start()
    {
        s_sprites.Clear();
        s_textures.Clear();
        s_textureIds.Clear();
        s_states.Clear();
        s_meshes.Clear();
        s_states.Add((BlendState.AlphaBlend, SamplerState.LinearClamp));
        s_state = 0;
        Active = true;
    }

    /// <summary>The blend and sampling of the sprites drawn from here on (a batch begun with them).</summary>
    internal static void Batch(BlendState blend, SamplerState sampler)
    {
        if (!Active) return;
        s_state = s_states.FindIndex(s => ReferenceEquals(s.Blend, blend) && ReferenceEquals(s.Sampler, sampler));
        if (s_state >= 0) return;
        s_state = s_states.Count;
        s_states.Add((blend, sampler));
    }

    private static int Id(Texture2D texture)
    {
        if (!s_textureIds.TryGetValue(texture, out int id))
        {
            s_textureIds[texture] = id = s_textures.Count;
            s_textures.Add(texture);
        }
        return id;
    }

    internal static void Draw(Texture2D texture, XnaVector2 position, XnaRectangle? source, XnaColor color, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        if (Active)
            s_sprites.Add(new Sprite { Texture = Id(texture), State = s_state, Position = position, Source = source, Color = color, Rotation = rotation, Origin = origin, Scale = scale, Effects = effects });
    }

    internal static void Draw(Texture2D texture, XnaRectangle destination, XnaRectangle? source, XnaColor color, float rotation = 0f, XnaVector2 origin = default, SpriteEffects effects = SpriteEffects.None)
    {
        if (Active)
            s_sprites.Add(new Sprite { Texture = Id(texture), State = s_state, Destination = destination, Source = source, Color = color, Rotation = rotation, Origin = origin, Effects = effects });
    }

    /// <summary>A mesh drawn with the flat textured effect: its vertices, triangles, colour and projection.</summary>
    internal static void Mesh(Texture2D texture, ReadOnlySpan<VertexPositionTexture> vertices, ReadOnlySpan<int> triangles, Microsoft.Xna.Framework.Vector3 diffuse, float alpha, Microsoft.Xna.Framework.Matrix projection)
    {
        if (!Active) return;
        s_meshes.Add((vertices.ToArray(), triangles.ToArray(), diffuse, alpha, projection));
        s_sprites.Add(new Sprite { Texture = Id(texture), State = s_state, Mesh = s_meshes.Count });
    }

    /// <summary>Stops recording and writes the frame's sprites and the pixels of their textures to <paramref name="path"/>.</summary>
    public static void Finish(string path, int width, int height)
    {
        Active = false;
        using var file = new BinaryWriter(File.Create(path));
        file.Write(width);
        file.Write(height);
        file.Write(s_states.Count);
        foreach (var (b, s) in s_states)
        {
            foreach (var v in new[] { (int)b.ColorBlendFunction, (int)b.ColorSourceBlend, (int)b.ColorDestinationBlend, (int)b.AlphaBlendFunction, (int)b.AlphaSourceBlend, (int)b.AlphaDestinationBlend })
                file.Write(v);
            foreach (var v in new[] { (int)s.Filter, (int)s.AddressU, (int)s.AddressV, (int)s.AddressW, s.MaxMipLevel })
                file.Write(v);
            file.Write(s.MipMapLevelOfDetailBias);
        }
        file.Write(s_textures.Count);
        foreach (var t in s_textures)
        {
            file.Write(t.Width);
            file.Write(t.Height);
            file.Write(t.LevelCount);
            for (int level = 0; level < t.LevelCount; level++)
            {
                int w = Math.Max(1, t.Width >> level), h = Math.Max(1, t.Height >> level);
                var pixels = new XnaColor[w * h];
                t.GetData(level, null, pixels, 0, pixels.Length);
                foreach (var p in pixels) file.Write(p.PackedValue);
            }
        }
        file.Write(s_meshes.Count);
        foreach (var m in s_meshes)
        {
            file.Write(m.Vertices.Length);
            foreach (var v in m.Vertices)
            {
                file.Write(v.Position.X); file.Write(v.Position.Y); file.Write(v.Position.Z);
                file.Write(v.TextureCoordinate.X); file.Write(v.TextureCoordinate.Y);
            }
            file.Write(m.Triangles.Length);
            foreach (var i in m.Triangles) file.Write(i);
            file.Write(m.Diffuse.X); file.Write(m.Diffuse.Y); file.Write(m.Diffuse.Z);
            file.Write(m.Alpha);
            var p = m.Projection;
            foreach (var f in new[] { p.M11, p.M12, p.M13, p.M14, p.M21, p.M22, p.M23, p.M24, p.M31, p.M32, p.M33, p.M34, p.M41, p.M42, p.M43, p.M44 })
                file.Write(f);
        }
        file.Write(s_sprites.Count);
        foreach (var s in s_sprites)
        {
            file.Write(s.Texture);
            file.Write(s.State);
            file.Write(s.Mesh);
            WriteRectangle(file, s.Destination);
            WriteRectangle(file, s.Source);
            file.Write(s.Position.X); file.Write(s.Position.Y);
            file.Write(s.Origin.X); file.Write(s.Origin.Y);
            file.Write(s.Scale.X); file.Write(s.Scale.Y);
            file.Write(s.Color.PackedValue);
            file.Write(s.Rotation);
            file.Write((int)s.Effects);
        }
        s_textures.Clear();
        s_textureIds.Clear();
        s_sprites.Clear();
        s_states.Clear();
        s_meshes.Clear();
    }

    private static void WriteRectangle(BinaryWriter file, XnaRectangle? r)
    {
        file.Write(r.HasValue);
        if (!r.HasValue) return;
        file.Write(r.Value.X); file.Write(r.Value.Y); file.Write(r.Value.Width); file.Write(r.Value.Height);
    }
}

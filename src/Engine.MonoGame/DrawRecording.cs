using FontStashSharp.Interfaces;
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
        public XnaRectangle? Destination;
        public XnaVector2 Position, Origin, Scale;
        public XnaRectangle? Source;
        public XnaColor Color;
        public float Rotation;
        public SpriteEffects Effects;
    }

    private static readonly List<Sprite> s_sprites = new();
    private static readonly List<Texture2D> s_textures = new();
    private static readonly Dictionary<Texture2D, int> s_textureIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the frame being drawn is recorded.</summary>
    public static bool Active { get; private set; }

    public static void Start()
    {
        s_sprites.Clear();
        s_textures.Clear();
        s_textureIds.Clear();
        Active = true;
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
            s_sprites.Add(new Sprite { Texture = Id(texture), Position = position, Source = source, Color = color, Rotation = rotation, Origin = origin, Scale = scale, Effects = effects });
    }

    internal static void Draw(Texture2D texture, XnaRectangle destination, XnaRectangle? source, XnaColor color, float rotation = 0f, XnaVector2 origin = default, SpriteEffects effects = SpriteEffects.None)
    {
        if (Active)
            s_sprites.Add(new Sprite { Texture = Id(texture), Destination = destination, Source = source, Color = color, Rotation = rotation, Origin = origin, Effects = effects });
    }

    /// <summary>Draws text glyphs through the batch as the font would, writing each glyph down.</summary>
    internal sealed class TextRenderer(SpriteBatch batch) : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

        public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth)
        {
            DrawRecording.Draw(texture, pos, src, color, rotation, XnaVector2.Zero, scale, SpriteEffects.None);
            batch.Draw(texture, pos, src, color, rotation, XnaVector2.Zero, scale, SpriteEffects.None, depth);
        }
    }

    /// <summary>Stops recording and writes the frame's sprites and the pixels of their textures to <paramref name="path"/>.</summary>
    public static void Finish(string path, int width, int height)
    {
        Active = false;
        using var file = new BinaryWriter(File.Create(path));
        file.Write(width);
        file.Write(height);
        file.Write(s_textures.Count);
        foreach (var t in s_textures)
        {
            var pixels = new XnaColor[t.Width * t.Height];
            t.GetData(pixels);
            file.Write(t.Width);
            file.Write(t.Height);
            foreach (var p in pixels) file.Write(p.PackedValue);
        }
        file.Write(s_sprites.Count);
        foreach (var s in s_sprites)
        {
            file.Write(s.Texture);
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
    }

    private static void WriteRectangle(BinaryWriter file, XnaRectangle? r)
    {
        file.Write(r.HasValue);
        if (!r.HasValue) return;
        file.Write(r.Value.X); file.Write(r.Value.Y); file.Write(r.Value.Width); file.Write(r.Value.Height);
    }
}

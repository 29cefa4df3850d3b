using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// The window's sprite batch as every drawer uses it: each begin and draw goes to the batch and, while a frame is
/// recorded, to <see cref="DrawRecording"/> with the same values, so what is recorded is what was drawn. Batches are
/// always deferred and drawn without depth. Text glyphs come in through <see cref="IFontStashRenderer"/>.
/// </summary>
public sealed class RecordedBatch : IFontStashRenderer
{
    public RecordedBatch(SpriteBatch batch) => Batch = batch;

    /// <summary>The batch itself (for drawing that is not recorded).</summary>
    public SpriteBatch Batch { get; }

    public GraphicsDevice GraphicsDevice => Batch.GraphicsDevice;

    public void Begin(BlendState blend, SamplerState sampler, RasterizerState? rasterizer = null, XnaMatrix? transform = null)
    {
        Batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, rasterizer ?? RasterizerState.CullNone, null, transform);
        DrawRecording.Batch(blend, sampler);
    }

    public void End() => Batch.End();

    /// <summary>A sprite placed by its origin at <paramref name="position"/>, scaled.</summary>
    public void Draw(Texture2D texture, XnaVector2 position, XnaRectangle? source, XnaColor color, float rotation, XnaVector2 origin, XnaVector2 scale,
        SpriteEffects effects = SpriteEffects.None, float depth = 0f)
    {
        Batch.Draw(texture, position, source, color, rotation, origin, scale, effects, depth);
        DrawRecording.Draw(texture, position, source, color, rotation, origin, scale, effects);
    }

    /// <summary>A sprite stretched over <paramref name="destination"/>.</summary>
    public void Draw(Texture2D texture, XnaRectangle destination, XnaRectangle? source, XnaColor color, float rotation = 0f, XnaVector2 origin = default,
        SpriteEffects effects = SpriteEffects.None)
    {
        Batch.Draw(texture, destination, source, color, rotation, origin, effects, 0f);
        DrawRecording.Draw(texture, destination, source, color, rotation, origin, effects);
    }

    /// <summary>A text glyph, as the font library draws it.</summary>
    public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
        Draw(texture, pos, src, color, rotation, XnaVector2.Zero, scale, SpriteEffects.None, depth);
}

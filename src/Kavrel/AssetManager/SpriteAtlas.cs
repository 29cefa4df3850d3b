/*
 * Indexes sprites by exact, case-sensitive name; of two sprites with the same name the later one
 * wins, so the count can be below the number passed in.
 */
using Castellan.Engine;

namespace Kavrel;

/// <summary>A named set of sprites registered as one resource.</summary>
public class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites) _sprites[sprite.Name] = sprite;
    }

    public int SpriteCount => _sprites.Count;

    public Sprite? GetSprite(string name) => name != null && _sprites.TryGetValue(name, out var sprite) ? sprite : null;
}

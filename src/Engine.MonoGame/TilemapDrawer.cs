using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Draws the tiles of a <see cref="TilemapRenderer"/>: each tile's sprite (looked up by name) at the cell's anchor
/// point (<see cref="Tilemap.GetTileWorldPosition"/>) with the sprite's own pivot, scaled by the grid object's
/// scale, tinted by <see cref="TilemapRenderer.TintOf"/>. Tiles higher on the screen draw first, so lower ones
/// overlap them; tiles outside the camera's view are skipped.
///
/// The sorted list of a map's tiles is kept between frames and built again only when a tile changed (see
/// <see cref="Tilemap.Version"/>), the grid moved or the sprites were reloaded; each frame only culls it to the
/// view and reads the tints.
/// </summary>
public static class TilemapDrawer
{
    /// <summary>One tile to draw: its sprite, where its pivot goes and its tint.</summary>
    public readonly record struct TileDraw(Sprite Sprite, Vector3 Position, Color Tint);

    private static readonly List<TileDraw> s_tiles = new(); // drawing runs on the main thread only
    private static readonly List<SpritePiece> s_pieces = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Tilemap, Sorted> s_sorted = new();

    /// <summary>How many times a sorted tile list was built (for tests and benchmarks).</summary>
    public static int Rebuilds { get; private set; }

    private readonly record struct Placed(Sprite Sprite, Vector3 Position, TileBase Tile, float MinX, float MinY, float MaxX, float MaxY);

    private readonly record struct SortKey(int Version, Vector3 GridPosition, float GridRotation, Vector3 GridScale, Vector3 MapScale, int SpritesVersion);

    private sealed class Sorted
    {
        public SortKey Key;
        public bool Built;
        public readonly List<Placed> Tiles = new();
    }

    private static Sorted SortedTiles(Tilemap map)
    {
        var sorted = s_sorted.GetOrCreateValue(map);
        var grid = map.LayoutGrid?.Transform;
        var key = new SortKey(map.Version, grid?.Position ?? Vector3.Zero, grid?.Rotation ?? 0f, grid?.LossyScale ?? Vector3.One,
            map.Transform.LossyScale, Sprites.Version);
        if (sorted.Built && sorted.Key == key) return sorted;
        Rebuilds++;
        sorted.Key = key;
        sorted.Built = true;
        sorted.Tiles.Clear();
        var scale = key.MapScale;
        foreach (var (cell, tile) in map.GetAllTiles())
        {
            if (tile is not Tile t || string.IsNullOrEmpty(t.SpriteName)) continue;
            var sprite = Sprites.Get(t.SpriteName);
            if (sprite == null) continue;
            var at = map.GetTileWorldPosition(cell);
            var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var minX = at.X - sprite.Pivot.X * size.X;
            var minY = at.Y - sprite.Pivot.Y * size.Y;
            sorted.Tiles.Add(new Placed(sprite, at, tile, minX, minY, minX + size.X, minY + size.Y));
        }
        sorted.Tiles.Sort(static (a, b) =>
        {
            var c = b.Position.Y.CompareTo(a.Position.Y);
            return c != 0 ? c : a.Position.X.CompareTo(b.Position.X);
        });
        return sorted;
    }

    /// <summary>The tiles of the renderer that show inside <paramref name="world"/>, back to front (higher y first,
    /// then lower x first). Tiles without a sprite name, or whose sprite is unknown, draw nothing.</summary>
    public static void CollectTiles(TilemapRenderer renderer, Rect world, List<TileDraw> into)
    {
        into.Clear();
        var map = renderer.Tilemap;
        if (map == null || !renderer.HasTilesToDraw) return;
        // neighbouring tiles mostly share one palette tile: its tint is worked out once for a run of them
        TileBase? last = null;
        var tint = Color.White;
        foreach (var p in SortedTiles(map).Tiles)
        {
            if (p.MinX > world.XMax || p.MaxX < world.X || p.MinY > world.YMax || p.MaxY < world.Y) continue;
            if (!ReferenceEquals(p.Tile, last))
            {
                last = p.Tile;
                tint = renderer.TintOf(p.Tile);
            }
            if (tint.A <= 0f) continue;
            into.Add(new TileDraw(p.Sprite, p.Position, tint));
        }
    }

    /// <summary>Lists the renderer's visible tiles among a camera's draws; <paramref name="toPixels"/> maps world to
    /// viewport pixels, <paramref name="pixelsPerUnit"/> is the camera's scale. Returns the tiles drawn.</summary>
    public static int Draw(CameraDraws into, TextureCache textures, TilemapRenderer renderer, Rect world, Func<Vector3, XnaVector2> toPixels, float pixelsPerUnit)
    {
        CollectTiles(renderer, world, s_tiles);
        var map = renderer.Tilemap;
        if (map == null) return 0;
        var scale = map.Transform.LossyScale;
        var drawn = 0;
        foreach (var tile in s_tiles)
        {
            var sprite = tile.Sprite;
            var texture = textures.GetWorld(sprite.Texture);
            if (texture == null) continue;
            var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            s_pieces.Clear();
            SpriteGeometry.Pieces(sprite, SpriteDrawMode.Simple, size, MathF.Abs(scale.Y) / sprite.PixelsPerUnit, s_pieces);
            var pivot = new Vector2(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y);
            var at = toPixels(tile.Position);
            var color = DrawColors.Premultiplied(tile.Tint);
            foreach (var piece in s_pieces)
            {
                var local = new Rect((piece.Local.X - pivot.X) * pixelsPerUnit, (piece.Local.Y - pivot.Y) * pixelsPerUnit,
                    piece.Local.Width * pixelsPerUnit, piece.Local.Height * pixelsPerUnit);
                WorldDrawer.DrawPiece(into, texture, piece.Source, local, at, 0f, 1f, 1f, color);
            }
            drawn++;
        }
        s_tiles.Clear();
        return drawn;
    }
}

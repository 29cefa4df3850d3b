using System.Numerics;

namespace Castellan.Engine;

/// <summary>Named drawing layers of sprites, back to front.</summary>
public static class SortingLayers
{
    private static readonly List<string> s_layers = new() { "Background", "Default", "Ground", "Roads", "Buildings", "UpperBuildings", "Units", "Effects", "Overlay" };

    public static IReadOnlyList<string> Names => s_layers;

    /// <summary>Back-to-front index; an unknown name sorts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        var i = name == null ? -1 : s_layers.IndexOf(name);
        return i >= 0 ? i : s_layers.IndexOf("Default");
    }

    /// <summary>Adds a layer in front of <paramref name="after"/> (or frontmost).</summary>
    public static void Add(string name, string? after = null)
    {
        if (s_layers.Contains(name)) return;
        var i = after == null ? -1 : s_layers.IndexOf(after);
        if (i < 0) s_layers.Add(name); else s_layers.Insert(i + 1, name);
    }
}

/// <summary>Object layers 0..31 by name, and masks of them.</summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default"; s_names[1] = "TransparentFX"; s_names[2] = "Ignore Raycast"; s_names[4] = "Water"; s_names[5] = "UI";
    }

    public static void Define(int layer, string name) { if (layer is >= 0 and < 32) s_names[layer] = name; }

    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? string.Empty : string.Empty;

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>Something the backend draws in world space, ordered by sorting layer, then order, then depth.</summary>
public abstract class Renderer : Component
{
    [SerializeField] private string _sortingLayerName = "Default";
    [SerializeField] private int _sortingOrder;

    public string SortingLayerName { get => _sortingLayerName; set => _sortingLayerName = value; }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public int SortingLayerIndex => SortingLayers.IndexOf(_sortingLayerName);

    /// <summary>The transform whose position places this renderer among others of its layer and order (a sorting
    /// group sets its own, so the pieces of one group keep their order); the renderer's own when none is set.</summary>
    [NonSerialized] public Transform? SortingPivot;

    /// <summary>The position the camera's transparency sort measures.</summary>
    public Vector3 SortingPosition => (SortingPivot != null ? SortingPivot : Transform).Position;

    /// <summary>Whether the backend should draw it (and it is on an active object).</summary>
    public bool IsVisible => IsActiveAndEnabled;
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a sprite at its object's transform.</summary>
public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _flipX, _flipY;
    [SerializeField] private SpriteDrawMode _drawMode;
    [SerializeField] private Vector2 _size;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    public Color Color { get => _color; set => _color = value; }

    public bool FlipX { get => _flipX; set => _flipX = value; }

    public bool FlipY { get => _flipY; set => _flipY = value; }

    public SpriteDrawMode DrawMode { get => _drawMode; set => _drawMode = value; }

    /// <summary>The drawn size in world units for sliced and tiled drawing; the sprite's own size otherwise.</summary>
    public Vector2 Size
    {
        get => _drawMode == SpriteDrawMode.Simple || _size == Vector2.Zero ? _sprite?.WorldSize ?? Vector2.Zero : _size;
        set => _size = value;
    }

    /// <summary>World-space bounds of the drawn sprite (rotation ignored).</summary>
    public Bounds Bounds
    {
        get
        {
            var position = Transform.Position;
            if (_sprite == null) return new Bounds(position, Vector3.Zero);
            var lossyScale = Transform.LossyScale;
            var size = Size * new Vector2(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
            var pivot = _sprite.Pivot;
            if (_flipX) pivot.X = 1 - pivot.X;
            if (_flipY) pivot.Y = 1 - pivot.Y;
            var min = new Vector3(position.X - pivot.X * size.X, position.Y - pivot.Y * size.Y, position.Z);
            return Engine.Bounds.FromMinMax(min, min + new Vector3(size.X, size.Y, 0));
        }
    }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A line (or lines) of text in world space; rich-text tags allowed.</summary>
public class WorldText : Renderer
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private string _fontName = string.Empty;
    [SerializeField] private float _fontSize = 0.5f;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private TextAlignment _alignment = TextAlignment.Center;

    public string Text { get => _text; set => _text = value ?? string.Empty; }

    /// <summary>Font name from the font table; empty for the default font.</summary>
    public string FontName { get => _fontName; set => _fontName = value ?? string.Empty; }

    /// <summary>Line height in world units.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = value; }

    public Color Color { get => _color; set => _color = value; }

    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
}

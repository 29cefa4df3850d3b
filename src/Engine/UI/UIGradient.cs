using System.Numerics;

namespace Castellan.Engine;

/// <summary>A colour at a point 0..1 of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

/// <summary>Colours blended linearly between keys; before the first key and after the last their colours hold.</summary>
[Serializable]
public class Gradient
{
    public List<GradientColorKey> Keys = new();

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        var keys = Keys.OrderBy(k => k.Time).ToList();
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var f = b.Time == a.Time ? 1f : (t - a.Time) / (b.Time - a.Time);
            return new Color(a.Color.R + (b.Color.R - a.Color.R) * f, a.Color.G + (b.Color.G - a.Color.G) * f,
                a.Color.B + (b.Color.B - a.Color.B) * f, a.Color.A + (b.Color.A - a.Color.A) * f);
        }
        return keys[^1].Color;
    }
}

public enum GradientType { Horizontal = 0, Vertical = 1 }

public enum BlendMode { Override = 0, Add = 1, Multiply = 2 }

/// <summary>One corner of a graphic's mesh: a point in its local space and a colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Color Color);

/// <summary>
/// A graphic filled with a colour gradient across (or up) its rectangle, blended with its own colour. Its mesh is a
/// row (or column) of <see cref="QuadCount"/> quads and is rebuilt whenever a setting changes.
/// Drawing the mesh is left to the window backend; the mesh itself is built here.
/// </summary>
public class UIGradient : Graphic
{
    [SerializeField] private Gradient _effectGradient = new()
    {
        Keys = { new GradientColorKey(new Color(0, 0, 0, 1), 0), new GradientColorKey(new Color(1, 1, 1, 1), 1) },
    };
    [SerializeField] private GradientType _gradientType = GradientType.Horizontal;
    [SerializeField] private BlendMode _blendMode = BlendMode.Multiply;
    [SerializeField] private int _quadCount = 1;
    [NonSerialized] private int _ySize = 1;
    [NonSerialized] private int _xSize = 1;
    [NonSerialized] private UIVertex[] _vertexes = [];
    [NonSerialized] private int[] _indices = [];

    public Gradient EffectGradient { get => _effectGradient; set { _effectGradient = value; SetVerticesDirty(); } }
    public GradientType GradientType { get => _gradientType; set { _gradientType = value; SetVerticesDirty(); } }
    public BlendMode BlendMode { get => _blendMode; set { _blendMode = value; SetVerticesDirty(); } }
    public int QuadCount { get => _quadCount; set { _quadCount = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>The last built mesh: vertices row by row from the bottom, each row from the left.</summary>
    public IReadOnlyList<UIVertex> Vertices { get { RebuildIfNeeded(); return _vertexes; } }

    /// <summary>Six indices per quad.</summary>
    public IReadOnlyList<int> Indices { get { RebuildIfNeeded(); return _indices; } }

    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private (Rect, Color) _builtFor;

    public void SetVerticesDirty() => _dirty = true;

    private void RebuildIfNeeded()
    {
        var key = (RectTransform.Rect, Color);
        if (!_dirty && key == _builtFor) return;
        _builtFor = key;
        _dirty = false;
        BuildMesh();
    }

    private void BuildMesh()
    {
        var rect = RectTransform.Rect;
        if (Canvas == null)
        {
            // the plain graphic mesh: one quad in the graphic's colour
            _vertexes = [new(new(rect.XMin, rect.YMin), Color), new(new(rect.XMax, rect.YMin), Color), new(new(rect.XMin, rect.YMax), Color), new(new(rect.XMax, rect.YMax), Color)];
            _indices = [0, 2, 1, 1, 2, 3];
            return;
        }
        var count = Math.Max(1, _quadCount);
        if (_gradientType == GradientType.Horizontal) { _xSize = count; _ySize = 1; }
        else { _xSize = 1; _ySize = count; }
        _vertexes = new UIVertex[(_ySize + 1) * (_xSize + 1)];
        for (int i = 0, v = 0; i <= _ySize; i++)
            for (var j = 0; j <= _xSize; j++, v++)
            {
                var pos = new Vector2(rect.XMin + rect.Width / _xSize * j, rect.YMin + rect.Height / _ySize * i);
                var t = _gradientType == GradientType.Horizontal ? (float)j / _xSize : (float)i / _ySize;
                _vertexes[v] = new UIVertex(pos, Blend(Color, _effectGradient.Evaluate(t)));
            }
        _indices = new int[_xSize * _ySize * 6];
        for (int ti = 0, v = 0, y = 0; y < _ySize; y++, v++)
            for (var x = 0; x < _xSize; x++, ti += 6, v++)
            {
                _indices[ti] = v;
                _indices[ti + 1] = v + _xSize + 1;
                _indices[ti + 2] = v + 1;
                _indices[ti + 3] = v + 1;
                _indices[ti + 4] = v + _xSize + 1;
                _indices[ti + 5] = v + _xSize + 2;
            }
    }

    private Color Blend(Color a, Color b) => _blendMode switch
    {
        BlendMode.Override => b,
        BlendMode.Add => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        _ => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A),
    };
}

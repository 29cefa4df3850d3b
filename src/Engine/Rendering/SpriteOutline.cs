namespace Castellan.Engine;

/// <summary>
/// An outline round the sprite renderer on the same object: while <see cref="Shown"/>, the backend draws the
/// sprite's silhouette in <see cref="Color"/> <see cref="Thickness"/> pixels out in each direction, under the sprite,
/// and round that a thin rim in <see cref="EdgeColor"/> (<see cref="EdgeWidth"/> pixels more), which keeps a light
/// outline visible on a light ground.
/// </summary>
public class SpriteOutline : Component
{
    [SerializeField] private Color _color = new(1f, 0.9f, 0.25f);
    [SerializeField] private float _thickness = 2f;
    [SerializeField] private Color _edgeColor = new(0.16f, 0.1f, 0.05f, 0.85f);
    [SerializeField] private float _edgeWidth = 1.5f;
    [NonSerialized] private bool _shown;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>How far out the outline reaches, in screen pixels.</summary>
    public float Thickness { get => _thickness; set => _thickness = MathF.Max(0f, value); }

    /// <summary>The rim round the outline; a clear colour or a width of 0 draws none.</summary>
    public Color EdgeColor { get => _edgeColor; set => _edgeColor = value; }

    public float EdgeWidth { get => _edgeWidth; set => _edgeWidth = MathF.Max(0f, value); }

    public bool Shown => _shown;

    /// <summary>Draws (true) or clears (false) the outline.</summary>
    public void Show(bool show) => _shown = show;

    /// <summary>Whether the backend draws an outline now.</summary>
    public bool IsDrawn => _shown && IsActiveAndEnabled && _color.A > 0 && _thickness > 0;
}

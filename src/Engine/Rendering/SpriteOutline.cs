namespace Castellan.Engine;

/// <summary>
/// An outline round the sprite renderer on the same object: while <see cref="Shown"/>, the backend draws the
/// sprite's silhouette in <see cref="Color"/> <see cref="Thickness"/> pixels out in each direction, under the sprite.
/// </summary>
public class SpriteOutline : Component
{
    [SerializeField] private Color _color = new(1f, 0.9f, 0.25f);
    [SerializeField] private float _thickness = 2f;
    [NonSerialized] private bool _shown;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>How far out the outline reaches, in screen pixels.</summary>
    public float Thickness { get => _thickness; set => _thickness = MathF.Max(0f, value); }

    public bool Shown => _shown;

    /// <summary>Draws (true) or clears (false) the outline.</summary>
    public void Show(bool show) => _shown = show;

    /// <summary>Whether the backend draws an outline now.</summary>
    public bool IsDrawn => _shown && IsActiveAndEnabled && _color.A > 0 && _thickness > 0;
}

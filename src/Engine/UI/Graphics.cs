using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Something an interface object draws in its rectangle. <see cref="Color"/> is the colour set by code or the
/// template; a control may tint it (<see cref="Tint"/>, its pressed or disabled look); canvas groups above multiply
/// its alpha. With <see cref="RaycastTarget"/> on it catches pointer input over its rectangle (even when fully
/// transparent).
/// </summary>
public abstract class Graphic : Component, ILayoutElement
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    [NonSerialized] private Color _tint = Color.White;

    static Graphic() => UISystem.Install();

    public Color Color { get => _color; set => _color = value; }

    public float Alpha { get => _color.A; set => _color = _color.WithAlpha(value); }

    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Multiplied over <see cref="Color"/> when drawn; set by the control that uses this graphic.</summary>
    public Color Tint { get => _tint; set => _tint = value; }

    public Color DrawColor => _color * _tint;

    public RectTransform RectTransform => (Transform as RectTransform)!;

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Whether a local point of the rectangle counts as a hit.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);

    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    protected internal override void OnCreate()
    {
        if (Transform is not Castellan.Engine.RectTransform)
            Log.Error($"{GetType().Name} on {SceneObject.Name} needs an interface object (made with SceneObject.CreateUI)");
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour without one) drawn over the rectangle: stretched, 9-sliced by the sprite's
/// border, or filled to <see cref="FillAmount"/> along an axis or round the centre.</summary>
public class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type;
    [SerializeField] private FillMethod _fillMethod;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;

    public Sprite? Sprite { get => _sprite; set { _sprite = value; UILayout.MarkDirty(); } }

    public ImageType Type { get => _type; set => _type = value; }

    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Draws the middle of a sliced image.</summary>
    public bool FillCenter { get => _fillCenter; set => _fillCenter = value; }

    /// <summary>Sets the rectangle's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.Rect.Height);
    }

    public override float PreferredWidth => _sprite == null ? 0 : _type == ImageType.Sliced ? _sprite.Border.X + _sprite.Border.Z : _sprite.Rect.Width;

    public override float PreferredHeight => _sprite == null ? 0 : _type == ImageType.Sliced ? _sprite.Border.Y + _sprite.Border.W : _sprite.Rect.Height;

    /// <summary>The part of the rectangle (local space) the filled image covers along its axis; the whole rect otherwise.</summary>
    public Rect FilledRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (_type != ImageType.Filled) return r;
            return _fillMethod switch
            {
                FillMethod.Horizontal => _fillOrigin == 1
                    ? new Rect(r.XMax - r.Width * _fillAmount, r.Y, r.Width * _fillAmount, r.Height)
                    : new Rect(r.X, r.Y, r.Width * _fillAmount, r.Height),
                FillMethod.Vertical => _fillOrigin == 1
                    ? new Rect(r.X, r.YMax - r.Height * _fillAmount, r.Width, r.Height * _fillAmount)
                    : new Rect(r.X, r.Y, r.Width, r.Height * _fillAmount),
                _ => r,
            };
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Measures text for layout; the window backend installs one that uses the real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The size in pixels of <paramref name="text"/> (rich-text tags already applied) at <paramref name="fontSize"/>,
    /// wrapped at <paramref name="wrapWidth"/> when it is above 0.</summary>
    Vector2 Measure(string text, string fontName, float fontSize, bool bold, bool richText, float wrapWidth, float lineSpacing);
}

/// <summary>
/// Text in a rectangle: font (a name of the font table, empty for the default), size in canvas units, colour,
/// alignment, wrapping, bold, line spacing and rich text: &lt;color=#rrggbb&gt; or &lt;color=name&gt;, &lt;font="name"&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and inline sprites &lt;sprite="name" index=0&gt;.
/// </summary>
public class UIText : Graphic
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private string _fontName = string.Empty;
    [SerializeField] private float _fontSize = 36f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private bool _bold;
    [SerializeField] private bool _richText = true;
    [SerializeField] private float _lineSpacing = 1f;

    /// <summary>The measurer layout uses; headless runs get an estimate from character counts.</summary>
    public static ITextMeasurer Measurer { get; set; } = new EstimatingTextMeasurer();

    public UIText() => RaycastTarget = false;

    public string Text { get => _text; set { _text = value ?? string.Empty; UILayout.MarkDirty(); } }

    public string FontName { get => _fontName; set { _fontName = value ?? string.Empty; UILayout.MarkDirty(); } }

    public float FontSize { get => _fontSize; set { _fontSize = value; UILayout.MarkDirty(); } }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    public bool Wrap { get => _wrap; set { _wrap = value; UILayout.MarkDirty(); } }

    public bool Bold { get => _bold; set { _bold = value; UILayout.MarkDirty(); } }

    public bool RichText { get => _richText; set { _richText = value; UILayout.MarkDirty(); } }

    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; UILayout.MarkDirty(); } }

    /// <summary>The text with its rich-text tags taken out (inline sprites stay out too).</summary>
    public string PlainText => _richText ? RichTextMarkup.Strip(_text) : _text;

    public Vector2 Measure(float wrapWidth) =>
        Measurer.Measure(_text, _fontName, _fontSize, _bold, _richText, _wrap ? wrapWidth : 0, _lineSpacing);

    public override float PreferredWidth => Measure(0).X;

    public override float PreferredHeight => Measure(RectTransform.Size.X).Y;
}

/// <summary>Headless text size: half the font size per Latin character, the full size per wide (CJK) one,
/// greedy wrapping at spaces and between wide characters, 1.2 times the size per line.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string fontName, float fontSize, bool bold, bool richText, float wrapWidth, float lineSpacing)
    {
        var lineHeight = fontSize * 1.2f * (lineSpacing <= 0 ? 1 : lineSpacing);
        var plain = richText ? RichTextMarkup.Strip(text, spritePlaceholder: "\u25A0") : text;
        if (plain.Length == 0) return new Vector2(0, 0);
        float maxWidth = 0;
        var lines = 0;
        foreach (var rawLine in plain.Split('\n'))
        {
            float width = 0, wordWidth = 0;
            lines++;
            foreach (var ch in rawLine)
            {
                var w = CharWidth(ch, fontSize, bold);
                var breakable = ch == ' ' || IsWide(ch);
                if (wrapWidth > 0 && width + wordWidth + w > wrapWidth && width > 0)
                {
                    maxWidth = MathF.Max(maxWidth, width);
                    lines++;
                    width = 0;
                }
                wordWidth += w;
                if (breakable) { width += wordWidth; wordWidth = 0; }
            }
            width += wordWidth;
            maxWidth = MathF.Max(maxWidth, width);
        }
        return new Vector2(maxWidth, lines * lineHeight);
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    private static float CharWidth(char c, float size, bool bold) => (IsWide(c) ? size : size * 0.5f) * (bold ? 1.05f : 1f);
}

/// <summary>
/// A picture a camera draws into (<see cref="Texture"/>), stretched over the rectangle and tinted by the colour.
/// With a <see cref="Material"/> the window draws it through the material's shader: <see cref="BlurShader"/>
/// shows it blurred; the material's <see cref="AlphaProperty"/>, when set, multiplies the alpha.
/// </summary>
public class RawImage : Graphic
{
    public const string BlurShader = "Hidden/Blur";
    public const string AlphaProperty = "_Alpha";

    [NonSerialized] private RenderTexture? _texture;
    [NonSerialized] private Material? _material;

    private static readonly List<RawImage> s_enabled = new();

    static RawImage() => Runtime.OnReset(() => s_enabled.Clear());

    /// <summary>The raw images active and enabled now (the window asks each frame how the camera pictures are shown).</summary>
    public static IReadOnlyList<RawImage> AllEnabled => s_enabled;

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    public RenderTexture? Texture { get => _texture; set => _texture = value; }

    public Material? Material { get => _material; set => _material = value; }

    /// <summary>The alpha it is drawn with: its colour's, times the material's alpha value when it has one.</summary>
    public float DrawAlpha => DrawColor.A * (_material != null && _material.HasProperty(AlphaProperty) ? Mathf.Clamp01(_material.GetFloat(AlphaProperty)) : 1f);
}

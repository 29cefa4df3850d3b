using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Visual;

/// <summary>
/// The blur behind popups: a second camera that keeps to the city camera and draws only into its render texture,
/// and a full-screen raw image under the interface that shows that picture blurred (the blur material) in place
/// of the city, faded in by the material's "_Alpha" value (with an optional tinting veil). The interface over it
/// is dimmed by the popup itself, as every popup dims it. The city is drawn once by each camera: the city camera to the screen, the
/// blurry one into its texture.
/// </summary>
public class BlurController : Component
{
    public const string AlphaProperty = RawImage.AlphaProperty;

    public Camera? _blurryCamera;

    /// <summary>The material that shows the blurry camera's picture; "_Alpha" fades it.</summary>
    public Material _blurMaterial = new() { Name = "Blur", Shader = RawImage.BlurShader };

    /// <summary>The full-screen image that shows the picture through <see cref="_blurMaterial"/>.</summary>
    public RawImage? _blurImage;

    /// <summary>A tint over the blurred picture (optional), faded with it.</summary>
    public Image? _veil;

    /// <summary>The blurry camera's target; sized to the screen at creation.</summary>
    [NonSerialized] public RenderTexture _renderTexture = new(1, 1, "Blur");

    [NonSerialized] public Tween? _alphaTween;

    [NonSerialized] public Tween? _moveTween;

    protected override void OnCreate()
    {
        _renderTexture.Width = Screen.Width;
        _renderTexture.Height = Screen.Height;
        Alpha = 0f;
    }

    protected override void Start() => Bind();

    /// <summary>Points the blurry camera at the render texture and the image at both.</summary>
    private void Bind()
    {
        if (_blurryCamera != null) _blurryCamera.TargetTexture = _renderTexture;
        if (_blurImage != null)
        {
            _blurImage.Texture = _renderTexture;
            _blurImage.Material = _blurMaterial;
        }
    }

    /// <summary>The blur's strength, 0..1: the material's "_Alpha" (the veil keeps its own opacity times it).</summary>
    public float Alpha
    {
        get => _blurMaterial.GetFloat(AlphaProperty);
        set
        {
            _blurMaterial.SetFloat(AlphaProperty, value);
            if (_veil == null) return;
            _veilAlpha ??= _veil.Alpha;
            _veil.Alpha = _veilAlpha.Value * value;
        }
    }

    [NonSerialized] private float? _veilAlpha;

    public void EnableBlur(bool on)
    {
        Bind();
        if (_blurryCamera != null)
        {
            _blurryCamera.Enabled = on;
            _blurryCamera.SceneObject.SetActive(on);
        }
        _blurImage?.SceneObject.SetActive(on);
        _alphaTween?.Kill();
        Alpha = 0f;
        if (on) _alphaTween = Tweens.To(() => Alpha, v => Alpha = v, 1f, 0.3f).SetTarget(this);
    }

    /// <summary>Keeps the blurry camera on <paramref name="camera"/> for <paramref name="duration"/> seconds of scaled time (once, at once, for 0).</summary>
    public void CopyCamera(Camera camera, float duration)
    {
        if (camera == null) return;
        if (duration > 0) CoroutineManager.Instance.RunCoroutine(Follow(camera, duration), null);
        else Copy(camera);
    }

    private IEnumerator Follow(Camera camera, float duration)
    {
        var start = Time.ScaledTime;
        do
        {
            Copy(camera);
            yield return null;
        } while (Time.ScaledTime - start < duration);
    }

    private void Copy(Camera camera)
    {
        if (_blurryCamera == null || camera == null) return;
        _blurryCamera.Transform.Position = camera.Transform.Position;
        _blurryCamera.OrthographicSize = camera.OrthographicSize;
    }

    public void SetOrthographicSize(float size)
    {
        if (_blurryCamera != null) _blurryCamera.OrthographicSize = size;
    }

    /// <summary>Moves the blurry camera to <paramref name="position"/>'s x and y (keeping its own z) over 0.5 seconds, then calls <paramref name="onComplete"/>.</summary>
    public void SetCameraPosition(Vector3 position, Action? onComplete)
    {
        if (_blurryCamera == null)
        {
            onComplete?.Invoke();
            return;
        }
        var t = _blurryCamera.Transform;
        _moveTween?.Kill();
        _moveTween = t.TweenPosition(new Vector3(position.X, position.Y, t.Position.Z), MoveSeconds);
        if (onComplete != null) _moveTween.OnComplete(onComplete);
    }

    public const float MoveSeconds = 0.5f;
}

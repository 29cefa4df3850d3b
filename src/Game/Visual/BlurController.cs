using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Visual;

/// <summary>
/// The blur behind popups: a second camera that keeps to the city camera, and the picture that shows its view
/// behind the interface, faded in by its "_Alpha" value. The picture is a full-screen interface image here (the
/// window draws it as a soft veil over the city).
/// </summary>
public class BlurController : Component
{
    public Camera? _blurryCamera;

    /// <summary>Shows the blurry camera's view; its alpha is the material's "_Alpha".</summary>
    public Image? _blurMaterial;

    /// <summary>The blurry camera's target; sized to the screen at creation.</summary>
    [NonSerialized] public RenderTexture _renderTexture = new(1, 1, "Blur");

    [NonSerialized] public Tween? _alphaTween;

    [NonSerialized] public Tween? _moveTween;

    protected override void OnCreate()
    {
        _renderTexture.Width = Screen.Width;
        _renderTexture.Height = Screen.Height;
    }

    /// <summary>The veil's strength, 0..1 ("_Alpha"); 1 is the picture's own opacity.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            if (_blurMaterial == null) return;
            _fullAlpha ??= _blurMaterial.Alpha;
            _blurMaterial.Alpha = _fullAlpha.Value * value;
        }
    }

    [NonSerialized] private float _alpha;
    [NonSerialized] private float? _fullAlpha;

    public void EnableBlur(bool on)
    {
        if (_blurryCamera != null)
        {
            _blurryCamera.Enabled = on;
            _blurryCamera.SceneObject.SetActive(on);
        }
        _blurMaterial?.SceneObject.SetActive(on);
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

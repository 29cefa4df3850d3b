using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>The four selection arrows around a building.</summary>
public class BuildingArrows : Component
{
    public SpriteRenderer?[] _childs = new SpriteRenderer?[4];

    /// <summary>Art of the arrows at the bottom, left, right and top corners of the footprint.</summary>
    public static readonly string[] ArrowSprites = { "fx/BuildingArrow_Down", "fx/BuildingArrow_Left", "fx/BuildingArrow_Right", "fx/BuildingArrow_Up" };

    /// <summary>Hidden arrows at the four corners of a footprint's diamond (local positions under <paramref name="parent"/>).</summary>
    public static BuildingArrows Create(Transform parent, Vector3 bottom, Vector3 left, Vector3 right, Vector3 top, string sortingLayer)
    {
        var obj = new SceneObject("Arrows", parent);
        var arrows = obj.AddComponent<BuildingArrows>();
        var corners = new[] { bottom, left, right, top };
        for (var i = 0; i < 4; i++)
        {
            var child = new SceneObject("Arrow" + i, obj.Transform);
            child.Transform.LocalPosition = corners[i];
            var sr = child.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprites.Get(ArrowSprites[i]);
            sr.SortingLayerName = sortingLayer;
            arrows._childs[i] = sr;
        }
        obj.SetActive(false);
        return arrows;
    }

    public void SetColor(Color color)
    {
        foreach (var r in _childs)
            if (r != null) r.Color = color;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);
}

/// <summary>The icon over a building whose upgrade has finished; its tap applies the new level.</summary>
public class BuildingCollectIcon : Component
{
    public const float FadeSeconds = 0.5f;
    public const float DestroyDelay = 0.51f;

    public SceneObject? _shineAnimation;
    public Button? _collectResourceButton;
    public Component? _advancedButton;
    public CanvasGroup? _canvasGroup;

    /// <summary>How far the icon and a resource bubble over the same building stand apart from the middle while
    /// both are up (in world units; each is 0.9 wide), so neither hides the other.</summary>
    public const float SideBySideOffset = 0.5f;

    public Button? CollectButton => _collectResourceButton;

    [NonSerialized] private Vector3? _home;
    [NonSerialized] private BuildingResourceIconView? _beside;

    protected override void OnEnable() => CollectButtons.FadeIn(_canvasGroup, FadeSeconds);

    // The bubble of a production building stands on the same spot (the top of the building): while both are up the
    // upgrade's icon steps left and the bubble right; a bubble that comes or goes later is moved when it does.
    protected override void LateUpdate()
    {
        _home ??= Transform.LocalPosition;
        var bubble = Leaving ? null : BubbleBeside();
        if (!ReferenceEquals(bubble, _beside))
        {
            Shift(_beside, -SideBySideOffset);
            Shift(bubble, SideBySideOffset);
            _beside = bubble;
        }
        var at = _home.Value - new Vector3(_beside != null ? SideBySideOffset : 0f, 0f, 0f);
        if (Transform.LocalPosition != at) Transform.LocalPosition = at;
    }

    protected override void OnDestroy() => Shift(_beside, -SideBySideOffset);

    private BuildingResourceIconView? BubbleBeside()
    {
        var building = Transform.Parent;
        if (building == null) return null;
        // the first active one, found without a list (this runs every frame)
        return building.SceneObject.GetComponentInChildren<BuildingResourceIconView>();
    }

    private static void Shift(BuildingResourceIconView? bubble, float by)
    {
        if (bubble != null && EngineObject.Alive(bubble)) bubble.Transform.Position += new Vector3(by, 0f, 0f);
    }

    public void SetData(bool animate)
    {
        EnableButton(true);
        if (animate) EnableAnimation();
    }

    public void EnableButton(bool enable) => CollectButtons.Enable(_collectResourceButton, _advancedButton, enable);

    public void EnableAnimation() => _shineAnimation?.SetActive(true);

    public void AddListenerCollectButton(Action action) => _collectResourceButton?.OnClick.AddListener(action);

    public void RemoveAllListeners() => _collectResourceButton?.OnClick.RemoveAllListeners();

    /// <summary>Whether the icon is fading away after <see cref="DestroyIcon"/>.</summary>
    public bool Leaving { get; private set; }

    public void DestroyIcon()
    {
        Leaving = true;
        EnableButton(false);
        CollectButtons.FadeAway(this, _canvasGroup, FadeSeconds, DestroyDelay);
    }
}

/// <summary>What the two collect icons over buildings do alike.</summary>
internal static class CollectButtons
{
    /// <summary>The icon fades in from nothing each time it is enabled.</summary>
    public static void FadeIn(CanvasGroup? group, float seconds)
    {
        if (group == null) return;
        group.Alpha = 0f;
        group.TweenAlpha(1f, seconds);
    }

    /// <summary>The icon fades out and is destroyed after <paramref name="destroyDelay"/>.</summary>
    public static void FadeAway(Component icon, CanvasGroup? group, float seconds, float destroyDelay)
    {
        group?.TweenAlpha(0f, seconds);
        EngineObject.Destroy(icon.SceneObject, destroyDelay);
    }

    /// <summary>The button, its press animation and the hit testing of its image go on and off together.</summary>
    public static void Enable(Button? button, Component? pressAnimation, bool enable)
    {
        if (button != null)
        {
            button.Enabled = enable;
            if (button.SceneObject.GetComponent<Image>() is { } image) image.RaycastTarget = enable;
        }
        if (pressAnimation != null) pressAnimation.Enabled = enable;
    }
}

/// <summary>Keeps a production building's resource bubble clear of the building's title plate, which opens on the same
/// spot when the building is tapped: while the plate is up the bubble stands on it. (A finished upgrade's icon stays
/// where it is: lifted while its plate was still fading in, it rose under the top bar, out of the player's reach.)</summary>
public static class TitlePlateClearance
{
    /// <summary>Where a widget whose own place is <paramref name="home"/> (local, under its building) stands now.</summary>
    public static Vector3 Clear(Component widget, Vector3 home)
    {
        var building = widget.Transform.Parent;
        var plate = building?.SceneObject.GetComponentInChildren<BuildingActionCanvasView>()?._buildingLabelPanel;
        if (building == null || plate == null || !plate.SceneObject.ActiveInHierarchy) return home;
        var bottom = float.MaxValue;
        foreach (var graphic in widget.SceneObject.GetComponentsInChildren<Graphic>())
            if (graphic.SceneObject.ActiveInHierarchy) bottom = MathF.Min(bottom, graphic.RectTransform.WorldRect.YMin);
        if (bottom == float.MaxValue) return home;
        var homeWorld = building.TransformPoint(home);
        var lift = plate.WorldRect.YMax - (bottom - widget.Transform.Position.Y + homeWorld.Y);
        return lift <= 0f ? home : building.InverseTransformPoint(homeWorld + new Vector3(0f, lift, 0f));
    }
}

/// <summary>The progress bar of a running timer: state icon, fill and the remaining time.</summary>
public class BuildingProgressView : Component
{
    public Image? _progressIconImage;
    public Image? _progressFillImage;
    public UIText? _progressTimeText;
    [NonSerialized] public long _progressTime;

    public void SetIcon(Sprite? sprite)
    {
        if (_progressIconImage != null) _progressIconImage.Sprite = sprite;
    }

    public void SetFillAmount(float fill)
    {
        if (_progressFillImage != null) _progressFillImage.FillAmount = fill;
    }

    public void SetProgressTime(long seconds)
    {
        _progressTime = seconds;
        if (_progressTimeText != null) _progressTimeText.Text = seconds.ToTimerString();
    }

    public void SetData(Sprite? icon, float fill, long seconds)
    {
        SetIcon(icon);
        SetFillAmount(fill);
        SetProgressTime(seconds);
    }

    public float GetFillAmount() => _progressFillImage?.FillAmount ?? 0f;

    public long GetProgressTime() => _progressTime;
}

/// <summary>The resource bubble over a production building or prop: its fill grows toward collection.</summary>
public class BuildingResourceIconView : View
{
    /// <summary>The fill image's mark for an empty store; a fill of 0..1 covers <see cref="EmptyFill"/> to
    /// <see cref="EmptyFill"/> + <see cref="FillSpan"/>.</summary>
    public const float EmptyFill = 0.23f;
    public const float FillSpan = 0.635f;
    public const float DefaultFillSeconds = 0.5f;
    public const float FadeSeconds = 0.5f;
    public const float DestroyDelay = 0.51f;

    public Image? _resourceBackgroundFill;
    public Image? _resourceIconImage;
    public Image? _shineBackgroundImage;
    public SceneObject? _shineAnimation;
    public Button? _collectResourceButton;
    public Component? _advancedButton;
    public CanvasGroup? _canvasGroup;
    public SceneObject? _selector;

    public Button? CollectButton => _collectResourceButton;

    [NonSerialized] private float? _homeY;

    protected override void OnEnable() => CollectButtons.FadeIn(_canvasGroup, FadeSeconds);

    // Stands on the building's title plate while it is up (the plate would hide under the bubble), and back on the
    // building's top when it goes; sideways moves (beside a finished upgrade's icon) are kept.
    protected override void LateUpdate()
    {
        var local = Transform.LocalPosition;
        _homeY ??= local.Y;
        var at = TitlePlateClearance.Clear(this, new Vector3(local.X, _homeY.Value, local.Z));
        if (local != at) Transform.LocalPosition = at;
    }

    /// <summary>The world rectangle the bubble covers where it stands once it has moved onto an open title plate (or
    /// back), or null when nothing of it shows: a title opened this frame lifts it only in the next.</summary>
    public Rect? StandingExtent()
    {
        Rect? all = null;
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.SceneObject.ActiveInHierarchy) continue;
            var r = graphic.RectTransform.WorldRect;
            all = Rect.Union(all, r);
        }
        if (all is not { } now || Transform.Parent is not { } building) return all;
        var local = Transform.LocalPosition;
        var shift = building.TransformPoint(TitlePlateClearance.Clear(this, new Vector3(local.X, _homeY ?? local.Y, local.Z))) - building.TransformPoint(local);
        return new Rect(now.X + shift.X, now.Y + shift.Y, now.Width, now.Height);
    }

    public void SetData(Sprite? sprite, bool showFill, bool buttonEnabled)
    {
        if (_resourceIconImage != null) _resourceIconImage.Sprite = sprite;
        if (_resourceBackgroundFill != null)
        {
            _resourceBackgroundFill.SceneObject.SetActive(showFill);
            _resourceBackgroundFill.FillAmount = EmptyFill;
        }
        EnableButton(buttonEnabled);
    }

    public void SetFill(float fill) => SetFill(fill, DefaultFillSeconds);

    public void SetFill(float fill, float duration) => _resourceBackgroundFill?.TweenFillAmount(fill * FillSpan + EmptyFill, duration);

    public void SetReadyToCollectState()
    {
        _shineBackgroundImage?.TweenAlpha(1f, FadeSeconds);
        _shineAnimation?.SetActive(true);
    }

    public void EnableButton(bool enable) => CollectButtons.Enable(_collectResourceButton, _advancedButton, enable);

    public void EnableSelector(bool enable) => _selector?.SetActive(enable);

    public void AddListenerCollectButton(Action action) => _collectResourceButton?.OnClick.AddListener(action);

    public void RemoveAllListeners() => _collectResourceButton?.OnClick.RemoveAllListeners();

    /// <summary>Whether the icon is fading away after <see cref="DestroyIcon"/>.</summary>
    public bool Leaving { get; private set; }

    public void DestroyIcon()
    {
        Leaving = true;
        EnableButton(false);
        CollectButtons.FadeAway(this, _canvasGroup, FadeSeconds, DestroyDelay);
    }
}

/// <summary>The sign over a building whose upgrade can be afforded now.</summary>
public class LevelUpIndicator : Component
{
    public const float ShowSeconds = 0.5f;
    public const float HideSeconds = 0.3f;

    public const string SpriteName = "fx/LevelUpIndicator";

    [NonSerialized] public SpriteRenderer? _spriteRenderer;
    [NonSerialized] public Tween? _animationSequence;

    /// <summary>An indicator object (hidden by its alpha) at a local position under <paramref name="parent"/>.</summary>
    public static SceneObject Create(Transform parent, Vector3 localPosition, string sortingLayer)
    {
        var obj = new SceneObject("LevelUpIndicator", parent);
        obj.Transform.LocalPosition = localPosition;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprites.Get(SpriteName);
        sr.SortingLayerName = sortingLayer;
        obj.AddComponent<LevelUpIndicator>();
        return obj;
    }

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer != null) _spriteRenderer.Color = _spriteRenderer.Color.WithAlpha(0f);
    }

    public void Show(bool show)
    {
        if (_animationSequence != null && _animationSequence.IsActive()) _animationSequence.Kill();
        if (_spriteRenderer == null) return;
        _animationSequence = show ? _spriteRenderer.TweenAlpha(1f, ShowSeconds) : _spriteRenderer.TweenAlpha(0f, HideSeconds);
    }
}

/// <summary>The construction scaffold around a building being built or upgraded.</summary>
public class BuildingConstructions : Component
{
    public const string DisappearTrigger = "Dissapearing";
    public const float DisableDelay = 1f;

    /// <summary>The scaffold's animator, when it has one (receives the disappearing trigger).</summary>
    public IAnimatorTrigger? _animator;
    [NonSerialized] public Routine? _disableCoroutine;

    public void EnableConstructions()
    {
        StopDisable();
        SceneObject.SetActive(true);
    }

    public void DisableConstructions()
    {
        StopDisable();
        _animator?.SetTrigger(DisappearTrigger);
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        _disableCoroutine = StartRoutine(DisableLater());
    }

    private void StopDisable()
    {
        if (_disableCoroutine != null) StopRoutine(_disableCoroutine);
        _disableCoroutine = null;
    }

    private System.Collections.IEnumerator DisableLater()
    {
        yield return new WaitRealSeconds(DisableDelay);
        _disableCoroutine = null;
        SceneObject.SetActive(false);
    }
}

/// <summary>Something that plays named animation triggers.</summary>
public interface IAnimatorTrigger
{
    void SetTrigger(string name);
}

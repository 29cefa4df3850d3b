using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// The view component on every building template: its kind, footprint and collider, the optional scaffold,
/// effects and upgrade indicator, and the selection and drag state that the picking controller drives.
/// </summary>
public class BuildingView : Component
{
    public const string BuildingSortingLayer = "Buildings";
    public const string UpperBuildingSortingLayer = "UpperBuildings";

    /// <summary>While set (by the tutorial), a building under construction shows no action canvas.</summary>
    public static bool s_HideBuildingActions;

    static BuildingView() => Runtime.OnReset(() => s_HideBuildingActions = false);

    public BuildingId BuildingId;
    public Transform? BuildingRendererTransform;
    public PickableGridTransform? PickableTransform;
    public Collider2D? BuildingCollider2D;
    public SceneObject? BuildingConstruction;
    public SceneObject? LevelUpVFX;
    public SceneObject? LoopLightVFX;
    public SceneObject? LevelUpIndicator;

    /// <summary>Raised with the new state on every view state change that the picking controller causes.</summary>
    public event Action<BuildingViewState>? OnBuildingStateChanged;

    /// <summary>Raised when the building is tapped (also when it is tapped again while selected).</summary>
    public event Action? OnBuildingClicked;

    public const float BobHeight = 0.05f;
    public const float BobHalfSeconds = 0.7f;
    public const float SettleSeconds = 0.1f;

    /// <summary>The selection arrows (optional).</summary>
    public BuildingArrows? _buildingArrows;
    [NonSerialized] public Tween? _movingAnimationSequence;
    private BuildingViewState _currentBuildingViewState = BuildingViewState.None;
    [NonSerialized] public Vector2 _startSpritePosition;
    private bool _startRecorded;

    public BuildingViewState BuildingViewState => _currentBuildingViewState;

    /// <summary>The upgrade-available indicator is showing.</summary>
    public bool UpgradeIndicatorShown { get; private set; }

    /// <summary>The construction scaffold is showing.</summary>
    public bool ConstructionsShown { get; private set; }

    protected override void Start() => RecordStartSpritePosition();

    private void RecordStartSpritePosition()
    {
        if (_startRecorded || BuildingRendererTransform == null) return;
        var p = BuildingRendererTransform.LocalPosition;
        _startSpritePosition = new Vector2(p.X, p.Y);
        _startRecorded = true;
    }

    /// <summary>Plays the level-up effect from its start (when the view has one).</summary>
    public void PlayLevelUpEffect() => EffectOf(LevelUpVFX)?.Play();

    /// <summary>Starts the light that waits over a finished upgrade until it is collected (when the view has one).</summary>
    public void PlayLoopLightEffect() => EffectOf(LoopLightVFX)?.Play();

    public void StopLoopLightEffect()
    {
        if (EffectOf(LoopLightVFX) is { } light) light.Stop();
        else LoopLightVFX?.SetActive(false);
    }

    private static Castellan.Game.Visual.SpriteEffect? EffectOf(SceneObject? vfx) =>
        vfx != null ? vfx.GetComponent<Castellan.Game.Visual.SpriteEffect>() : null;

    /// <summary>The bobbing of a dragged building is running.</summary>
    public bool IsBobbing => _movingAnimationSequence != null && _movingAnimationSequence.IsActive();

    public void ChangeState(BuildingViewState state, bool withEffects)
    {
        RecordStartSpritePosition();
        if (state == BuildingViewState.Selected) OnBuildingClicked?.Invoke();
        if (state == _currentBuildingViewState) return;
        var current = _currentBuildingViewState;
        switch (state)
        {
            case BuildingViewState.Selected:
                if (current != BuildingViewState.Moving && current != BuildingViewState.NoPlacing)
                {
                    if (withEffects) _buildingArrows?.SetActive(true);
                    OnBuildingStateChanged?.Invoke(state);
                }
                break;
            case BuildingViewState.MoveStarted:
                if (current != BuildingViewState.Moving && current != BuildingViewState.NoPlacing)
                {
                    if (withEffects) StartBobbing();
                    PickableTransform?.SetSortingLayer(UpperBuildingSortingLayer);
                    OnBuildingStateChanged?.Invoke(state);
                }
                break;
            case BuildingViewState.Moving:
            case BuildingViewState.NoPlacing:
                OnBuildingStateChanged?.Invoke(state);
                break;
            case BuildingViewState.MoveEnded:
            case BuildingViewState.Deselected:
                if (withEffects)
                {
                    if (state == BuildingViewState.Deselected) _buildingArrows?.SetActive(false);
                    SettleSprite();
                }
                PickableTransform?.SetSortingLayer(BuildingSortingLayer);
                OnBuildingStateChanged?.Invoke(state);
                break;
        }
        _currentBuildingViewState = state;
    }

    public void SetArrowsColor(Color color) => _buildingArrows?.SetColor(color);

    private void StartBobbing()
    {
        StopBobbing();
        if (BuildingRendererTransform == null) return;
        var y = _startSpritePosition.Y;
        _movingAnimationSequence = Tweens.Sequence()
            .Append(BuildingRendererTransform.TweenLocalPositionY(y + BobHeight, BobHalfSeconds))
            .Append(BuildingRendererTransform.TweenLocalPositionY(y, BobHalfSeconds))
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void StopBobbing()
    {
        if (_movingAnimationSequence != null && (_movingAnimationSequence.IsActive() || _movingAnimationSequence.IsPlaying()))
            _movingAnimationSequence.Kill();
        _movingAnimationSequence = null;
    }

    private void SettleSprite()
    {
        StopBobbing();
        BuildingRendererTransform?.TweenLocalPositionY(_startSpritePosition.Y, SettleSeconds);
    }

    public void ShowUpgradeIndicator(bool show)
    {
        UpgradeIndicatorShown = show;
        if (LevelUpIndicator == null) return;
        if (LevelUpIndicator.GetComponent<LevelUpIndicator>() is { } indicator)
        {
            LevelUpIndicator.SetActive(true);
            indicator.Show(show);
        }
        else LevelUpIndicator.SetActive(show);
    }

    public void EnableConstructions(bool enable)
    {
        ConstructionsShown = enable;
        if (BuildingConstruction == null) return;
        if (BuildingConstruction.GetComponent<BuildingConstructions>() is { } scaffold)
        {
            if (enable) scaffold.EnableConstructions();
            else scaffold.DisableConstructions();
        }
        else BuildingConstruction.SetActive(enable);
    }
}

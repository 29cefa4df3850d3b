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

    private BuildingViewState _currentBuildingViewState = BuildingViewState.None;

    public BuildingViewState BuildingViewState => _currentBuildingViewState;

    /// <summary>The upgrade-available indicator is showing.</summary>
    public bool UpgradeIndicatorShown { get; private set; }

    /// <summary>The construction scaffold is showing.</summary>
    public bool ConstructionsShown { get; private set; }

    public void ChangeState(BuildingViewState state, bool withEffects)
    {
        if (state == BuildingViewState.Selected) OnBuildingClicked?.Invoke();
        if (state == _currentBuildingViewState) return;
        var current = _currentBuildingViewState;
        switch (state)
        {
            case BuildingViewState.Selected:
                if (current != BuildingViewState.Moving && current != BuildingViewState.NoPlacing) OnBuildingStateChanged?.Invoke(state);
                break;
            case BuildingViewState.MoveStarted:
                if (current != BuildingViewState.Moving && current != BuildingViewState.NoPlacing)
                {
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
                PickableTransform?.SetSortingLayer(BuildingSortingLayer);
                OnBuildingStateChanged?.Invoke(state);
                break;
        }
        _currentBuildingViewState = state;
    }

    public void ShowUpgradeIndicator(bool show)
    {
        UpgradeIndicatorShown = show;
        if (LevelUpIndicator != null) LevelUpIndicator.SetActive(show);
    }

    public void EnableConstructions(bool enable)
    {
        ConstructionsShown = enable;
        if (BuildingConstruction != null) BuildingConstruction.SetActive(enable);
    }
}

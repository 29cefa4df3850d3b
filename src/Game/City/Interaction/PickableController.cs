using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// Turns the picking controller's notifications into the city's grid operations and building view states: a
/// selected building pulses once; dragging a movable one frees its cells, snaps it to the grid and draws the
/// preview; a fitting drop takes the cells there, a bad one leaves it unplaced until it is dragged again or
/// deselected (then it returns to where it stood when selected). The list of buildings is saved after every
/// drop; a building lifted or dropped where it cannot stand is saved at the last cell it stood on. Also selects by code: the camera moves to the target and a tap is simulated there at the end of the frame.
/// </summary>
public class PickableController : Component, IBuildingPicking
{
    public const float PulseSeconds = 0.2f;
    public const float PulseAmount = 0.05f;
    public const string CantBePlacedMessage = "Can't be placed";

    [SerializeField] internal TouchInput? _touchInputController;
    [SerializeField] internal PickingController? _pickingController;
    [Inject] public GridController _gridController;
    [Inject] public BuildingDefs _buildingDefs;
    [Inject] public CameraController _cameraController;
    [Inject] public BuildingSystem _buildingSystem;

    [NonSerialized] public BuildingView? _selectedBuilding;
    [NonSerialized] public BuildingDef? _selectedBuildingDef;
    [NonSerialized] public Transform? _selectedPickableTransform;
    [NonSerialized] public Vector3 _selectedPickableTransformScale = Vector3.One;
    [NonSerialized] public Vector3 _startPosition;

    private PickingController? _bound;
    private Routine? _pulse;

    /// <summary>Sets the scene references in one go (the scene builder and tests use it) and binds the handlers.</summary>
    public void Configure(TouchInput? touchInput, PickingController? picking, GridController grid, BuildingDefs defs, BuildingSystem buildings,
        CameraController? cameraController = null)
    {
        _touchInputController = touchInput;
        _pickingController = picking;
        _gridController = grid;
        _buildingDefs = defs;
        _buildingSystem = buildings;
        _cameraController = cameraController!;
        if (IsActiveAndEnabled) Bind();
    }

    public Transform? SelectedTransform => _selectedPickableTransform;

    public Vector3 StartPosition => _startPosition;

    /// <summary>Once injected, the building system selects through this controller.</summary>
    [PostConstruct]
    public void OnPostConstruct()
    {
        if (_buildingSystem == null) return;
        _buildingSystem.Picking = this;
    }

    protected override void OnEnable() => Bind();

    // The scene builder may set the references after the component was added.
    protected override void Start() => Bind();

    protected override void OnDisable() => Unbind();

    private void Bind()
    {
        if (ReferenceEquals(_bound, _pickingController)) return;
        Unbind();
        if (_pickingController == null) return;
        _bound = _pickingController;
        _bound.Selected += OnPickableTransformSelected;
        _bound.Deselected += OnPickableTransformDeselected;
        _bound.MoveStarted += OnPickableTransformMoveStarted;
        _bound.Moved += OnPickableTransformMoved;
        _bound.MoveEnded += OnPickableTransformMoveEnded;
    }

    private void Unbind()
    {
        if (_bound == null) return;
        _bound.Selected -= OnPickableTransformSelected;
        _bound.Deselected -= OnPickableTransformDeselected;
        _bound.MoveStarted -= OnPickableTransformMoveStarted;
        _bound.Moved -= OnPickableTransformMoved;
        _bound.MoveEnded -= OnPickableTransformMoveEnded;
        _bound = null;
    }

    private bool CanBeMoved => _selectedBuildingDef is { CanBeMoved: true };

    private PickableGridTransform? Footprint => _selectedBuilding != null ? _selectedBuilding.PickableTransform : null;

    // ---- notifications ----

    public void OnPickableTransformSelected(Transform t)
    {
        var view = t.SceneObject.GetComponent<BuildingView>();
        if (view == null) return;
        _selectedBuilding = view;
        _selectedBuildingDef = _buildingDefs?.GetDef(view.BuildingId);
        if (view.BuildingRendererTransform != null && !IsPulsing) _selectedPickableTransformScale = view.BuildingRendererTransform.LocalScale;
        if (!ReferenceEquals(t, _selectedPickableTransform))
        {
            _startPosition = t.Position;
            if (CanBeMoved) StartPulse(view);
        }
        _selectedPickableTransform = t;
        view.ChangeState(BuildingViewState.Selected, CanBeMoved);
    }

    public void OnPickableTransformMoveStarted(Transform t)
    {
        var footprint = Footprint;
        if (footprint == null || _selectedBuilding == null) return;
        if (footprint.Placed && CanBeMoved) _gridController.UnplacePickableTransform(footprint);
        _gridController.ShowGrid();
        if (CanBeMoved) _selectedBuilding.ChangeState(BuildingViewState.MoveStarted, true);
    }

    public void OnPickableTransformMoved(Transform t)
    {
        var footprint = Footprint;
        if (footprint == null || _selectedBuilding == null) return;
        if (CanBeMoved)
        {
            t.Position = _gridController.SnapCoordinateToGrid(t.Position);
            _gridController.FollowBuilding(footprint);
        }
        else t.Position = _startPosition;
        _selectedBuilding.ChangeState(_gridController.CanBePlaced(footprint) ? BuildingViewState.Moving : BuildingViewState.NoPlacing, CanBeMoved);
    }

    public void OnPickableTransformMoveEnded(Vector3 position, Transform t)
    {
        var footprint = Footprint;
        if (footprint == null || _selectedBuilding == null) return;
        var fits = _gridController.CanBePlaced(footprint);
        if (CanBeMoved)
        {
            if (fits)
            {
                _gridController.HideGrid();
                _gridController.ClearArea();
                _selectedBuilding.ChangeState(BuildingViewState.MoveEnded, true);
            }
            else _selectedBuilding.ChangeState(BuildingViewState.NoPlacing, true);
        }
        if (fits) _gridController.PlacePickableTransform(footprint);
        _buildingSystem?.SaveBuildings();
    }

    public void OnPickableTransformDeselected(Transform t)
    {
        var view = _selectedBuilding;
        StopPulse();
        if (view != null && view.BuildingRendererTransform != null) view.BuildingRendererTransform.LocalScale = _selectedPickableTransformScale;
        _selectedPickableTransform = null;
        _gridController.HideGrid();
        var footprint = view != null ? view.PickableTransform : null;
        if (footprint != null)
        {
            if (_gridController.CanBePlaced(footprint))
            {
                _gridController.PlacePickableTransform(footprint);
                _buildingSystem?.SaveBuildings();
            }
            else if (!footprint.Placed)
            {
                t.Position = _startPosition;
                _gridController.CalculateAreaPosition(footprint);
                _gridController.ClearArea();
                _gridController.PlacePickableTransform(footprint);
                Log.Info(CantBePlacedMessage);
                _buildingSystem?.SaveBuildings();
            }
        }
        view?.ChangeState(BuildingViewState.Deselected, _selectedBuildingDef is { CanBeMoved: true });
    }

    // ---- the selection pulse ----

    public bool IsPulsing => _pulse is { IsRunning: true };

    private void StartPulse(BuildingView view)
    {
        StopPulse();
        if (view.BuildingRendererTransform == null) return;
        _pulse = StartRoutine(Pulse(view.BuildingRendererTransform));
    }

    private void StopPulse()
    {
        if (_pulse is { IsRunning: true })
        {
            StopRoutine(_pulse);
            if (_selectedBuilding != null && _selectedBuilding.BuildingRendererTransform != null)
                _selectedBuilding.BuildingRendererTransform.LocalScale = _selectedPickableTransformScale;
        }
        _pulse = null;
    }

    private IEnumerator Pulse(Transform renderer)
    {
        var scale = _selectedPickableTransformScale;
        var elapsed = 0f;
        while (elapsed < PulseSeconds)
        {
            if (renderer == null) yield break;
            renderer.LocalScale = scale * (1f + PulseAmount * MathF.Sin(MathF.PI * elapsed / PulseSeconds));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (renderer != null) renderer.LocalScale = scale;
        _pulse = null;
    }

    // ---- selection by code ----

    public void SelectPickable(Transform target) => SelectAt(target.Position);

    public void SelectPickable(Collider2D collider) => SelectAt(collider.Bounds.Center, collider);

    public void SelectPickable(Vector2 point) => SelectAt(new Vector3(point.X, point.Y, 0f));

    public void SelectPickable(float x, float y) => SelectAt(new Vector3(x, y, 0f));

    public void SelectPickableItself(Collider2D collider)
    {
        var centre = collider.Bounds.Center;
        if (_cameraController != null) _cameraController.MoveRTSCameraToPosition(centre);
        CityRoutines.Run(SelectAtEndOfFrame(collider));
    }

    public bool IsSelected(Collider2D collider)
    {
        var own = collider.GetComponentInParent<Pickable>(includeInactive: true);
        return own != null && _pickingController != null && ReferenceEquals(_pickingController.CurrentSelection, own.Transform);
    }

    // As a click would, at the end of the frame; but the pickable itself, not whatever is in front of it there.
    private IEnumerator SelectAtEndOfFrame(Collider2D collider)
    {
        yield return new WaitEndOfFrame();
        var own = collider != null ? collider.GetComponentInParent<Pickable>(includeInactive: true) : null;
        if (own == null || _pickingController == null) yield break;
        _pickingController.Select(own);
        _pickingController.HoldSelection(HoldSelectionSeconds);
    }

    /// <summary>How long a selection made by code outlasts taps on empty ground: the rest of the double tap that
    /// asked for it (a build card tapped twice puts the building down, then lands beside it).</summary>
    public const float HoldSelectionSeconds = 0.5f;

    private void SelectAt(Vector3 world, Collider2D? target = null)
    {
        if (_cameraController != null) _cameraController.MoveRTSCameraToPosition(world);
        CityRoutines.Run(ClickAtEndOfFrame(world, target));
    }

    private IEnumerator ClickAtEndOfFrame(Vector3 world, Collider2D? target)
    {
        yield return new WaitEndOfFrame();
        var camera = Camera.Main;
        if (camera == null || _touchInputController == null) yield break;
        var screen = camera.WorldToScreenPoint(world);
        var at = new Vector2(screen.X, screen.Y);
        var own = target != null ? target.GetComponentInParent<Pickable>(includeInactive: true) : null;
        if (target != null) at = PointPickingOnly(target, camera, at);
        // the camera only sets out towards it: where it stands on the screen now, off the screen or under the
        // interface (the quest panel), a click would not reach the map
        var offScreen = at.X < 0 || at.Y < 0 || at.X > Screen.Width || at.Y > Screen.Height;
        if (own != null && _pickingController != null && (offScreen || EventSystem.IsPointerOverUI(at)))
            _pickingController.Select(own);
        else _touchInputController.SimulateClick(at);
        _pickingController?.HoldSelection(HoldSelectionSeconds);
    }

    /// <summary>
    /// Where a click picks the collider's own object: its centre when nothing in front covers it there, else the
    /// first of a few points across its bounds that is free of the buildings in front (a building in front would
    /// be selected in its place, with its own buttons over the new one's). The centre when no point is free.
    /// </summary>
    private Vector2 PointPickingOnly(Collider2D target, Camera camera, Vector2 centre)
    {
        var own = target.GetComponentInParent<Pickable>(includeInactive: true);
        if (_pickingController == null || own == null || Picks(centre)) return centre;
        var b = target.Bounds;
        foreach (var (fx, fy) in s_tryFractions)
        {
            var s = camera.WorldToScreenPoint(new Vector3(b.Min.X + fx * b.Size.X, b.Min.Y + fy * b.Size.Y, 0f));
            var p = new Vector2(s.X, s.Y);
            if (Picks(p)) return p;
        }
        return centre;

        bool Picks(Vector2 p) => ReferenceEquals(_pickingController!.PickAt(p), own);
    }

    /// <summary>The camera the city's taps are picked with.</summary>
    public Camera? PickingCamera => _pickingController?.Camera ?? Camera.Main;

    /// <summary>
    /// A point of the screen, inside its edges by <paramref name="margin"/> pixels (and below the top band of
    /// <paramref name="top"/> pixels, when that is wider), where a tap picks the object of the collider itself and
    /// lands on no interface: its centre when it does, else the first of a few points across its bounds that does;
    /// none when no such point is in view.
    /// </summary>
    public Vector2? TapPointOf(Collider2D target, float margin = 40f, float top = 0f)
    {
        var camera = PickingCamera;
        var own = target.GetComponentInParent<Pickable>(includeInactive: true);
        if (camera == null || _pickingController == null || own == null) return null;
        var b = target.Bounds;
        for (var i = -1; i < s_tryFractions.Length; i++)
        {
            var world = i < 0 ? b.Center : new Vector3(b.Min.X + s_tryFractions[i].X * b.Size.X, b.Min.Y + s_tryFractions[i].Y * b.Size.Y, 0f);
            var s = camera.WorldToScreenPoint(world);
            var p = new Vector2(s.X, s.Y);
            if (p.X > margin && p.Y > margin && p.X < Screen.Width - margin && p.Y < Screen.Height - MathF.Max(margin, top)
                && ReferenceEquals(_pickingController.PickAt(p), own) && !EventSystem.IsPointerOverUI(p))
                return p;
        }
        return null;
    }

    private static readonly (float X, float Y)[] s_tryFractions =
    [
        (0.5f, 0.75f), (0.5f, 0.9f), (0.3f, 0.6f), (0.7f, 0.6f), (0.25f, 0.8f), (0.75f, 0.8f), (0.5f, 0.6f), (0.2f, 0.5f), (0.8f, 0.5f),
    ];

    public void DeselectSelectedCollider() => _pickingController?.Deselect();

    public void EnableTouchInputController(bool enable)
    {
        if (_touchInputController != null) _touchInputController.Enabled = enable;
    }
}

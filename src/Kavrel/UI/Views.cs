using System.Numerics;

namespace Kavrel;

/// <summary>A view: the component on a template's root that holds references to the template's widgets.</summary>
public interface IView
{
    SceneObject GameObject { get; }
}

/// <summary>The data a mediator receives before it initialises (a marker).</summary>
public interface ViewInitData
{
}

/// <summary>
/// A component base with coordinate setters. Positions are local. The X and Y angles are the transform's tilt
/// (drawn as the turned object seen straight on), the Z angle its rotation.
/// </summary>
public class MonoBehaviorEnhanced : Component
{
    public void SetX(float value) => SetXTo(SceneObject, value);
    public void SetY(float value) => SetYTo(SceneObject, value);
    public void SetZ(float value) => SetZTo(SceneObject, value);

    public void SetXTo(SceneObject go, float value) { if (go) go.Transform.LocalPosition = go.Transform.LocalPosition with { X = value }; }
    public void SetYTo(SceneObject go, float value) { if (go) go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = value }; }
    public void SetZTo(SceneObject go, float value) { if (go) go.Transform.LocalPosition = go.Transform.LocalPosition with { Z = value }; }

    public void SetRotX(float value) => SetRotXTo(SceneObject, value);
    public void SetRotY(float value) => SetRotYTo(SceneObject, value);
    public void SetRotZ(float value) => SetRotZTo(SceneObject, value);

    protected void SetRotXTo(SceneObject go, float value) => SetEuler(go, 0, value);
    protected void SetRotYTo(SceneObject go, float value) => SetEuler(go, 1, value);
    protected void SetRotZTo(SceneObject go, float value) => SetEuler(go, 2, value);

    /// <summary>The local Euler angles in degrees, each normalised into 0..360.</summary>
    public static Vector3 GetLocalEulerAngles(Transform t) =>
        new(Normalise(t.LocalTilt.X), Normalise(t.LocalTilt.Y), Normalise(t.LocalRotation));

    private static void SetEuler(SceneObject go, int axis, float value)
    {
        if (!go) return;
        var t = go.Transform;
        var e = GetLocalEulerAngles(t);
        if (axis == 0) e.X = value; else if (axis == 1) e.Y = value; else e.Z = value;
        t.LocalTilt = new Vector2(e.X, e.Y);
        t.LocalRotation = e.Z;
    }

    private static float Normalise(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}

/// <summary>The base of every view: references to widgets, no logic.</summary>
public class View : MonoBehaviorEnhanced, IView
{
    public SceneObject GameObject => SceneObject;
}

/// <summary>The parents under which screens and components (<see cref="UIParent"/>) and popups (<see cref="PopupParent"/>) are created.</summary>
public class BaseViewSettings : Component
{
    public RectTransform UIParent;
    public RectTransform PopupParent;
}

/// <summary>A non-visual participant that dispatches events.</summary>
public class Actor
{
    [Inject] protected IEventDispatcher _eventDispatcher;

    protected void DispatchEvent<T>(T e) where T : AbstractEvent => _eventDispatcher.DispatchEvent(e);
}

/// <summary>What the managers drive on any mediator.</summary>
public interface IMediator
{
    void RegisterView(SceneObject? ui);
    void SetInitData(ViewInitData data);
    void SetActive(bool value);
    void Show();
    void Hide();
    void Destroy();
    SceneObject UIgo { get; }
    bool ActiveInHierarchy { get; }
}

public enum DragStateType
{
    Start = 0,
    Drag = 1,
    End = 2,
}

/// <summary>Relays the begin and end of a drag on its object as <see cref="OnDragChanged"/>.</summary>
public class DragElement : Component, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    [SerializeField] private UIEvent<DragStateType> _onDragEvent = new();

    public UIEvent<DragStateType> OnDragChanged => _onDragEvent;

    public void OnBeginDrag(PointerEventData e) => _onDragEvent.Invoke(DragStateType.Start);

    public void OnEndDrag(PointerEventData e) => _onDragEvent.Invoke(DragStateType.End);

    // takes the drag so begin and end arrive here; moves are not relayed
    public void OnDrag(PointerEventData e) { }
}

/// <summary>Relays presses on its object as <see cref="OnPointerChanged"/>: true on press, false on release.</summary>
public class PointerElement : Component, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private UIEvent<bool> _onPointerChanged = new();

    public UIEvent<bool> OnPointerChanged => _onPointerChanged;

    public void OnPointerDown(PointerEventData e) => _onPointerChanged.Invoke(true);

    public void OnPointerUp(PointerEventData e) => _onPointerChanged.Invoke(false);
}

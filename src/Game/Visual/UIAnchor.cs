using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Visual;

/// <summary>
/// Keeps an interface element over a world object: every late frame the followed object's point at
/// <see cref="localOffset"/> is taken through the main camera's view onto the nearest canvas above, plus
/// <see cref="screenOffset"/> in canvas units. When the followed object is gone the element removes itself.
/// </summary>
public class UIAnchor : Component
{
    public Transform? objectToFollow;

    /// <summary>In the followed object's local space.</summary>
    public Vector3 localOffset;

    /// <summary>In canvas units; z goes to the element's own z.</summary>
    public Vector3 screenOffset;

    [NonSerialized] public RectTransform? _myCanvas;

    protected override void Start()
    {
        _myCanvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.RectTransform;
    }

    protected override void LateUpdate()
    {
        if (objectToFollow == null)
        {
            Destroy(SceneObject);
            return;
        }
        var camera = Camera.Main;
        if (camera == null || _myCanvas == null) return;
        var world = objectToFollow.TransformPoint(localOffset);
        var v = camera.WorldToViewportPoint(world);
        var size = _myCanvas.Size;
        Transform.LocalPosition = new Vector3((v.X - 0.5f) * size.X + screenOffset.X, (v.Y - 0.5f) * size.Y + screenOffset.Y, screenOffset.Z);
    }
}

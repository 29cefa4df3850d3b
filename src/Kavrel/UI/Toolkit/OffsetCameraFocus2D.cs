using System.Numerics;

namespace Kavrel;

/// <summary>
/// On a camera: keeps <see cref="target"/> at a fixed viewport point (a quarter across, half way up by default) by
/// moving the camera after every other per-frame update. The camera's z is kept.
/// </summary>
public class OffsetCameraFocus2D : Component
{
    public Transform? target;
    public Vector2 viewportPosition = new(0.25f, 0.5f);
    [NonSerialized] private Camera? cam;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target == null || cam == null) return;
        var targetPosition = target.Position;
        var v = cam.WorldToViewportPoint(targetPosition);
        var w = cam.ViewportToWorldPoint(new Vector3(viewportPosition.X, viewportPosition.Y, v.Z));
        var p = Transform.Position + (targetPosition - w);
        Transform.Position = p with { Z = Transform.Position.Z };
    }
}

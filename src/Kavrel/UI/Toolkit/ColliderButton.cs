using System.Numerics;

namespace Kavrel;

/// <summary>
/// A button for an object in the game world: a press whose point (through the main camera) first hits this
/// object's 2D collider invokes <see cref="OnClick"/>. A press that hits another collider first, or none, is ignored.
/// </summary>
public class ColliderButton : Component
{
    public Action<ColliderButton>? OnClick;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null || !ReferenceEquals(hit.SceneObject, SceneObject)) return;
        OnClick?.Invoke(this);
    }
}

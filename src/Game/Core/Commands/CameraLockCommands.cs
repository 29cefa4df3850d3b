using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Visual;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Moves and zooms the city camera onto a building for its popup, blocks the camera and blurs the city.</summary>
public class LockCameraOnBuildingCommand : Command
{
    [Inject] public LockCameraOnBuildingEvent _lockCameraBuildingEvent;
    [Inject] public CameraController _cameraController;
    [Inject] public BlurController _blurController;
    [Inject] public BuildingSystem _buildingSystem;

    /// <summary>Where the building stands on the screen once the camera arrives (fractions of width and height).</summary>
    public Vector2 _vieportPosition = new(0.35f, 0.42f);

    public override void Execute()
    {
        var e = _lockCameraBuildingEvent;
        if (e == null || _cameraController == null) return;
        _cameraController.StopSettingOrthographicSizeSequence();
        var rts = _cameraController.GetRtsCamera()?.Camera;
        if (rts != null) _blurController?.CopyCamera(rts, 0.8f);
        if (rts != null)
        {
            var target = GetCameraPositionForViewportPoint(rts, new Vector3(e.BuildingPosition, 0), _vieportPosition, e.CameraFocusSize);
            _cameraController.MoveRTSCameraToPositionAndZoom(e.CameraFocusSize, target, 0.7f);
        }
        _cameraController.BlockRtsCamera(true);
        _blurController?.EnableBlur(true);
        if (e.BuildingDef != null) _buildingSystem?.GetBuilding(e.BuildingID)?.SetFocusLabelSize(e.BuildingDef.FocusLabelType);
    }

    /// <summary>The camera position that shows <paramref name="building"/> at <paramref name="viewport"/> once the camera has the given size.</summary>
    public static Vector3 GetCameraPositionForViewportPoint(Camera camera, Vector3 building, Vector2 viewport, float size)
    {
        var old = camera.OrthographicSize;
        camera.OrthographicSize = size;
        var depth = camera.WorldToViewportPoint(building).Z;
        var w = camera.ViewportToWorldPoint(new Vector3(viewport, depth));
        camera.OrthographicSize = old;
        var c = camera.Transform.Position;
        return new Vector3(building.X - w.X + c.X, building.Y - w.Y + c.Y, c.Z);
    }
}

/// <summary>Zooms the city camera back, returns it over the building, unblocks it and clears the blur.</summary>
public class UnlockCameraOnBuildingCommand : Command
{
    [Inject] public UnlockCameraOnBuildingEvent _unlockCameraEvent;
    [Inject] public CameraController _cameraController;
    [Inject] public BlurController _blurController;

    public override void Execute()
    {
        if (_cameraController == null) return;
        _cameraController.SetRtsOrtographicSize(2.7f, 0.5f);
        var p = _unlockCameraEvent?.BuildingPosition ?? Vector2.Zero;
        _cameraController.MoveRTSCameraToPosition(new Vector3(p.X, p.Y, 0));
        _cameraController.BlockRtsCamera(false);
        _blurController?.EnableBlur(false);
    }
}

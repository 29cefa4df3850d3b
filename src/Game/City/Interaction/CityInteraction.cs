using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// Puts the city's touch handling together on a camera: the touch input, the touch camera, the picking
/// controller, the camera controller's city camera, and the <see cref="PickableController"/> bound to the
/// picking notifications. The building system then selects and deselects through it.
/// </summary>
public static class CityInteraction
{
    public sealed class Parts
    {
        public TouchInput Input = null!;
        public TouchCamera TouchCamera = null!;
        public PickingController Picking = null!;
        public CameraController CameraController = null!;
        public PickableController Pickables = null!;
    }

    public static Parts Create(Camera camera, GridController grid, BuildingDefs defs, BuildingSystem buildings)
    {
        var inputObject = new SceneObject("Touch Input");
        var input = inputObject.AddComponent<TouchInput>();
        var touchCamera = camera.SceneObject.GetComponent<TouchCamera>() ?? camera.SceneObject.AddComponent<TouchCamera>();
        touchCamera.Input = input;
        var picking = inputObject.AddComponent<PickingController>();
        picking.Input = input;
        var cameraController = inputObject.AddComponent<CameraController>();
        cameraController._rtsCamera = touchCamera;
        var pickables = inputObject.AddComponent<PickableController>();
        pickables.Configure(input, picking, grid, defs, buildings, cameraController);
        buildings.Picking = pickables;
        return new Parts { Input = input, TouchCamera = touchCamera, Picking = picking, CameraController = cameraController, Pickables = pickables };
    }
}

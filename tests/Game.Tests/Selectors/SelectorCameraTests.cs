/*
 * Checks that centring on a placed building moves the city camera over it. The test wires a real
 * touch camera, camera controller and selector manager by hand, asks for the building and lets one
 * second of frames pass before reading the position.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.City;

namespace Castellan.Game.Tests.Selectors;

public class SelectorCameraTests
{
    [Fact]
    public void Centring_on_a_building_moves_the_city_camera_of_the_selector_onto_it()
    {
        using var city = new CityFixture();
        // The building must stand on the map first; a kind that is missing leads to a notice
        // instead of a move.
        var barracks = city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(6, 6, 0))!;
        city.Frames(2);
        var cameraObject = new SceneObject("City Camera");
        // The depth of -10 has to survive, as centring may change only X and Y.
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        var touchCamera = cameraObject.AddComponent<TouchCamera>();
        touchCamera.Boundaries = new Rect(-50, -50, 100, 100);
        var cameras = new SceneObject("Camera Controller").AddComponent<CameraController>();
        cameras._rtsCamera = touchCamera;
        city.Buildings._cameraController = cameras;
        // These fields are set directly, without injection, and Construct then adds the camera
        // controller.
        var selectors = new SelectorManager { _buildingSystem = city.Buildings, _eventDispatcher = city.Dispatcher, _buildingDefs = city.Defs };
        selectors.Construct(null!, null!, cameras, new SelectorSettingsDef());
        var notices = city.Record<TopNotificationEvent>();

        selectors.SelectBuilding(new SelectAction(SelectActionType.SelectBuilding, BuildingId.Barracks), onlyCenterCamera: true);
        city.Frames(HeadlessHost.FramesPerSecond);

        // The target is the centre of the collider's bounds, not the building's own position.
        var centre = barracks.GetBuildingCollider()!.Bounds.Center;
        var at = cameraObject.Transform.Position;
        Assert.Equal(centre.X, at.X, 3);
        Assert.Equal(centre.Y, at.Y, 3);
        Assert.Equal(-10f, at.Z);
        Assert.Empty(notices);
    }
}

using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Popups;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Flow;

// The player who drags the map away from what the tutorial is about.
public sealed partial class TutorialPlayer
{
    /// <summary>
    /// The castle's tutorial, the walls' repair started; the player drags the map until the walls stand under
    /// the top bar (their buttons closed by a tap beside them): the arrow that leads back to them shows below the
    /// top bar. The player waits until the repair ends on its own; the next step's arrow points at the walls'
    /// collect icon below the top bar, where a tap reaches it, and the tap goes on to the walls' details.
    /// </summary>
    public void PlayWithTheWallsDraggedUnderTheTopBar()
    {
        StartInTheCastle();
        _host.Step("repair the walls", () =>
        {
            var popup = Until<UpgradePopupView>("the walls' upgrade popup");
            _host.Seconds(0.5);
            _host.Tap(popup.RegularUpgradeButton!);
            _host.Seconds(1);
            Assert.Equal("Walls Speed-Up", State);
        });
        var walls = Buildings.GetBuilding(BuildingId.BrokenCityWalls)!;
        _host.Step("tap the ground beside the walls, then drag the map until they stand under the top bar", () =>
        {
            _host.Click(EmptyGround());
            _host.Seconds(2);
            for (var drags = 0; drags < 4 && WallsBottom(walls).Y < Screen.Height - 60; drags++)
            {
                var from = EmptyGround();
                _host.Drag(from, new Vector2(from.X, MathF.Min(Screen.Height - 20, from.Y + Screen.Height - 60 - WallsBottom(walls).Y)), 30);
                _host.Seconds(1);
            }
            Assert.True(WallsBottom(walls).Y > Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels, $"the walls' foot at {WallsBottom(walls)} is not under the top bar");
        });
        _host.Step("the arrow that leads back to the walls shows below the top bar", () =>
        {
            _host.Seconds(1);
            var guide = _parts.Tutorial.Graph!.CurrentState!.Tasks.OfType<PointAtBuildingOnMapAction>().Single();
            Assert.True(guide.Pointer != null, "no arrow leads back to the walls");
            var camera = Definition<PickableController>().PickingCamera!;
            var tip = camera.WorldToScreenPoint(guide.Pointer!.Transform.Position);
            Assert.True(tip.Y < Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels, $"the arrow's tip at {tip} is under the top bar");
        });
        _host.Step("the repair runs out while the player waits", () =>
        {
            _host.AdvanceClock(TimeSpan.FromSeconds(walls.GetProgressTime() + 1));
            _host.Until("the repair ends", () => State == "Finish Walls", 600);
            _host.Seconds(2);
        });
        _host.Step("the walls' icon shows below the top bar", () =>
        {
            var icon = walls.GetBuildingGameObject()!.GetComponentInChildren<BuildingCollectIcon>()!._collectResourceButton!;
            var at = icon.RectTransform.ScreenCenter;
            Assert.True(at.Y < Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels, $"the walls' icon at {at} stays under the top bar");
        });
        ClickMapPointer("the repaired walls' icon");
        _host.Until("the walls' details", () => State == "Walls Details", 240);
    }

    private Vector2 WallsBottom(IBuildingController walls)
    {
        var b = walls.GetBuildingCollider()!.Bounds;
        var s = _parts.Cameras.GetRtsCamera()!.Camera!.WorldToScreenPoint(new Vector3(b.Center.X, b.Min.Y, 0f));
        return new Vector2(s.X, s.Y);
    }
}

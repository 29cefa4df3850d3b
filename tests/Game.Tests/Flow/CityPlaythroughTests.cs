using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>Plays the castle of a saved game through the pointer, the way a player would.</summary>
public class CityPlaythroughTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private GameScene.Parts _parts = null!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThePlayerBuildsFromTheMenuWaitsItOutAndOpensTheNewBuildingsUpgrade()
    {
        UpgradePopupView? popup = null;
        BuildingItemUI card = null!;
        IBuildingController building = null!;
        var buildingId = default(BuildingId);

        _host.Step("a saved game with wood and no buildings opens in the city", () =>
        {
            SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
            SaveSystem.Save("Currency" + CurrencyType.木.MemberName(), 1000L);
            SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
            GameScene.Load();
            _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
            _host.Seconds(1);
            Assert.Same(_parts.Cameras.GetRtsCamera()!.Camera, CameraController.s_MainCamera); // city mode
        });

        _host.Step("open the build menu", () =>
        {
            var screen = EngineObject.FindObjectOfType<BuildScreenView>()!;
            _host.Tap(screen.OpenBuildMenuButton!);
            _host.Seconds(1);
            card = EngineObject.FindObjectsOfType<BuildingItemUI>(false).First(c => c.HandlerButton!.Interactable);
        });

        _host.Step("pick the affordable card: the building stands on the map waiting for its accept", () =>
        {
            var before = Buildings.BuildingIds.ToHashSet();
            _host.Tap(card.HandlerButton!);
            _host.Seconds(1);
            Assert.False(EngineObject.FindObjectOfType<BuildScreenView>()!.BuildMenuView!.SceneObject.ActiveInHierarchy, "the build menu stayed open");
            var placed = Buildings.BuildingIds.Where(id => !before.Contains(id)).ToList();
            building = Buildings.GetBuilding(Assert.Single(placed))!;
            buildingId = building.GetBuildingId();
            Assert.Equal(BuildingControllerState.Prebuilding, building.GetState());
        });

        _host.Step("accept the placement on the building's action canvas", () =>
        {
            var canvas = building.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!;
            _host.Tap(ActionButton(canvas, BuildingActionType.ApplyBuildingAction));
            _host.Seconds(0.5);
            Assert.NotEqual(BuildingControllerState.Prebuilding, building.GetState());
        });

        _host.Step("wait out the build time", () =>
        {
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetCurrentLevel().BuildingTime + 1));
            _host.Seconds(2);
            Assert.True(building.IsBuilded());
            var number = ((IBuildingSaveState)building).Number;
            var saved = SaveSystem.Load(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>())!;
            Assert.Contains(saved, s => s.BuildingId == buildingId && s.Number == number);
            var key = buildingId.ToString() + number;
            Assert.Equal(BuildingControllerState.Idle, building.GetState());
            Assert.Equal((int)BuildingControllerState.Idle, (int)SaveSystem.Load(key + "State", BuildingControllerState.NotChosed));
            Assert.True(SaveSystem.Load(key + "IsBuilded", false));
            Assert.Equal(0, SaveSystem.Load(key + "CurrentLevel", 0)); // built at its first level: written from the first upgrade on
        });

        _host.Step("tap the building and open its upgrade popup from its action button", () =>
        {
            var obj = building.GetBuildingGameObject()!;
            var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            Assert.Null(obj.GetComponentInChildren<BuildingActionCanvasView>()); // the tap is what opens it
            var at = camera.WorldToScreenPoint(building.GetBuildingCollider()?.Bounds.Center ?? obj.Transform.Position);
            _host.Click(new Vector2(at.X, at.Y));
            _host.Seconds(0.5);
            var canvas = obj.GetComponentInChildren<BuildingActionCanvasView>()!;
            Assert.NotNull(canvas);
            _host.Tap(ActionButton(canvas, BuildingActionType.Upgrade));
            _host.Seconds(1);
            popup = EngineObject.FindObjectOfType<UpgradePopupView>()!;
            Assert.True(popup != null && popup.SceneObject.ActiveInHierarchy, "the upgrade popup did not open");
            Assert.Equal(Label(buildingId), popup!.DetailsBuildingNameText!.Text);
        });

        _host.Step("the next level asks for another building first: the popup offers to go and build it", () =>
        {
            var requirement = building.GetNextLevel()!.BuildingRequirements.First(r => !Buildings.IsRequirementMet(r.BuildingId, r.LevelRequirement));
            Assert.NotNull(popup);
            Assert.False(popup.UpgradeButtonsPanel!.ActiveInHierarchy, "the upgrade buttons show although the requirement is unmet");
            var row = EngineObject.FindObjectsOfType<RequirementBuildingItem>(false)
                .Single(r => r.SceneObject.ActiveInHierarchy && r.BuildingLabelText!.Text == Label(requirement.BuildingId));
            _host.Tap(row.StartButton!);
            _host.Seconds(1);
            Assert.False(popup != null && popup.SceneObject.ActiveInHierarchy, "the popup stayed open");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>The canvas button of an action, told apart by the action's icon.</summary>
    private Button ActionButton(BuildingActionCanvasView canvas, BuildingActionType type)
    {
        var icon = GetService<BuildingActionDefs>()._buildingActions.Single(a => a?.BuildingActionType == type)!.BuldingActionIcon;
        Assert.NotNull(icon);
        var button = canvas.Buttons.Single(b => ReferenceEquals(b._buttonIconImage?.Sprite, icon));
        Assert.True(button.SceneObject.ActiveInHierarchy && button.Button!.Interactable, type + " cannot be pressed");
        return button.Button!;
    }

    private string Label(BuildingId id) => GetService<BuildingDefs>().GetDef(id)!.Label;

    private BuildingSystem Buildings => GetService<BuildingSystem>();

    private T GetService<T>() where T : class => ServiceProbe<T>.Get(_parts.Context.Injector);
}

/*
 * Drives the castle scene headless with taps, drags, clicks and wheel notches, then checks the
 * game's state, its saves and where things are drawn. Each test starts from CastleWithWood,
 * directly or through SawmillWithAnHoursWood; it seeds the save, loads the scene and fills _parts,
 * on which the service lookups depend. The numbered story of a test runs as host steps that hand
 * buildings and views to one another through captured locals, so their order matters. Time passes
 * in two ways: frames run by the host, and jumps of the clock that need frames after them to show.
 * All tests but the wheel one end by requiring an empty error log.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>Plays the castle of a saved game through the pointer, the way a player would.</summary>
public class CityPlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Null until CastleWithWood has loaded the scene; Buildings and GetService read it, so neither
    /// can be used before that.
    /// </summary>
    private GameScene.Parts _parts = null!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThePlayerBuildsFromTheMenuWaitsItOutAndOpensTheNewBuildingsUpgrade()
    {
        // These locals outlive the steps: each is assigned in one step and read in later ones, so
        // a step cannot be moved ahead of the one that fills its local.
        UpgradePopupView? popup = null;
        BuildingItemUI card = null!;
        IBuildingController building = null!;
        var buildingId = default(BuildingId);

        _host.Step("a saved game with wood and no buildings opens in the city", () =>
        {
            CastleWithWood();
            Assert.Same(_parts.Cameras.GetRtsCamera()!.Camera, CameraController.s_MainCamera); // city mode
        });

        _host.Step("open the build menu", () =>
        {
            var screen = EngineObject.FindObjectOfType<BuildScreenView>()!;
            _host.Tap(screen.OpenBuildMenuButton!);
            _host.Seconds(1);
            // Taken only after the menu has had a second to open. An interactable card is one the
            // seeded wood can pay for; First throws if there is none.
            card = EngineObject.FindObjectsOfType<BuildingItemUI>(false).First(c => c.HandlerButton!.Interactable);
        });

        _host.Step("pick the affordable card: the building stands on the map waiting for its accept", () =>
        {
            // The ids are copied before the tap so that the new building can be told by
            // difference. Assert.Single then fails both when nothing was placed and when more than
            // one building was.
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
            // Only leaving Prebuilding is checked here; that the building is finished is checked
            // after the clock has passed its build time.
            Assert.NotEqual(BuildingControllerState.Prebuilding, building.GetState());
        });

        _host.Step("wait out the build time", () =>
        {
            // One second past the build time, so a level of 10 seconds gets 11 and the end is not
            // a tie. The frames after the jump let the game notice it.
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetCurrentLevel().BuildingTime + 1));
            _host.Seconds(2);
            Assert.True(building.IsBuilded());
            var number = ((IBuildingSaveState)building).Number;
            var saved = SaveSystem.Load(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>())!;
            Assert.Contains(saved, s => s.BuildingId == buildingId && s.Number == number);
            // The building's own save entries are keyed by its id, its number and a field name:
            // the id text "Sawmill" with number 1 gives "Sawmill1State".
            var key = buildingId.ToString() + number;
            Assert.Equal(BuildingControllerState.Idle, building.GetState());
            // The fallback differs from the expected value, here and for IsBuilded below, so an
            // entry that was never written fails the check instead of passing by default.
            Assert.Equal((int)BuildingControllerState.Idle, (int)SaveSystem.Load(key + "State", BuildingControllerState.NotChosed));
            Assert.True(SaveSystem.Load(key + "IsBuilded", false));
            Assert.Equal(0, SaveSystem.Load(key + "CurrentLevel", 0)); // built at its first level: written from the first upgrade on
        });

        _host.Step("tap the building and open its upgrade popup from its action button", () =>
        {
            var obj = building.GetBuildingGameObject()!;
            var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            Assert.Null(obj.GetComponentInChildren<BuildingActionCanvasView>()); // the tap is what opens it
            // Aims at the centre of the collider, which is what the click has to hit, and falls
            // back to the object's position when there is no collider. The world point must become
            // a screen point because Click takes pixels.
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
            // Picks the first requirement not yet met, by the same query on the building system
            // that takes both id and level. First throws if the next level needs nothing more, so
            // this step relies on the building data holding such a requirement.
            var requirement = building.GetNextLevel()!.BuildingRequirements.First(r => !Buildings.IsRequirementMet(r.BuildingId, r.LevelRequirement));
            Assert.NotNull(popup);
            Assert.False(popup.UpgradeButtonsPanel!.ActiveInHierarchy, "the upgrade buttons show although the requirement is unmet");
            // The row is recognised by the label it shows, since the popup may list several
            // requirements; Single also fails if two visible rows name the same building.
            var row = EngineObject.FindObjectsOfType<RequirementBuildingItem>(false)
                .Single(r => r.SceneObject.ActiveInHierarchy && r.BuildingLabelText!.Text == Label(requirement.BuildingId));
            _host.Tap(row.StartButton!);
            _host.Seconds(1);
            // A popup that is gone and one that is merely inactive both count as closed.
            Assert.False(popup != null && popup.SceneObject.ActiveInHierarchy, "the popup stayed open");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>A new building dragged onto another and accepted there would be built where it cannot stand (and
    /// then jump back to where it appeared): the accept waits until it stands on free cells.</summary>
    [Fact]
    public void TheAcceptOfANewBuildingDroppedOnAnotherWaitsUntilItStandsOnFreeCells()
    {
        IBuildingController obstacle = null!, building = null!;
        long wood = 0;
        var camera = default(Camera)!;
        // Computed afresh on each call, because the building moves between drags and the view may
        // move too. It reads the captured camera, so it works only after the first step has set
        // it.
        Vector2 ScreenOf(IBuildingController b)
        {
            var at = camera.WorldToScreenPoint(b.GetBuildingCollider()!.Bounds.Center);
            return new Vector2(at.X, at.Y);
        }

        _host.Step("a saved game with wood and a built storehouse a little off the map's first corner", () =>
        {
            CastleWithWood();
            camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            var corner = GetService<GridController>().MainTilemap!.CellBounds;
            // Counted from the map's lowest cell: with bounds starting at (-10, -10) the
            // storehouse goes to (-4, -8).
            obstacle = BuiltStorehouse(new Vector3Int(corner.XMin + 6, corner.YMin + 2, 0));
        });

        _host.Step("pick the sawmill from the build menu: it waits for its accept on the first free cells", () =>
        {
            _host.Tap(EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!);
            _host.Seconds(1);
            var before = Buildings.BuildingIds.ToHashSet();
            _host.Tap(EngineObject.FindObjectsOfType<BuildingItemUI>(false).First(c => c.HandlerButton!.Interactable).HandlerButton!);
            _host.Seconds(1);
            building = Buildings.GetBuilding(Assert.Single(Buildings.BuildingIds, id => !before.Contains(id)))!;
            Assert.Equal(BuildingControllerState.Prebuilding, building.GetState());
            // Read once the building is already waiting on the map, so the comparisons further
            // down measure what the accept itself costs and not the pick.
            wood = GetService<EconomicManager>().GetCurrency(CurrencyType.木);
        });

        _host.Step("drag it onto the storehouse and press the accept there: nothing is paid or built, and a notice says why", () =>
        {
            _host.Drag(ScreenOf(building), ScreenOf(obstacle), 20);
            _host.Seconds(0.5);
            var dropped = ((BuildingController<BuildingView>)building).Footprint!.Area;
            // Proves that at least one cell of the dropped building lies in the storehouse's area.
            // Without it, the refused accept below could pass for some other reason than the
            // overlap.
            Assert.Contains(dropped.AllPositionsWithin, ((BuildingController<BuildingView>)obstacle).Footprint!.Area.Contains);
            _host.Tap(ActionButton(building.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!, BuildingActionType.ApplyBuildingAction));
            _host.Seconds(0.5);
            Assert.Equal(BuildingControllerState.Prebuilding, building.GetState());
            Assert.Equal(wood, GetService<EconomicManager>().GetCurrency(CurrencyType.木));
            // Only visible notices count, and the text must match exactly, so a change of the
            // wording has to be made here as well.
            Assert.Contains("这里放不下：把建筑拖到空地上，再点击对勾。", EngineObject.FindObjectsOfType<TopNotificationPopupView>(false)
                .Where(v => v.SceneObject.ActiveInHierarchy).Select(v => v.NotificationText!.Text));
        });

        _host.Step("drag it back where it appeared and accept: it is built there", () =>
        {
            var start = GetService<PickableController>().StartPosition;
            // StartPosition is compared with the object's own position, while the drag holds the
            // building by its collider's centre, so the offset between the two is added. With a
            // start of (2, 1) and a centre 0.5 above the object's position, the pointer is
            // released over (2, 1.5).
            var at = camera.WorldToScreenPoint(start + (building.GetBuildingCollider()!.Bounds.Center - building.GetBuildingGameObject()!.Transform.Position));
            _host.Drag(ScreenOf(building), new Vector2(at.X, at.Y), 20);
            _host.Seconds(0.5);
            // Checked before the accept so that a drop that missed its free cells is reported as
            // such, and not as a failed accept.
            Assert.True(((BuildingController<BuildingView>)building).Footprint!.Placed, "the drop back did not fit");
            _host.Tap(ActionButton(building.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!, BuildingActionType.ApplyBuildingAction));
            _host.Seconds(0.5);
            Assert.NotEqual(BuildingControllerState.Prebuilding, building.GetState());
            Assert.True(GetService<EconomicManager>().GetCurrency(CurrencyType.木) < wood, "the accept paid nothing");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>A notch of the mouse wheel over the build menu's cards moves the list by a good part of a card (it
    /// took ten notches to move one card on).</summary>
    [Fact]
    public void A_notch_of_the_wheel_over_the_build_menu_moves_its_cards_by_a_third_of_a_card_or_more()
    {
        _host.Step("the castle's build menu, the pointer over its cards, one notch of the wheel", () =>
        {
            CastleWithWood();
            _host.Tap(EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!);
            _host.Seconds(1);
            var list = EngineObject.FindObjectOfType<BuildMenuView>()!.BuildingsScrollRect!;
            var content = list.Content!;
            var card = (RectTransform)EngineObject.FindObjectsOfType<BuildingItemUI>(false).First().Transform;
            var before = content.AnchoredPosition.X;
            // The wheel acts on what lies under the pointer, so the pointer goes over the list
            // first and a frame runs before the notch.
            _host.PointerMove(((RectTransform)list.Transform).ScreenCenter);
            _host.Frame();
            _host.Scroll(-1f);
            _host.Frames(2);
            // The distance is taken without its sign, so either direction passes. A card 300 wide
            // asks for a move of at least 100.
            Assert.True(MathF.Abs(content.AnchoredPosition.X - before) >= card.Rect.Width / 3f,
                $"the list moved {MathF.Abs(content.AnchoredPosition.X - before):F0} of a card {card.Rect.Width:F0} wide");
        });
    }

    /// <summary>The castle after the tutorial, with 1,000 wood and no buildings, a second after it opens.</summary>
    private void CastleWithWood()
    {
        // The saves come before the load because the scene opens from what is stored; written
        // afterwards they would not shape its start.
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        SaveSystem.Save("Currency" + CurrencyType.木.MemberName(), 1000L);
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        GameScene.Load();
        _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Seconds(1);
    }

    /// <summary>The castle after the tutorial with a built sawmill, deselected, whose wood has waited for an hour.</summary>
    private Sawmill SawmillWithAnHoursWood()
    {
        CastleWithWood();
        // Spawned straight through the building system, without the menu or a tap. Two frames run
        // before the accept, and the build time has to pass before the hour of waiting starts.
        var sawmill = (Sawmill)Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(0, 0, 0))!;
        _host.Frames(2);
        sawmill.AcceptBuilding();
        _host.AdvanceClock(TimeSpan.FromSeconds(sawmill.GetCurrentLevel().BuildingTime + 1));
        _host.Seconds(1);
        Buildings.DeselectAll();
        // No frame runs after this jump, so callers must run frames themselves before the stored
        // wood's bubble can appear.
        _host.AdvanceClock(TimeSpan.FromHours(1));
        return sawmill;
    }

    /// <summary>While a builder gathers a tree, each step's amount rises beside the tree's bubble on its plate: it
    /// rose under the bubble, which hid the amount the player watches come in.</summary>
    [Fact]
    public void ATreesGatheredAmountRisesClearOfItsBubble()
    {
        Tree tree = null!;
        _host.Step("a tree in the castle, tapped: a builder goes and gathers", () =>
        {
            CastleWithWood();
            tree = (Tree)Buildings.SpawnBuilding(BuildingId.Tree, new Vector3Int(4, -4, 0))!;
            _host.Frames(2);
            var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            var at = camera.WorldToScreenPoint(tree.GetBuildingCollider()!.Bounds.Center);
            _host.Click(new Vector2(at.X, at.Y));
            // The limit is 120 * 60 = 7200, well above the 1200 used for the bubbles, since a
            // builder has to reach the tree before the first step is paid.
            _host.Until("the builder pays a step", () => tree.PropsModule!.HasPaid, 120 * 60);
        });

        _host.Step("the amount's plate stays clear of the bubble while it rises", () =>
        {
            var bubble = EngineObject.FindObjectsOfType<BuildingResourceIconView>(false).Single(b => b.SceneObject.ActiveInHierarchy);
            // Only what can be seen counts: inactive graphics and fully transparent ones are left
            // out. These rectangles are taken once, while the rising plate is measured anew on
            // each pass.
            var covered = bubble.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy && g.Alpha > 0f)
                .Select(g => g.RectTransform.WorldRect).ToList();
            // Ten samples 0.08 seconds apart follow the plate through about 0.7 seconds of its
            // rise, as an overlap might show at only some heights. Each needs exactly one visible
            // amount, or Single throws.
            for (var i = 0; i < 10; i++)
            {
                var text = EngineObject.FindObjectsOfType<CollectionTextView>(false).Single(t => t.SceneObject.ActiveInHierarchy);
                // The text's parent is the plate, so its rectangle covers the background as well
                // as the digits.
                var plate = ((RectTransform)text.textMesh!.Transform.Parent!).WorldRect;
                foreach (var part in covered)
                    Assert.False(plate.Overlaps(part), $"the amount's plate at {plate} lies under the bubble's {part}");
                _host.Seconds(0.08);
            }
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>The stored wood's bubble and the title plate of a tapped sawmill both stand on the building's top:
    /// the bubble covered the name. While the plate is up the bubble stands on it, and it comes down when it goes.</summary>
    [Fact]
    public void ATappedSawmillsNameStaysClearOfItsStoredWoodsBubble()
    {
        Sawmill sawmill = null!;
        BuildingResourceIconView bubble = null!;
        float homeBottom = 0;
        // The lowest edge of any active graphic under the icon, in world units. Min throws when
        // none is active, so a hidden bubble fails the test.
        float Bottom(Component icon) => icon.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy).Min(g => g.RectTransform.WorldRect.YMin);

        _host.Step("a built sawmill whose wood has waited for an hour shows its bubble", () =>
        {
            sawmill = SawmillWithAnHoursWood();
            bubble = _host.Until("the bubble shows", () => sawmill.ResourceCollector?.ResourceIcon, b => b != null, 1200)!;
            _host.Seconds(1);
            // Measured after a second of rest, as the height to which the bubble must return once
            // the sawmill is deselected.
            homeBottom = Bottom(bubble);
        });

        _host.Step("tap the sawmill: its name plate shows below the bubble, not under it", () =>
        {
            var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            var at = camera.WorldToScreenPoint(sawmill.GetBuildingCollider()!.Bounds.Center);
            _host.Click(new Vector2(at.X, at.Y));
            _host.Seconds(1);
            var canvas = sawmill.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!;
            Assert.NotNull(canvas);
            var plate = canvas._buildingLabelPanel!.WorldRect;
            // The bubble may stand exactly on the plate; the 0.001 absorbs rounding. With the
            // plate's top at 3, a bottom at 2.9995 passes and one at 2.99 fails.
            Assert.True(Bottom(bubble) >= plate.YMax - 0.001f, $"the bubble's bottom {Bottom(bubble)} is under the plate's top {plate.YMax}");
            Assert.True(bubble.CollectButton!.Enabled, "the bubble cannot be tapped");
        });

        _host.Step("deselect it: the plate goes and the bubble comes back down", () =>
        {
            Buildings.DeselectAll();
            _host.Seconds(1);
            Assert.Equal(homeBottom, Bottom(bubble), 3);
        });

        _host.Step("zoomed in close on the sawmill (as a requirement's go-to leaves it), tap it: the bubble standing on its " +
                   "plate is framed below the top bar and its notices, where a tap reaches it", () =>
        {
            var cameras = _parts.Cameras;
            var camera = cameras.GetRtsCamera()!.Camera!;
            // The size is half the height of the view, so 1.6 shows 3.2 world units, which leaves
            // little room above the sawmill for both plate and bubble.
            cameras.SetRtsOrtographicSize(1.6f, 0f);
            var centre = sawmill.GetBuildingCollider()!.Bounds.Center;
            // Centres the view on the sawmill but keeps the camera's own depth.
            camera.Transform.Position = new Vector3(centre.X, centre.Y, camera.Transform.Position.Z);
            _host.Seconds(0.5);
            var at = camera.WorldToScreenPoint(centre);
            _host.Click(new Vector2(at.X, at.Y));
            _host.Seconds(1.5);
            var top = bubble.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy).Max(g => g.RectTransform.WorldRect.YMax);
            var view = camera.WorldRect;
            // Turns the pixels covered at the top into world units of the current view: with a
            // view 3.2 high on a screen of 1080 pixels, 135 covered pixels are 0.4 units. The view
            // is read after the tap, since the camera may have moved to frame the bubble.
            var below = view.YMax - TopNotificationPopupTemplate.CoveredTopPixels * view.Height / Screen.Height;
            Assert.True(top <= below + 1e-3f, $"the bubble's top at {top} is under the top bar and its notices, whose bottom is at {below}");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>A building tapped where it shows beside the quest panel opened its title and buttons under the panel
    /// and the build button (inside the screen, so the camera stayed): the camera brings them clear of the side
    /// panels.</summary>
    [Fact]
    public void ATappedBuildingsTitleAndButtonsComeOutFromUnderTheSidePanels()
    {
        IBuildingController hall = null!;
        var camera = default(Camera)!;
        // Converts two opposite corners and sorts them, so the result has its minimum below its
        // maximum whichever way the axes run.
        Rect OnScreen(Rect world)
        {
            var a = camera.WorldToScreenPoint(new System.Numerics.Vector3(world.XMin, world.YMin, 0));
            var b = camera.WorldToScreenPoint(new System.Numerics.Vector3(world.XMax, world.YMax, 0));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }

        _host.Step("a saved game whose city hall stands half under the quest panel", () =>
        {
            CastleWithWood();
            hall = Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0, 0))!;
            _host.Frames(2);
            ((BuildingController<BuildingView>)hall).AcceptBuilding();
            Assert.NotEqual(BuildingControllerState.Prebuilding, hall.GetState());
            _host.AdvanceClock(TimeSpan.FromSeconds(hall.GetCurrentLevel().BuildingTime + 1));
            _host.Seconds(1);
            Buildings.DeselectAll();
            _host.Seconds(1);
            camera = _parts.Cameras.GetRtsCamera()!.Camera!;
            var centre = hall.GetBuildingCollider()!.Bounds.Center;
            // World units per screen pixel: a size of 5 on a screen 1000 pixels high gives 0.01.
            var perPixel = 2 * camera.OrthographicSize / Screen.Height;
            var p = camera.Transform.Position;
            // Moves the camera right of the hall so that the hall's centre appears 300 pixels from
            // the left edge. On a screen 1920 wide the shift is 960 - 300 = 660 pixels' worth of
            // world units.
            camera.Transform.Position = new System.Numerics.Vector3(centre.X + (Screen.Width / 2f - 300f) * perPixel, centre.Y, p.Z);
            _host.Frames(2);
        });

        _host.Step("tap the hall's part that shows right of the panel: its title and buttons show clear of the side panels", () =>
        {
            // The pattern only gives the bounds a name inside the expression; it matches whatever
            // the value, so the default is not reached. Depth is dropped.
            var box = OnScreen(hall.GetBuildingCollider()!.Bounds is var b ? Rect.MinMax(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y) : default);
            var panel = EngineObject.FindObjectOfType<QuestScreenView>()!;
            // Used as screen pixels without conversion, unlike the hall's canvas, whose parts
            // stand in the world and go through OnScreen.
            var quests = panel.BigQuestPanel!.RectTransform!.WorldRect;
            // Guards the click below: it lands 30 pixels right of the panel, so the 60 leaves it
            // more than 30 pixels inside the hall's right edge.
            Assert.True(box.XMax - 60 > quests.XMax, "no part of the hall shows right of the quest panel");
            _host.Click(new Vector2(quests.XMax + 30, box.Center.Y));
            _host.Seconds(1.5);
            var canvas = hall.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!;
            Assert.True(canvas != null, "the tap did not open the hall's canvas");
            var build = EngineObject.FindObjectOfType<BuildScreenView>()!;
            var covers = new[] { quests, build.OpenBuildMenuButton!.RectTransform.WorldRect };
            // The title plate and every button are each tested against both covers, after 1.5
            // seconds in which the camera can move.
            foreach (var part in new[] { canvas._buildingLabelPanel!.WorldRect }.Concat(canvas.Buttons.Select(x => x.Button!.RectTransform.WorldRect)))
            {
                var seen = OnScreen(part);
                foreach (var cover in covers)
                    Assert.False(seen.Overlaps(cover), $"the hall's canvas at {seen} lies under a side panel at {cover}");
            }
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>The amount a tap on the stored wood's bubble collects rises over the sawmill at its own size: the
    /// pool made it a hundred times larger, a blur over the whole city.</summary>
    [Fact]
    public void TheCollectedWoodsFloatingAmountIsDrawnAtItsOwnSize()
    {
        Sawmill sawmill = null!;
        _host.Step("a built sawmill whose wood has waited for an hour", () =>
        {
            sawmill = SawmillWithAnHoursWood();
            _host.Until("the bubble shows", () => sawmill.ResourceCollector?.ResourceIcon, b => b != null, 1200);
            _host.Seconds(1);
        });

        _host.Step("tap the bubble: the amount rises no wider than the sawmill", () =>
        {
            _host.Tap(sawmill.ResourceCollector!.ResourceIcon!.CollectButton!);
            // Short enough that the amount is still up when it is measured.
            _host.Seconds(0.3);
            var text = EngineObject.FindObjectsOfType<CollectionTextView>(false).Single(t => t.SceneObject.ActiveInHierarchy);
            // Both widths are in world units, so the sawmill serves as the yardstick and the check
            // holds at any zoom.
            var width = sawmill.GetBuildingCollider()!.Bounds.Size.X;
            var drawn = text.textMesh!.RectTransform.WorldRect;
            Assert.True(drawn.Width < width, $"the amount is {drawn.Width} wide over a sawmill {width} wide");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>A storehouse built and standing at <paramref name="cell"/>, nothing selected.</summary>
    private IBuildingController BuiltStorehouse(Vector3Int cell)
    {
        var storehouse = (BuildingController<BuildingView>)Buildings.SpawnBuilding(BuildingId.Storehouse, cell)!;
        Assert.NotNull(storehouse);
        _host.Frames(2);
        storehouse.AcceptBuilding();
        _host.AdvanceClock(TimeSpan.FromSeconds(storehouse.GetCurrentLevel().BuildingTime + 1));
        _host.Seconds(1);
        Buildings.DeselectAll();
        _host.Seconds(0.5);
        // Callers use the storehouse as a finished obstacle, so a failed build is reported here
        // and not as a puzzling result later.
        Assert.True(storehouse.IsBuilded(), "the storehouse was not built");
        return storehouse;
    }

    /// <summary>The canvas button of an action, told apart by the action's icon.</summary>
    private Button ActionButton(BuildingActionCanvasView canvas, BuildingActionType type)
    {
        // The icon comes from the action's definition, and the canvas button is the one showing
        // that same sprite object. Null entries among the definitions are skipped; a missing or
        // repeated match makes Single throw.
        var icon = GetService<BuildingActionDefs>()._buildingActions.Single(a => a?.BuildingActionType == type)!.BuldingActionIcon;
        Assert.NotNull(icon);
        var button = canvas.Buttons.Single(b => ReferenceEquals(b._buttonIconImage?.Sprite, icon));
        // Refuses to hand out a button a player could not press, so a tap on the result cannot
        // silently do nothing for that reason.
        Assert.True(button.SceneObject.ActiveInHierarchy && button.Button!.Interactable, type + " cannot be pressed");
        return button.Button!;
    }

    /// <summary>
    /// Takes the name from the building definitions, so checks of displayed text follow the game's
    /// data. An id without a definition throws.
    /// </summary>
    private string Label(BuildingId id) => GetService<BuildingDefs>().GetDef(id)!.Label;

    /// <summary>
    /// Looked up through the current _parts on each use, so it belongs to the scene that was loaded
    /// last.
    /// </summary>
    private BuildingSystem Buildings => GetService<BuildingSystem>();

    private T GetService<T>() where T : class => ServiceProbe<T>.Get(_parts.Context.Injector);
}

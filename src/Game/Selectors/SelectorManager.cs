/*
 * Carries each pointing request to its end by one of three routes. ShowUISelector places an arrow
 * and files it, with its click handler, under the request in two dictionaries; a click, a cancel
 * and RemoveAllUISelectors then all lead to RemoveUISelector, which takes both entries out again.
 * Building and prop requests keep no state: they ask the building system and turn to a notice when
 * it finds nothing. Enemy group requests run as unawaited tasks that search, outline and then hand
 * the camera a callback. Construct has to run before the group searches, which use the managers it
 * stores.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Selectors;

/// <summary>
/// Carries out <see cref="SelectAction"/> requests: an arrow on an interface button, a camera move onto a
/// building or a prop, or a camera visit to a nearby enemy group whose units are outlined. An arrow lives
/// until the player clicks its button, its request is cancelled, or all arrows are removed; each removal
/// calls the request's <see cref="SelectAction.OnSelectedAction"/> once.
/// </summary>
public class SelectorManager : ISelectorManager, IUISelectorManager
{
    /// <summary>
    /// Kinds whose absence SelectBuilding answers with a notice to wait, without the building menu
    /// event that other kinds get. Only membership counts here, not order.
    /// </summary>
    private static readonly BuildingId[] PropKinds = { BuildingId.Mushroom, BuildingId.Thorns, BuildingId.Tree, BuildingId.Crystall };
    // The order in which any prop is looked for.
    private static readonly BuildingId[] AnyPropOrder = { BuildingId.Mushroom, BuildingId.Thorns, BuildingId.Crystall, BuildingId.Tree };

    [Inject] public VFXSettings _VFXSettings;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public IEventDispatcher _eventDispatcher;
    [Inject] public BuildingDefs _buildingDefs;

    private GroupManager _groupManager;
    private GroupController _playerGroupController;
    private CameraController _cameraController;
    private SelectorSettingsDef _selectorSettingsDef;

    /// <summary>The click handler added to each shown request's button.</summary>
    public Dictionary<SelectAction, Action> OnSelectedUIButtonClickActions { get; private set; } = new();

    /// <summary>
    /// Keyed by the request instance, as SelectAction defines no equality of its own: two requests
    /// with the same content are two entries. Filled and emptied together with
    /// OnSelectedUIButtonClickActions.
    /// </summary>
    private Dictionary<SelectAction, UISelector> _UISelectors = new();

    /// <summary>
    /// Creates default settings on first use if none were injected and keeps them, so the timings
    /// are then 1 second for the camera and 3 for a notice.
    /// </summary>
    private SelectorSettingsDef Settings => _selectorSettingsDef ??= new SelectorSettingsDef();

    /// <summary>
    /// Replaces both dictionaries, so call it before any arrow is shown: RemoveUISelector could not
    /// find an arrow recorded earlier.
    /// </summary>
    [Inject]
    public void Construct(GroupManager groupManager, GroupController playerGroupController, CameraController cameraController, SelectorSettingsDef selectorSettingsDef)
    {
        _groupManager = groupManager;
        _playerGroupController = playerGroupController;
        _cameraController = cameraController;
        _selectorSettingsDef = selectorSettingsDef;
        OnSelectedUIButtonClickActions = new Dictionary<SelectAction, Action>();
        _UISelectors = new Dictionary<SelectAction, UISelector>();
    }

    /// <summary>The arrows shown, by request.</summary>
    public IReadOnlyDictionary<SelectAction, UISelector> UISelectors => _UISelectors;

    // ---- interface arrows ----

    public void ShowUISelector(SelectAction selectAction)
    {
        if (selectAction?.SelectObject is not SelectActionUI ui)
        {
            Log.Error("A UI selector request needs an interface button request");
            return;
        }
        if (ui.SelectActionUIType != SelectActionUIType.SelectButton) return;
        // Checked before anything is created, because the dictionaries' Add throws on a request
        // already present.
        if (_UISelectors.ContainsKey(selectAction))
        {
            Log.Error("This UI selector request is shown already");
            return;
        }
        var button = ButtonOf(ui);
        if (button == null)
        {
            Log.Error("A UI selector request has no button");
            return;
        }
        var prefab = _VFXSettings?.UISelectorPrefab;
        if (prefab == null)
        {
            Log.Error("No UI selector template is set in the effect settings");
            return;
        }

        var arrow = EngineObject.Instantiate(prefab, _VFXSettings!.VFXParent);
        // Placed before it is activated, so that the fade begun by OnEnable starts with the arrow
        // already on its button. The pulse is switched last, which also stops one that activation
        // has started.
        arrow.Setup(ui.SelectCursorSide, ui.SelectTextSide, ui.Text, button.RectTransform);
        arrow.SceneObject.SetActive(true);
        arrow.EnableLoopAnimation(ui.EnableAnimation);

        // Kept in a variable and stored below, because removal has to pass the button this same
        // delegate.
        Action onClick = () => OnUISelectorButtonClicked(selectAction, arrow);
        button.OnClick.AddListener(onClick);
        // Added to any cancel handler the owner has set, and left there after removal. A cancel
        // that follows a click finds no entry and does nothing.
        selectAction.CancelAction += () => RemoveUISelector(selectAction, ui, arrow);

        OnSelectedUIButtonClickActions.Add(selectAction, onClick);
        _UISelectors.Add(selectAction, arrow);
    }

    public void OnUISelectorButtonClicked(SelectAction selectAction, UISelector arrow)
    {
        if (selectAction.SelectObject is SelectActionUI { SelectActionUIType: SelectActionUIType.SelectButton } ui)
            RemoveUISelector(selectAction, ui, arrow);
    }

    /// <summary>
    /// Does nothing for a request that is not shown, which is what keeps the callback to one call
    /// per showing. The arrow destroyed is the one on record for the request.
    /// </summary>
    public void RemoveUISelector(SelectAction selectAction, SelectActionUI? selectActionUI, UISelector? arrow)
    {
        if (!_UISelectors.TryGetValue(selectAction, out var shown)) return;
        // Taken out before the rest, so that a nested call for the same request returns at once.
        _UISelectors.Remove(selectAction);
        if (shown != null) EngineObject.Destroy(shown.SceneObject);
        if (OnSelectedUIButtonClickActions.TryGetValue(selectAction, out var onClick))
        {
            if (selectActionUI != null) ButtonOf(selectActionUI)?.OnClick.RemoveListener(onClick);
            OnSelectedUIButtonClickActions.Remove(selectAction);
        }
        // Comes last, when both entries are gone, so the callback may show the same request again.
        selectAction.OnSelectedAction?.Invoke();
    }

    private static Button? ButtonOf(SelectActionUI ui) => ui.SelectObject switch
    {
        Button b => b,
        Component c when c != null => c.SceneObject.GetComponent<Button>(),
        _ => null,
    };

    public void RemoveAllUISelectors()
    {
        // Takes the first entry until none is left, since each removal changes the dictionary and
        // would break an enumeration. Arrows that a callback shows meanwhile are removed too.
        while (_UISelectors.Count > 0)
        {
            var (request, arrow) = _UISelectors.First();
            RemoveUISelector(request, request.SelectObject as SelectActionUI, arrow);
        }
    }

    // ---- buildings and props ----

    public void SelectBuilding(SelectAction selectAction, bool onlyCenterCamera)
    {
        if (selectAction?.SelectObject is not BuildingId id)
        {
            Log.Error("A building selector request needs a building kind");
            return;
        }
        var exists = onlyCenterCamera ? _buildingSystem.MoveCameraToBuilding(id) : _buildingSystem.SelectBuilding(id);
        if (exists) return;
        var label = LabelOf(id);
        // IndexOf gives -1 for a kind not listed. A missing Tree gives 2, so the player is only
        // told to wait; a missing kind outside the list gets the build notice and the menu event.
        if (Array.IndexOf(PropKinds, id) >= 0)
        {
            Notify(SelectorSettingsDef.Format(Settings.WaitForPropToGrowText, label));
            return;
        }
        Notify(SelectorSettingsDef.Format(Settings.BuildFirstText, label));
        _eventDispatcher.DispatchEvent(new SelectBuildingInBuildingMenuEvent(id, true));
    }

    public void SelectAnyProp()
    {
        // Stops at the first kind the camera could move to: with only Crystall and Tree on the
        // map, the third try succeeds and Tree is not asked for.
        foreach (var id in AnyPropOrder)
            if (_buildingSystem.MoveCameraToBuilding(id)) return;
        Notify(Settings.WaitForNewPlantsText);
    }

    /// <summary>
    /// Unlike SelectBuilding, treats props as any other kind: whatever is missing gets the upgrade
    /// notice and the menu event.
    /// </summary>
    public void SelectBuildingForUpgrade(SelectAction selectAction)
    {
        if (selectAction?.SelectObject is not BuildingId id)
        {
            Log.Error("A building selector request needs a building kind");
            return;
        }
        if (_buildingSystem.SelectBuilding(id)) return;
        Notify(SelectorSettingsDef.Format(Settings.BuildFirstForUpgradeText, LabelOf(id)));
        _eventDispatcher.DispatchEvent(new SelectBuildingInBuildingMenuEvent(id, true));
    }

    /// <summary>
    /// Falls back to the enum member's name when there is no definition or it has no label.
    /// </summary>
    private string LabelOf(BuildingId id) => _buildingDefs?.GetDef(id)?.Label ?? id.ToString();

    private void Notify(string text) => _eventDispatcher.DispatchEvent(new TopNotificationEvent(text, Settings.NotificationTime));

    // ---- enemy groups ----

    public void FindWeakNearbyEnemyGroup(Action<GroupController>? onFound) =>
        Observe(ShowGroup(_groupManager.GetNearestWeakGroupToPlayer(), onFound));

    /// <summary>Like <see cref="FindWeakNearbyEnemyGroup"/>, with the nearest enemy group of any strength.</summary>
    public void FindNearbyEnemyGroup(Action<GroupController>? onFound) =>
        Observe(ShowGroup(_groupManager.GetNearestGroupToPlayerAsync(), onFound));

    /// <summary>
    /// The caller hears back only through the callback given to FollowObject; when the search
    /// yields null, onFound is not called.
    /// </summary>
    private async Task ShowGroup(Task<GroupController?> search, Action<GroupController>? onFound)
    {
        var group = await search;
        if (group == null) return;
        _groupManager.OutlineUnits(group, true);
        var unit = _groupManager.GetFirstLiveUnit(group);
        if (unit == null) return;
        _cameraController.FollowObject(unit.SceneObject, Settings.TIME_FOR_SELECT_ENEMY_GROUP, () =>
        {
            // The outline goes before onFound runs, so the caller receives the group without it.
            _groupManager.OutlineUnits(group, false);
            onFound?.Invoke(group);
        });
    }

    /// <summary>
    /// Lets the void methods above start a task without waiting. The catch is needed because nobody
    /// can await an async void method, so an exception leaving it would reach no caller.
    /// </summary>
    private static async void Observe(Task task)
    {
        try { await task; }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

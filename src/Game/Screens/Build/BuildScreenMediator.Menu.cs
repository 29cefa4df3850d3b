/*
 * Fills, opens and closes the build menu for one building category. OpenBuildMenu revives or
 * activates the view, updates the badges, destroys the old cards and creates new ones from the
 * building system's definitions. A click on a card either places the building and closes the menu
 * or, with no free builder, sends the queue event. The list and the dictionary hold the same cards
 * and are filled and cleared together. A remembered selection survives rebuilding and is forgotten
 * by CloseBuildMenu.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.Screens;

// The build menu: its contents are computed on the main thread (the building system is never read from another
// thread) and rebuilt on every opening.
public partial class BuildScreenMediator
{
    public const string BuildingQueueScreen = "BuildScreen";

    /// <summary>
    /// The category shown when the menu is opened without naming one; closing the menu does not
    /// reset it.
    /// </summary>
    private BuildingType _lastBuildingType = BuildingType.Economic;
    private List<BuildingItemUI> _buildingItems = new();
    private Dictionary<BuildingId, BuildingItemUI> _buildingItemsByID = new();
    /// <summary>
    /// Goes false as soon as closing begins, while the cards are still visible in the closing
    /// animation.
    /// </summary>
    private bool _isBuildingMenuOpened;
    /// <summary>
    /// While this is set, each opening selects _lastSelectedBuilding again. An event can set it
    /// before the menu has been opened.
    /// </summary>
    private bool _isBuildingSelected;
    private BuildingId _lastSelectedBuilding;

    public bool IsBuildingMenuOpened => _isBuildingMenuOpened;
    public BuildingType LastBuildingType => _lastBuildingType;
    /// <summary>The menu's cards in display order.</summary>
    public IReadOnlyList<BuildingItemUI> BuildingItems => _buildingItems;
    public BuildingItemUI? GetBuildingItem(BuildingId id) => _buildingItemsByID.GetValueOrDefault(id);

    /// <summary>Opens (or rebuilds) the menu on a category: the badges and the cards are filled at once; a card to
    /// select is selected a moment later, once the cards are laid out.</summary>
    public async void OpenBuildMenu(BuildingType type, bool animateBuildingItems, bool resetScroll, Action? onMenuOpened = null)
    {
        var menu = View?.BuildMenuView;
        if (menu == null || _buildingSystem == null) return;
        // The method is async void, so a caller has no task to observe; errors from filling the
        // menu or from the callback are logged here instead.
        try
        {
            _isBuildingMenuOpened = true;
            // This also drops the cleanup that the cancelled closing would have run, which is why
            // the old cards are cleared further down in any case.
            menu.CancelClosing();
            menu.SceneObject.SetActive(true);
            menu.Initialize(type);
            if (resetScroll && menu.BuildingsContentParent != null)
                menu.BuildingsContentParent.AnchoredPosition = menu.BuildingsContentParent.AnchoredPosition with { X = 0f };

            menu.SetIndicator(BuildingType.Economic, _buildingSystem.CountAvailableBuildings(BuildingType.Economic));
            menu.SetIndicator(BuildingType.Military, _buildingSystem.CountAvailableBuildings(BuildingType.Military));
            menu.SetIndicator(BuildingType.Decorative, _buildingSystem.CountAvailableBuildings(BuildingType.Decorative));
            _lastBuildingType = type;

            var defs = _buildingSystem.GetBuildableDefs(type);
            ClearBuildingItems();
            if (defs != null)
            {
                // The loop walks a copy because the list itself is reordered. Each available
                // definition moves to the front, so the available ones end up in reverse order: A,
                // B, C, D with B and D available becomes D, B, A, C.
                foreach (var def in defs.ToList())
                {
                    if (!_buildingSystem.IsBuildingAvailable(def.BuildingId)) continue;
                    defs.Remove(def);
                    defs.Insert(0, def);
                }
                foreach (var def in defs) CreateBuildingItem(menu, def, animateBuildingItems);
            }

            if (_isBuildingSelected)
            {
                await Task.Delay(1);
                // Other code runs during the wait and may have closed the menu. In that case
                // onMenuOpened is not called either.
                if (Abandoned(menu)) return;
                // If the remembered building belongs to another category there is no card for it,
                // and the call changes nothing.
                SelectBuildingItem(_lastSelectedBuilding, true);
            }
            // Without a remembered selection there is no wait, and this runs before OpenBuildMenu
            // returns to its caller.
            onMenuOpened?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>An opening whose screen went, or whose menu was closed in the meantime, selects nothing.</summary>
    private bool Abandoned(BuildMenuView menu) => destroyed || menu == null || !_isBuildingMenuOpened;

    private void CreateBuildingItem(BuildMenuView menu, BuildingDef def, bool animate)
    {
        if (menu.BuildingItemPrefab == null || menu.BuildingsContentParent == null)
        {
            Log.Error("BuildScreen: the card template or the cards' parent is missing");
            return;
        }
        var card = EngineObject.Instantiate(menu.BuildingItemPrefab, menu.BuildingsContentParent).GetComponent<BuildingItemUI>();
        if (card == null)
        {
            Log.Error("BuildScreen: the card template has no BuildingItemUI");
            return;
        }
        var available = _buildingSystem.IsBuildingAvailable(def.BuildingId);
        card.Initialize(def.BuildingSprite, def.Label, def.Description, available, _currenciesSettingsDef);
        card.ShowBuildingItem(animate);
        // A definition needs at least one level; the first supplies the costs, the time and the
        // requirements for placing the building.
        var level = def.BuildingLevels[0];
        var count = _buildingSystem.GetBuildingCount(def.BuildingId);
        if (available)
        {
            card.SetBuildingIcon(def.BuildingSprite);
            card.SetActivePanelData(level.BuildingCosts, level.BuildingTime, string.Format(UiTexts.Get("build.card.limit"), count, _buildingSystem.GetBuildingLimit(def)));
        }
        else
        {
            card.SetNoActivePanelData(LockText(def, level, count));
            // Replaces the normal picture that Initialize has set, which stays when there is no
            // picture for the locked state.
            if (def.BuildingNoActiveSprite != null) card.SetBuildingIcon(def.BuildingNoActiveSprite);
        }
        var id = def.BuildingId;
        card.AttachHandlerButtonListener(() => OnBuildingItemClicked(id));
        _buildingItems.Add(card);
        _buildingItemsByID[id] = card;
    }

    /// <summary>Why a kind cannot be placed: the unmet requirements, or the limit, or else the cost.</summary>
    private string LockText(BuildingDef def, BuildingLevel level, int count)
    {
        var text = "";
        if (level.BuildingRequirements.Length > 0 && !_buildingSystem.AreRequirementsMet(level.BuildingRequirements))
        {
            foreach (var requirement in level.BuildingRequirements)
            {
                if (_buildingSystem.IsRequirementMet(requirement.BuildingId, requirement.LevelRequirement)) continue;
                var label = _buildingDefs?.GetDef(requirement.BuildingId)?.Label ?? requirement.BuildingId.ToString();
                // A required level below 2 asks only for the building, while 3, for example, also
                // names the level. Several unmet requirements are appended in array order.
                text += requirement.LevelRequirement < 2
                    ? string.Format(UiTexts.Get("build.card.requiresBuilding"), label)
                    : string.Format(UiTexts.Get("build.card.requiresUpgrade"), label, requirement.LevelRequirement);
            }
        }
        // The limit replaces any requirement text: with three on the map and a LimitOnMap of 3,
        // the card speaks only of the limit.
        if (count >= def.LimitOnMap || (def.CustomLimit && count >= CharacteristicLimit(def.LimitCharacteristicType)))
            text = UiTexts.Get("build.card.atLimit");
        return text.Length == 0 ? UiTexts.Get("build.card.notEnoughResources") : text;
    }

    /// <summary>
    /// A missing manager or a value that is neither long nor int gives 0. As a count is at least 0,
    /// a custom limit then reads as reached.
    /// </summary>
    private long CharacteristicLimit(GameCharacteristicType type) => _characteristicManager?.GetCharacteristicValue(type) switch
    {
        long l => l,
        int i => i,
        _ => 0,
    };

    private void OnBuildingItemClicked(BuildingId id)
    {
        // a second tap on a card while the menu closes after the first places nothing more
        if (!_isBuildingMenuOpened) return;
        // Initialize makes the button of a locked card not interactable, so what remains to check
        // is a free builder. Without one the menu stays open, and the event carries this screen's
        // name.
        if (_buildingSystem.HasFreeCityBuilder())
        {
            _buildingSystem.SpawnBuildingAtFreePos(id);
            CloseBuildMenu();
            return;
        }
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.Screen, BuildingQueueScreen);
        DispatchEvent(new BuildingQueueEvent(data));
    }

    public void CloseBuildMenu()
    {
        _isBuildingSelected = false;
        _isBuildingMenuOpened = false;
        // The cards are destroyed by the callback after the animation, so the panel does not empty
        // while it is still fading.
        View?.BuildMenuView?.CloseBuildMenu(ClearBuildingItems);
    }

    private void ClearBuildingItems()
    {
        var parent = View?.BuildMenuView?.BuildingsContentParent;
        if (parent != null)
        {
            // Going backwards keeps the remaining indexes valid even if a destroyed child leaves
            // its parent at once.
            for (var i = parent.ChildCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i).SceneObject;
                if (child.GetComponent<BuildingItemUI>() is { } card) card.DestroyItem();
                else EngineObject.Destroy(child);
            }
        }
        _buildingItems.Clear();
        _buildingItemsByID.Clear();
    }

    public void SelectBuildingItem(BuildingId id, bool scroll)
    {
        // An id without a card leaves both the highlight and the remembered selection as they
        // were.
        if (!_buildingItemsByID.TryGetValue(id, out var card) || card == null) return;
        card.Select();
        if (scroll) ScrollToItem(card.RectTransform);
        _isBuildingSelected = true;
        _lastSelectedBuilding = id;
    }

    /// <summary>Scrolls the list so the card stands at its left edge, within the content's range.</summary>
    private void ScrollToItem(RectTransform item) => View?.BuildMenuView?.ScrollTo(item);
}

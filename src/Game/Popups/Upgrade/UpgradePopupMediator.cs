/*
 * Shows what a building's next level costs and brings, and starts the upgrade. Init applies the
 * tutorial switches, fills the level table and the upgrade page, and then connects the buttons.
 * FillUpgradeInfo is the centre: it clears the rows and rebuilds them from the building's current
 * and next level, and runs again after an instant upgrade or when a required building changes
 * level. The buttons ask the building system anew before acting, since the state may have moved on
 * since the last fill.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>
/// Adds the upgrade page to the details page inherited from the base view; the mediator shows one
/// of the two at a time.
/// </summary>
public class UpgradePopupView : BuildingLevelPopupView
{
    public SceneObject? UpgradePopup;
    public UpgradePopupSettingsDef? UpgradePopupSettingsDef;
    public RectTransform? RequirementsPanelParent;
    public RectTransform? RequirementBuildingParent;
    public SceneObject? UpgradeButtonsPanel;
    /// <summary>
    /// The mediator only switches this panel on, so it relies on the view being built with the
    /// panel hidden.
    /// </summary>
    public SceneObject? RepairButtonsPanel;
    public SceneObject? BuildingRequirementsPanel;
    public Button? InstantlyUpgradeButton;
    public Button? RegularUpgradeButton;
    public Button? RepairButton;
    public UIText? InstantUpgradePriceText;
    public UIText? UpgradeTimeCountText;
    /// <summary>
    /// Template cloned for each required building; without it the requirement rows are left out.
    /// </summary>
    public RequirementBuildingItem? RequirementBuildingPrefab;
    public SceneObject? UpgradeButtonSelector;
    public SceneObject? InstantButtonSelector;
    public Button? OpenUpgradeButton;
}

/// <summary>
/// A building's upgrade: the next level's costs (red when the player cannot pay them) or the buildings it still
/// needs, the characteristics now and after, the build time, the regular and the instant upgrade; a details
/// page with every level. The tutorial steers it through the static switches, read when it opens and fills.
/// </summary>
public class UpgradePopupMediator : BuildingLevelPopupMediator<UpgradePopupView>
{
    public static bool s_DisableBackButton;
    /// <summary>
    /// Read in Init and again when the page is refilled, so a block set while the popup is open
    /// takes hold at the next fill. The same goes for s_BlockInstantButton, while
    /// s_DisableBackButton is read only in Init.
    /// </summary>
    public static bool s_BlockUpgradeButton;
    public static bool s_BlockInstantButton;
    public static bool s_SelectUpgradeButton;
    public static bool s_SelectInstantButton;
    /// <summary>
    /// Guards s_SelectBuildingRequirementID: the default of that field is a BuildingId value too,
    /// so the id alone cannot say that nothing is to be selected.
    /// </summary>
    public static bool s_SelectBuildingRequirement;
    public static BuildingId s_SelectBuildingRequirementID;
    public static bool s_ShowRepairButton;

    [Inject] public SelectorManager _selectorManager;

    /// <summary>
    /// The switches are static and outlive the popup, so a tutorial that was cut short must not
    /// leave them set after a runtime reset.
    /// </summary>
    static UpgradePopupMediator() => Runtime.OnReset(() =>
    {
        s_DisableBackButton = s_BlockUpgradeButton = s_BlockInstantButton = false;
        s_SelectUpgradeButton = s_SelectInstantButton = s_SelectBuildingRequirement = s_ShowRepairButton = false;
        s_SelectBuildingRequirementID = default;
    });

    private string Label => _popupInitData?.Get(PopupInitData.Keys.Label) as string ?? string.Empty;

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        ShowCoinBar(View.CoinBarView);
        SetInteractable(View.CloseButton, !s_DisableBackButton);
        SetInteractable(View.RegularUpgradeButton, !s_BlockUpgradeButton);
        SetInteractable(View.InstantlyUpgradeButton, !s_BlockInstantButton);
        SetActive(View.UpgradeButtonSelector, s_SelectUpgradeButton);
        SetActive(View.InstantButtonSelector, s_SelectInstantButton);
        // The popup stays open without a building: both fill methods return early, and the
        // listeners below are still attached, so it can be closed.
        if (Building == null) Log.Error($"UpgradePopup: there is no building {Id}");
        FillLevelTable();
        FillUpgradeInfo();
        AttachButtonListener(View.CloseButton!, CloseAndUnlockCamera);
        AttachButtonListener(View.RegularUpgradeButton!, OnRegularUpgrade);
        AttachButtonListener(View.InstantlyUpgradeButton!, OnInstantUpgrade);
        AttachButtonListener(View.OpenDetailsButton!, ShowDetailsPage);
        AttachButtonListener(View.OpenUpgradeButton!, ShowUpgradePage);
        AttachButtonListener(View.DetailsBackButton!, ShowUpgradePage);
        AttachButtonListener(View.RepairButton!, OnRepair);
        // Another building may reach its level while this popup is open, which can turn the list
        // of needed buildings into an upgrade on offer.
        Subscriptions.Listen<BuildingLevelChangedEvent>(EventDispatcher, OnBuildingLevelChanged);
    }

    public override void Destroy()
    {
        base.Destroy();
        // Counterpart of ShowCoinBar in Init.
        DestroyCoinBar();
    }

    public void ShowUpgradePage()
    {
        SetActive(View!.DetailsPopup, false);
        SetActive(View.UpgradePopup, true);
    }

    public void ShowDetailsPage()
    {
        SetActive(View!.UpgradePopup, false);
        SetActive(View.DetailsPopup, true);
    }

    // ---- filling ----

    private void FillUpgradeInfo()
    {
        var building = Building;
        if (building == null || View == null) return;
        var current = building.GetCurrentLevel();
        var next = building.GetNextLevel();
        var last = building.GetLastLevel();
        // A fill can run more than once per popup; without clearing, the new rows would be added
        // below the old ones.
        ClearCharacteristics();
        ClearRequirements();
        // Ends up as the power row in both branches, so that the divider under the last row can be
        // switched off after them.
        InfoCharItem? lastRow;
        if (next != null)
        {
            SetText(View.DetailsBuildingNameText, Label);
            // Current level over highest level: level 3 of 10 reads "3/10".
            var levels = current.LevelNumber + "/" + last.LevelNumber;
            SetText(View.LevelTransferLabelText, levels);
            SetText(View.DetailsBuildingLevelText, levels);
            // Worked out from the build time alone and set even while required buildings are
            // missing, when the buttons are hidden.
            SetText(View.InstantUpgradePriceText, _buildingSystem.GetInstantPrice(next.BuildingTime).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (next.BuildingRequirements.Length == 0 || _buildingSystem.AreRequirementsMet(next.BuildingRequirements))
            {
                SetActive(View.UpgradeButtonsPanel, true);
                SetActive(View.BuildingRequirementsPanel, false);
                SetActive(View.RequirementsPanelParent?.SceneObject, true);
                SetText(View.UpgradeTimeCountText, ((long)next.BuildingTime).ToShortDurationString());
                // the tutorial's blocks hold over a refill; a building busy with a timer or with a finished upgrade
                // to collect is not offered one
                var offered = _buildingSystem.IsUpgradeOffered(Id);
                // The system's offer and the tutorial's block both have to allow it. Init sets the
                // block alone; this narrows it by the building's state.
                SetInteractable(View.RegularUpgradeButton, offered && !s_BlockUpgradeButton);
                SetInteractable(View.InstantlyUpgradeButton, offered && !s_BlockInstantButton);
            }
            else
            {
                SetActive(View.UpgradeButtonsPanel, false);
                SetActive(View.BuildingRequirementsPanel, true);
                SetActive(View.RequirementsPanelParent?.SceneObject, false);
                // no time to show either: a refill after an instant upgrade would keep the bought level's
                SetText(View.UpgradeTimeCountText, string.Empty);
                foreach (var requirement in next.BuildingRequirements) AddRequirementBuilding(requirement);
            }
            // Filled in either case; while required buildings are missing, the panel that holds
            // the costs is hidden.
            foreach (var cost in next.BuildingCosts) AddCost(cost);
            // One more than the upgrades, for the power row. Each row receives the total to set
            // its height: three upgrades make four rows, each sized for four.
            var n = next.BuildingUpgrades.Length + 1;
            foreach (var up in next.BuildingUpgrades)
                AddCharacteristicItem(n)?.SetData(NiceName(up.CharacteristicUpgradeType), BuildingLevelTable.CurrentValue(_gameCharacteristicManager, up.CharacteristicUpgradeType), up.Value);
            lastRow = AddCharacteristicItem(n);
            lastRow?.SetData(UiTexts.Get("popup.power"), current.Power, next.Power);
        }
        else
        {
            // No next level: the page shows the present values alone, without costs, build time or
            // upgrade buttons.
            var levels = string.Format(UiTexts.Get("popup.upgrade.max_level"), current.LevelNumber);
            SetText(View.LevelTransferLabelText, levels);
            SetText(View.DetailsBuildingLevelText, levels);
            SetText(View.UpgradeTimeCountText, string.Empty);
            SetInteractable(View.RegularUpgradeButton, false);
            SetInteractable(View.InstantlyUpgradeButton, false);
            SetActive(View.UpgradeButtonsPanel, false);
            var n = current.BuildingUpgrades.Length + 1;
            foreach (var up in current.BuildingUpgrades)
                AddCharacteristicItem(n)?.SetData(NiceName(up.CharacteristicUpgradeType), BuildingLevelTable.CurrentValueText(_gameCharacteristicManager, up.CharacteristicUpgradeType));
            lastRow = AddCharacteristicItem(n);
            lastRow?.SetData(UiTexts.Get("popup.power"), ((long)current.Power).FormatGroupedNumber());
        }
        lastRow?.EnableDivider(false);
        // Has to stay after the branches above, which switch the same panels on; run earlier, the
        // repair view would be overwritten.
        if (s_ShowRepairButton)
        {
            SetActive(View.BuildingRequirementsPanel, false);
            SetActive(View.RequirementsPanelParent?.SceneObject, false);
            SetActive(View.UpgradeButtonsPanel, false);
            SetActive(View.RepairButtonsPanel, true);
        }
    }

    /// <summary>
    /// Runs once, in Init. After an instant upgrade only the highlighted row moves, through
    /// BuildingLevelTable.Highlight.
    /// </summary>
    private void FillLevelTable()
    {
        var building = Building;
        var def = building != null ? _buildingDefs.GetDef(building.GetBuildingId()) : null;
        if (def == null || View == null) return;
        BuildingLevelTable.Build(View, def, building!.GetCurrentLevel().LevelNumber, _gameCharacteristicManager, _characteristicsSettingsDef);
    }

    /// <summary>
    /// Falls back to the enum's own name when there are no settings or the setting has no name.
    /// </summary>
    private string NiceName(GameCharacteristicType type) => _characteristicsSettingsDef?.GetSetting(type).NiceName ?? type.ToString();

    /// <summary>
    /// Returns null when the view lacks the template or the parent, which is why the callers use a
    /// conditional call. The count is the number of rows in the whole list, not this row's place.
    /// </summary>
    private InfoCharItem? AddCharacteristicItem(int count)
    {
        if (View!.InfoCharItemPrefab == null || View.CharacteristicPanelParent == null) return null;
        var item = EngineObject.Instantiate(View.InfoCharItemPrefab.SceneObject, View.CharacteristicPanelParent).GetComponent<InfoCharItem>();
        item?.SetHeightFor(count);
        return item;
    }

    private void AddRequirementBuilding(BuildingRequirements requirement)
    {
        if (View!.RequirementBuildingPrefab == null || View.RequirementBuildingParent == null) return;
        var row = EngineObject.Instantiate(View.RequirementBuildingPrefab.SceneObject, View.RequirementBuildingParent).GetComponent<RequirementBuildingItem>()!;
        var def = _buildingDefs.GetDef(requirement.BuildingId);
        // A building without a def still gets a row, with its id as the name and no picture.
        row.SetData(def?.BuildingSprite, def?.Label ?? requirement.BuildingId.ToString(), string.Format(UiTexts.Get("popup.upgrade.level_requirement"), requirement.LevelRequirement));
        var met = _buildingSystem.IsRequirementMet(requirement.BuildingId, requirement.LevelRequirement);
        row.EnableStartButton(!met);
        // Cleared before adding, so the button carries at most the one action set below.
        row.RemoveAllListeners();
        if (!met)
        {
            var id = requirement.BuildingId;
            row.AddListener(() =>
            {
                // The popup closes and frees the camera before the selector is told to go to the
                // needed building.
                CloseAndUnlockCamera();
                _selectorManager?.SelectBuildingForUpgrade(new SelectAction(SelectActionType.SelectBuilding, id));
            });
        }
        row.Select(s_SelectBuildingRequirement && requirement.BuildingId == s_SelectBuildingRequirementID);
    }

    /// <summary>
    /// A currency without a template in the settings gets no row, and nothing reports it.
    /// </summary>
    private void AddCost(BuildingCost cost)
    {
        var prefab = View!.UpgradePopupSettingsDef?.GetRequirementPrefab(cost.CurrencyType);
        if (prefab == null || View.RequirementsPanelParent == null) return;
        var row = EngineObject.Instantiate(prefab.SceneObject, View.RequirementsPanelParent).GetComponent<UpgradeResourceRequirementItem>()!;
        row.SetIcon(_currenciesSettingsDef?.GetShadowIcon(cost.CurrencyType)?.Sprite);
        row.SetAmountText(((double)cost.Value).FormatShortNumber());
        // Strictly less: with a cost of 500, a player holding 500 sees the plain plate and one
        // holding 499 the red one.
        if (_economicManager.GetCurrency(cost.CurrencyType) < cost.Value) row.SetRedText();
        else row.SetRegularText();
    }

    private void ClearCharacteristics() => DestroyChildren(View!.CharacteristicPanelParent);

    private void ClearRequirements()
    {
        DestroyChildren(View!.RequirementsPanelParent);
        DestroyChildren(View.RequirementBuildingParent);
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent == null) return;
        // Detaching a child lowers the count and moves the later ones down, so the loop runs from
        // the end; counting up would skip every second child.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false); // out of the layout at once; destroyed at the end of the frame
            EngineObject.Destroy(child);
        }
    }

    // ---- buttons ----

    private void OnRegularUpgrade()
    {
        // Asked again at the tap, because a timer may have started or an upgrade finished since
        // the button was last set.
        if (!_buildingSystem.IsUpgradeOffered(Id))
        {
            CloseAndUnlockCamera(); // nothing to pay for now: no reason is given that would be false
            return;
        }
        // With a free builder the popup closes whether or not the upgrade starts; a failed start
        // also sends the notice and the event about lacking resources. Without a free builder the
        // queue popup is requested below and this one is not closed here.
        if (_buildingSystem.HasFreeCityBuilder())
        {
            if (!_buildingSystem.TryStartUpgrade(Id))
            {
                DispatchEvent(new TopNotificationEvent(UiTexts.Get("popup.upgrade.not_enough"), 3f));
                DispatchEvent(new LackOfResourcesForUpgradeEvent());
            }
            CloseAndUnlockCamera();
            return;
        }
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.Screen, BuildingQueuePopupMediator.FromUpgrade);
        DispatchEvent(new BuildingQueueEvent(data));
    }

    private void OnInstantUpgrade()
    {
        // Ends without a notice, since the one below speaks of too little to pay, which would not
        // be the reason here.
        if (!_buildingSystem.IsUpgradeOffered(Id)) return;
        if (_buildingSystem.TryInstantUpgrade(Id, false))
        {
            // The popup stays open and turns to the following level, so a player can buy several
            // levels in a row.
            FillUpgradeInfo();
            var building = Building;
            // Passes the level number less one: after reaching level 4 it hands over 3.
            if (building != null && View != null) BuildingLevelTable.Highlight(View, building.GetCurrentLevel().LevelNumber - 1);
            building?.RefreshCanvasTexts();
        }
        else DispatchEvent(new TopNotificationEvent(UiTexts.Get("popup.upgrade.instant_not_enough"), 3f));
    }

    private void OnRepair()
    {
        // Only announces the wish to repair, with the building's id; the work is left to the
        // event's listeners.
        DispatchEvent(new RepairButtonClickedInUpgradeEvent(Id));
        Close();
    }

    /// <summary>
    /// Refills only when the changed building is one the next level requires, so other level
    /// changes do not rebuild the rows. This building's own instant upgrade is refilled by
    /// OnInstantUpgrade.
    /// </summary>
    private void OnBuildingLevelChanged(BuildingLevelChangedEvent e)
    {
        var next = Building?.GetNextLevel();
        if (next == null || next.BuildingRequirements.Length == 0) return;
        if (next.BuildingRequirements.Any(r => r.BuildingId == e.BuildingId)) FillUpgradeInfo();
    }

    /// <summary>
    /// Lets a view leave out a button: a missing one is passed over.
    /// </summary>
    private static void SetInteractable(Button? button, bool on)
    {
        if (button) button!.Interactable = on;
    }
}

using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class InfoPopupView : BuildingLevelPopupView
{
    public SceneObject? InfoPopup;
    public UIText? LabelText;
    public UIText? BuildingDescription;
    public Button? OpenInfoButton;
}

/// <summary>
/// What a building gives at its level: name, long description, current and last level, one row per characteristic
/// the level raises with its present value, and the power; a details page with every level.
/// </summary>
public class InfoPopupMediator : BuildingLevelPopupMediator<InfoPopupView>
{
    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        ShowCoinBar(View.CoinBarView);
        BuildLevelTable();
        FillInfoPanel();
        AttachButtonListener(View.CloseButton!, CloseAndUnlockCamera);
        AttachButtonListener(View.OpenDetailsButton!, ShowDetailsPage);
        AttachButtonListener(View.OpenInfoButton!, ShowInfoPage);
        AttachButtonListener(View.DetailsBackButton!, ShowInfoPage);
    }

    public override void Destroy()
    {
        base.Destroy();
        DestroyCoinBar();
    }

    public void ShowInfoPage()
    {
        SetActive(View!.DetailsPopup, false);
        SetActive(View.InfoPopup, true);
    }

    public void ShowDetailsPage()
    {
        SetActive(View!.InfoPopup, false);
        SetActive(View.DetailsPopup, true);
    }

    private void FillInfoPanel()
    {
        var label = _popupInitData?.Get(PopupInitData.Keys.Label) as string ?? string.Empty;
        SetText(View!.LabelText, label);
        SetText(View.BuildingDescription, _popupInitData?.Get(PopupInitData.Keys.Description) as string ?? string.Empty);
        SetText(View.DetailsBuildingNameText, label);
        var current = _popupInitData?.Get(PopupInitData.Keys.CurrentBuildingLevel) as BuildingLevel;
        var last = _popupInitData?.Get(PopupInitData.Keys.LastBuildingLevel) as BuildingLevel;
        if (current == null || last == null) return;
        var levels = current.LevelNumber + "/" + last.LevelNumber;
        SetText(View.LevelTransferLabelText, levels);
        SetText(View.DetailsBuildingLevelText, levels);
        var n = current.BuildingUpgrades.Length + 1;
        foreach (var up in current.BuildingUpgrades)
            AddCharacteristicItem(_characteristicsSettingsDef?.GetSetting(up.CharacteristicUpgradeType).NiceName ?? up.CharacteristicUpgradeType.ToString(),
                BuildingLevelTable.CurrentValue(_gameCharacteristicManager, up.CharacteristicUpgradeType), n);
        AddCharacteristicItem(UiTexts.Get("popup.power"), current.Power, n)?.EnableDivider(false);
    }

    private InfoCharItem? AddCharacteristicItem(string name, long value, int count)
    {
        if (View!.InfoCharItemPrefab == null || View.CharacteristicPanelParent == null) return null;
        var item = EngineObject.Instantiate(View.InfoCharItemPrefab.SceneObject, View.CharacteristicPanelParent).GetComponent<InfoCharItem>();
        item?.SetData(name, value);
        item?.SetHeightFor(count);
        return item;
    }

    private void BuildLevelTable()
    {
        var building = Building;
        var def = building != null ? _buildingDefs.GetDef(building.GetBuildingId()) : null;
        if (def == null)
        {
            Log.Error("InfoPopup: the building or its definition is missing");
            return;
        }
        BuildingLevelTable.Build(View!, def, building!.GetCurrentLevel().LevelNumber, _gameCharacteristicManager, _characteristicsSettingsDef);
    }
}

public static class InfoPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/InfoPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = BuildingLevelPopupTemplate.Open<InfoPopupView>("InfoPopup");

        var (page, header) = BuildingLevelPopupTemplate.FirstPage(view, panel, "InfoPage", string.Empty);
        view.InfoPopup = page;
        view.LabelText = header;
        view.BuildingDescription = UiKit.Text(page, "Description", string.Empty, new(1f, 1f), new(-40, -150), new(660, 440), 34, PopupKit.BodyColor, TextAnchor.UpperLeft);
        view.OpenDetailsButton = UiKit.Button(page, "OpenDetailsButton", "ui/Button_Blue", new(0f, 0f), new(40, 40), new(340, 100), UiTexts.Get("popup.details"), 38);

        view.OpenInfoButton = BuildingLevelPopupTemplate.DetailsPage(view, panel, "OpenInfoButton", UiTexts.Get("popup.info"));
        return root;
    }
}

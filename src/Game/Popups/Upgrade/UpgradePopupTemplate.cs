/*
 * Builds the upgrade popup in code and registers that builder as the factory for its resource
 * path, so a request for the path can be answered by running it. The builder opens a shared popup
 * frame, then creates the upgrade page and the details page and stores the created controls in the
 * view's fields. Two helpers make the item templates the view holds, one for a cost and one for a
 * required building. Texts left empty and icons left without a sprite here are placeholders.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>The upgrade popup's template: the currency bar on top, the upgrade page and the details page.</summary>
public static class UpgradePopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/UpgradePopup";

    /// <summary>
    /// Passes the method itself, so nothing is built at this point. It has to run before the path
    /// is requested.
    /// </summary>
    public static void Register() => Resources.RegisterFactory(Path, Build);

    /// <summary>
    /// Each call creates a new popup with its own settings and item templates; nothing is cached
    /// between calls.
    /// </summary>
    public static SceneObject Build()
    {
        var (root, panel, view) = BuildingLevelPopupTemplate.Open<UpgradePopupView>("UpgradePopup");
        view.UpgradePopupSettingsDef = Settings();
        view.RequirementBuildingPrefab = RequirementTemplate();

        // the upgrade page
        var (page, _) = BuildingLevelPopupTemplate.FirstPage(view, panel, "UpgradePage", UiTexts.Get("popup.upgrade.title"));
        view.UpgradePopup = page;
        view.OpenDetailsButton = UiKit.Button(page, "OpenDetailsButton", "ui/Button_Blue", new(0f, 0f), new(40, 40), new(340, 100), UiTexts.Get("popup.details"), 38);

        view.RequirementsPanelParent = PopupKit.Row(page, "Costs", new(1f, 1f), new(-40, -230), new(680, 110), 20);
        // Takes the same corner and width as the cost row above, but is 444 high instead of 110,
        // so the two cover the same area when both are shown.
        var requirements = UiKit.Rect(page, "BuildingRequirementsPanel", new(1f, 1f), new(-40, -230), new(680, 444)).SceneObject;
        view.BuildingRequirementsPanel = requirements;
        UiKit.Text(requirements, "Hint", UiTexts.Get("popup.upgrade.requirements_hint"), new(0.5f, 1f), new(0, -30), new(660, 60), 34, PopupKit.DimColor);
        // Measured from the panel's top, the hint ends at 90, and this list runs from 100 to 434
        // of the 444 available.
        view.RequirementBuildingParent = PopupKit.Column(requirements, "RequiredBuildings", new(0.5f, 1f), new(0, -100), new(660, 334), 10);

        view.UpgradeTimeCountText = UiKit.Text(page, "UpgradeTime", string.Empty, new(1f, 0f), new(-40, 200), new(680, 60), 38, PopupKit.BodyColor);
        var buttons = UiKit.Rect(page, "UpgradeButtonsPanel", new(1f, 0f), new(-40, 50), new(680, 130)).SceneObject;
        view.UpgradeButtonsPanel = buttons;
        // Gets no caption, because the icon (40 to 110) and the price (110 to 300) fill its 320
        // width as children.
        view.InstantlyUpgradeButton = UiKit.Button(buttons, "InstantlyUpgradeButton", "ui/Button_Orange", new(0f, 0.5f), new(0, 0), new(320, 120));
        UiKit.Image(view.InstantlyUpgradeButton.SceneObject, "Icon", "ui/actions/InstantUpgrade", new(0f, 0.5f), new(40, 0), new(70, 70));
        // dark ink: it reads on the orange and on the faded look of the button while it is blocked
        view.InstantUpgradePriceText = UiKit.Text(view.InstantlyUpgradeButton.SceneObject, "Price", string.Empty, new(0f, 0.5f), new(110, 0), new(190, 90), 42, Color.FromHex("#2A1A0E"));
        view.RegularUpgradeButton = UiKit.Button(buttons, "RegularUpgradeButton", "ui/Button_Green", new(1f, 0.5f), new(0, 0), new(320, 120), UiTexts.Get("popup.upgrade.button"), 44);
        view.InstantButtonSelector = Selector(buttons, new(0f, 0.5f), new(-15, 0));
        view.UpgradeButtonSelector = Selector(buttons, new(1f, 0.5f), new(15, 0));
        var repair = UiKit.Rect(page, "RepairButtonsPanel", new(1f, 0f), new(-40, 50), new(680, 130)).SceneObject;
        view.RepairButtonsPanel = repair;
        view.RepairButton = UiKit.Button(repair, "RepairButton", "ui/Button_Green", UiKit.Centre, Vector2.Zero, new(420, 120), UiTexts.Get("popup.upgrade.repair"), 44);
        // The repair panel has the same place and size as the upgrade buttons panel, so it starts
        // hidden to keep the two from overlapping.
        repair.SetActive(false);

        // the details page
        view.OpenUpgradeButton = BuildingLevelPopupTemplate.DetailsPage(view, panel, "OpenUpgradeButton", UiTexts.Get("popup.upgrade.title"));
        return root;
    }

    /// <summary>
    /// The frame is 30 larger than a 320 by 120 button in both directions; callers shift it outward
    /// by 15, half of that, so it overhangs evenly. It starts hidden.
    /// </summary>
    private static SceneObject Selector(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var so = UiKit.Image(parent, "Selector", "ui/CardSelector", anchor, position, new(350, 150)).SceneObject;
        so.SetActive(false);
        return so;
    }

    private static UpgradePopupSettingsDef Settings()
    {
        var def = new UpgradePopupSettingsDef();
        var cost = CostTemplate();
        // Every currency shares the one cost template, so a change to it shows for all of them.
        // Looping over the enum gives a new currency its entry without an edit here.
        foreach (var type in Enum.GetValues<CurrencyType>()) def.UpgradeResourceRequirements.Add(new UpgradeResourceRequirement { CurrencyType = type, Prefab = cost });
        return def;
    }

    internal static UpgradeResourceRequirementItem CostTemplate()
    {
        var so = SceneObject.CreateUI("UpgradeResourceRequirement", null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(210, 100);
        var item = so.AddComponent<UpgradeResourceRequirementItem>();
        item._backgroundImage = so.AddComponent<Image>();
        item._regularBackgroundSprite = Sprites.Get("ui/CostRow");
        item._redBackgroundSprite = Sprites.Get("ui/CostRow_Red");
        // Starts with the regular look; the item keeps both sprites so that the background can be
        // switched later.
        item._backgroundImage.Sprite = item._regularBackgroundSprite;
        item._backgroundImage.Type = ImageType.Sliced;
        item._iconImage = UiKit.Image(so, "Icon", null, new(0f, 0.5f), new(10, 0), new(70, 70));
        item._amountText = UiKit.Text(so, "Amount", string.Empty, new(0f, 0.5f), new(85, 0), new(120, 70), 38);
        return item;
    }

    private static RequirementBuildingItem RequirementTemplate()
    {
        var so = SceneObject.CreateUI("RequirementBuildingItem", null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(660, 120);
        var bg = so.AddComponent<Image>();
        bg.Sprite = Sprites.Get("ui/Card");
        bg.Type = ImageType.Sliced;
        var item = so.AddComponent<RequirementBuildingItem>();
        item.BuildingIconImage = UiKit.Image(so, "Icon", null, new(0f, 0.5f), new(10, 0), new(100, 100));
        item.BuildingIconImage.PreserveAspect = true;
        item.BuildingLabelText = UiKit.Text(so, "Label", string.Empty, new(0f, 0.5f), new(130, 18), new(280, 50), 34, PopupKit.TitleColor, TextAnchor.MiddleLeft);
        item.LevelRequirementText = UiKit.Text(so, "Level", string.Empty, new(0f, 0.5f), new(130, -26), new(280, 44), 30, PopupKit.DimColor, TextAnchor.MiddleLeft);
        item.StartButton = UiKit.Button(so, "StartButton", "ui/Button_Green", new(1f, 0.5f), new(-20, 0), new(190, 90), UiTexts.Get("popup.upgrade.go"), 34);
        // The button covers 20 to 210 from the right edge, so the arrow at 220 stands 10 to its
        // left.
        item.SelectArrow = UiKit.Image(so, "SelectArrow", "ui/SelectorArrow", new(1f, 0.5f), new(-220, 0), new(70, 70)).SceneObject;
        item.SelectArrow.SetActive(false);
        return item;
    }
}

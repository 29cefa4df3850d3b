using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>The cost-row template of each currency in the upgrade popup.</summary>
public class UpgradeResourceRequirement
{
    public CurrencyType CurrencyType;
    public UpgradeResourceRequirementItem? Prefab;
}

/// <summary>Which cost-row template the upgrade popup uses for each currency.</summary>
public class UpgradePopupSettingsDef : Asset
{
    public List<UpgradeResourceRequirement> UpgradeResourceRequirements = new();

    /// <summary>The template of the first record with the currency; none when the currency has no record.</summary>
    public UpgradeResourceRequirementItem? GetRequirementPrefab(CurrencyType type) =>
        UpgradeResourceRequirements.FirstOrDefault(r => r.CurrencyType == type)?.Prefab;
}

/// <summary>A cost of the next level: the currency's icon and the amount, on red when the player cannot pay it.</summary>
public class UpgradeResourceRequirementItem : Component
{
    public UIText? _amountText;
    public Image? _iconImage;
    public Image? _backgroundImage;
    public Sprite? _regularBackgroundSprite;
    public Sprite? _redBackgroundSprite;
    // dark ink on the light cost plates: brown on the plain one, deep red on the red one
    public Color _regularTextColor = PopupKit.TitleColor;
    public Color _redTextColor = Color.FromHex("#8A1410");

    public void SetIcon(Sprite? sprite)
    {
        if (_iconImage) _iconImage!.Sprite = sprite;
    }

    public void SetAmountText(string text)
    {
        if (_amountText) _amountText!.Text = text;
    }

    public bool IsRed { get; private set; }

    public void SetRegularText() => Style(_regularBackgroundSprite, _regularTextColor, false);

    public void SetRedText() => Style(_redBackgroundSprite, _redTextColor, true);

    private void Style(Sprite? background, Color color, bool red)
    {
        IsRed = red;
        if (_backgroundImage) _backgroundImage!.Sprite = background;
        if (_amountText) _amountText!.Color = color;
    }
}

/// <summary>A building the next level needs: its picture, name and level, and a button that leads to it while unmet.</summary>
public class RequirementBuildingItem : Component
{
    public Image? BuildingIconImage;
    public UIText? BuildingLabelText;
    public UIText? LevelRequirementText;
    public Button? StartButton;
    public SceneObject? SelectArrow;

    public void SetData(Sprite? sprite, string label, string levelText)
    {
        if (BuildingIconImage) BuildingIconImage!.Sprite = sprite;
        if (BuildingLabelText) BuildingLabelText!.Text = label;
        if (LevelRequirementText) LevelRequirementText!.Text = levelText;
    }

    public void EnableStartButton(bool on)
    {
        if (StartButton) StartButton!.SceneObject.SetActive(on);
    }

    public void Select(bool on)
    {
        if (SelectArrow) SelectArrow!.SetActive(on);
    }

    public void AddListener(Action action) => StartButton?.OnClick.AddListener(action);

    public void RemoveAllListeners() => StartButton?.OnClick.RemoveAllListeners();
}

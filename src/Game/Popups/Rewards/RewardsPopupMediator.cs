/*
 * Shows the full reward list of one quest, opened with the two reward lists that the quests popup
 * packs into PopupInitData. SetInitData has to come before Show, which reads the lists and adds
 * one copied icon per reward to the content row. The icon templates come from the same
 * QuestPopupSettings as the quest rows, so both places show a reward alike.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class RewardsPopupView : View
{
    public RectTransform? ContentParent;
    public Button? CloseButton;
}

/// <summary>Lists a quest's rewards: the speed-up items first, then the currencies.</summary>
public class RewardsPopupMediator : PopupAnimatedMediator<RewardsPopupView>
{
    [Inject] public QuestPopupSettings _questPopupSettings;
    [Inject] public SpeedUpDefs _speedUpDefs;
    private PopupInitData? _popupInitData;

    public override void SetInitData(ViewInitData data)
    {
        base.SetInitData(data);
        // Data of another type becomes null here, and Show then lists nothing instead of failing.
        _popupInitData = data as PopupInitData;
    }

    protected override void Init()
    {
        base.Init();
        if (View != null) AttachButtonListener(View.CloseButton!, Close);
    }

    public override void Show()
    {
        base.Show();
        // Without a parent or the settings there is nowhere to put an icon and nothing to copy, so
        // the popup stays empty.
        if (View?.ContentParent == null || _questPopupSettings == null) return;
        if (_popupInitData?.Get(PopupInitData.Keys.SpeedUpRewards) is IEnumerable<SpeedUpReward> speedUps && _questPopupSettings.QuestSpeedUpItemPrefab != null)
            foreach (var reward in speedUps)
            {
                var def = _speedUpDefs?.GetSpeedUpDef(reward.SpeedUpType, reward.SpeedUpId);
                var item = EngineObject.Instantiate(_questPopupSettings.QuestSpeedUpItemPrefab.SceneObject, View.ContentParent).GetComponent<QuestPopupSpeedUpItem>();
                // A speed-up without a definition still gets an item, with no picture and an empty
                // label, so its count is not lost.
                item?.Setup(def?.Icon, def?.ShortName ?? string.Empty, reward.Count);
            }
        if (_popupInitData?.Get(PopupInitData.Keys.CurrencieRewards) is IEnumerable<CurrencieReward> currencies)
            foreach (var reward in currencies)
            {
                var prefab = _questPopupSettings.GetItemSetting(reward.CurrencyType)?.QuestItemPrefab;
                // Without a template there is nothing to copy; the other currencies are still
                // listed.
                if (prefab == null) continue;
                var icon = EngineObject.Instantiate(prefab.SceneObject, View.ContentParent).GetComponent<QuestPopupResourceIcon>();
                icon?.SetCoinAmountText(reward.Value);
                // The template's label is off, as the quest rows need; here it is turned on for
                // this copy only.
                icon?.EnableLabelText(true);
            }
    }
}

public static class RewardsPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/RewardsPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<RewardsPopupView>("RewardsPopup", new(1100, 560), UiTexts.Get("popup.rewards.title"), 760);
        view.CloseButton = PopupKit.CloseButton(panel);
        var content = UiKit.Image(panel, "Content", "ui/PanelInset", UiKit.Centre, new(0, -40), new(980, 300)).SceneObject;
        // Lays the copied icons side by side, so Show sets no positions.
        view.ContentParent = PopupKit.Row(content, "ContentParent", UiKit.Centre, System.Numerics.Vector2.Zero, new(940, 260), 24);
        return root;
    }
}

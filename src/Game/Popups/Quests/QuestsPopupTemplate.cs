/*
 * Builds the quests popup and its reward icon settings in code, and registers both builders with
 * Resources under fixed paths. Build creates the panel, the scroll list with its two headers and
 * the two row templates, and stores them in the view fields that QuestsPopupMediator reads.
 * BuildSettings creates the icon templates that quest rows and the rewards popup copy for each
 * reward. The child order of the scroll content is part of the contract, since the mediator places
 * rows by sibling index.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;

namespace Castellan.Game.Popups;

/// <summary>
/// The quests popup's template: a panel with a title, the close button and a scroll list whose content starts
/// with the main and side section headers; the two row templates; and the reward icons of <see cref="QuestPopupSettings"/>.
/// </summary>
public static class QuestsPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/QuestsPopup";
    public const string SettingsPath = "Defs/UI/QuestPopupSettings";
    /// <summary>
    /// Used for the row's size, its preferred layout height and the target height of its animation;
    /// the three have to agree or a row would change height when it animates.
    /// </summary>
    public const float RowHeight = 170f;
    /// <summary>
    /// Title colour on the dark main row; Ink serves the light side rows and the headers.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.86f, 0.55f);
    private static readonly Color Ink = new(0.3f, 0.2f, 0.12f);

    /// <summary>
    /// Hands over the build methods without calling them, so it has to run before either path is
    /// asked for.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterFactory(Path, Build);
        Resources.RegisterFactory(SettingsPath, BuildSettings);
    }

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<QuestsPopupView>("QuestsPopup", new Vector2(1320, 900), UiTexts.Get("quests.popup.title"), 640);
        view.CloseButton = PopupKit.CloseButton(panel);

        var scrollRt = UiKit.Fill(panel, "Scroll");
        // Stretched over the panel, so the last value is a difference in size: 1320 by 900 becomes
        // 1260 by 720. The shift of 50 down leaves 140 free above for the title and 40 below.
        scrollRt.Set(Vector2.Zero, Vector2.One, UiKit.Centre, new(0, -50), new(-60, -180));
        // Clips the rows that scroll past the edge of the list.
        scrollRt.SceneObject.AddComponent<RectMask>();
        var scroll = scrollRt.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = (RectTransform)SceneObject.CreateUI("Content", scrollRt).Transform;
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added
        // and the first one stays at the top.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        // Lets each child keep its preferred height instead of being stretched to fill the list.
        layout.ChildForceExpandHeight = false;
        // Takes the height from the layout's total, so the scroll range follows the number of rows
        // and visible headers.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // The headers must be the first children, main at 0 and side at 1. The mediator's indices
        // 1, 2 and 3 count them, so another fixed child or a changed order would put rows in the
        // wrong section.
        view.MainHeader = Header(content.SceneObject, "MainHeader", UiTexts.Get("quests.popup.main"));
        view.SideHeader = Header(content.SceneObject, "SideHeader", UiTexts.Get("quests.popup.side"));
        view.MainAndSideContentParent = content;

        // Both rows are templates without a parent, so they are not part of the list; the mediator
        // has a copy made for each quest.
        view.QuestPopupItemMainPrefab = Row("QuestPopupItemMain", main: true);
        view.QuestPopupItemSidePrefab = Row("QuestPopupItemSide", main: false);
        return root;
    }

    private static SceneObject Header(SceneObject content, string name, string text)
    {
        var so = SceneObject.CreateUI(name, content.Transform);
        // The vertical layout reads this height; without it the header would have no height of its
        // own to ask for.
        so.AddComponent<LayoutElement>().PreferredHeight = 56;
        var t = UiKit.Text(so, "Text", text, new(0, 0.5f), new(16, 0), new(600, 56), 34, Ink, TextAnchor.MiddleLeft);
        ((RectTransform)t.Transform).Pivot = new Vector2(0, 0.5f);
        return so;
    }

    /// <summary>
    /// One builder for both kinds of row: the flag changes only the background and text colours, so
    /// positions and wiring stay the same.
    /// </summary>
    private static QuestPopupItem Row(string name, bool main)
    {
        var so = SceneObject.CreateUI(name, null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(1240, RowHeight);
        var bg = so.AddComponent<Image>();
        bg.Sprite = Sprites.Get(main ? "ui/PanelDark" : "ui/PanelInset");
        bg.Type = ImageType.Sliced;
        var row = so.AddComponent<QuestPopupItem>();
        row._canvasGroup = so.AddComponent<CanvasGroup>();
        row._layoutElement = so.AddComponent<LayoutElement>();
        row._layoutElement.PreferredHeight = RowHeight;
        row._targetHeightForAnimation = RowHeight;

        // Centred on x 90 with a width of 120, the icon covers 30 to 150 and leaves 20 before the
        // texts at 170.
        var icon = UiKit.Image(so, "QuestIcon", null, new(0, 0.5f), Vector2.Zero, new(120, 120));
        ((RectTransform)icon.Transform).Pivot = UiKit.Centre;
        ((RectTransform)icon.Transform).AnchoredPosition = new Vector2(90, 0);
        row.QuestIcon = icon;
        var label = UiKit.Text(so, "Label", string.Empty, new(0, 1), new(170, -18), new(520, 50), 34, main ? Gold : Ink, TextAnchor.MiddleLeft);
        row.LabelText = label;
        var task = UiKit.Text(so, "Task", string.Empty, new(0, 1), new(170, -72), new(520, 80), 26, main ? Color.White : Ink, TextAnchor.UpperLeft);
        task.Wrap = true;
        row.TaskText = task;

        // One container for each layout, all on the same spot and switched off until a reward
        // count picks one.
        row.Resource1XContainer = Container(so, "Resource1X");
        row.Resource2XContainer = Container(so, "Resource2X");
        row.Resource3XContainer = Container(so, "Resource3X");
        row.Resource4XContainer = Container(so, "Resource4X");
        row.Resource1XPosition = Vector2.Zero;
        // Offsets from the container's middle. Icons are 100 wide, so centres at -60 and 60 leave
        // a gap of 20.
        row.Resource2XPosition = new[] { new Vector2(-60, 0), new Vector2(60, 0) };
        row.Resource3XPosition = new[] { new Vector2(-115, 0), new Vector2(0, 0), new Vector2(115, 0) };
        // Only two places for icons, because the third, at 115, belongs to the button that opens
        // the full rewards list.
        row.Resource4XPosition = new[] { new Vector2(-115, 0), new Vector2(0, 0) };
        var more = UiKit.Button(row.Resource4XContainer.SceneObject, "OpenResourcePopupButton", "ui/ButtonRound", UiKit.Centre, new(115, 0), new(90, 90));
        row.OpenResourcePopupButton = more;
        row.OpenResourceButtonText = UiKit.Text(more.SceneObject, "Text", "+0", UiKit.Centre, Vector2.Zero, new(90, 90), 34);
        more.SceneObject.SetActive(false);

        // Both buttons have the same place and size, so only one may be on at a time. A row starts
        // with the start button, and completion swaps them.
        row.TaskStartButton = UiKit.Button(so, "TaskStartButton", "ui/Button_Green", new(1, 0.5f), new(-30, 0), new(220, 90), UiTexts.Get("quests.popup.start"), 36);
        row.TaskCompletedButton = UiKit.Button(so, "TaskCompletedButton", "ui/Button_Orange", new(1, 0.5f), new(-30, 0), new(220, 90), UiTexts.Get("quests.popup.collect"), 36);
        row.TaskCompletedButton.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Starts hidden; two containers shown together would overlap.
    /// </summary>
    private static RectTransform Container(SceneObject row, string name)
    {
        var rt = UiKit.Rect(row, name, new(1, 0.5f), new(-280, 0), new(360, 130));
        rt.SceneObject.SetActive(false);
        return rt;
    }

    /// <summary>The quest list's icon settings: the default quest icon, one reward icon per currency and the speed-up icon.</summary>
    public static QuestPopupSettings BuildSettings()
    {
        var settings = Asset.Create<QuestPopupSettings>("QuestPopupSettings");
        settings.DefaultQuestIcon = Sprites.Get("icons/quest/Default");
        // A currency without an entry in this list has no icon: the quest list skips it with a
        // warning, and the rewards popup skips it silently.
        settings._questPopupItems.Add(new QuestPopupItemSetting { CurrencyType = CurrencyType.木, QuestItemPrefab = ResourceIcon("icons/currency/Wood") });
        settings._questPopupItems.Add(new QuestPopupItemSetting { CurrencyType = CurrencyType.水晶, QuestItemPrefab = ResourceIcon("icons/currency/Crystal") });
        settings._questPopupItems.Add(new QuestPopupItemSetting { CurrencyType = CurrencyType.赠送, QuestItemPrefab = ResourceIcon("icons/currency/Premium") });
        settings.QuestSpeedUpItemPrefab = SpeedUpIcon();
        return settings;
    }

    /// <summary>
    /// Shared by the quest rows and the rewards popup. The label starts off and is switched on only
    /// where the currency's name should show.
    /// </summary>
    private static QuestPopupResourceIcon ResourceIcon(string sprite)
    {
        var so = SceneObject.CreateUI("QuestPopupResourceIcon", null, template: true);
        var rt = (RectTransform)so.Transform;
        rt.Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, new(100, 120));
        var icon = so.AddComponent<QuestPopupResourceIcon>();
        UiKit.Image(so, "Icon", sprite, new(0.5f, 1f), new(0, 0), new(80, 80));
        // Made before the amount text, so the plate lies under the number and not over it.
        AmountPlate(so);
        icon.CoinAmountText = UiKit.Text(so, "Amount", "0", new(0.5f, 0f), Vector2.Zero, new(110, 40), 28);
        icon.CoinAmountText.Bold = true;
        // switched on in the rewards list, over its light inset: dark ink
        icon.LabelText = UiKit.Text(so, "Label", string.Empty, new(0.5f, 1f), new(0, 30), new(140, 32), 26, Ink);
        icon.LabelText.SceneObject.SetActive(false);
        return icon;
    }

    /// <summary>A dark plate under a reward's white amount, which sits on the dark main row as well as on the light
    /// side rows and the rewards list.</summary>
    private static void AmountPlate(SceneObject icon)
    {
        UiKit.Image(icon, "AmountPlate", "ui/NotificationBar", new(0.5f, 0f), new(0, -4), new(112, 48));
    }

    /// <summary>
    /// The icon has no sprite yet, since it depends on the speed-up's definition and is filled in
    /// for each copy.
    /// </summary>
    private static QuestPopupSpeedUpItem SpeedUpIcon()
    {
        var so = SceneObject.CreateUI("QuestPopupSpeedUpItem", null, template: true);
        var rt = (RectTransform)so.Transform;
        rt.Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, new(100, 120));
        var item = so.AddComponent<QuestPopupSpeedUpItem>();
        item.IconImage = UiKit.Image(so, "Icon", null, new(0.5f, 1f), Vector2.Zero, new(80, 80));
        item.LabelText = UiKit.Text(so, "Label", string.Empty, new(0.5f, 1f), new(0, -44), new(110, 32), 26);
        AmountPlate(so);
        item.CoinAmountText = UiKit.Text(so, "Amount", "0", new(0.5f, 0f), Vector2.Zero, new(110, 40), 28);
        return item;
    }
}

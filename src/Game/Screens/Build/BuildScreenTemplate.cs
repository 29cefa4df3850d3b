/*
 * Builds the build screen in code: the left and right button frames, the rune button, and the
 * build menu with its tabs and its list of cards. Register ties each path to a builder method.
 * Build makes the screen and ends with BuildMenu, which fetches the card template, and the card's
 * builder in turn fetches the price template. The builders create objects, set their starting look
 * and store references in the view components, so code that drives the screen goes through those
 * fields. Badges, texts and effects start empty, hidden or transparent.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>The build screen's template, its build menu, and the card and price templates the menu repeats.</summary>
public static class BuildScreenTemplate
{
    /// <summary>
    /// These paths are the keys under which Register files the builders. The card and price paths
    /// are also what BuildMenu and BuildBuildingItem load by, so both uses must keep the same
    /// constant.
    /// </summary>
    public const string Path = "Prefabs/UI/BuildScreen/BuildScreen";
    public const string BuildingItemPath = "Prefabs/UI/Components/BuildingItem";
    public const string PriceItemPath = "Prefabs/UI/Components/BuildingPriceItem";

    // dark enough to read on the grey of a locked card too
    private static readonly Color Ink = new(0.2f, 0.12f, 0.06f);

    // what unlocks a locked card, in dark red on its grey
    private static readonly Color LockInk = Color.FromHex("#4A0E06");

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects. It has to run before
    /// anything loads the screen by its path, while the card and price templates also have a direct
    /// fallback where they are loaded.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterFactory(Path, Build);
        Resources.RegisterFactory(BuildingItemPath, BuildBuildingItem);
        Resources.RegisterFactory(PriceItemPath, BuildPriceItem);
    }

    public static SceneObject Build()
    {
        var root = UiKit.Root("BuildScreen");
        var view = root.AddComponent<BuildScreenView>();

        // left frame: the build-menu button and its badge
        view.LeftButtonPike = UiKit.Image(root, "LeftButtonPike", "ui/FramePikeLeft", Vector2.Zero, Vector2.Zero, new(260, 280)).rectTransform();
        view.OpenBuildMenuButton = UiKit.Button(root, "OpenBuildMenuButton", "ui/ButtonRound", Vector2.Zero, new(40, 40), new(180, 180));
        UiKit.Image(view.OpenBuildMenuButton.SceneObject, "Icon", "icons/BuildMenu", UiKit.Centre, Vector2.Zero, new(120, 120));
        var badge = UiKit.Image(view.OpenBuildMenuButton.SceneObject, "Indicator", "ui/Badge", Vector2.One, new(10, 10), new(64, 64)).SceneObject;
        view.IndicatorGameObject = badge;
        view.IdicatorText = UiKit.Text(badge, "IndicatorText", "", UiKit.Centre, Vector2.Zero, new(64, 64), 34);
        // The badge is switched off only after its text has been made and stored, so the view can
        // fill the text first and then show both by activating this one object.
        badge.SetActive(false);

        // right frame: slides in and out under the rune button; holds the mode buttons
        var pike = UiKit.Image(root, "RightButtonPike", "ui/FramePikeRight", new(1f, 0f), new(0, 220), new(240, 460)).rectTransform();
        view.RightButtonPike = pike;
        // These are the two x positions between which the frame slides. The shift of 300 is larger
        // than the frame's width of 240, so widening the frame past 300 would call for a larger
        // closed position.
        view.OpenButtonsXPosition = 0f;
        view.CloseButtonsXPosition = 300f;
        var buttons = UiKit.Fill(pike.SceneObject, "ButtonsRect").SceneObject;
        // The group covers both mode buttons, so they can be faded together without touching the
        // frame behind them.
        view.ButtonsRectCanvasGroup = buttons.AddComponent<CanvasGroup>();
        view.BattlesButton = UiKit.Button(buttons, "BattlesButton", "ui/ButtonRound", new(0.5f, 0.5f), new(0, 40), new(170, 170));
        UiKit.Image(view.BattlesButton.SceneObject, "Icon", "icons/Battles", UiKit.Centre, Vector2.Zero, new(110, 110));
        view.BackToCityButton = UiKit.Button(buttons, "BackToCityButton", "ui/ButtonRound", new(0.5f, 0.5f), new(0, 40), new(170, 170));
        UiKit.Image(view.BackToCityButton.SceneObject, "Icon", "icons/BackToCity", UiKit.Centre, Vector2.Zero, new(110, 110));
        // Both mode buttons have the same place and size, so only one may be active at a time. The
        // screen starts with the battles button showing.
        view.BackToCityButton.SceneObject.SetActive(false);

        // the rune button with its five lights and its burst
        view.OffRuneSprite = Sprites.Get("ui/RuneOff");
        view.GlowRuneSprite = Sprites.Get("ui/RuneGlow");
        view.RuneButton = UiKit.Button(root, "RuneButton", "ui/RuneOff", new(1f, 0f), new(-40, 40), new(170, 170));
        var vfx = UiKit.Image(view.RuneButton.SceneObject, "RuneVFX", "ui/Glow", UiKit.Centre, Vector2.Zero, new(260, 260));
        // Zero alpha keeps the glow unseen while its object stays active. The effect component
        // gets this same image, so it can change the colour without searching for it.
        vfx.Color = new Color(1f, 1f, 1f, 0f);
        view.RuneVFX = vfx.SceneObject.AddComponent<RuneEffect>();
        view.RuneVFX.Glow = vfx;
        view.RuneImages = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            // The index goes into both the object's name and the sprite's, so the sprites
            // RuneLight_0 to RuneLight_4 are needed. Each light lies over the whole button at the
            // same 170 by 170 size and starts transparent.
            var light = UiKit.Image(view.RuneButton.SceneObject, "RuneLight_" + i, "ui/RuneLight_" + i, UiKit.Centre, Vector2.Zero, new(170, 170));
            light.Color = new Color(1f, 1f, 1f, 0f);
            view.RuneImages[i] = light;
        }

        // the menu last: open, it covers the frames
        view.BuildMenuView = BuildMenu(root);
        return root;
    }

    /// <summary>
    /// Lets the builders go from an image to its layout in one chain. The cast throws if the
    /// image's transform is not a RectTransform, so it suits interface objects only.
    /// </summary>
    private static RectTransform rectTransform(this Image image) => (RectTransform)image.Transform;

    private static BuildMenuView BuildMenu(SceneObject root)
    {
        var menuRect = UiKit.Fill(root, "BuildMenu");
        var menuObject = menuRect.SceneObject;
        var menu = menuObject.AddComponent<BuildMenuView>();
        menu._buildMenuCanvasGroup = menuObject.AddComponent<CanvasGroup>();

        var stone = UiKit.Image(menuObject, "StoneBackground", "ui/StoneBackground", new(0.5f, 0f), Vector2.Zero, new(1920, 470), raycast: true).rectTransform();
        // Anchoring to both bottom corners makes the width follow the parent. The x of SizeDelta
        // is then a difference from the parent's width, so 0 means full width and the 1920 given
        // above no longer counts.
        stone.AnchorMin = Vector2.Zero;
        stone.AnchorMax = new Vector2(1f, 0f);
        stone.SizeDelta = new Vector2(0, 470);
        menu._stoneBackgroundTransform = stone;

        // the list of cards
        var scroll = UiKit.Rect(menuObject, "BuildingsScrollRect", Vector2.Zero, new(250, 30), new(1620, 400));
        scroll.AnchorMax = new Vector2(1f, 0f);
        // With the anchors stretched sideways, the list is 280 narrower than its parent: 1640 wide
        // in a parent of 1920. The 280 makes up for the 250 offset that clears the left panel,
        // plus 30.
        scroll.SizeDelta = new Vector2(-280, 400);
        var hit = scroll.SceneObject.AddComponent<Image>();
        // The image is transparent but still takes pointer hits, so a drag or wheel turn that
        // starts in a gap between cards has something to land on.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        scroll.SceneObject.AddComponent<RectMask>();
        var scrollRect = scroll.SceneObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = true;
        scrollRect.Vertical = false;
        // a notch of the mouse wheel moves the cards on by about a third of a card (300 wide, 20 apart)
        scrollRect.ScrollSensitivity = 110f;
        var content = (RectTransform)SceneObject.CreateUI("Content", scroll).Transform;
        // The content hangs on the left edge over the full height with its pivot on the left, so
        // when cards are added it grows to the right and the first card keeps its place.
        content.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.Padding = new Padding(10, 10, 10, 10);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // With control and expansion off, the cards keep the 300 by 370 size set in
        // BuildBuildingItem. With 10 of padding above and below, that takes 390 of the list's 400
        // height.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // Fits the width to the cards, which gives the scroll its range. Three cards need 10 + 3 *
        // 300 + 2 * 20 + 10 = 960.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scrollRect.Content = content;
        menu.BuildingsScrollRect = scrollRect;
        menu.BuildingsContentParent = content;
        menu.BuildingItemPrefab = Resources.Load<SceneObject>(BuildingItemPath) ?? BuildBuildingItem();

        // the left panel: the three tabs and the close button, over the height of the menu
        var panel = UiKit.Image(menuObject, "LeftPanel", "ui/PanelDark", new(0f, 0.5f), Vector2.Zero, new(230, 470), raycast: true).rectTransform();
        menu.LeftPanelTransform = panel;
        // The phone and tablet values are only stored for the view here. The panel itself is built
        // at 230 by 470, the same as the tablet size.
        menu.LeftPanelPositionForPhone = new Vector3(0, 0, 0);
        menu.LeftPanelSizeForPhone = new Vector2(230, -610);
        menu.LeftPanelPositionForTablet = Vector3.Zero;
        menu.LeftPanelSizeForTablet = new Vector2(230, 470);
        // From here on the panel's position is that of its lower left corner, and a change of
        // height moves its top edge.
        panel.Pivot = new Vector2(0f, 0f);
        // inside the menu's top edge, beside the tabs: hanging above it, it would lie over the quest panel's rows
        menu.CloseButton = UiKit.Button(panel.SceneObject, "CloseButton", "ui/Close", new(1f, 1f), new(100, -4), new(80, 80));
        // The order must match the numeric values of BuildingType, because the buttons are picked
        // out of tabButtons by that value below, while arrows and counters are stored under the
        // loop index.
        var tabs = new[] { ("Economic", "icons/tabs/Economic"), ("Military", "icons/tabs/Military"), ("Decorative", "icons/tabs/Decorative") };
        var tabButtons = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            var (name, icon) = tabs[i];
            // The tabs are 140 apart and 120 high, at y -40, -180 and -320, which leaves 20
            // between them. A fourth would not fit in the panel's 470.
            var tab = UiKit.Button(panel.SceneObject, "Open" + name + "BuildingsButton", "ui/Tab", new(0.5f, 1f), new(0, -40 - i * 140), new(190, 120));
            UiKit.Image(tab.SceneObject, "Icon", icon, UiKit.Centre, Vector2.Zero, new(90, 90));
            menu.Arrows[i] = UiKit.Image(tab.SceneObject, "Arrow", "ui/TabArrow", new(1f, 0.5f), new(40, 0), new(48, 64)).SceneObject;
            var count = UiKit.Image(tab.SceneObject, "CountIndicator", "ui/Badge", Vector2.One, new(10, 10), new(54, 54)).SceneObject;
            menu.CountIndicators[i] = count;
            menu.CountIndicatorsText[i] = UiKit.Text(count, "Count", "", UiKit.Centre, Vector2.Zero, new(54, 54), 30);
            count.SetActive(false);
            tabButtons[i] = tab;
        }
        menu.OpenEconomicBuildingsButton = tabButtons[(int)BuildingType.Economic];
        menu.OpenMilitaryBuildingsButton = tabButtons[(int)BuildingType.Military];
        menu.OpenDecorativeBuildingsButton = tabButtons[(int)BuildingType.Decorative];

        // The menu starts closed. It is switched off as a whole, so its children keep their own
        // active states for when it opens.
        menuObject.SetActive(false);
        return menu;
    }

    public static SceneObject BuildBuildingItem()
    {
        var root = SceneObject.CreateUI("BuildingItem", null, template: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(300, 370);
        var card = root.AddComponent<BuildingItemUI>();
        card._canvasGroup = root.AddComponent<CanvasGroup>();
        // A new card is invisible until its group's alpha is raised, so code that shows cards has
        // to do that as well as fill them.
        card._canvasGroup.Alpha = 0f;
        card.ActivePanelSprite = Sprites.Get("ui/Card");
        card.NoActivePanelSprite = Sprites.Get("ui/Card_Locked");
        var background = root.AddComponent<Image>();
        background.Sprite = card.ActivePanelSprite;
        // A sprite with a border is sliced so that its corners keep their shape when stretched. A
        // missing sprite or one without a border is drawn simply.
        background.Type = background.Sprite != null && background.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        background.RaycastTarget = true;
        card.ItemImage = background;
        card.HandlerButton = root.AddComponent<Button>();

        // At 320 by 390 the selector stands out 10 beyond the card on each side.
        card.Selector = UiKit.Image(root, "Selector", "ui/CardSelector", UiKit.Centre, Vector2.Zero, new(320, 390)).SceneObject;
        card.Selector.SetActive(false);
        card.LabelText = UiKit.Text(root, "LabelText", "", new(0.5f, 1f), new(0, -14), new(280, 50), 34, Ink, font: "TitleSlabBold");
        card.BuildingIconImage = UiKit.Image(root, "BuildingIcon", null, new(0.5f, 1f), new(0, -66), new(170, 150));
        card.DescriptionText = UiKit.Text(root, "DescriptionText", "", new(0.5f, 1f), new(0, -218), new(276, 64), 26, Ink);
        card.DescriptionText.Wrap = true;

        // ActivePanel and NoActivePanel share the same place and size at the foot of the card, so
        // one must be off when the other is on. The template starts as an unlocked card.
        var active = UiKit.Rect(root, "ActivePanel", new(0.5f, 0f), new(0, 10), new(280, 96)).SceneObject;
        card.ActivePanel = active;
        var prices = UiKit.Rect(active, "PricePanel", new(0.5f, 1f), Vector2.Zero, new(280, 46));
        var priceRow = prices.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Price items are 130 wide, so two of them with this gap take 268 of the row's 280.
        priceRow.Spacing = 8;
        priceRow.ChildAlignment = TextAnchor.MiddleCenter;
        priceRow.ChildControlWidth = false;
        priceRow.ChildControlHeight = false;
        priceRow.ChildForceExpandWidth = false;
        priceRow.ChildForceExpandHeight = false;
        card.PricePanelParent = prices;
        card.BuldingPriceItemPrefab = Resources.Load<SceneObject>(PriceItemPath) ?? BuildPriceItem();
        UiKit.Image(active, "TimeIcon", "icons/Clock", new(0f, 0f), new(8, 4), new(36, 36));
        card.BuildingTimeText = UiKit.Text(active, "BuildingTimeText", "", new(0f, 0f), new(48, 4), new(130, 38), 26, Ink, TextAnchor.MiddleLeft);
        card.LimitText = UiKit.Text(active, "LimitText", "", new(1f, 0f), new(-8, 4), new(100, 38), 26, Ink, TextAnchor.MiddleRight);

        var locked = UiKit.Rect(root, "NoActivePanel", new(0.5f, 0f), new(0, 10), new(280, 96)).SceneObject;
        card.NoActivePanel = locked;
        UiKit.Image(locked, "LockIcon", "icons/Lock", new(0f, 0.5f), new(4, 0), new(40, 40));
        // The text's 232 leaves 48 of the panel's 280 for the lock icon, which ends at 44.
        card.LockDescriptionText = UiKit.Text(locked, "LockDescriptionText", "", new(1f, 0.5f), Vector2.Zero, new(232, 96), 26, LockInk);
        card.LockDescriptionText.Wrap = true;
        locked.SetActive(false);
        return root;
    }

    public static SceneObject BuildPriceItem()
    {
        var root = SceneObject.CreateUI("BuildingPriceItem", null, template: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(130, 44);
        var item = root.AddComponent<BuildingPriceItem>();
        UiKit.Image(root, "Plate", "ui/CostRow", UiKit.Centre, Vector2.Zero, new(130, 44));
        // The logo has no sprite yet, as it depends on the currency shown. It ends at x 44 and the
        // price text starts at 46.
        item._currencyLogo = UiKit.Image(root, "CurrencyLogo", null, new(0f, 0.5f), new(4, 0), new(40, 40));
        item._priceText = UiKit.Text(root, "PriceText", "", new(0f, 0.5f), new(46, 0), new(80, 40), 26, Ink, TextAnchor.MiddleLeft);
        return root;
    }
}

/*
 * Builds the quest screen's object tree in code and wires its parts into the fields of
 * QuestScreenView, QuestPanelView and QuestItem. Register hands Build to Resources as the factory
 * for Path, so it has to run before that path is loaded. Build makes both panels first, because
 * the fold button takes its starting position from the big one. The two rows come from Row as
 * detached templates, held by the view rather than placed in the tree. Positions count from the
 * top-left corner with y pointing up, so everything below the top edge is negative.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Screens;

/// <summary>
/// The quest panel's template: the quest list button with its badge of completed quests, the two panel layouts
/// (big and little, each a titled scroll list with shadows) and the minimise button, plus the two row templates.
/// </summary>
public static class QuestScreenTemplate
{
    public const string Path = "Prefabs/UI/QuestScreen/QuestScreen";

    public const float Left = 30f;
    public const float PanelTop = -300f;
    /// <summary>
    /// Leaves the title showing: it starts 8 below the panel's top and is 50 high, so it ends at
    /// 58, inside these 70.
    /// </summary>
    public const float MinimisedHeight = 70f;
    public const float RowHeight = 120f;

    /// <summary>How far below the minimised panel's edge the fold button's centre sits: its top clears the title.</summary>
    public const float HideButtonDrop = 26f;

    /// <summary>Where the scroll list starts below the panel's top edge, and so its top shadow.</summary>
    public const float ScrollTop = 70f;

    // light enough to read on the dark wood
    private static readonly Color Gold = new(1f, 0.91f, 0.69f);
    private static readonly Color Ink = new(0.3f, 0.2f, 0.12f);
    private static readonly Color MainInk = new(0.55f, 0.14f, 0.08f);

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = UiKit.Root("QuestScreen");
        var view = root.AddComponent<QuestScreenView>();

        view.BigQuestPanel = Panel(root, "BigQuestPanel", new Vector2(560, 520));
        view.LittleQuestPanel = Panel(root, "LittleQuestPanel", new Vector2(440, 330));

        // Spans 150 to 280 below the screen's top, which leaves 20 free above the panels at
        // PanelTop.
        var list = UiKit.Button(root, "OpenTaskListButton", "ui/ButtonRound", new(0, 1), new(Left, -150), new(130, 130));
        view.OpenTaskListButton = list;
        UiKit.Image(list.SceneObject, "Icon", "icons/quest/Default", UiKit.Centre, Vector2.Zero, new(88, 88));
        // Anchor and pivot are both the button's top-right corner, so the offset of 12 makes the
        // badge overhang that corner.
        var badge = UiKit.Image(list.SceneObject, "CollectIndicator", "ui/Badge", new(1, 1), new(12, 12), new(56, 56));
        view.CollectIndicator = badge.SceneObject;
        view.CollectCountText = UiKit.Text(badge.SceneObject, "Count", "0", UiKit.Centre, Vector2.Zero, new(56, 56), 30);
        badge.SceneObject.SetActive(false);

        view.HideButtonOpenSprite = Sprites.Get("ui/HideButtonOpen");
        view.HideButtonCloseSprite = Sprites.Get("ui/HideButtonClose");
        var big = view.BigQuestPanel;
        // The panel's stored positions are for the button's centre, while UiKit.Button sets the
        // pivot to the top-left anchor; the pivot is therefore moved to the centre next. For the
        // big panel the centre is (310, -820), on the middle of its bottom edge.
        var hide = UiKit.Button(root, "HideButton", "ui/HideButtonOpen", new(0, 1), big.OpenHideButtonPosition, new(70, 70));
        ((RectTransform)hide.Transform).Pivot = UiKit.Centre;
        view.HideButton = hide;

        view.QuestItemMainPrefab = Row("QuestItemMain", main: true);
        view.QuestItemSidePrefab = Row("QuestItemSide", main: false);
        return root;
    }

    private static QuestPanelView Panel(SceneObject root, string name, Vector2 size)
    {
        // UiKit.Image puts the pivot at the top-left anchor too, so a change of height moves only
        // the bottom edge.
        var image = UiKit.Image(root, name, "ui/PanelDark", new(0, 1), new(Left, PanelTop), size);
        var so = image.SceneObject;
        var panel = so.AddComponent<QuestPanelView>();
        panel.RectTransform = (RectTransform)so.Transform;
        // These two are not width and height: X carries the panel's top position and Y its height,
        // so the big panel is (-300, 520) open and (-300, 70) minimised.
        panel.OpenPanelSize = new Vector2(PanelTop, size.Y);
        panel.HidePanelSize = new Vector2(PanelTop, MinimisedHeight);
        var centreX = Left + size.X / 2f;
        panel.OpenHideButtonPosition = new Vector2(centreX, PanelTop - size.Y);
        // minimised, the button hangs below the panel's edge rather than over its title
        panel.HideHideButtionPosition = new Vector2(centreX, PanelTop - MinimisedHeight - HideButtonDrop);

        UiKit.Text(so, "Title", UiTexts.Get("quests.panel.title"), new(0.5f, 1f), new(0, -8), new(size.X - 40, 50), 34, Gold, font: "TitleSlabBold");

        var scrollRt = UiKit.Fill(so, "Scroll");
        // With stretched anchors the size is added to the parent's: 24 narrower and 88 lower.
        // Moving the centre down by 26 splits those 88 into 70 above, which is ScrollTop, and 18
        // below. The big panel's list is thus 432 high.
        scrollRt.Set(Vector2.Zero, Vector2.One, UiKit.Centre, new(0, -26), new(-24, -2 * (ScrollTop - 26)));
        scrollRt.SceneObject.AddComponent<RectMask>();
        var scroll = scrollRt.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        panel.ScrollRect = scroll;

        var content = (RectTransform)SceneObject.CreateUI("Content", scrollRt).Transform;
        // Pinned to the top edge and stretched across, so the content grows downwards as rows are
        // added.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildForceExpandHeight = false;
        // Takes the height from the rows, which gives the scroll its range: four rows of 120 with
        // three gaps of 8 need 504, more than the big list's 432.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        panel.ContentParent = content;

        // from the list's top edge down over the rows scrolled under it, clear of the title
        var top = UiKit.Image(so, "TopShadow", "ui/ScrollShadow", new(0.5f, 1f), new(0, -ScrollTop), new(size.X - 24, 30));
        top.SceneObject.SetActive(false);
        panel.TopShadow = top.SceneObject;
        panel.BottomShadow = UiKit.Image(so, "BottomShadow", "ui/ScrollShadow", new(0.5f, 0f), new(0, 12), new(size.X - 24, 30)).SceneObject;
        return panel;
    }

    private static QuestItem Row(string name, bool main)
    {
        var so = SceneObject.CreateUI(name, null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(500, RowHeight);
        var row = so.AddComponent<QuestItem>();
        var bg = so.AddComponent<Image>();
        bg.Sprite = Sprites.Get(main ? "ui/Panel" : "ui/PanelInset");
        // Slices only a sprite that has a border; a missing sprite falls back to Simple. Same rule
        // as UiKit.Image, repeated because this image sits on the row's root.
        bg.Type = bg.Sprite != null && bg.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        bg.RaycastTarget = true;
        row.TaskButton = so.AddComponent<Button>();
        row._canvasGroup = so.AddComponent<CanvasGroup>();
        row._layoutElement = so.AddComponent<LayoutElement>();
        // The layout height and the animation's target both start at RowHeight and have to agree
        // with the root's size.
        row._layoutElement.PreferredHeight = RowHeight;
        row._targetHeightForAnimation = RowHeight;

        // The zero position and size are replaced by the next line, which stretches the label
        // across the row less 150. In a row of 500 it runs from 20 to 370, short of the gift mark
        // that begins at 385.
        var label = UiKit.Text(so, "Label", string.Empty, new(0, 1), Vector2.Zero, Vector2.Zero, 30, main ? MainInk : Ink, TextAnchor.MiddleLeft);
        ((RectTransform)label.Transform).Set(new(0, 1), new(1, 1), new(0, 1), new(20, -10), new(-150, 44));
        row.LabelText = label;
        var task = UiKit.Text(so, "Task", string.Empty, new(0, 1), Vector2.Zero, Vector2.Zero, 26, Ink, TextAnchor.UpperLeft);
        ((RectTransform)task.Transform).Set(new(0, 1), new(1, 1), new(0, 1), new(20, -56), new(-150, 56));
        task.Wrap = true;
        row.TaskText = task;

        var gift = UiKit.Image(so, "Completed", "ui/GiftMark", new(1, 0.5f), Vector2.Zero, new(90, 90));
        ((RectTransform)gift.Transform).Pivot = UiKit.Centre;
        ((RectTransform)gift.Transform).AnchoredPosition = new Vector2(-70, 0);
        gift.SceneObject.SetActive(false);
        row.TaskCompletedImage = gift;

        var rewards = UiKit.Rect(so, "Rewards", new(1, 0), new(-130, 8), new(200, 40));
        var rewardsLayout = rewards.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rewardsLayout.Spacing = 4;
        rewardsLayout.ChildAlignment = TextAnchor.MiddleRight;
        rewardsLayout.ChildForceExpandWidth = false;
        row.RewardsListParent = rewards;
        // As high as the rewards strip. Four icons with gaps of 4 take 172 of its 200.
        var icon = SceneObject.CreateUI("RewardItem", null, template: true);
        ((RectTransform)icon.Transform).SizeDelta = new Vector2(40, 40);
        row.RewardItemPrefab = icon.AddComponent<Image>();
        return row;
    }
}

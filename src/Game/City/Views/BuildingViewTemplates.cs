/*
 * Builds in code the object trees that are later cloned over buildings, and stores them in the
 * slots of BuildingActionDefs. Attach is the entry point and calls one builder for each empty
 * slot. A builder takes its root from WorldCanvas, adds the view component, creates the child
 * images and texts, and writes them into the view's fields, which is how the view reaches its
 * parts. ActionButton is the exception: it has no canvas of its own, because its clones live in
 * the button row of the action canvas. Parts that appear only on demand are left inactive or
 * transparent here.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Screens;

namespace Castellan.Game.City;

/// <summary>
/// Builds the templates of the interface over buildings (action canvas with its button, collect icon, progress
/// bar, resource bubble, floating texts and notices) and hands them to the building action definitions. The
/// canvases are world-space; their units are a hundredth of a world unit, so sizes read like reference pixels.
/// </summary>
public static class BuildingViewTemplates
{
    /// <summary>
    /// Sizes below are given before this scale: the 280 by 80 label plate covers 2.8 by 0.8 world
    /// units.
    /// </summary>
    public const float CanvasScale = 0.01f;
    public const int CanvasSortingOrder = 10;

    /// <summary>The icons a player taps (collect, resource bubble) draw and take taps above the labels and notices
    /// of the buildings round them.</summary>
    public const int TapIconSortingOrder = CanvasSortingOrder + 5;

    /// <summary>Gives the definitions every template they do not hold yet.</summary>
    public static BuildingActionDefs Attach(BuildingActionDefs defs)
    {
        // Each slot is filled only when null, so a template supplied beforehand is kept and a
        // second call builds nothing. The same instance is returned, which allows chaining.
        defs.BuildingActionCanvasPrefab ??= ActionCanvas();
        defs.BuildingCollectIconPrefab ??= CollectIcon();
        defs.BuildingProgressPrefab ??= Progress();
        defs.BuildingResourceIconPrefab ??= ResourceIcon();
        // The generic builder cannot name a field of its view type, so each call passes a small
        // function that stores the finished text in the right one.
        defs.CollectionTextPrefab ??= FloatingText<CollectionTextView>("CollectionText", (v, t) => v.textMesh = t);
        defs.GatheringTextPrefab ??= FloatingText<GatheringTextView>("GatheringText", (v, t) => v.textMesh = t);
        defs.LevelNotificationCanvasPrefab ??= LevelNotice();
        defs.SpeedUpTimeNotificationPrefab ??= SpeedUpNotice();
        return defs;
    }

    /// <summary>
    /// Shared root of the canvases here. The size is in canvas units, and the sorting order is the
    /// common one unless a caller passes its own, as the two tappable icons do.
    /// </summary>
    private static SceneObject WorldCanvas(string name, Vector2 size, int sortingOrder = CanvasSortingOrder)
    {
        var root = SceneObject.CreateUI(name, null, template: true);
        var rt = (RectTransform)root.Transform;
        rt.Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, size);
        rt.LocalScale = new Vector3(CanvasScale, CanvasScale, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = sortingOrder;
        // Needed for the buttons inside to receive taps; the graphics meant to be tapped are
        // created with raycast: true.
        root.AddComponent<UIRaycaster>();
        root.AddComponent<ReadableWorldTexts>();
        return root;
    }

    public static SceneObject ActionButton()
    {
        var root = SceneObject.CreateUI("BuildingActionButton", null, template: true);
        ((RectTransform)root.Transform).Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(90, 90));
        var view = root.AddComponent<BuildingActionButtonView>();
        view._canvasGroup = root.AddComponent<CanvasGroup>();
        // At 120 units behind a 90-unit button the glow shows 15 units on every side. It stays off
        // until EnableSelector turns it on.
        var selector = UiKit.Image(root, "Selector", "ui/Glow", UiKit.Centre, Vector2.Zero, new Vector2(120, 120));
        selector.SceneObject.SetActive(false);
        view._UISelector = selector.SceneObject;
        var back = UiKit.Image(root, "Background", "ui/ButtonRound", UiKit.Centre, Vector2.Zero, new Vector2(90, 90), raycast: true);
        // The button component sits on the round background, which is the graphic that takes the
        // tap, and not on the root. The view therefore needs this reference to attach actions.
        view._button = back.SceneObject.AddComponent<Button>();
        view._button.TargetGraphic = back;
        // Has no sprite yet; SetIcon gives each clone its own.
        view._buttonIconImage = UiKit.Image(root, "Icon", null, UiKit.Centre, Vector2.Zero, new Vector2(64, 64));
        // Anchored to the middle of the button's bottom edge and moved down from there. Buttons in
        // the row stand 102 units apart (90 plus 12 spacing), so plates 84 wide leave 18 between
        // neighbours.
        var plate = UiKit.Image(root, "TextPlate", "ui/NotificationBar", new Vector2(0.5f, 0f), new Vector2(0, -16), new Vector2(84, 38)).SceneObject;
        view._textPlate = plate;
        plate.AddComponent<TextBacking>();
        view._text = UiKit.Text(plate, "Text", "", UiKit.Centre, Vector2.Zero, new Vector2(80, 34), fontSize: 30);
        // Hides the text as well, since it is a child of the plate. SetText switches both on, so
        // buttons without a text show no empty plate.
        plate.SetActive(false);
        return root;
    }

    public static SceneObject ActionCanvas()
    {
        var root = WorldCanvas("BuildingActionCanvas", new Vector2(100, 100));
        var view = root.AddComponent<BuildingActionCanvasView>();

        var label = UiKit.Rect(root, "LabelPanel", UiKit.Centre, Vector2.Zero, new Vector2(280, 80));
        view._buildingLabelPanel = label;
        // The group sits on the panel, above the plate image and both texts, so one alpha tween
        // fades all three together.
        view._labelCanvasGroup = label.SceneObject.AddComponent<CanvasGroup>();
        // Both plates are looked up once here because SetTexts swaps between them whenever the
        // level is shown or hidden.
        view._buildingLabelFullSprite = Sprites.Get("ui/LabelFull");
        view._buildingLabelShortSprite = Sprites.Get("ui/LabelShort");
        view._buildingLabelPanelImage = UiKit.Image(label.SceneObject, "Image", "ui/LabelFull", UiKit.Centre, Vector2.Zero, new Vector2(280, 80));
        view._buildingLabelPanelImage.SceneObject.AddComponent<TextBacking>();
        // The x offset and width of both texts are only starting values: SetTexts recalculates
        // them through KeepTextsLeftOf. The y offsets and heights set here remain.
        view._labelText = UiKit.Text(label.SceneObject, "Label", "", UiKit.Centre, new Vector2(0, 12), new Vector2(260, 40), fontSize: 30);
        view._levelNumberText = UiKit.Text(label.SceneObject, "Level", "", UiKit.Centre, new Vector2(0, -20), new Vector2(260, 28), fontSize: 22);

        // Three nested levels with separate jobs: the panel is placed over the building, the
        // background slides and fades within it, and the row lays out the buttons. Merging the
        // first two would make placing and sliding write to the same transform.
        var buttons = UiKit.Rect(root, "ButtonsPanel", UiKit.Centre, Vector2.Zero, new Vector2(440, 110));
        view._buildingButtonsPanelTransform = buttons;
        var background = UiKit.Rect(buttons.SceneObject, "Background", UiKit.Centre, Vector2.Zero, new Vector2(440, 110));
        view._buttonsBackgroundTransform = background;
        view._buttonsBackgroundCanvasGroup = background.SceneObject.AddComponent<CanvasGroup>();
        var row = UiKit.Fill(background.SceneObject, "Buttons");
        // The row centres its buttons and spaces them itself, so AddBuildingActionButton sets no
        // position. Four buttons need 4 x 90 + 3 x 12 = 396 of the 440 units; five would need 498.
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Buttons keep their own 90 by 90 size and stay together in the middle, instead of being
        // resized or spread over the whole row.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        view._buildingButtonsPanelParent = row;
        // The view is stored rather than its object; adding a button clones the object that the
        // view belongs to.
        view._buildingActionButtonPrefab = ActionButton().GetComponent<BuildingActionButtonView>();
        return root;
    }

    public static SceneObject CollectIcon()
    {
        var root = WorldCanvas("BuildingCollectIcon", new Vector2(90, 90), TapIconSortingOrder);
        var view = root.AddComponent<BuildingCollectIcon>();
        view._canvasGroup = root.AddComponent<CanvasGroup>();
        // Raised by 45, half the icon's height, like the icon itself, so the icon's lower edge
        // rests on the canvas centre and the shine stays concentric with it.
        var shine = UiKit.Image(root, "Shine", "ui/Shine", UiKit.Centre, new Vector2(0, 45), new Vector2(130, 130));
        shine.SceneObject.SetActive(false);
        view._shineAnimation = shine.SceneObject;
        var icon = UiKit.Image(root, "Icon", "ui/CollectIcon", UiKit.Centre, new Vector2(0, 45), new Vector2(90, 90), raycast: true);
        view._collectResourceButton = icon.SceneObject.AddComponent<Button>();
        view._collectResourceButton.TargetGraphic = icon;
        return root;
    }

    public static SceneObject Progress()
    {
        var root = WorldCanvas("BuildingProgress", new Vector2(220, 50));
        var view = root.AddComponent<BuildingProgressView>();
        // The bar is moved 20 units right to make room for the icon: it runs from -70 to 110, and
        // the icon from -115 to -65, overlapping its left end by 5.
        UiKit.Image(root, "Track", "ui/ProgressTrack", UiKit.Centre, new Vector2(20, 0), new Vector2(180, 30));
        var fill = UiKit.Image(root, "Fill", "ui/ProgressFill", UiKit.Centre, new Vector2(20, 0), new Vector2(176, 26));
        // A filled image shows a share of its sprite at a fixed size, so progress only has to
        // change FillAmount. It is 4 units smaller than the track each way, which leaves a rim of
        // 2.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view._progressFillImage = fill;
        view._progressIconImage = UiKit.Image(root, "Icon", null, UiKit.Centre, new Vector2(-90, 0), new Vector2(50, 50));
        view._progressTimeText = UiKit.Text(root, "Time", "", UiKit.Centre, new Vector2(20, 0), new Vector2(180, 30), fontSize: 22);
        return root;
    }

    public static SceneObject ResourceIcon()
    {
        var root = WorldCanvas("BuildingResourceIcon", new Vector2(90, 90), TapIconSortingOrder);
        var view = root.AddComponent<BuildingResourceIconView>();
        view._canvasGroup = root.AddComponent<CanvasGroup>();
        var selector = UiKit.Image(root, "Selector", "ui/Glow", UiKit.Centre, new Vector2(0, 45), new Vector2(130, 130));
        selector.SceneObject.SetActive(false);
        view._selector = selector.SceneObject;
        var shineBack = UiKit.Image(root, "ShineBackground", "ui/ResourceBubbleShine", UiKit.Centre, new Vector2(0, 45), new Vector2(96, 96));
        // Hidden by alpha and not by switching the object off, unlike the selector and the shine,
        // so showing it means raising its alpha.
        shineBack.Alpha = 0f;
        view._shineBackgroundImage = shineBack;
        var bubble = UiKit.Image(root, "Bubble", "ui/ResourceBubble", UiKit.Centre, new Vector2(0, 45), new Vector2(90, 90), raycast: true);
        // The bubble takes the taps; the fill and the icon over it are created without the raycast
        // flag.
        view._collectResourceButton = bubble.SceneObject.AddComponent<Button>();
        view._collectResourceButton.TargetGraphic = bubble;
        var fill = UiKit.Image(root, "Fill", "ui/ResourceBubbleFill", UiKit.Centre, new Vector2(0, 45), new Vector2(90, 90));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        // The view's own constant is used so that the template and the view agree on what an empty
        // bubble looks like.
        fill.FillAmount = BuildingResourceIconView.EmptyFill;
        view._resourceBackgroundFill = fill;
        view._resourceIconImage = UiKit.Image(root, "Icon", null, UiKit.Centre, new Vector2(0, 45), new Vector2(54, 54));
        var shine = UiKit.Image(root, "Shine", "ui/Shine", UiKit.Centre, new Vector2(0, 45), new Vector2(130, 130));
        shine.SceneObject.SetActive(false);
        view._shineAnimation = shine.SceneObject;
        return root;
    }

    private static SceneObject FloatingText<T>(string name, Action<T, UIText> bind) where T : Component, new()
    {
        var root = WorldCanvas(name, new Vector2(200, 50));
        var view = root.AddComponent<T>();
        // a dark plate under the amount, fading with it: it floats over grass and foliage alike
        var plate = UiKit.Image(root, "Plate", "ui/NotificationBar", UiKit.Centre, Vector2.Zero, new Vector2(200, 50));
        ((RectTransform)plate.Transform).Stretch();
        // The text is a child of the plate and both are stretched, so they follow the size of the
        // canvas root.
        var text = UiKit.Text(plate.SceneObject, "Text", "", UiKit.Centre, Vector2.Zero, new Vector2(200, 50), fontSize: 32);
        ((RectTransform)text.Transform).Stretch();
        plate.SceneObject.AddComponent<FadeWithText>().Text = text;
        // Comes last because the text must exist before it can be handed to the view.
        bind(view, text);
        return root;
    }

    public static SceneObject LevelNotice()
    {
        var root = WorldCanvas("LevelNotification", new Vector2(300, 90));
        var view = root.AddComponent<LevelNotificationView>();
        // On the root, so the background and both labels fade as one.
        view._canvasGroup = root.AddComponent<CanvasGroup>();
        view.BackgroundImage = UiKit.Image(root, "Background", "ui/NotificationBar", UiKit.Centre, Vector2.Zero, new Vector2(300, 90));
        // The two lines fit one above the other: this one covers -4 to 36 and the name -35 to -5,
        // inside a background that reaches 45 either way.
        view.LevelLabel = UiKit.Text(root, "Level", "", UiKit.Centre, new Vector2(0, 16), new Vector2(280, 40), fontSize: 32);
        view.NameLabel = UiKit.Text(root, "Name", "", UiKit.Centre, new Vector2(0, -20), new Vector2(280, 30), fontSize: 24);
        return root;
    }

    public static SceneObject SpeedUpNotice()
    {
        var root = WorldCanvas("SpeedUpNotification", new Vector2(340, 70));
        var view = root.AddComponent<SpeedUpNotificationView>();
        view._canvasGroup = root.AddComponent<CanvasGroup>();
        view.Background = UiKit.Image(root, "Background", "ui/NotificationBar", UiKit.Centre, Vector2.Zero, new Vector2(340, 70));
        // Leaves 10 units free on every side of the 340 by 70 background; a longer message needs
        // both sizes changed.
        view.NotificationText = UiKit.Text(root, "Text", "", UiKit.Centre, Vector2.Zero, new Vector2(320, 50), fontSize: 26);
        return root;
    }
}

using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>
/// Shared pieces of the popup templates (1920x1080 reference pixels): the panel that takes the pointer so taps on
/// it never reach the backdrop, its header with the title, and the round close button in its corner.
/// </summary>
public static class PopupKit
{
    /// <summary>The title on the red header plate.</summary>
    public static readonly Color HeaderColor = new(1f, 0.93f, 0.74f);
    // ink on the parchment panel
    public static readonly Color TitleColor = Color.FromHex("#5A2E0E");
    public static readonly Color BodyColor = Color.FromHex("#3A2E24");
    public static readonly Color DimColor = Color.FromHex("#6E5640");
    public static readonly Color GoodColor = Color.FromHex("#236516");
    public static readonly Color HighlightColor = Color.FromHex("#B0282E");
    /// <summary>Text on dark plates.</summary>
    public static readonly Color LightColor = new(0.93f, 0.9f, 0.84f);

    /// <summary>A popup's template root, filling the popup parent; taps pass through it except on its panel.</summary>
    public static SceneObject Root(string name) => UiKit.Root(name);

    /// <summary>
    /// What every popup that holds the player's input lays over the screen it opens on, directly behind itself:
    /// the animated popups' backdrop and the others' own dimming alike. The screens, top bar and power plate
    /// included, show through it dimmed; a popup's own currency bar lies in front of it.
    /// </summary>
    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);

    /// <summary>The dimming of a popup without a backdrop, full-screen under its panel, which takes the taps
    /// around the panel so they never reach the city below.</summary>
    public static Image Dim(SceneObject root)
    {
        var dim = UiKit.Fill(root, "Dim").SceneObject.AddComponent<Image>();
        dim.Sprite = Sprites.Get("ui/White");
        dim.Color = BackdropColor;
        dim.RaycastTarget = true;
        return dim;
    }

    /// <summary>A popup template's opening: the root named <paramref name="name"/>, its panel of <paramref name="size"/>,
    /// the view on the root and, given a title, the panel's header.</summary>
    public static (SceneObject Root, SceneObject Panel, TView View) Open<TView>(string name, Vector2 size, string? title = null, float titleWidth = 800)
        where TView : Component, new()
    {
        var root = Root(name);
        var panel = Panel(root, size);
        var view = root.AddComponent<TView>();
        if (title != null) Header(panel, title, titleWidth);
        return (root, panel, view);
    }

    /// <summary>The panel of the upgrade and building info popups, below their currency bar and the notice that may
    /// lie under it, down to 60 reference pixels above the bottom edge.</summary>
    public static readonly Vector2 LevelPanelSize = new(1500, 824), LevelPanelPosition = new(0, -68);

    public static SceneObject Panel(SceneObject root, Vector2 size, Vector2? position = null, string sprite = "ui/Panel") =>
        UiKit.Image(root, "Panel", sprite, UiKit.Centre, position ?? Vector2.Zero, size, raycast: true).SceneObject;

    /// <summary>The header plate across the top of a panel with its title text.</summary>
    public static UIText Header(SceneObject panel, string title, float width)
    {
        var header = UiKit.Image(panel, "Header", "ui/PanelHeader", new(0.5f, 1f), new(0, -10), new(width, 120)).SceneObject;
        return UiKit.Text(header, "Title", title, UiKit.Centre, Vector2.Zero, new(width - 80, 100), 56, HeaderColor, font: "TitleSlabBold");
    }

    public static Button CloseButton(SceneObject panel) =>
        UiKit.Button(panel, "CloseButton", "ui/Close", new(1f, 1f), new(-30, -30), new(100, 100));

    /// <summary>The currency bar along the top of the screen, as the top bar shows it.</summary>
    public static CoinBarView CoinBar(SceneObject root)
    {
        var row = UiKit.Rect(root, "CoinBar", new(0.5f, 1f), new(0, -66), new(900, 84));
        row.Pivot = UiKit.Centre;
        row.AnchoredPosition = new Vector2(0, -66);
        var view = row.SceneObject.AddComponent<CoinBarView>();
        view.CoinBarParent = row;
        view.CoinBarLayout = row.SceneObject.AddComponent<CustomHorizontalLayout>();
        view.CoinBarLayout.spacing = 24;
        view.CoinBarLayout.childAlignment = ChildAlignment.Middle;
        view.CurrencyItemPrefab = Resources.Load<SceneObject>(TopBarScreenTemplate.CurrencyItemPath) ?? TopBarScreenTemplate.BuildCurrencyItem();
        return view;
    }

    /// <summary>The characteristic row template of the upgrade and building info popups.</summary>
    public static InfoCharItem InfoCharItemTemplate(float width)
    {
        var so = SceneObject.CreateUI("InfoCharItem", null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(width, 90);
        var item = so.AddComponent<InfoCharItem>();
        item.CharacteristicName = UiKit.Text(so, "Name", string.Empty, new(0f, 0.5f), new(20, 0), new(width * 0.5f, 70), 36, BodyColor, TextAnchor.MiddleLeft);
        item.CharacteristicFromValue = UiKit.Text(so, "From", string.Empty, new(1f, 0.5f), new(-260, 0), new(200, 70), 36, DimColor, TextAnchor.MiddleRight);
        UiKit.Text(item.CharacteristicFromValue.SceneObject, "Arrow", "→", new(1f, 0.5f), new(40, 0), new(40, 70), 36, DimColor);
        item.CharacteristicToValue = UiKit.Text(so, "To", string.Empty, new(1f, 0.5f), new(-20, 0), new(200, 70), 36, GoodColor, TextAnchor.MiddleRight);
        item.CharacteristicOnlyValue = UiKit.Text(so, "Value", string.Empty, new(1f, 0.5f), new(-20, 0), new(300, 70), 36, TitleColor, TextAnchor.MiddleRight);
        item.Divider = UiKit.Image(so, "Divider", "ui/Divider", new(0.5f, 0f), Vector2.Zero, new(width, 4)).SceneObject;
        return item;
    }

    /// <summary>A horizontal progress bar: the track and its filled image (returned).</summary>
    public static Image ProgressBar(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = UiKit.Image(parent, "ProgressTrack", "ui/ProgressTrack", anchor, position, size).SceneObject;
        var fill = UiKit.Image(track, "ProgressFill", "ui/ProgressFill", UiKit.Centre, Vector2.Zero, size - new Vector2(12, 12));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A vertical column that stacks its children from the top (rows keep their own heights).</summary>
    public static RectTransform Column(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 8)
    {
        var rt = UiKit.Rect(parent, name, anchor, position, size);
        var layout = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        return rt;
    }

    /// <summary>A horizontal row that lines its children up from the left.</summary>
    public static RectTransform Row(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 12, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = UiKit.Rect(parent, name, anchor, position, size);
        var layout = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return rt;
    }
}

/// <summary>The dimming backdrop behind the animated popups: one object carries the image, the button and the faded group.</summary>
public static class PopupShadowTemplate
{
    public const string Path = "Prefabs/UI/Popups/PopupShadow";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = UiKit.Root("PopupShadow");
        var view = root.AddComponent<PopupShadowView>();
        view.ShadowImage = root.AddComponent<Image>();
        view.ShadowImage.Sprite = Sprites.Get("ui/White");
        view.ShadowImage.Color = PopupKit.BackdropColor;
        view.ShadowImage.RaycastTarget = true;
        view.ShadowButton = root.AddComponent<Button>();
        view.ShadowButton.TintTarget = false;
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        return root;
    }
}

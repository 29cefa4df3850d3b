/*
 * Builds a small scene in code to show the interface at work. Load registers a builder under the
 * scene's name and then loads that scene; the builder reads the layout and passes it to Build.
 * Build makes the camera and canvas, registers the backdrop and popup templates, wires the
 * managers through an injector, draws the row of shapes and finally shows the popup. That order
 * matters: the popup is requested by mediator type alone, so its templates and mappings have to be
 * in place first. The layout object carries the texts, colours, sprites and sizes from the JSON
 * into the template methods, while positions are fixed in code.
 */
using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan;

/// <summary>
/// The interface check of the window (<c>--ui</c>): a screen canvas with the interface and popup parents, the UI and
/// popup managers, and an animated popup (sliced panel, Chinese title, rich body line with an inline sprite, a
/// button that closes it) over its dimming backdrop. Texts, colours and sprites come from "demo/ui-demo.json".
/// Along the bottom, under the backdrop, a row of the canvas's drawn shapes (<see cref="ShapeRow"/>).
/// </summary>
public static class UIDemoScene
{
    public const string SceneName = "UIDemo";
    public const string LayoutPath = "demo/ui-demo.json";

    /// <summary>
    /// The initialisers are the fallback LoadLayout returns when the JSON yields null: a 900 by 560
    /// panel with empty texts.
    /// </summary>
    public sealed class Layout
    {
        public string Background = "#1E2A3A";
        public string Backdrop = "#000000A0";
        public string PanelSprite = "ui/Panel";
        public string PanelColor = "#FFFFFF";
        /// <summary>
        /// Width, then height. PopupTemplate reads indexes 0 and 1, so a layout must supply at
        /// least two numbers; the same holds for ButtonSize.
        /// </summary>
        public float[] PanelSize = { 900, 560 };
        public string ButtonSprite = "ui/Button_Green";
        public string Title = "";
        public string TitleColor = "#000000";
        public float TitleSize = 72;
        public string Body = "";
        public string BodyColor = "#000000";
        /// <summary>
        /// Also sets the size of the button's label, so changing it resizes both texts.
        /// </summary>
        public float BodySize = 40;
        public string Button = "";
        public string ButtonTextColor = "#FFFFFF";
        public float[] ButtonSize = { 320, 110 };
    }

    /// <summary>
    /// PopupTemplate fills these references while it builds the panel, and the mediator reaches the
    /// button through them.
    /// </summary>
    public sealed class DemoPopupView : View
    {
        public UIText Title;
        public UIText Body;
        public Button Ok;
    }

    public sealed class DemoPopupMediator : PopupAnimatedMediator<DemoPopupView>
    {
        protected override void Init()
        {
            base.Init();
            // The OK button is the popup's own way out: its click runs the mediator's Close. With
            // no view there is nothing to attach to, so the step is skipped.
            if (View != null) AttachButtonListener(View.Ok, Close);
        }
    }

    /// <summary>Keeps the demo's injector and managers alive with the scene.</summary>
    public sealed class DemoRoot : Component
    {
        public Injector Injector;
        public PopUpManager Popups;
    }

    public static Layout LoadLayout() => Content.LoadJson<Layout>(LayoutPath) ?? new Layout();

    public static void Load()
    {
        // The layout is read inside the lambda, so the JSON is loaded when the scene is built and
        // not when it is registered. Registration comes first because LoadScene finds the scene by
        // name.
        SceneManager.Register(SceneName, _ => Build(LoadLayout()));
        SceneManager.LoadScene(SceneName);
    }

    public static DemoRoot Build(Layout layout)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex(layout.Background);

        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<UIRaycaster>();
        // Both parents are set on this component before it is mapped into the injector below, so
        // whoever receives it finds them filled in.
        var settings = canvasObject.AddComponent<BaseViewSettings>();
        settings.UIParent = Stretched("UIParent", canvasObject.Transform);
        settings.PopupParent = Stretched("PopupParent", canvasObject.Transform);

        Resources.Register("Prefabs/UI/Popups/PopupShadow", ShadowTemplate(layout));
        Resources.Register("Prefabs/UI/Popups/DemoPopup", PopupTemplate(layout));

        var root = canvasObject.AddComponent<DemoRoot>();
        var injector = new Injector(typeof(InjectAttribute));
        // The injector maps itself so that injected objects can ask for it. Init follows only
        // after the six mappings are made.
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(new EventDispatcher());
        injector.MapSingletonOf<IAssetManager, AssetManager>();
        injector.MapSingletonOf<IUIManager, UIManager>();
        // The mapping call hands back the manager, which is kept on the root so that the popup can
        // be shown below without a lookup.
        root.Popups = injector.MapSingletonOf<IPopUpManager, PopUpManager>();
        injector.MapObject<BaseViewSettings>(settings);
        injector.Init();
        root.Injector = injector;
        ShapeRow(settings.UIParent);
        Canvas.ForceUpdateCanvases();
        root.Popups.ShowPopUp<DemoPopupMediator>(null);
        return root;
    }

    /// <summary>Where the shapes of the bottom row are, in reference units from the bottom-left corner (each 180 high).</summary>
    public static readonly (string name, float x, float width)[] Shapes =
    {
        ("Radial", 60, 180), ("Gradient", 300, 360), ("GradientTurned", 720, 360), ("GradientTilted", 1140, 360), ("Bold", 1560, 300),
    };

    /// <summary>
    /// A radial fill (red, 0.3 of a turn from the bottom, clockwise), a gradient from black to green, the same gradient
    /// turned 180 degrees about Y (mirrored: green to black), turned 60 degrees about Y (half as wide), and a bold word.
    /// </summary>
    public static void ShapeRow(RectTransform parent)
    {
        // Shapes stores left edges but the pivot is the centre, so half the width is added:
        // "Radial" at 60, 180 wide, is centred at x = 150. Vertically the centre is 120, so each
        // shape spans 30 to 210. A name missing from Shapes makes First throw.
        RectTransform Place(string name)
        {
            var (_, x, width) = Shapes.First(s => s.name == name);
            var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x + width / 2, 30 + 90), new Vector2(width, 180));
            return rt;
        }

        var radial = Place("Radial").SceneObject.AddComponent<Image>();
        radial.Color = new Color(1f, 0.15f, 0.1f);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 0;
        radial.FillClockwise = true;
        // 0.3 of a full turn is a sector of 108 degrees.
        radial.FillAmount = 0.3f;
        foreach (var name in new[] { "Gradient", "GradientTurned", "GradientTilted" })
        {
            var gradient = Place(name).SceneObject.AddComponent<UIGradient>();
            gradient.Color = new Color(0.2f, 1f, 0.3f);
            gradient.QuadCount = 4;
        }
        // The loop keeps no references, so the tilted shapes are found again by name among the
        // parent's children. A renamed entry must change in Shapes, the loop and here alike.
        var turned = parent.SceneObject.Transform.Children.First(c => c.SceneObject.Name == "GradientTurned");
        turned.LocalTilt = new Vector2(0, 180);
        var tilted = parent.SceneObject.Transform.Children.First(c => c.SceneObject.Name == "GradientTilted");
        // The cosine of 60 degrees is 0.5, so the 360 units appear as 180.
        tilted.LocalTilt = new Vector2(0, 60);
        var bold = Place("Bold").SceneObject.AddComponent<UIText>();
        bold.Text = "Bold 粗";
        bold.Bold = true;
        bold.FontSize = 64;
        bold.Color = Color.White;
        bold.Alignment = TextAnchor.MiddleCenter;
    }

    private static RectTransform Stretched(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        return rt;
    }

    private static SceneObject ShadowTemplate(Layout layout)
    {
        var root = SceneObject.CreateUI("PopupShadow", template: true);
        ((RectTransform)root.Transform).Stretch();
        var view = root.AddComponent<PopupShadowView>();
        // Image and button share the stretched root, so the area that dims is also the area that
        // takes the click.
        view.ShadowImage = root.AddComponent<Image>();
        view.ShadowImage.Color = Color.FromHex(layout.Backdrop);
        view.ShadowButton = root.AddComponent<Button>();
        view.ShadowButton.TintTarget = false;
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        return root;
    }

    private static SceneObject PopupTemplate(Layout layout)
    {
        var root = SceneObject.CreateUI("DemoPopup", template: true);
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(layout.PanelSize[0], layout.PanelSize[1]);
        var panel = root.AddComponent<Image>();
        panel.Sprite = Sprites.Get(layout.PanelSprite);
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromHex(layout.PanelColor);
        var view = root.AddComponent<DemoPopupView>();

        // With the default sizes the parts stay clear of each other. Measured up from the panel's
        // bottom edge, the title covers 410 to 520, the body 230 to 370 and the button 50 to 160.
        view.Title = Text(rt, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), 110, layout.Title, layout.TitleColor, layout.TitleSize);
        view.Title.FontName = "TitleSlabBold";
        view.Body = Text(rt, "Body", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 20), 140, layout.Body, layout.BodyColor, layout.BodySize);

        var button = SceneObject.CreateUI("Ok", rt);
        var brt = (RectTransform)button.Transform;
        brt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(layout.ButtonSize[0], layout.ButtonSize[1]));
        var bimg = button.AddComponent<Image>();
        bimg.Sprite = Sprites.Get(layout.ButtonSprite);
        bimg.Type = ImageType.Sliced;
        view.Ok = button.AddComponent<Button>();
        // Text would leave the label 80 units narrower than the button, so the Set after it
        // replaces the rectangle with one that fills the button.
        var label = Text(brt, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, 0, layout.Button, layout.ButtonTextColor, layout.BodySize);
        ((RectTransform)label.Transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return root;
    }

    /// <summary>
    /// Text anchored to the parent's top hangs from its upper edge; other text is centred on its
    /// anchor. The width of -80 is relative to the horizontal anchors, which callers stretch from 0
    /// to 1: in a 900 panel the text is 820 wide, with 40 free on each side.
    /// </summary>
    private static UIText Text(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, float height, string text, string colour, float size)
    {
        var so = SceneObject.CreateUI(name, parent);
        ((RectTransform)so.Transform).Set(anchorMin, anchorMax, new Vector2(0.5f, anchorMax.Y >= 1 ? 1 : 0.5f), pos, new Vector2(-80, height));
        var t = so.AddComponent<UIText>();
        t.Text = text;
        t.Color = Color.FromHex(colour);
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }
}

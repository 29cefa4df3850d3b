/*
 * Sets up a headless 1920 x 1080 interface for tests and supplies the view and mediators they
 * drive. The fixture builds a canvas, maps the managers, initialises the injector and only then
 * registers view templates under popup and screen resource paths. Show opens a popup through the
 * mapped manager; the mediators attach handlers to the buttons of TestView and write what happens
 * to static journals, while the fixture gathers closed popup types in Closed. The journals outlive
 * a fixture, so a test that compares one must start from a known state.
 */
using System.Numerics;
using Castellan.Engine;

namespace Kavrel.Tests.UI;

public class TestView : View
{
    public Button Ok;
    public Button CloseButton;
}

public class ProbeMediator : Mediator<TestView>
{
    /// <summary>
    /// Static, so entries of earlier mediators remain until a test clears them. The order of the
    /// entries is the order of the calls.
    /// </summary>
    public static List<string> Journal = new();
    [Inject] public IAssetManager Assets;

    /// <summary>
    /// Records whether Assets was already set when the data arrived, as "data injected=True" or
    /// "data injected=False".
    /// </summary>
    public override void SetInitData(ViewInitData data) => Journal.Add($"data injected={Assets != null}");
    protected override void Init()
    {
        base.Init();
        Journal.Add($"init view={View != null}");
        // A missing view is journaled as "view=False" and skipped here; AttachOk has no such check
        // and needs a view.
        if (View != null) AttachButtonListener(View.Ok, () => Journal.Add("ok"));
    }
    protected override void StartInitAnimation() => Journal.Add("animation");
    public void AttachOk(Action a) => AttachButtonListener(View!.Ok, a);
    public void AttachByObject(SceneObject go, Action a) => AttachButtonListener(go, a);
    public bool IsDestroyed => destroyed;
    public void ListenFor<TEvent>(Action<TEvent> handler) where TEvent : AbstractEvent => Subscriptions.Listen(EventDispatcher, handler);
}

public class TestPopupMediator : PopupAnimatedMediator<TestView>
{
    public static List<string> Journal = new();
    public bool Block { set => BlockClosing = value; }
    public void ListenFor<TEvent>(Action<TEvent> handler) where TEvent : AbstractEvent => Subscriptions.Listen(EventDispatcher, handler);

    protected override void Init()
    {
        base.Init();
        AttachButtonListener(View!.Ok, () => Journal.Add("ok"));
        // Close is virtual, so the button runs the override below and a click is journaled too.
        AttachButtonListener(View.CloseButton, Close);
    }

    public override void Close()
    {
        // Written before the base call, so the request is recorded whatever base.Close then does.
        Journal.Add("close");
        base.Close();
    }
}

public class PlainPopupMediator : PopupMediator<TestView>
{
}

public class Data : ViewInitData
{
}

/// <summary>A 1920 x 1080 screen canvas with the interface and popup parents, and the managers bound in an injector.</summary>
internal sealed class UIFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the host exists before the
    /// first scene object is created.
    /// </summary>
    public readonly HeadlessHost Host = new(width: 1920, height: 1080);
    public readonly Injector Injector = new(typeof(InjectAttribute));
    public readonly EventDispatcher Dispatcher = new();
    public readonly UIManager UI;
    public readonly PopUpManager Popups;
    public readonly BaseViewSettings Settings;
    public readonly List<Type> Closed = new();

    public UIFixture()
    {
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<UIRaycaster>();
        Settings = canvasObject.AddComponent<BaseViewSettings>();
        Settings.UIParent = Stretched("UIParent", canvasObject.Transform);
        Settings.PopupParent = Stretched("PopupParent", canvasObject.Transform);

        Injector.MapObject<IInjector>(Injector);
        Injector.MapObject<IEventDispatcher>(Dispatcher);
        Injector.MapSingletonOf<IAssetManager, AssetManager>();
        UI = Injector.MapSingletonOf<IUIManager, UIManager>();
        Popups = Injector.MapSingletonOf<IPopUpManager, PopUpManager>();
        Injector.MapObject<BaseViewSettings>(Settings);
        // Must follow the last mapping: BaseViewSettings is mapped after both managers, so an
        // injection of it cannot be resolved earlier.
        Injector.Init();
        // Adds one entry per event, which keeps both the closing order and repeated closes of one
        // type visible.
        Dispatcher.AddListener<PopupClosedEvent>(e => Closed.Add(e.PopupType));

        Resources.Register("Prefabs/UI/Popups/PopupShadow", ShadowTemplate());
        Resources.Register("Prefabs/UI/Popups/TestPopup", ViewTemplate("TestPopup"));
        Resources.Register("Prefabs/UI/Popups/PlainPopup", ViewTemplate("PlainPopup"));
        Resources.Register("Prefabs/UI/Screens/Probe", ViewTemplate("Probe"));
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Opens the popup <typeparamref name="T"/> without data; its template must be registered.</summary>
    public T Show<T>() where T : class, IPopupMediator, IMediator, new()
    {
        var popup = Popups.ShowPopUp<T>(null);
        // Fails the test here, instead of at a later use of a null popup.
        Assert.NotNull(popup);
        return popup;
    }

    private static RectTransform Stretched(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        return rt;
    }

    public static SceneObject ViewTemplate(string name, float scale = 1f)
    {
        var root = SceneObject.CreateUI(name, template: true);
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(800, 500);
        rt.LocalScale = new Vector3(scale, scale, 1);
        root.AddComponent<Image>();
        var view = root.AddComponent<TestView>();
        // The buttons stand 300 units apart and are 200 wide, leaving a gap of 100, so a click at
        // one centre cannot hit the other.
        view.Ok = Button("Ok", rt, new Vector2(-150, -150));
        view.CloseButton = Button("Close", rt, new Vector2(150, -150));
        return root;
    }

    private static Button Button(string name, Transform parent, Vector2 pos)
    {
        var so = SceneObject.CreateUI(name, parent);
        ((RectTransform)so.Transform).Set(new(0.5f), new(0.5f), new(0.5f), pos, new Vector2(200, 80));
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    public static SceneObject ShadowTemplate()
    {
        var root = SceneObject.CreateUI("PopupShadow", template: true);
        ((RectTransform)root.Transform).Stretch();
        var view = root.AddComponent<PopupShadowView>();
        view.ShadowImage = root.AddComponent<Image>();
        view.ShadowImage.Color = new Castellan.Engine.Color(0, 0, 0, 0.6f);
        view.ShadowButton = root.AddComponent<Button>();
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>
    /// The cast throws for a component whose transform is not a RectTransform.
    /// </summary>
    public static Vector2 Centre(Component c) => ((RectTransform)c.Transform).ScreenCenter;

    public void Dispose() => Host.Dispose();
}

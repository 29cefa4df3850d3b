using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

/// <summary>Records highlight requests instead of drawing arrows; <see cref="Press"/> plays the player pressing the highlighted button.</summary>
public sealed class RecordingSelectors : IUISelectorManager
{
    public readonly List<SelectAction> Shown = new();

    public void ShowUISelector(SelectAction selectAction) => Shown.Add(selectAction);

    public void Press(SelectAction action) => action.OnSelectedAction?.Invoke();
}

public sealed class RecordingAnalytics : Castellan.Game.City.IAnalyticsEvents
{
    public readonly List<string> Events = new();
    public void LogEvent(string name) => Events.Add(name);
}

/// <summary>
/// The small city of <see cref="CityFixture"/> with a screen canvas, the UI manager, the profile, the currency
/// settings and the screens' templates: enough to create the city screens as the screen host does and press
/// their buttons through the pointer.
/// </summary>
public sealed class ScreensWorld : IDisposable
{
    public readonly CityFixture City = new();
    public readonly RecordingSelectors Selectors = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly UIManager UI;
    public readonly PlayerProfile Profile;
    public readonly ScreenSettings ScreenSettings;
    public readonly CurrenciesSettingsDef CurrenciesSettings;

    public ScreensWorld()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIRaycaster>();
        var settings = canvas.AddComponent<BaseViewSettings>();
        settings.UIParent = Stretched("UIParent", canvas.Transform);
        settings.PopupParent = Stretched("PopupParent", canvas.Transform);
        ScreenSettings = canvas.AddComponent<ScreenSettings>();
        ScreenSettings.BuildScreenCanvasScaler = scaler;
        ScreenSettings.BuildScreenCanvas = Stretched("BuildScreenCanvas", canvas.Transform);

        var injector = City.Injector;
        // bound after the injector's start, so each is injected at once: dependencies first
        injector.MapObject<BaseViewSettings>(settings);
        injector.MapSingletonOf<IAssetManager, AssetManager>();
        UI = injector.MapSingletonOf<IUIManager, UIManager>();
        injector.MapObject<ScreenSettings>(ScreenSettings);
        injector.MapObject<IUISelectorManager>(Selectors);
        CurrenciesSettings = DefinitionLoader.Load<CurrenciesSettingsDef>("Core/CurrenciesSettingsDef.json")!;
        injector.MapObject(CurrenciesSettings);
        Profile = injector.MapSingletonInterfaces<PlayerProfile>();
        Profile.Start();
        GameTemplates.RegisterAll();
        // the screens are tried on their own canvas: the queue's popup, which the game opens over them, stays shut
        City.Scene.Context.CommandMap.UnmapCommand<Castellan.Game.City.BuildingQueueEvent>();
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host => City.Host;

    private static RectTransform Stretched(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        return rt;
    }

    public T Create<T>(string subPath) where T : class, IMediator, new()
    {
        var mediator = UI.CreateUIMediator<T>(subPath, null);
        Assert.NotNull(mediator);
        if (mediator is BuildScreenMediator build) build.Analytics = Analytics;
        return mediator;
    }

    /// <summary>A tap on the control, which must be one a player could press.</summary>
    public void Click(Component control)
    {
        Canvas.ForceUpdateCanvases();
        Host.Tap(control);
    }

    /// <summary>A press at the centre of a control that may be locked: where a player would press it.</summary>
    public void Press(Component control)
    {
        Canvas.ForceUpdateCanvases();
        Host.Click(ScreenPoints.Centre(control));
    }

    /// <summary>
    /// Runs frames until the condition holds, by the wall clock (10 s at most) rather than by a frame count.
    /// </summary>
    public void WaitFor(string name, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new StepFailedException($"Step \"{name}\" did not happen");
            Host.Frame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Dispose() => City.Dispose();
}

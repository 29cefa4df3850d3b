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
/// The small city of <see cref="CityFixture"/> with the game scene's own interface: its canvases, the UI manager,
/// the profile, the currency settings and the screens' templates, enough to create the city screens as the screen
/// host does and press their buttons through the pointer; a recording highlight service is bound in place of the
/// game's, so the screens made here show what they asked to have highlighted.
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
        City.Injector.MapObject<IUISelectorManager>(Selectors, false);
        UI = (UIManager)City.Service<IUIManager>();
        Profile = City.Service<PlayerProfile>();
        ScreenSettings = City.Service<ScreenSettings>();
        CurrenciesSettings = City.Service<CurrenciesSettingsDef>();
        // the screens are tried on their own: the queue's popup, which the game opens over them, stays shut
        City.Scene.Context.CommandMap.UnmapCommand<Castellan.Game.City.BuildingQueueEvent>();
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host => City.Host;

    public T Create<T>(string subPath) where T : class, IMediator, new()
    {
        var mediator = UI.CreateUIMediator<T>(subPath, null);
        Assert.NotNull(mediator);
        if (mediator is BuildScreenMediator build) build.Analytics = Analytics;
        return mediator;
    }

    /// <summary>A tap on the control, which must be one a player could press.</summary>
    public void Click(Component control) => Host.TapLaidOut(control);

    /// <summary>A press at the centre of a control that may be locked: where a player would press it.</summary>
    public void Press(Component control) => Host.PressLaidOut(control);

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

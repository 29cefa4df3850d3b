using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

/// <summary>
/// The small city of <see cref="CityFixture"/> with the game scene's own interface on top: its canvases with the
/// interface and popup parents, the UI and popup managers, the game's templates and its command map.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public readonly CityFixture City = new();
    public readonly PopUpManager Popups;
    public readonly BaseViewSettings Settings;
    public readonly CommandMap Commands;
    public readonly List<TopNotificationEvent> Notices;

    public PopupWorld()
    {
        Popups = (PopUpManager)City.Service<IPopUpManager>();
        Settings = City.Service<BaseViewSettings>();
        Commands = (CommandMap)City.Scene.Context.CommandMap;
        Notices = City.Record<TopNotificationEvent>();
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host => City.Host;
    public EventDispatcher Dispatcher => City.Dispatcher;

    public void Dispatch<T>(T e) where T : AbstractEvent => City.Dispatcher.DispatchEvent(e);

    public List<T> Record<T>() where T : AbstractEvent => City.Record<T>();

    /// <summary>The open popup of exactly this class (the newest one).</summary>
    public T? Open<T>() where T : class => Popups.OpenPopups.OfType<T>().LastOrDefault(p => p.GetType() == typeof(T));

    /// <summary>Lets an opening animation finish so the popup takes taps.</summary>
    public void Settle() => Host.Seconds(0.4);

    /// <summary>A tap at the centre of a control, through the real hit-testing path.</summary>
    public void Tap(Component? control)
    {
        Assert.NotNull(control);
        Host.Tap(control!);
    }

    /// <summary>A press at the centre of a control that may be locked: where a player would press it.</summary>
    public void Press(Component? control)
    {
        Assert.NotNull(control);
        Host.Click(ScreenPoints.Centre(control!));
    }

    /// <summary>A tap on the screen's corner, where only a backdrop can be.</summary>
    public void TapOutside() => Host.Click(new Vector2(8, 8));

    public void Dispose() => City.Dispose();
}

using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Tests;

/// <summary>
/// Screen points of interface elements, for the tests whose point is the press itself: a locked or hidden control
/// pressed where a player would press it, a drag from an element. Any other tap goes through
/// <see cref="HeadlessHost.Tap"/>, which refuses what a player could not press.
/// </summary>
public static class ScreenPoints
{
    /// <summary>The screen centre of the element's rect.</summary>
    public static Vector2 Centre(Component element) => ((RectTransform)element.Transform).ScreenCenter;

    /// <summary>Lays the canvases out, then taps the control, which must be one a player could press.</summary>
    public static void TapLaidOut(this HeadlessHost host, Component control)
    {
        Canvas.ForceUpdateCanvases();
        host.Tap(control);
    }

    /// <summary>Lays the canvases out, then presses at the centre of a control that may be locked: where a player would press it.</summary>
    public static void PressLaidOut(this HeadlessHost host, Component control)
    {
        Canvas.ForceUpdateCanvases();
        host.Click(Centre(control));
    }
}

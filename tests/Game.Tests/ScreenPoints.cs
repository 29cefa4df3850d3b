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
}

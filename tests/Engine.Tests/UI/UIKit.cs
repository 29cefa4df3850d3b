/*
 * Builds canvases, rectangles, images and buttons for interface tests, and records the pointer
 * events an object receives. The builders rest on one another: Image and Button call Box, which
 * calls Rect with the anchors and the pivot at the centre. A test begins with a parent such as the
 * one ScreenCanvas makes, since the other builders need a transform to hang from. PointerProbe
 * writes to a static journal that its instances share, so entries outlast a test unless something
 * resets the list.
 */
using System.Numerics;

namespace Castellan.Engine.Tests.UI;

/// <summary>Small builders for interface trees in tests.</summary>
internal static class UIKit
{
    public static Canvas ScreenCanvas(string name = "Canvas", float match = 0f, bool raycaster = true, int order = 0)
    {
        var so = SceneObject.CreateUI(name);
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        so.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        if (raycaster) so.AddComponent<UIRaycaster>();
        // Updates the canvas at once, so that a test can build under it without running a frame
        // first.
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        // The cast relies on CreateUI giving its objects a RectTransform; with a plain transform
        // it would throw here.
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.Set(anchorMin, anchorMax, pivot, pos, size);
        return rt;
    }

    /// <summary>A centred rectangle of the given size at an offset from the parent's centre.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size) =>
        Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), pos, size);

    public static Image Image(string name, Transform parent, Vector2 pos, Vector2 size) =>
        Box(name, parent, pos, size).SceneObject.AddComponent<Image>();

    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Box(name, parent, pos, size);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    public static Rect WorldRect(Component c) => ((RectTransform)c.Transform).WorldRect;

    /// <summary>
    /// Compares each value to a number of decimal places, three by default, because float layout
    /// arithmetic need not land on the exact value.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }

    public static Vector2 Centre(Component c) => ((RectTransform)c.Transform).ScreenCenter;
}

/// <summary>Records the pointer events it receives.</summary>
public sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public static List<string> Journal = new();

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begindrag");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("enddrag");
    /// <summary>
    /// The delta is part of the entry: a scroll of 1 on an object named A is logged as "A.scroll1".
    /// </summary>
    public void OnScroll(PointerEventData e) => Note($"scroll{e.ScrollDelta.Y}");
}

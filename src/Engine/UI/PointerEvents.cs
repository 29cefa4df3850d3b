using System.Numerics;

namespace Castellan.Engine;

/// <summary>The state of the pointer handed to the pointer handlers. Screen points in pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement; positive is away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer this frame, or null.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that took the press (its down handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    internal SceneObject? ClickTarget;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Pointer input for the interface, run at the start of every frame (after input sampling, before the frame hooks).
/// The pointer (mouse or first touch) is hit-tested against the graphics of every canvas that has an enabled
/// <see cref="UIRaycaster"/>, topmost first (the reverse of drawing order); then, from the hit object up the
/// hierarchy, the first component of each handler kind receives the event:
/// enter/exit as the hovered chain changes; down on press; up on release to the object that took the press;
/// click on release when the release lands on the same click handler and no drag took over; begin-drag once the
/// pointer moved <see cref="DragThreshold"/> pixels while pressed, then drag per move and end-drag on release;
/// scroll for the wheel. A drag taken by another object than the press cancels the click.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData s_data = new();
    private static readonly List<SceneObject> s_hoverChain = new();
    private static SceneObject? s_hit;
    private static bool s_pressed;

    static EventSystem() => Runtime.OnReset(Reset);

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Switches all interface pointer input off.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The object the pointer was over at this frame's hit test, or null.</summary>
    public static SceneObject? CurrentHit => EngineObject.Alive(s_hit) ? s_hit : null;

    /// <summary>Whether the pointer is over a raycast-target graphic of the interface (as hit-tested this frame).</summary>
    public static bool IsPointerOverUI() => CurrentHit != null;

    /// <summary>Whether a screen point lands on the interface (tested now).</summary>
    public static bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        UILayout.UpdateAll();
        return TopHit(screen);
    }

    /// <summary>Every raycast-target graphic at a screen point, topmost first.</summary>
    public static List<Graphic> RaycastAll(Vector2 screen)
    {
        UILayout.UpdateAll();
        var items = UIDrawList.Build();
        var hits = new List<Graphic>();
        for (var i = items.Count - 1; i >= 0; i--)
            if (HitTest(items[i], screen)) hits.Add(items[i].Graphic);
        return hits;
    }

    private static readonly List<UIDrawItem> s_frameItems = new();

    /// <summary>The topmost raycast-target graphic at a screen point (the frame's own hit test, reusing its list).</summary>
    private static Graphic? TopHit(Vector2 screen)
    {
        UIDrawList.Build(s_frameItems);
        try
        {
            for (var i = s_frameItems.Count - 1; i >= 0; i--)
                if (HitTest(s_frameItems[i], screen)) return s_frameItems[i].Graphic;
            return null;
        }
        finally { s_frameItems.Clear(); }
    }

    private static bool HitTest(UIDrawItem item, Vector2 screen)
    {
        if (!item.Receives || !item.Graphic.RaycastTarget) return false;
        var g = item.Graphic;
        var world = UIScreen.ScreenToWorld(g.RectTransform, screen);
        if (world == null) return false;
        if (item.Clip is { } clip && !clip.Contains(new Vector2(world.Value.X, world.Value.Y))) return false;
        var local = g.RectTransform.InverseTransformPoint(world.Value);
        return g.HitTest(new Vector2(local.X, local.Y));
    }

    internal static void Reset()
    {
        s_hoverChain.Clear();
        s_hit = null;
        s_pressed = false;
        Enabled = true;
        DragThreshold = 10f;
        var d = s_data;
        d.PointerPress = d.PointerDrag = d.Hovered = d.ClickTarget = null;
        d.Dragging = d.EligibleForClick = false;
    }

    /// <summary>One frame of pointer processing; called by the frame loop.</summary>
    internal static void Process()
    {
        if (!Enabled) { s_hit = null; return; }
        var pos = Input.MousePosition;
        var d = s_data;
        // a window resized under the pointer moves its point without a motion: no drag follows that
        d.Delta = pos - d.Position - Input.PointerShift;
        d.PressPosition += Input.PointerShift;
        d.Position = pos;
        d.Button = 0;
        d.ScrollDelta = Vector2.Zero;

        s_hit = TopHit(pos)?.SceneObject; // laid out just before, by the frame hook
        d.Hovered = s_hit;
        UpdateHover(d);

        var down = Input.GetMouseButtonDown(0);
        var held = Input.GetMouseButton(0);
        if (down || (held && !s_pressed)) Press(d, pos);
        else if (s_pressed && held) Move(d);
        if (s_pressed && !held) Release(d);

        if (Input.ScrollDelta != 0 && s_hit != null)
        {
            d.ScrollDelta = new Vector2(0, Input.ScrollDelta);
            Send<IScrollHandler>(Find<IScrollHandler>(s_hit), d, static (h, e) => h.OnScroll(e));
        }
    }

    private static void Press(PointerEventData d, Vector2 pos)
    {
        s_pressed = true;
        d.PressPosition = pos;
        d.Dragging = false;
        d.EligibleForClick = true;
        var hit = s_hit;
        InputField.OnAnyPress(hit);
        var downTarget = hit == null ? null : Find<IPointerDownHandler>(hit);
        var clickTarget = hit == null ? null : Find<IPointerClickHandler>(hit);
        d.PointerPress = downTarget ?? clickTarget;
        d.ClickTarget = clickTarget;
        d.PointerDrag = hit == null ? null : Find<IDragHandler>(hit);
        Send<IPointerDownHandler>(downTarget, d, static (h, e) => h.OnPointerDown(e));
    }

    private static void Move(PointerEventData d)
    {
        if (d.PointerDrag == null || !EngineObject.Alive(d.PointerDrag)) return;
        if (!d.Dragging)
        {
            if ((d.Position - d.PressPosition).Length() < DragThreshold) return;
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (!ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.ClickTarget = null;
            }
        }
        if (d.Delta != Vector2.Zero || d.Dragging) Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private static void Release(PointerEventData d)
    {
        s_pressed = false;
        Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        var clickOnRelease = s_hit == null ? null : Find<IPointerClickHandler>(s_hit);
        if (d.EligibleForClick && d.ClickTarget != null && ReferenceEquals(clickOnRelease, d.ClickTarget))
            Send<IPointerClickHandler>(d.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        if (d.Dragging) Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.ClickTarget = null;
    }

    private static readonly List<SceneObject> s_newChain = new();
    private static readonly Snapshots<SceneObject> s_chainSnapshots = new();
    private static readonly Snapshots<Component> s_componentSnapshots = new();

    private static void UpdateHover(PointerEventData d)
    {
        var chain = s_newChain;
        chain.Clear();
        for (var t = s_hit?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        if (SameChain(chain)) { chain.Clear(); return; } // the usual frame: nothing entered or left
        using var previous = s_chainSnapshots.Take(s_hoverChain);
        foreach (var old in previous.Items)
            if (!chain.Contains(old) && EngineObject.Alive(old))
                SendTo<IPointerExitHandler>(old, d, static (h, e) => h.OnPointerExit(e));
        for (var i = chain.Count - 1; i >= 0; i--)
            if (!s_hoverChain.Contains(chain[i]))
                SendTo<IPointerEnterHandler>(chain[i], d, static (h, e) => h.OnPointerEnter(e));
        s_hoverChain.Clear();
        s_hoverChain.AddRange(chain);
        chain.Clear();
    }

    private static bool SameChain(List<SceneObject> chain)
    {
        if (chain.Count != s_hoverChain.Count) return false;
        for (var i = 0; i < chain.Count; i++)
            if (!ReferenceEquals(chain[i], s_hoverChain[i])) return false;
        return true;
    }

    /// <summary>The nearest object from <paramref name="from"/> up that has an active, enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? Find<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private static void Send<T>(SceneObject? target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || !EngineObject.Alive(target)) return;
        SendTo(target, d, call);
    }

    private static void SendTo<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        using var components = s_componentSnapshots.Take(target._components); // a handler may add or remove components
        foreach (var c in components.Items)
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, d); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

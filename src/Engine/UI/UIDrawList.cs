namespace Castellan.Engine;

/// <summary>One graphic to draw, with what the canvases and groups above it say about it.</summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    /// <summary>The root (or sorting-override) canvas it is drawn with.</summary>
    Canvas Canvas,
    /// <summary>The product of the canvas groups' alphas above it.</summary>
    float GroupAlpha,
    /// <summary>The clipping rectangle of the masks above it, in the canvas's world space (screen pixels for screen space).</summary>
    Rect? Clip,
    /// <summary>Whether it can receive pointer input: its canvas has an enabled raycaster and no group blocks it.</summary>
    bool Receives);

/// <summary>
/// The drawing order of the interface: world-space canvases first (drawn with the world), then screen-space ones,
/// each kind by sorting order then creation; within a canvas, depth first in hierarchy and sibling order, so later
/// siblings draw over earlier ones and children over parents. Inactive objects, disabled canvases and disabled
/// graphics are left out. Pointer hit tests walk the same list backwards.
/// </summary>
public static class UIDrawList
{
    private sealed class Layer
    {
        public Canvas Canvas = null!;
        public readonly List<UIDrawItem> Items = new();
    }

    // reused from frame to frame: listing the interface runs every frame and should leave no garbage
    private static readonly List<Layer> s_layers = new();
    private static readonly List<Layer> s_spareLayers = new();
    private static readonly Comparison<Layer> s_layerOrder = (a, b) =>
    {
        var ka = a.Canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        var kb = b.Canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        if (ka != kb) return ka.CompareTo(kb);
        var o = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return o != 0 ? o : a.Canvas._canvasOrder.CompareTo(b.Canvas._canvasOrder);
    };

    public static List<UIDrawItem> Build()
    {
        var all = new List<UIDrawItem>();
        Build(all);
        return all;
    }

    /// <summary>Lists what to draw into <paramref name="into"/> (cleared first).</summary>
    public static void Build(List<UIDrawItem> into)
    {
        into.Clear();
        var layers = s_layers;
        try
        {
            var canvases = Canvas.All;
            for (var c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
                var state = new State(1f, true, null, canvas.GetComponent<UIRaycaster>() is { IsActiveAndEnabled: true });
                CollectLayer(canvas, state, layers);
            }
            // a stable sort (the order of collection breaks ties, as the list's own sort never promised)
            StableOrder.Sort(layers, s_layerOrder);
            foreach (var l in layers) into.AddRange(l.Items);
        }
        finally
        {
            foreach (var l in layers) { l.Items.Clear(); l.Canvas = null!; s_spareLayers.Add(l); }
            layers.Clear();
        }
    }

    private static Layer NewLayer(Canvas canvas)
    {
        Layer layer;
        if (s_spareLayers.Count > 0) { layer = s_spareLayers[^1]; s_spareLayers.RemoveAt(s_spareLayers.Count - 1); }
        else layer = new Layer();
        layer.Canvas = canvas;
        return layer;
    }

    private readonly record struct State(float Alpha, bool Blocks, Rect? Clip, bool Raycaster);

    private static void CollectLayer(Canvas canvas, State state, List<Layer> layers)
    {
        var layer = NewLayer(canvas);
        layers.Add(layer);
        Visit(canvas.SceneObject, canvas, state, layer, layers, true);
    }

    private static void Visit(SceneObject so, Canvas layerCanvas, State state, Layer layer, List<Layer> layers, bool isLayerRoot)
    {
        if (!so.ActiveSelf || !so.IsAlive) return;
        var canvas = so.GetComponent<Canvas>();
        if (canvas != null && !isLayerRoot)
        {
            if (!canvas.Enabled) return;
            state = state with { Raycaster = so.GetComponent<UIRaycaster>() is { IsActiveAndEnabled: true } };
        }
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || g._destroyed || !g.Enabled) continue;
            state = g.IgnoreParentGroups
                ? state with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts }
                : state with { Alpha = state.Alpha * g.Alpha, Blocks = state.Blocks && g.BlocksRaycasts };
        }
        if (canvas != null && !isLayerRoot && canvas.OverrideSorting)
        {
            var sub = NewLayer(canvas);
            layers.Add(sub);
            VisitContent(so, canvas, state, sub, layers);
            return;
        }
        VisitContent(so, layerCanvas, state, layer, layers);
    }

    private static void VisitContent(SceneObject so, Canvas layerCanvas, State state, Layer layer, List<Layer> layers)
    {
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g._destroyed)
                layer.Items.Add(new UIDrawItem(g, layerCanvas, state.Alpha, state.Clip, state.Raycaster && state.Blocks));
        var mask = so.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && so.Transform is RectTransform rt)
        {
            var r = rt.WorldRect;
            state = state with { Clip = state.Clip is { } c0 ? Intersect(c0, r) : r };
        }
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, layerCanvas, state, layer, layers, false);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Max(x0, MathF.Min(a.XMax, b.XMax));
        var y1 = MathF.Max(y0, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}

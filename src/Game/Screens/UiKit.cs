using System.Numerics;
using System.Text.Json;
using Castellan.Engine;

namespace Castellan.Game.Screens;

/// <summary>
/// The interface's own texts by key, from "texts/ui.json" (a flat object of key to text). A missing key is
/// logged once and shows the key itself.
/// </summary>
public static class UiTexts
{
    public const string ContentPath = "texts/ui.json";
    private static Dictionary<string, string>? s_texts;
    private static readonly HashSet<string> s_reported = new();

    static UiTexts() => Runtime.OnReset(() => { s_texts = null; s_malformed = null; s_reported.Clear(); });

    public static string Get(string key)
    {
        var texts = s_texts ??= Read(null);
        if (texts.TryGetValue(key, out var text)) return text;
        if (s_reported.Add(key)) Log.Warning($"Interface text not found: {key}");
        return key;
    }

    /// <summary>
    /// Checks the texts file for the content checks: it must be readable and its inline sprites known. The texts are
    /// read once, here or by the first <see cref="Get"/>, and the ones read are the ones checked and shown.
    /// </summary>
    public static void Check(ContentReport report)
    {
        if (s_texts == null) s_texts = Read(report);
        else if (!Content.Exists(ContentPath)) report.Add(ContentPath, "", "file not found.");
        else if (s_malformed != null) report.Add(ContentPath, "", $"malformed: {s_malformed}");
        foreach (var (key, text) in s_texts) SpriteNames.CheckInline(text, key, ContentPath, report);
    }

    /// <summary>Why the file read could not be parsed, or null.</summary>
    private static string? s_malformed;

    // Reads the file once; a missing or malformed one gives no texts (into the report when there is one, else logged).
    private static Dictionary<string, string> Read(ContentReport? report)
    {
        if (!Content.Exists(ContentPath))
        {
            report?.Add(ContentPath, "", "file not found.");
            return new();
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(Content.ReadText(ContentPath) ?? "{}", Content.JsonOptions) ?? new();
        }
        catch (JsonException ex)
        {
            s_malformed = ex.Message;
            if (report != null) report.Add(ContentPath, "", $"malformed: {ex.Message}");
            else Log.Error($"Interface texts {ContentPath} are malformed: {ex.Message}");
            return new();
        }
    }
}

/// <summary>
/// Small helpers for building interface templates in code. Sizes and positions are in the canvas's reference
/// pixels (1920x1080). Templates are registered as factories under "Prefabs/UI/..." so they are built on first use.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Screen pixels per reference pixel of the screen canvases on a screen of this size (width and height
    /// matched equally: the geometric mean of the two ratios; on a screen wider than 16:9 the height's ratio).</summary>
    public static float ScreenScale(float width, float height) => width * 1080f > height * 1920f
        ? height / 1080f
        : MathF.Sqrt(width / 1920f * (height / 1080f));

    /// <summary>A screen canvas scaled from the 1920x1080 reference, taking the pointer: <see cref="ScreenMatch"/>.</summary>
    public static SceneObject ScreenCanvas(string name, int sortingOrder, out CanvasScaler scaler)
    {
        var canvasObject = SceneObject.CreateUI(name);
        canvasObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        scaler = canvasObject.AddComponent<CanvasScaler>();
        ScreenMatch(scaler);
        canvasObject.AddComponent<UIRaycaster>();
        return canvasObject;
    }

    /// <summary>Scales a canvas from the 1920x1080 reference with width and height matched equally, and by the height
    /// alone on a screen wider than 16:9: a wide screen adds room at the sides rather than taking it from the top and
    /// the bottom, so a popup, a notice below the counters and a menu along the bottom stand apart as they do at 16:9.</summary>
    public static void ScreenMatch(CanvasScaler scaler)
    {
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.HeightOnWiderScreens = true;
    }

    /// <summary>A template root that fills its parent.</summary>
    public static SceneObject Root(string name)
    {
        var root = SceneObject.CreateUI(name, null, template: true);
        ((RectTransform)root.Transform).Stretch();
        return root;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0..1 of the parent), with its pivot there too.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var so = SceneObject.CreateUI(name, parent.Transform);
        var rt = (RectTransform)so.Transform;
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>A child that fills its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name)
    {
        var so = SceneObject.CreateUI(name, parent.Transform);
        var rt = (RectTransform)so.Transform;
        rt.Stretch();
        return rt;
    }

    public static Image Image(SceneObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool raycast = false)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprites.Get(sprite);
        img.Type = img.Sprite != null && img.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UIText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 36, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string font = "")
    {
        var rt = Rect(parent, name, anchor, position, size);
        var t = rt.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        t.FontName = font;
        t.RichText = true;
        return t;
    }

    /// <summary>A button: an image that takes the pointer, with an optional label filling it.</summary>
    public static Button Button(SceneObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size,
        string? label = null, float fontSize = 36, string font = "")
    {
        var img = Image(parent, name, sprite, anchor, position, size, raycast: true);
        var button = img.SceneObject.AddComponent<Button>();
        if (label != null)
        {
            var t = Text(img.SceneObject, "Label", label, Centre, Vector2.Zero, size, fontSize, font: font);
            ((RectTransform)t.Transform).Stretch();
        }
        return button;
    }
}

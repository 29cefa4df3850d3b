using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Visual;

namespace Castellan.Game.Selectors;

/// <summary>
/// The interface arrow template of the game scene, built from content/defs/selectors/UISelector.json: the
/// arrow's sprite and size, the hint's size and font, and the placements per side.
/// </summary>
public static class UISelectorTemplate
{
    public const string FilePath = "defs/selectors/UISelector.json";

    public sealed class Data
    {
        [SpriteName] public string ArrowSprite { get; set; } = "";
        public float[] ArrowSize { get; set; } = { 72, 96 };
        public float[] TextSize { get; set; } = { 440, 120 };
        public float FontSize { get; set; } = 34;
        /// <summary>How far (away from the button) and how long one leg of the arrow's pulse goes.</summary>
        public float PulseDistance { get; set; } = 20;
        public float PulseSeconds { get; set; } = 0.5f;
        public string TextColor { get; set; } = "#FFFFFF";
        public Dictionary<SelectSide, float[]> CursorOffset { get; set; } = new();
        public Dictionary<SelectSide, float[]> TextOffset { get; set; } = new();
    }

    /// <summary>The file as read (null when it could not be), once: by the content checks or by the first <see cref="Create"/>.</summary>
    private static Data? s_data;
    private static bool s_read;

    static UISelectorTemplate() => Runtime.OnReset(() => { s_data = null; s_read = false; });

    /// <summary>The file as read (once; null when it could not be), its faults into <paramref name="report"/> or else logged.</summary>
    internal static Data? Read(ContentReport? report)
    {
        if (!s_read) (s_data, s_read) = (report == null ? Content.LoadJson<Data>(FilePath) : Content.LoadJson<Data>(FilePath, report), true);
        return s_data;
    }

    /// <summary>Checks the template's file for the content checks: it must be readable and name known sprites.</summary>
    public static void Check(ContentReport report)
    {
        if (s_data == null) s_read = false; // a file that could not be read is read again, to name its fault
        Castellan.Game.Core.ContentLints.Scope(report).Check(Read(report), FilePath);
    }

    /// <summary>A template (no hooks run on it) holding a <see cref="UISelector"/>; a missing file is logged and gives bare defaults.</summary>
    public static UISelector Create()
    {
        var data = Read(null);
        if (data == null)
        {
            Log.Error($"The UI selector template {FilePath} could not be read; a bare arrow is used");
            data = new Data();
        }

        var root = SceneObject.CreateUI("UISelector", null, template: true);
        var selector = root.AddComponent<UISelector>();
        selector.CanvasGroup = root.AddComponent<CanvasGroup>();
        selector.CanvasGroup.BlocksRaycasts = false;

        // The container is placed and turned per side; the arrow inside it pulses along its own axis.
        var container = SceneObject.CreateUI("Arrow", root.Transform);
        var containerRect = (RectTransform)container.Transform;
        containerRect.Set(Centre, Centre, Centre, Vector2.Zero, Size(data.ArrowSize));
        selector.ArrowContainer = containerRect;
        var arrow = SceneObject.CreateUI("Pulse", container.Transform);
        var arrowRect = (RectTransform)arrow.Transform;
        arrowRect.Set(Centre, Centre, Centre, Vector2.Zero, Size(data.ArrowSize));
        var image = arrow.AddComponent<Image>();
        image.Sprite = Sprites.Get(data.ArrowSprite);
        image.RaycastTarget = false;
        var pulse = arrow.AddComponent<LoopRectAnimation>();
        pulse.startPosition = Vector2.Zero;
        pulse.endPosition = new Vector2(0, data.PulseDistance);
        pulse.duration = data.PulseSeconds;
        selector.LoopRectAnimation = pulse;
        selector.Arrow = arrowRect;

        var textObject = SceneObject.CreateUI("Hint", root.Transform);
        var textRect = (RectTransform)textObject.Transform;
        textRect.Set(Centre, Centre, Centre, Vector2.Zero, Size(data.TextSize));
        // a dark plate under the words (sized to them when shown): the hint lies over grass and panels alike
        var plateObject = SceneObject.CreateUI("Plate", textObject.Transform);
        ((RectTransform)plateObject.Transform).Set(Centre, Centre, Centre, Vector2.Zero, Size(data.TextSize));
        var plate = plateObject.AddComponent<Image>();
        plate.Sprite = Sprites.Get("ui/NotificationBar");
        plate.Type = plate.Sprite != null && plate.Sprite.Border != System.Numerics.Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        plate.RaycastTarget = false;
        selector.TextPlate = (RectTransform)plateObject.Transform;
        var words = SceneObject.CreateUI("Text", textObject.Transform);
        ((RectTransform)words.Transform).Stretch();
        var text = words.AddComponent<UIText>();
        text.FontSize = data.FontSize;
        text.Color = Color.FromHex(data.TextColor);
        text.Alignment = TextAnchor.MiddleCenter;
        selector.TextContainer = textRect;
        selector.Text = text;

        selector.CursorOffset = Offsets(data.CursorOffset);
        selector.TextOffset = Offsets(data.TextOffset);
        return selector;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static Vector2 Size(float[]? v) => v is { Length: 2 } ? new Vector2(v[0], v[1]) : Vector2.Zero;

    private static UIOffset Offsets(Dictionary<SelectSide, float[]> entries)
    {
        Vector3 Of(SelectSide side) => entries.TryGetValue(side, out var v) && v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
        return new UIOffset
        {
            RightOffset = Of(SelectSide.Right), LeftOffset = Of(SelectSide.Left), TopOffset = Of(SelectSide.Top), BottomOffset = Of(SelectSide.Bottom),
            RightTopOffset = Of(SelectSide.RightTop), LeftTopOffset = Of(SelectSide.LeftTop),
            RightBottomOffset = Of(SelectSide.RightBottom), LeftBottomOffset = Of(SelectSide.LeftBottom),
        };
    }
}

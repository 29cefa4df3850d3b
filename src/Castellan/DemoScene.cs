/*
 * Builds a small test scene from a JSON layout, drawing its crest and panel pixel by pixel. Load
 * registers a build callback and then asks the scene manager for the scene; the callback reads the
 * layout and hands it to Build. Build creates the camera, crest, panel, texts and a centred row of
 * manifest sprites. MakeCrest and MakePanel fill RGBA buffers through Set and wrap them as
 * sprites, while PickSprites chooses from the loaded manifest. No state is kept here between
 * builds.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan;

/// <summary>
/// The scene the window shows until the game's own flow takes over: a camera, a generated crest sprite, a
/// sliced panel with a Chinese and a Latin line of text, and a few sprites of the art manifest when there are
/// any. Its layout and texts come from "demo/demo-scene.json".
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    public const string LayoutPath = "demo/demo-scene.json";

    public sealed class Layout
    {
        public CameraLayout Camera = new();
        public CrestLayout Crest = new();
        public PanelLayout Panel = new();
        public List<TextLayout> Texts = new();
        public SpriteRow Sprites = new();
    }

    public sealed class CameraLayout
    {
        /// <summary>
        /// Half the view's height in world units, so 5 shows 10 units from bottom to top.
        /// </summary>
        public float OrthographicSize = 5f;
        public string Background = "#1E2A3A";
    }

    public sealed class CrestLayout
    {
        public float[] Position = { 0, 0 };
        public float Size = 2f;
        public string Field = "#B0282E";
        public string Rim = "#E8C04A";
    }

    public sealed class PanelLayout
    {
        public float[] Position = { 0, 0 };
        public float[] Size = { 4, 2 };
        public string Fill = "#3A2E24";
        public string Border = "#C89B4A";
    }

    public sealed class TextLayout
    {
        public string Text = "";
        public float[] Position = { 0, 0 };
        public float Size = 1f;
        public string Color = "#FFFFFF";
    }

    public sealed class SpriteRow
    {
        public string[] Names = Array.Empty<string>();
        /// <summary>
        /// An upper limit: the row is shorter when the manifest holds fewer sprites.
        /// </summary>
        public int Count = 3;
        public float Y;
        public float Spacing = 4f;
        public float Height = 2.5f;
    }

    /// <summary>
    /// When LoadJson returns null, the field initializers above become the whole layout, which then
    /// has no texts.
    /// </summary>
    public static Layout LoadLayout() => Content.LoadJson<Layout>(LayoutPath) ?? new Layout();

    /// <summary>Registers the scene and loads it now.</summary>
    public static void Load()
    {
        // The layout is read inside the callback, so every build of the scene reads it anew.
        // Registration comes first because LoadScene finds the scene by this name.
        SceneManager.Register(SceneName, _ => Build(LoadLayout()));
        SceneManager.LoadScene(SceneName);
    }

    public static void Build(Layout layout)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = layout.Camera.OrthographicSize;
        camera.BackgroundColor = Color.FromHex(layout.Camera.Background);

        var crest = MakeCrest(Color.FromHex(layout.Crest.Field), Color.FromHex(layout.Crest.Rim));
        var crestObject = new SceneObject("Crest");
        crestObject.Transform.Position = At(layout.Crest.Position);
        // Size is the wanted height in world units. The crest's 64 pixels at 32 per unit are 2
        // units high, so a Size of 3 gives a scale of 1.5 on all axes.
        crestObject.Transform.LocalScale = new Vector3(layout.Crest.Size / crest.WorldSize.Y);
        var crestRenderer = crestObject.AddComponent<SpriteRenderer>();
        crestRenderer.Sprite = crest;

        var panelObject = new SceneObject("Panel");
        panelObject.Transform.Position = At(layout.Panel.Position);
        var panel = panelObject.AddComponent<SpriteRenderer>();
        panel.Sprite = MakePanel(Color.FromHex(layout.Panel.Fill), Color.FromHex(layout.Panel.Border));
        panel.DrawMode = SpriteDrawMode.Sliced;
        // Sized through the renderer rather than the transform's scale, which would stretch the
        // border too. A missing element counts as 0.
        panel.Size = new Vector2(layout.Panel.Size.ElementAtOrDefault(0), layout.Panel.Size.ElementAtOrDefault(1));

        foreach (var line in layout.Texts)
        {
            var textObject = new SceneObject("Text");
            textObject.Transform.Position = At(line.Position);
            var text = textObject.AddComponent<WorldText>();
            text.Text = line.Text;
            text.FontSize = line.Size;
            text.Color = Color.FromHex(line.Color);
            text.SortingOrder = 1;
        }

        var sprites = PickSprites(layout.Sprites);
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var so = new SceneObject(sprite.Name);
            // Centres the row on x = 0: three sprites 4 apart stand at -4, 0 and 4, two at -2 and
            // 2. The float divisor keeps the half step for even counts.
            var x = (i - (sprites.Count - 1) / 2f) * layout.Sprites.Spacing;
            so.Transform.Position = new Vector3(x, layout.Sprites.Y, 0);
            var h = sprite.WorldSize.Y;
            // A sprite without height keeps its scale, which avoids dividing by zero.
            if (h > 0) so.Transform.LocalScale = new Vector3(layout.Sprites.Height / h);
            var sr = so.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingLayerName = "Buildings";
        }
    }

    private static Vector3 At(float[] p) => new(p.ElementAtOrDefault(0), p.ElementAtOrDefault(1), 0);

    /// <summary>
    /// Takes the known names in the layout's order, then fills up by ordinal name order, so the
    /// choice doesn't depend on the dictionary's order. Only the filling step skips sprites already
    /// picked.
    /// </summary>
    private static List<Sprite> PickSprites(SpriteRow row)
    {
        var picked = new List<Sprite>();
        foreach (var name in row.Names)
            if (Sprites.Has(name) && picked.Count < row.Count) picked.Add(Sprites.All[name]);
        foreach (var s in Sprites.All.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            if (picked.Count >= row.Count) break;
            if (!picked.Contains(s)) picked.Add(s);
        }
        return picked;
    }

    /// <summary>A 64x64 shield: a rim, a field and a chevron in the upper part.</summary>
    private static Sprite MakeCrest(Color field, Color rim)
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // shield outline: straight sides in the upper part, a rounded point below (y from the top)
                var cx = x - (n - 1) / 2f;
                // 30 pixels down to the middle row, then a quarter ellipse: at y = 48 it is 30 *
                // sqrt(0.75), about 26.
                var halfWidth = y < n / 2 ? n / 2f - 2 : (n / 2f - 2) * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((y - n / 2f) / (n / 2f), 2)));
                Color? c = null;
                if (y >= 2 && MathF.Abs(cx) <= halfWidth)
                {
                    var inner = y >= 7 && MathF.Abs(cx) <= halfWidth - 5 && y < n - 5;
                    // A band around a line falling 0.6 rows per column from the centre: near row
                    // 14 in the middle, row 26 at 20 columns out.
                    var chevron = MathF.Abs(y - (14 + MathF.Abs(cx) * 0.6f)) < 3f;
                    c = inner && !chevron ? field : rim;
                }
                Set(px, n, x, y, c);
            }
        return new Sprite("DemoCrest", Texture.FromPixels("generated/demo-crest", n, n, px), pixelsPerUnit: 32f);
    }

    /// <summary>A 24x24 panel with a 6-pixel border, drawn sliced.</summary>
    private static Sprite MakePanel(Color fill, Color border)
    {
        const int n = 24, b = 6;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The coloured edge is 4 pixels wide, inside the 6-pixel slices, so the stretched
                // middle holds plain fill only.
                var edge = x < b - 2 || y < b - 2 || x >= n - b + 2 || y >= n - b + 2;
                Set(px, n, x, y, edge ? border : fill);
            }
        return new Sprite("DemoPanel", Texture.FromPixels("generated/demo-panel", n, n, px), pixelsPerUnit: 32f, border: new Vector4(b, b, b, b));
    }

    private static void Set(byte[] px, int width, int x, int y, Color? c)
    {
        var i = (y * width + x) * 4;
        // A null colour leaves the new buffer's zero bytes, a fully transparent pixel.
        if (c is not { } v) return;
        px[i] = (byte)(v.R * 255); px[i + 1] = (byte)(v.G * 255); px[i + 2] = (byte)(v.B * 255); px[i + 3] = (byte)(v.A * 255);
    }
}

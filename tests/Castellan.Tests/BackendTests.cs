/*
 * Checks what the window backend computes before anything is drawn, so rectangles, draw order and
 * parsed options are compared instead of pictures. The sprite tests let SpriteGeometry.Pieces fill
 * a list of source and local rectangles, which SpriteGeometry.Clip then cuts in place. The
 * draw-order tests build a scene under a HeadlessHost, run a frame and read the sorted result of
 * WorldDrawer.CollectVisible. Tests that touch content or fonts create the host first as well,
 * because a failed load shows up as an entry in its log sink. The remaining tests need no host and
 * feed plain values to the tag parser, the silhouette filter and the command line.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>The window backend's pieces that need no graphics device: rich text, sprite geometry, fonts, content.</summary>
public class BackendTests
{
    /// <summary>
    /// The third string needs one letter for each character of the second, because whole arrays are
    /// compared. In the nested case the inner close goes back to the enclosing red, not to the base
    /// white, hence R for "d".
    /// </summary>
    public static TheoryData<string, string, string> RichTextCases => new()
    {
        // source, plain text, colour of each character (W white, R red, G green)
        { "plain", "plain", "WWWWW" },
        { "<color=#FF0000>ab</color>c", "abc", "RRW" },
        { "a<color=red>b<color=#00FF00>c</color>d</color>e", "abcde", "WRGRW" },
        { "</color>x", "x", "W" },                       // a stray close keeps the base colour
        { "<b>bold</b>", "bold", "WWWW" },
        { "1 <3 2", "1 <3 2", "WWWWWW" },                // not a tag: kept as text
        { "<color=#nothex>x", "<color=#nothex>x", "WWWWWWWWWWWWWWWW" },
    };

    [Theory]
    [MemberData(nameof(RichTextCases))]
    public void Rich_text_becomes_plain_text_with_a_colour_per_character(string source, string plain, string colours)
    {
        var (text, cols) = RichText.Parse(source, Color.White);
        Assert.Equal(plain, text);
        // Only these three letters have a colour; a case using another letter throws here until it
        // is added.
        var named = new Dictionary<char, Color> { ['W'] = Color.White, ['R'] = Color.Red, ['G'] = Color.Green };
        Assert.Equal(colours.Select(c => named[c]).ToArray(), cols);
    }

    /// <summary>
    /// A 30 x 20 picture whose border takes 5 pixels at the left and right and 4 at the top and
    /// bottom, which leaves a 20 x 12 middle. The pixels stay blank because only rectangles are
    /// compared.
    /// </summary>
    private static Sprite Panel(float ppu = 1f) =>
        new("panel", Texture.FromPixels("test/panel", 30, 20, new byte[30 * 20 * 4]), pixelsPerUnit: ppu, border: new Vector4(5, 4, 5, 4));

    [Fact]
    public void A_sliced_sprite_keeps_its_border_and_stretches_the_middle()
    {
        var pieces = new List<SpritePiece>();
        // The target is 100 x 50, so the middle gets 100 - 5 - 5 = 90 by 50 - 4 - 4 = 42. The
        // indices below also fix the order: bottom-left first, centre fifth, top-right last.
        SpriteGeometry.Pieces(Panel(), SpriteDrawMode.Sliced, new Vector2(100, 50), 1f, pieces);
        Assert.Equal(9, pieces.Count);
        // bottom-left corner: the picture's bottom-left 5x4 pixels (source y runs down from the top)
        Assert.Equal(new SpritePiece(new Rect(0, 16, 5, 4), new Rect(0, 0, 5, 4)), pieces[0]);
        // centre: the middle 20x12 pixels stretched over everything inside the border
        Assert.Equal(new SpritePiece(new Rect(5, 4, 20, 12), new Rect(5, 4, 90, 42)), pieces[4]);
        // top-right corner
        Assert.Equal(new SpritePiece(new Rect(25, 0, 5, 4), new Rect(95, 46, 5, 4)), pieces[8]);
    }

    [Fact]
    public void A_filled_sliced_sprite_shows_part_of_itself_drawn_in_full_not_the_whole_squeezed()
    {
        var pieces = new List<SpritePiece>();
        SpriteGeometry.Pieces(Panel(), SpriteDrawMode.Sliced, new Vector2(100, 50), 1f, pieces);
        // The columns span x 0-5, 5-95 and 95-100. A cut at 50 drops the three pieces of the last
        // one and leaves 45 of the middle's 90 units.
        SpriteGeometry.Clip(pieces, new Rect(0, 0, 50, 50)); // filled halfway from the left
        Assert.Equal(6, pieces.Count); // the right-hand column is gone
        // Pieces are looked up by position, so these checks don't depend on their order after the
        // cut.
        Assert.Equal(new SpritePiece(new Rect(0, 16, 5, 4), new Rect(0, 0, 5, 4)), pieces.Single(p => p.Local.Min == Vector2.Zero));
        // the middle keeps its stretch: 45 of its 90 units show 10 of its 20 pixels
        Assert.Equal(new SpritePiece(new Rect(5, 4, 10, 12), new Rect(5, 4, 45, 42)), pieces.Single(p => p.Local.Min == new Vector2(5, 4)));

        // Clip has changed the list itself, so the second case starts again from uncut pieces.
        pieces.Clear();
        SpriteGeometry.Pieces(Panel(), SpriteDrawMode.Sliced, new Vector2(100, 50), 1f, pieces);
        SpriteGeometry.Clip(pieces, new Rect(0, 0, 100, 2)); // filled from the bottom: the lowest rows of the picture
        Assert.Equal(3, pieces.Count);
        // The bottom row is 4 high and half of it remains. Source y runs downwards, so the lowest
        // two rows of the picture are 18 and 19, not 16 and 17.
        Assert.Equal(new SpritePiece(new Rect(0, 18, 5, 2), new Rect(0, 0, 5, 2)), pieces.Single(p => p.Local.X == 0));
    }

    [Fact]
    public void A_sliced_sprite_smaller_than_its_borders_shrinks_them_evenly()
    {
        var pieces = new List<SpritePiece>();
        // The borders need 10 x 8 but only 5 x 4 is there, so both directions shrink by half and
        // each corner becomes 2.5 x 2.
        SpriteGeometry.Pieces(Panel(), SpriteDrawMode.Sliced, new Vector2(5, 4), 1f, pieces);
        Assert.Equal(4, pieces.Count); // corners only, no middle left
        Assert.All(pieces, p => Assert.Equal(new Vector2(2.5f, 2f), p.Local.Size));
        // The far edges must land exactly on the requested size, with neither gap nor overshoot.
        Assert.Equal(new Vector2(5, 4), new Vector2(pieces.Max(p => p.Local.XMax), pieces.Max(p => p.Local.YMax)));
    }

    [Fact]
    public void A_tiled_sprite_repeats_whole_tiles_and_cuts_the_last_row_and_column()
    {
        var pieces = new List<SpritePiece>();
        // 45 x 30 holds one whole 30 x 20 tile plus a rest of 15 across and 10 up, which makes two
        // columns by two rows. The border plays no part: the first piece is the entire picture.
        SpriteGeometry.Pieces(Panel(), SpriteDrawMode.Tiled, new Vector2(45, 30), 1f, pieces);
        Assert.Equal(4, pieces.Count);
        Assert.Equal(new SpritePiece(new Rect(0, 0, 30, 20), new Rect(0, 0, 30, 20)), pieces[0]);
        // the top-right tile keeps the left and bottom part of the picture
        Assert.Equal(new SpritePiece(new Rect(0, 10, 15, 10), new Rect(30, 20, 15, 10)), pieces[3]);
    }

    [Fact]
    public void The_default_font_draws_chinese_through_its_fallback_face_and_an_unknown_name_falls_back()
    {
        using var host = new HeadlessHost();
        using var fonts = new FontLibrary();
        // A null name asks for the default font.
        var font = fonts.GetFont(null, 40);
        Assert.NotNull(font);
        var width = font!.MeasureString("重建王国").X;
        // The limit averages 30 px a glyph, below the nominal 40, so it allows for side bearings
        // but fails when glyphs are missing or very narrow.
        Assert.True(width > 4 * 30, $"four Chinese glyphs at 40 px measure {width} px");
        // An unknown name gives the very same object as the default, and is reported as a warning,
        // not an error.
        Assert.Same(fonts.Get(fonts.DefaultName), fonts.Get("NoSuchFont"));
        Assert.Contains(host.LogSink.Warnings, w => w.Contains("NoSuchFont"));
        Assert.Empty(host.LogSink.Errors);
    }

    [Fact]
    public void The_committed_sprite_manifest_and_demo_layout_load_without_errors()
    {
        using var host = new HeadlessHost();
        Sprites.Reload();
        // The manifest may be absent, in which case only the demo layout is checked.
        if (Content.Exists(Sprites.ManifestPath)) Assert.NotEmpty(Sprites.All);
        Assert.NotEmpty(DemoScene.LoadLayout().Texts);
        Assert.Empty(host.LogSink.Errors);
    }

    /// <summary>
    /// Borders that just touch count as closed too: 5 + 5 on a picture 10 wide leaves 0 to stretch.
    /// Sprites without any border are left out.
    /// </summary>
    [Fact]
    public void Every_sliced_sprite_of_the_manifest_keeps_a_middle_to_stretch()
    {
        using var host = new HeadlessHost();
        Sprites.Reload();
        // borders that meet leave nothing between them: a bar taller than the picture draws a hole across its middle
        var closed = Sprites.All.Values.Where(s => s.Border != System.Numerics.Vector4.Zero
                && (s.Border.X + s.Border.Z >= s.Rect.Width || s.Border.Y + s.Border.W >= s.Rect.Height))
            .Select(s => $"{s.Name} {s.Rect.Width}x{s.Rect.Height} border {s.Border}").ToList();
        Assert.True(closed.Count == 0, "sliced sprites without a middle: " + string.Join("; ", closed));
    }

    [Fact]
    public void A_camera_draws_its_layers_back_to_front_by_sorting_layer_order_and_depth()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Clears bit 8 only, so objects on layer 8 are hidden from this camera.
        camera.CullingMask = ~(1 << 8);
        var sprite = new Sprite("dot", Texture.FromPixels("test/dot", 4, 4, new byte[64]), pixelsPerUnit: 4);

        // Makes one renderer per call. The order of the calls matters, since it decides between
        // renderers equal in layer, order and depth.
        SpriteRenderer Add(string name, string layer, int order, float z = 0, float x = 0)
        {
            var so = new SceneObject(name);
            so.Transform.Position = new Vector3(x, 0, z);
            var r = so.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            return r;
        }

        Add("building", "Buildings", 0);
        Add("near", "Default", 5);
        // A larger z lies farther away and is drawn earlier, so this one precedes "near" although
        // it was made after it.
        Add("far", "Default", 5, z: 1);
        Add("near, later", "Default", 5);
        Add("hidden layer", "Default", 0).SceneObject.Layer = 8;
        Add("disabled", "Default", 0).Enabled = false;
        Add("off screen", "Default", 0, x: 100);
        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Text = "重建";
        text.SortingOrder = -1;
        // A text with nothing to show must not be collected.
        new SceneObject("empty text").AddComponent<WorldText>();
        host.Frame();

        var drawn = new List<Renderer>();
        WorldDrawer.CollectVisible(camera, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        // The hidden, disabled, off-screen and empty objects are gone. "Buildings" comes last in
        // spite of its order 0, because the sorting layer is compared before the order.
        Assert.Equal(new[] { "label", "far", "near", "near, later", "building" }, drawn.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void An_outline_silhouette_is_the_figure_in_white_without_its_soft_shadow()
    {
        var pixels = new[]
        {
            new Microsoft.Xna.Framework.Color(0, 0, 0, 0),       // clear
            new Microsoft.Xna.Framework.Color(20, 15, 10, 60),   // the soft shadow under the feet
            new Microsoft.Xna.Framework.Color(90, 40, 30, 255),  // the figure
            new Microsoft.Xna.Framework.Color(60, 30, 20, 175),  // its anti-aliased edge
        };
        // Works on the array in place. Alpha 60 drops to nothing, 255 stays full and 175 becomes
        // 126, so the edge is faded and not simply kept or cut.
        Silhouettes.Whiten(pixels);
        Assert.Equal(new byte[] { 0, 0, 255, 126 }, pixels.Select(p => p.A));
        Assert.All(pixels, p => Assert.True(p.R == p.A && p.G == p.A && p.B == p.A, "white, premultiplied"));
        Assert.Equal(8, WorldDrawer.OutlineOffsets(2).Distinct().Count());
        // All eight offsets lie on a circle of radius 2; a diagonal step of (2, 2) would be about
        // 2.83 long and thicken the outline at corners.
        Assert.All(WorldDrawer.OutlineOffsets(2), o => Assert.InRange(o.Length(), 1.99f, 2.01f));
    }

    [Fact]
    public void A_camera_sorting_along_y_draws_equal_layer_and_order_from_the_top_down()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.TransparencySortMode = TransparencySortMode.CustomAxis;
        // Along this axis a greater y is drawn earlier, so lower figures cover those above them.
        camera.TransparencySortAxis = new Vector3(0, 1, 0);
        var sprite = new Sprite("dot", Texture.FromPixels("test/dot", 4, 4, new byte[64]), pixelsPerUnit: 4);

        SpriteRenderer Add(string name, float y, int order = 0, float z = 0, Transform? parent = null)
        {
            var so = new SceneObject(name, parent);
            so.Transform.Position = new Vector3(0, y, z);
            var r = so.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = "Units";
            r.SortingOrder = order;
            return r;
        }

        Add("front, made first", -1);
        Add("back", 2);
        Add("middle", 0.5f);
        Add("same height, nearer", 0.5f, z: -1);   // depth still breaks a tie of height
        Add("higher order", 3, order: 1);           // the order still comes before height
        // a group's pieces sort by the group's position and keep their order among themselves
        var group = new SceneObject("group");
        group.Transform.Position = new Vector3(0, 1, 0);
        var body = Add("group body", 1, parent: group.Transform);
        var top = Add("group marker on top", 1.8f, parent: group.Transform);
        // By its own height of 1.8 the marker would be drawn before the body and end up under it.
        // With the shared pivot both count as height 1, between "back" at 2 and "middle" at 0.5,
        // and creation order puts the marker on top.
        body.SortingPivot = top.SortingPivot = group.Transform;
        host.Frame();

        var drawn = new List<Renderer>();
        WorldDrawer.CollectVisible(camera, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.Equal(new[] { "back", "group body", "group marker on top", "middle", "same height, nearer", "front, made first", "higher order" },
            drawn.Select(r => r.SceneObject.Name));

        camera.TransparencySortMode = TransparencySortMode.Default;   // by depth only: ties keep creation order
        // The list is passed in again uncleared. Its first entry was "back" before, so this also
        // shows that the call replaces the old contents.
        WorldDrawer.CollectVisible(camera, EngineObject.FindObjectsOfType<Renderer>(false), drawn);
        Assert.Equal("front, made first", drawn[0].SceneObject.Name);
    }

    /// <summary>
    /// Without options the picture path is null and the frame count 120. In rows that must fail,
    /// the path and count are placeholders that are not compared.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, 120, true)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, "a.png", 5, true)]
    [InlineData(new[] { "--screenshot" }, null, 120, false)]
    [InlineData(new[] { "--frames", "0" }, null, 120, false)]
    [InlineData(new[] { "--frames", "-3" }, null, 120, false)]
    [InlineData(new[] { "--fullscreen" }, null, 120, false)]
    [InlineData(new[] { "--frame-log", "f.txt", "--quit-after-game-frames", "30" }, null, 120, true)]
    [InlineData(new[] { "--frame-log" }, null, 120, false)]
    [InlineData(new[] { "--quit-after-game-frames", "0" }, null, 120, false)]
    [InlineData(new[] { "--draw-check", "battle", "--screenshot", "b.png" }, "b.png", 120, true)]
    [InlineData(new[] { "--draw-check", "castle" }, null, 120, false)]
    public void Command_line_options(string[] args, string? shot, int frames, bool ok)
    {
        Assert.Equal(ok, CommandLine.TryParse(args, out var options, out var error));
        // An error text must be present exactly when parsing fails.
        Assert.Equal(ok, error == null);
        if (!ok) return;
        Assert.Equal(shot, options.ScreenshotPath);
        Assert.Equal(frames, options.Frames);
    }

    /// <summary>
    /// A blank file name counts as missing, and "+2" is refused although it reads as a number: a
    /// sign is not accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--frame-log", " " }, "--frame-log needs a file name")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--quit-after-game-frames" }, "--quit-after-game-frames needs a whole number of at least 1")]
    [InlineData(new[] { "--shot-scale", "+2" }, "--shot-scale needs a whole number of at least 1")]
    public void A_bad_option_value_is_named_in_the_error(string[] args, string message)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }
}

using Castellan.Engine;
using Castellan.Engine.MonoGame;
using Castellan.Game.Scenes;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Castellan.Tests;

/// <summary>The window's drawing rules that need no graphics device: mip levels, the mip bias of a camera's
/// zoom, shrinking shots, the scripted-shot options, and which render commands the game's scenes issue.</summary>
public class DrawingRulesTests
{
    public static TheoryData<int, int, byte[], int, int, byte[]> HalvingCases => new()
    {
        // a 2x2 block averages into one pixel (rounded), each channel on its own, alpha too
        { 2, 2, new byte[] { 0, 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 255 }, 1, 1, new byte[] { 128, 64, 128, 191 } },
        // an odd width: the last column is used twice, so a 3-pixel row halves into one pixel of the first two
        { 3, 1, new byte[] { 10, 10, 10, 10, 20, 20, 20, 20, 200, 200, 200, 200 }, 1, 1, new byte[] { 15, 15, 15, 15 } },
        // a single pixel stays a single pixel
        { 1, 1, new byte[] { 9, 8, 7, 6 }, 1, 1, new byte[] { 9, 8, 7, 6 } },
        // a 4x1 row halves to 2x1 (height stays 1)
        { 4, 1, new byte[] { 0, 0, 0, 255, 100, 0, 0, 255, 0, 50, 0, 255, 0, 150, 0, 255 }, 2, 1, new byte[] { 50, 0, 0, 255, 0, 100, 0, 255 } },
    };

    [Theory]
    [MemberData(nameof(HalvingCases))]
    public void Each_mip_level_averages_two_by_two_blocks_of_the_level_above(int w, int h, byte[] pixels, int w2, int h2, byte[] expected)
    {
        var (half, hw, hh) = TextureCache.HalfSize(pixels, w, h);
        Assert.Equal((w2, h2), (hw, hh));
        Assert.Equal(expected, half);
    }

    [Theory]
    [InlineData(128f, -1f)]    // the art at its own size: no smaller level
    [InlineData(256f, -1f)]    // zoomed in
    [InlineData(102.86f, -0.607f)] // the city's usual zoom (3.5): mostly held back
    [InlineData(96f, -0.5f)]
    [InlineData(64f, 0f)]      // half size: the levels as the sampler picks them
    [InlineData(40f, 0f)]      // zoomed out to 9
    public void The_mip_bias_holds_the_smaller_levels_back_until_the_art_shows_at_half_size(float pixelsPerUnit, float bias)
    {
        Assert.Equal(bias, WorldDrawer.MipBias(pixelsPerUnit), 3);
        Assert.Equal(Math.Round(bias * 8) / 8, WorldDrawer.WorldSampler(pixelsPerUnit).MipMapLevelOfDetailBias, 3);
    }

    [Fact]
    public void A_shot_shrinks_by_averaging_blocks_and_drops_a_partial_last_block()
    {
        var pixels = new XnaColor[5 * 2];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new XnaColor(i * 10, 0, 0, 255);
        var (small, w, h) = Screenshot.Shrink(pixels, 5, 2, 2);
        Assert.Equal((2, 1), (w, h));
        // the first block: pixels 0, 1, 5, 6 of the 5-wide picture
        Assert.Equal(new XnaColor(30, 0, 0, 255), small[0]);
        Assert.Equal(new XnaColor(50, 0, 0, 255), small[1]);
    }

    [Theory]
    [InlineData(new[] { "--shots", "castle", "out", "--shot-scale", "4", "--clock", "2026-01-01T12:00:00Z" }, true, "castle", 4)]
    [InlineData(new[] { "--shots", "castle" }, false, null, 1)]      // the folder is missing
    [InlineData(new[] { "--shot-scale", "0" }, false, null, 1)]
    [InlineData(new[] { "--clock", "someday" }, false, null, 1)]
    public void Shot_script_options(string[] args, bool ok, string? script, int scale)
    {
        Assert.Equal(ok, CommandLine.TryParse(args, out var options, out _));
        if (!ok) return;
        Assert.Equal(script, options.ShotScript);
        Assert.Equal("out", options.ShotFolder);
        Assert.Equal(scale, options.ShotScale);
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), options.Clock);
        Assert.Equal(DateTimeKind.Utc, options.Clock!.Value.Kind);
        Assert.True(ShotScripts.All.ContainsKey(script!));
    }

    /// <summary>The window draws the copies of the render passes, not the masked passes' depth and override
    /// commands: this pins that the game's own scenes never issue those.</summary>
    [Theory]
    [InlineData("Loading", false)]
    [InlineData("Game", false)]
    [InlineData("Game", true)] // with a radial blur volume in the scene (as the --radial-blur check adds)
    public void The_game_scenes_issue_only_the_render_commands_the_window_draws(string scene, bool radialBlurVolume)
    {
        using var host = new HeadlessHost();
        LoadingScene.Register();
        SceneManager.LoadScene(scene);
        host.Frames(3);
        if (radialBlurVolume) new SceneObject("Post Processing").AddComponent<Volume>().profile = VolumeWithRadialBlur();
        host.Frames(2);
        var renderer = RenderPipeline.Renderer;
        Assert.DoesNotContain(renderer.Features, f => f is MaskableRendererPassFeature);
        var camera = Camera.Main ?? Camera.AllEnabled.Last();
        var commands = renderer.Render(camera, 1280, 720);
        Assert.All(commands, c => Assert.True(c is GetTemporaryTargetCommand or BlitCommand or ReleaseTemporaryTargetCommand, $"{scene} issues {c}"));
        Assert.Equal(radialBlurVolume, commands.Count > 0);
    }

    public static TheoryData<string, bool> CoveringCases => new()
    {
        { "full screen, opaque", true },
        { "faded in halfway", false },
        { "a canvas group fades it", false },
        { "smaller than the screen", false },
        { "turned", false },
        { "clipped by a mask", false },
        { "its camera does not clear", false },
        { "its camera is off", false },
    };

    /// <summary>A camera's picture over the whole screen at full opacity (the blur behind a popup) hides everything
    /// before it: the window then draws neither the cameras drawing to the screen nor the interface under it.</summary>
    [Theory]
    [MemberData(nameof(CoveringCases))]
    public void Only_an_opaque_camera_picture_over_the_whole_screen_hides_what_is_under_it(string setUp, bool covers)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var camera = new SceneObject("Blurry").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(1280, 720, "Blur");
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var hud = SceneObject.CreateUI("Hud", canvasObject.Transform).AddComponent<Image>();
        var holder = SceneObject.CreateUI("Holder", canvasObject.Transform);
        ((RectTransform)holder.Transform).Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new(0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        var picture = SceneObject.CreateUI("Picture", holder.Transform).AddComponent<RawImage>();
        var rt = (RectTransform)picture.Transform;
        rt.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new(0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        picture.Texture = camera.TargetTexture;
        var panel = SceneObject.CreateUI("Panel", canvasObject.Transform).AddComponent<Image>();
        switch (setUp)
        {
            case "faded in halfway": picture.Color = picture.Color.WithAlpha(0.5f); break;
            case "a canvas group fades it": holder.AddComponent<CanvasGroup>().Alpha = 0.9f; break;
            case "smaller than the screen": rt.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new(0.5f), System.Numerics.Vector2.Zero, new(-20, 0)); break;
            case "turned": rt.Rotation = 10; break;
            case "clipped by a mask": holder.AddComponent<RectMask>(); ((RectTransform)holder.Transform).SizeDelta = new(-100, -100); break;
            case "its camera does not clear": camera.ClearBackground = false; break;
            case "its camera is off": camera.Enabled = false; break;
        }
        host.Frames(1);
        UILayout.UpdateAll();
        var items = UIDrawList.Build();
        Assert.Equal(new Graphic[] { hud, picture, panel }, items.Select(i => i.Graphic));
        Assert.Equal(covers ? 1 : -1, CanvasDrawer.LastCoveringItem(items, 1280, 720));
    }

    private static VolumeProfile VolumeWithRadialBlur()
    {
        var profile = new VolumeProfile();
        profile.Add<RadialBlurVolume>().blurStrength.Value = 0.1f;
        return profile;
    }
}

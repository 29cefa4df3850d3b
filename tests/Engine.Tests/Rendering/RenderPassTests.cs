/*
 * Checks what the render pipeline records instead of a drawn picture: rendering yields a list of
 * commands, compared by value with an expected sequence. The blur tests give a feature its
 * settings, call Create, add it to a renderer, and read the commands, the material and the error
 * log; AddVolume supplies the scene side. The masked-pass test uses no renderer and calls the
 * pass's setup, execute and cleanup itself, in that order.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Rendering;

public class RenderPassTests
{
    /// <summary>
    /// Gives each volume its own profile and returns the blur settings inside it, so a test can
    /// alter the values between renders.
    /// </summary>
    private static RadialBlurVolume AddVolume(float priority = 0)
    {
        var volume = new SceneObject("Post Processing").AddComponent<Volume>();
        volume.priority = priority;
        volume.profile = new VolumeProfile();
        return volume.profile.Add<RadialBlurVolume>();
    }

    [Fact]
    public void The_configured_renderer_has_the_radial_blur_with_its_material_after_the_transparent_objects()
    {
        using var host = new HeadlessHost();
        var feature = Assert.IsType<RadialBlurRendererFeature>(Assert.Single(RenderPipeline.Renderer.Features));
        Assert.Equal("Hidden/RadialBlur", feature.settings.radialBlurMaterial!.Shader);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, feature.radialBlurRenderPass!.renderPassEvent);
        Assert.Same(feature.settings.radialBlurMaterial, feature.radialBlurRenderPass.radialBlurMaterial);

        // An unknown feature type ends up in the error log and does not make Load throw.
        RenderPipeline.Load("""{"features": [{"type": "NoSuchFeature"}]}""");
        Assert.Contains(host.LogSink.Errors, e => e.Contains("NoSuchFeature"));
    }

    [Fact]
    public void Without_a_blur_volume_the_picture_is_untouched_and_no_command_buffer_is_taken()
    {
        using var host = new HeadlessHost();
        var renderer = RenderPipeline.Load(null);
        var feature = new RadialBlurRendererFeature { settings = { radialBlurMaterial = new Material("blur") } };
        feature.Create();
        renderer.Features.Add(feature);
        // The count is static and keeps running, so the test checks the difference and not the
        // total.
        var before = CommandBufferPool.Taken;

        Assert.Empty(renderer.Render(null, 1280, 720));
        Assert.Equal(1, CommandBufferPool.Taken - before); // only the camera set-up buffer, which stays empty
    }

    [Fact]
    public void The_blur_hands_the_volume_values_to_its_material_and_copies_the_picture_out_and_back_through_it()
    {
        using var host = new HeadlessHost();
        var setting = AddVolume();
        setting.blurStrength.Value = 0.5f;          // clamped to 0.2
        setting.blurOrigin.Value = new Vector2(0.25f, 0.75f);
        // A lower priority with a different strength: finding 0.2 on the material, and not 0.1,
        // shows that the volume of higher priority decides.
        var other = AddVolume(priority: -1);
        other.blurStrength.Value = 0.1f;
        var material = new Material("blur") { Shader = "Hidden/RadialBlur" };
        var feature = new RadialBlurRendererFeature { settings = { radialBlurMaterial = material } };
        feature.Create();
        var renderer = new ScriptableRenderer();
        renderer.Features.Add(feature);

        var commands = renderer.Render(null, 640, 360);

        Assert.Equal(0.2f, material.GetFloat("_BlurStrength"));
        Assert.Equal(new Vector4(0.25f, 0.75f, 0, 0), material.GetVector("_BlurOrigin"));
        var temp = new RenderTargetId("_TempBlurRT");
        // The picture is copied out unchanged and only the way back goes through the material, so
        // the effect is applied once. The temporary target has the size passed to Render and is
        // released last.
        Assert.Equal(new RenderCommand[]
        {
            new GetTemporaryTargetCommand(temp, new RenderTextureDescriptor(640, 360)),
            new BlitCommand(RenderTargetId.CameraTarget, temp, null),
            new BlitCommand(temp, RenderTargetId.CameraTarget, material),
            new ReleaseTemporaryTargetCommand(temp),
        }, commands);

        setting.blurStrength.Value = 0;   // reports itself inactive, and still runs
        Assert.False(setting.IsActive());
        Assert.False(setting.IsTileCompatible());
        // The same four commands come as before, and the material receives 0, so the strength of
        // the previous render does not linger.
        Assert.Equal(4, renderer.Render(null, 640, 360).Count);
        Assert.Equal(0f, material.GetFloat("_BlurStrength"));
    }

    [Fact]
    public void With_the_volume_but_no_material_the_error_comes_every_frame_and_the_copies_are_plain()
    {
        using var host = new HeadlessHost();
        AddVolume();
        var feature = new RadialBlurRendererFeature();
        feature.Create();
        var renderer = new ScriptableRenderer();
        renderer.Features.Add(feature);

        // The missing material is reported once per render, hence three errors for three rounds.
        for (var i = 0; i < 3; i++)
            Assert.All(renderer.Render(null, 64, 64).OfType<BlitCommand>(), b => Assert.Null(b.Material));
        Assert.Equal(3, host.LogSink.Errors.Count(e => e == "RadialBlurVolume or radialBlurMaterial is not set!"));
    }

    /// <summary>
    /// Keeps the buffer handed to it and records no commands, so what the test finds in the
    /// executed list comes from the base class and the setup.
    /// </summary>
    private sealed class OutlinePass(MaskableRenderPassSettings settings) : MaskableRenderPass(settings)
    {
        public RenderTargetId Received;

        protected override void ExecutePass(ScriptableRenderContext context, ref RenderingData renderingData, CommandBuffer cmd,
            IReadOnlyList<string> drawingSettings, RenderTargetId filteringBuffer) => Received = filteringBuffer;
    }

    [Fact]
    public void A_masked_pass_draws_its_layers_over_the_camera_depth_and_cleans_up_its_filtering_buffer()
    {
        using var host = new HeadlessHost();
        var pass = new OutlinePass(new MaskableRenderPassSettings { layerMask = 1 << 3, drawSkybox = true });
        var data = new RenderingData { CameraTargetDescriptor = new RenderTextureDescriptor(100, 50) };
        var context = new ScriptableRenderContext();
        var cmd = new CommandBuffer();
        // Setup only fills cmd. The context has to run that buffer before Execute is called, so
        // that the setup commands stand ahead of the pass's own in Executed.
        pass.OnCameraSetup(cmd, ref data);
        context.ExecuteCommandBuffer(cmd);
        pass.Execute(context, ref data);

        Assert.Equal(MaskableRenderPass.FilteringBufferId, pass.Received);
        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, pass.renderPassEvent);
        // Strips the suffix, so GetTemporaryTargetCommand reads GetTemporaryTarget. This list
        // checks the order of the steps; the assertions after it check some of their arguments.
        var kinds = context.Executed.Select(c => c.GetType().Name.Replace("Command", "")).ToArray();
        Assert.Equal(new[] { "GetTemporaryTarget", "GetTemporaryTarget", "SetTarget", "ClearTarget", "Blit", "DrawSkybox", "Blit", "Blit", "DrawRenderers" }, kinds);
        var targets = context.Executed.OfType<GetTemporaryTargetCommand>().ToArray();
        // The targets take their 100 x 50 size from the camera's descriptor, while format and
        // filter must be these fixed values.
        Assert.All(targets, t => Assert.Equal(new RenderTextureDescriptor(100, 50, RenderTextureFormat.ARGB32, TextureFilter.Bilinear), t.Descriptor));
        Assert.Equal(1 << 3, context.Executed.OfType<DrawRenderersCommand>().Single().LayerMask);

        // A fresh buffer, so its content is exactly what cleanup records: the release of the
        // filtering buffer and nothing else.
        var cleanup = new CommandBuffer();
        pass.OnCameraCleanup(cleanup);
        Assert.Equal(new RenderCommand[] { new ReleaseTemporaryTargetCommand(MaskableRenderPass.FilteringBufferId) }, cleanup.Commands);
        Assert.Equal("cmd", Assert.Throws<ArgumentNullException>(() => pass.OnCameraCleanup(null!)).ParamName);
    }
}

namespace Castellan.Engine;

/// <summary>The shader pass tags the masked passes draw with, as tags and as names.</summary>
public static class RenderPassUtils
{
    public static readonly IReadOnlyList<string> DefaultShaderPassNames = new[] { "Unlit", "Forward", "ForwardOnly", "LegacyForward" };

    public static readonly IReadOnlyList<ShaderTagId> DefaultShaderTagIds = DefaultShaderPassNames.Select(n => new ShaderTagId(n)).ToArray();
}

/// <summary>Names a shader pass.</summary>
public readonly record struct ShaderTagId(string Name);

/// <summary>What a masked pass draws: the layers and whether it draws the sky first.</summary>
public sealed class MaskableRenderPassSettings
{
    /// <summary>Layers drawn (none by default).</summary>
    public int layerMask;

    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;

    public bool drawSkybox;
}

/// <summary>
/// Base of passes that work on a mask of some layers' objects: the objects are drawn with an override material into a
/// filtering buffer over the camera's depth, then the subclass's <see cref="ExecutePass"/> gets that buffer.
/// </summary>
public abstract class MaskableRenderPass : ScriptableRenderPass
{
    public const string BLIT_TO_DEPTH_SHADER_PATH = "Hidden/Masked/BlitToDepth";
    public const string MASK_OVERRIDE_SHADER_PATH = "Hidden/Masked/MaskOverride";
    public const string STEP_OVERRIDE_SHADER_PATH = "Hidden/Masked/StepOverride";

    public static readonly RenderTargetId FilteringBufferId = new("__filteringBuffer");
    public static readonly RenderTargetId TemporaryBufferId = new("_temporaryBuffer");

    /// <summary>Draws every render queue of the mask's layers.</summary>
    protected readonly int _filteringLayerMask;
    protected readonly bool _drawSkybox;

    protected Material? _blitToDepthMaterial, _maskOverrideMaterial, _stepOverrideMaterial;

    protected RenderTargetId CameraColorBuffer;
    protected RenderTargetId _temporaryBuffer;
    protected RenderTargetId _filteringBuffer;
    protected RenderTargetId _cameraDepthBuffer;

    protected MaskableRenderPass(MaskableRenderPassSettings settings)
    {
        settings ??= new MaskableRenderPassSettings();
        renderPassEvent = settings.renderPassEvent;
        _filteringLayerMask = settings.layerMask;
        _drawSkybox = settings.drawSkybox;
    }

    public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
    {
        _blitToDepthMaterial ??= new Material(BLIT_TO_DEPTH_SHADER_PATH) { Shader = BLIT_TO_DEPTH_SHADER_PATH };
        _maskOverrideMaterial ??= new Material(MASK_OVERRIDE_SHADER_PATH) { Shader = MASK_OVERRIDE_SHADER_PATH };
        _stepOverrideMaterial ??= new Material(STEP_OVERRIDE_SHADER_PATH) { Shader = STEP_OVERRIDE_SHADER_PATH };
        var desc = renderingData.CameraTargetDescriptor with { Format = RenderTextureFormat.ARGB32, Filter = TextureFilter.Bilinear };
        _filteringBuffer = FilteringBufferId;
        _temporaryBuffer = TemporaryBufferId;
        cmd.GetTemporaryRT(_filteringBuffer, desc);
        cmd.GetTemporaryRT(_temporaryBuffer, desc);
        CameraColorBuffer = RenderTargetId.CameraTarget;
        _cameraDepthBuffer = RenderTargetId.CameraDepth;
        cmd.SetRenderTarget(_filteringBuffer);
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(GetType().Name);
        cmd.ClearRenderTarget(true, true, Color.Clear);
        cmd.Blit(_cameraDepthBuffer, _filteringBuffer, _blitToDepthMaterial);
        if (_drawSkybox)
        {
            cmd.DrawSkybox();
            cmd.Blit(_filteringBuffer, _temporaryBuffer);
            cmd.Blit(_temporaryBuffer, _filteringBuffer, _stepOverrideMaterial);
        }
        cmd.DrawRenderers(_filteringLayerMask, _maskOverrideMaterial, RenderPassUtils.DefaultShaderPassNames);
        ExecutePass(context, ref renderingData, cmd, RenderPassUtils.DefaultShaderPassNames, _filteringBuffer);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    /// <summary>The subclass's work, with the filtering buffer holding the masked objects.</summary>
    protected abstract void ExecutePass(ScriptableRenderContext context, ref RenderingData renderingData, CommandBuffer cmd,
        IReadOnlyList<string> drawingSettings, RenderTargetId filteringBuffer);

    public override void OnCameraCleanup(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.ReleaseTemporaryRT(_filteringBuffer);
    }
}

/// <summary>Base of features that add a masked pass; it also offers a pass that writes the mask's objects' depth.</summary>
public abstract class MaskableRendererPassFeature : ScriptableRendererFeature
{
    public MaskableRenderPassSettings renderPassSettings = new();

    /// <summary>Draws the objects of the layer mask into "_objectsDepthBuffer" with a write-to-depth override material.</summary>
    public sealed class RenderObjectsDepthPass : ScriptableRenderPass
    {
        public const string WRITE_DEPTH_SHADER_PATH = "Hidden/Masked/WriteDepth";
        public static readonly RenderTargetId ObjectsDepthBufferId = new("_objectsDepthBuffer");

        private readonly int _layerMask;
        private Material? _writeDepthMaterial;

        public RenderObjectsDepthPass(MaskableRenderPassSettings settings)
        {
            renderPassEvent = settings?.renderPassEvent ?? RenderPassEvent.AfterRenderingOpaques;
            _layerMask = settings?.layerMask ?? 0;
        }

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
            cmd.GetTemporaryRT(ObjectsDepthBufferId, renderingData.CameraTargetDescriptor);
            cmd.SetRenderTarget(ObjectsDepthBufferId);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            _writeDepthMaterial ??= new Material(WRITE_DEPTH_SHADER_PATH) { Shader = WRITE_DEPTH_SHADER_PATH };
            var cmd = CommandBufferPool.Get(nameof(RenderObjectsDepthPass));
            cmd.ClearRenderTarget(true, false, Color.Clear);
            cmd.DrawRenderers(_layerMask, _writeDepthMaterial, RenderPassUtils.DefaultShaderPassNames);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        public override void OnCameraCleanup(CommandBuffer cmd)
        {
            ArgumentNullException.ThrowIfNull(cmd);
            cmd.ReleaseTemporaryRT(ObjectsDepthBufferId);
        }
    }
}

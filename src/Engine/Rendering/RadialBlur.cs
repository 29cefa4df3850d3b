/*
 * Blurs a camera's finished picture by recording commands that copy it to a temporary target and
 * draw it back through a material. RenderPipeline builds the feature, calls Configure when the
 * entry has settings, then calls Create, which makes the one pass that AddRenderPasses queues at
 * each render. The pass reads strength and centre from the volume stack on each run, so they can
 * change between renders without a new Create.
 */
using System.Numerics;
using System.Text.Json;

namespace Castellan.Engine;

/// <summary>The radial blur's post-processing setting: how strong, and its centre in normalised screen coordinates.</summary>
public sealed class RadialBlurVolume : VolumeComponent
{
    public readonly ClampedFloatParameter blurStrength = new(0.02f, 0f, 0.2f);

    public readonly Vector2Parameter blurOrigin = new(new Vector2(0.5f, 0.5f));

    public override bool IsActive() => blurStrength.Value > 0f;

    public override bool IsTileCompatible() => false;
}

/// <summary>What the configuration gives the radial blur.</summary>
public sealed class RadialBlurSettings
{
    public Material? radialBlurMaterial;

    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
}

/// <summary>A full-screen radial blur over the camera's picture, with the strength and centre of the scene's <see cref="RadialBlurVolume"/>.</summary>
public sealed class RadialBlurRendererFeature : ScriptableRendererFeature
{
    public const string BufferName = "RadialBlurPass";
    public const string TempTargetName = "_TempBlurRT";
    public const string StrengthProperty = "_BlurStrength";
    public const string OriginProperty = "_BlurOrigin";
    public const string MissingMaterialError = "RadialBlurVolume or radialBlurMaterial is not set!";

    public RadialBlurSettings settings = new();

    public RadialBlurRenderPass? radialBlurRenderPass;

    public override void Configure(JsonElement json)
    {
        settings.radialBlurMaterial = RenderPipeline.ReadMaterial(json, "radialBlurMaterial");
        settings.renderPassEvent = RenderPipeline.ReadEnum(json, "renderPassEvent", RenderPassEvent.AfterRenderingTransparents);
    }

    public override void Create()
    {
        // Copies the material reference and event into the pass, so assigning other ones to the
        // settings afterwards has no effect until Create runs again.
        radialBlurRenderPass = new RadialBlurRenderPass(settings.radialBlurMaterial) { renderPassEvent = settings.renderPassEvent };
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (radialBlurRenderPass != null) renderer.EnqueuePass(radialBlurRenderPass);
    }

    public sealed class RadialBlurRenderPass(Material? material) : ScriptableRenderPass
    {
        public Material? radialBlurMaterial = material;

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var volume = VolumeStack.GetComponent<RadialBlurVolume>();
            // Returning before a buffer is taken leaves nothing to release and records no
            // commands.
            if (volume == null) return;
            var cmd = CommandBufferPool.Get(BufferName);
            if (radialBlurMaterial != null)
            {
                // The recorded blit holds this material by reference, not a snapshot of its
                // values.
                radialBlurMaterial.SetFloat(StrengthProperty, volume.blurStrength.Value);
                var o = volume.blurOrigin.Value;
                radialBlurMaterial.SetVector(OriginProperty, new Vector4(o.X, o.Y, 0, 0));
            }
            else Log.Error(MissingMaterialError);

            // the strength is not checked: at zero the material still runs
            var temp = new RenderTargetId(TempTargetName);
            cmd.GetTemporaryRT(temp, renderingData.CameraTargetDescriptor);
            // The picture goes through a copy so that the second blit does not read the target it
            // is writing. With a null material both blits are plain copies, and the picture comes
            // back unblurred.
            cmd.Blit(RenderTargetId.CameraTarget, temp);
            cmd.Blit(temp, RenderTargetId.CameraTarget, radialBlurMaterial);
            cmd.ReleaseTemporaryRT(temp);
            // Must come before Release, which clears the buffer; the context has copied the
            // commands by then.
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}

using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Runs the render pipeline's passes once a frame over the drawn world, before the interface, for the main camera
/// (or the last camera drawn), and carries out their commands: temporary targets, and copies between them and the
/// picture drawn so far, plain or through a material. Shaders are done in code here: "Hidden/RadialBlur" is drawn as
/// several copies of the picture, each scaled a little more about the blur's centre, averaged. Commands that need
/// depth buffers or per-object drawing (the masked passes) are not drawn; they are logged once.
/// When the world is drawn straight into the window, the picture is read back from the window to be copied.
/// </summary>
public sealed class RenderPassDrawer : IOverlayDrawer
{
    public const string RadialBlurShader = "Hidden/RadialBlur";
    public const string SampleCountProperty = "_SampleCount";
    public const int DefaultSampleCount = 8;

    /// <summary>Keeps the destination's alpha: the world's picture stays opaque in screenshots.</summary>
    private static readonly BlendState s_average = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly Dictionary<string, RenderTarget2D> _temporary = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Texture2D? _windowCopy;
    private XnaColor[]? _windowPixels;

    public int Order => 50;

    /// <summary>Commands carried out last frame.</summary>
    public int CommandsLastFrame { get; private set; }

    public void Draw(OverlayContext context)
    {
        CommandsLastFrame = 0;
        var camera = Camera.Main ?? Camera.AllEnabled.LastOrDefault();
        var commands = RenderPipeline.Renderer.Render(camera, context.ScreenWidth, context.ScreenHeight);
        if (commands.Count == 0) return;
        var device = context.Device;
        var bindings = device.GetRenderTargets();
        var cameraTarget = bindings.Length > 0 ? bindings[0].RenderTarget as RenderTarget2D : null;
        var viewport = device.Viewport;
        Texture2D? windowSnapshot = null;
        var cameraTargetBound = true;
        try
        {
            foreach (var command in commands)
            {
                CommandsLastFrame++;
                switch (command)
                {
                    case GetTemporaryTargetCommand get:
                        Temporary(device, get.Target.Name, get.Descriptor);
                        break;
                    case ReleaseTemporaryTargetCommand:
                        break; // kept for the next frame
                    case BlitCommand blit:
                    {
                        Texture2D? source;
                        if (blit.Source == RenderTargetId.CameraTarget)
                        {
                            if (cameraTarget != null) source = cameraTarget;
                            else
                            {
                                if (windowSnapshot == null && cameraTargetBound) windowSnapshot = ReadWindow(device);
                                source = windowSnapshot;
                            }
                        }
                        else source = _temporary.GetValueOrDefault(blit.Source.Name);
                        if (source == null) { Report($"no picture to copy from {blit.Source}"); break; }

                        RenderTarget2D? destination;
                        if (blit.Destination == RenderTargetId.CameraTarget) destination = cameraTarget;
                        else if (!_temporary.TryGetValue(blit.Destination.Name, out destination)) { Report($"no target {blit.Destination}"); break; }
                        if (ReferenceEquals(source, destination)) { Report($"a copy of {blit.Source} onto itself"); break; }
                        device.SetRenderTarget(destination);
                        cameraTargetBound = destination == cameraTarget;
                        var (w, h) = destination == null ? (context.ScreenWidth, context.ScreenHeight) : (destination.Width, destination.Height);
                        device.Viewport = new Viewport(0, 0, w, h);
                        DrawCopy(context.Batch, source, w, h, blit.Material);
                        break;
                    }
                    default:
                        Report(command.GetType().Name);
                        break;
                }
            }
        }
        finally
        {
            device.SetRenderTarget(cameraTarget);
            device.Viewport = viewport;
        }
    }

    private void DrawCopy(RecordedBatch batch, Texture2D source, int width, int height, Material? material)
    {
        if (material != null && material.Shader == RadialBlurShader)
        {
            var origin = material.GetVector(RadialBlurRendererFeature.OriginProperty);
            var count = material.HasProperty(SampleCountProperty) ? (int)material.GetFloat(SampleCountProperty) : DefaultSampleCount;
            var copies = RadialBlurCopies(material.GetFloat(RadialBlurRendererFeature.StrengthProperty), count);
            // the centre in the picture's pixels (its normalised coordinates run up from the bottom)
            var centre = new XnaVector2(origin.X * source.Width, (1 - origin.Y) * source.Height);
            var at = new XnaVector2(origin.X * width, (1 - origin.Y) * height);
            var fit = new XnaVector2((float)width / source.Width, (float)height / source.Height);
            for (var i = 0; i < copies.Count; i++)
            {
                batch.Begin(i == 0 ? BlendState.Opaque : s_average, SamplerState.LinearClamp);
                batch.Draw(source, at, null, new XnaColor(1f, 1f, 1f, copies[i].Weight), 0f, centre, fit * copies[i].Scale);
                batch.End();
            }
            return;
        }
        if (material != null && !string.IsNullOrEmpty(material.Shader)) Report($"shader {material.Shader}");
        batch.Begin(BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(source, new Microsoft.Xna.Framework.Rectangle(0, 0, width, height), null, XnaColor.White);
        batch.End();
    }

    /// <summary>
    /// The copies a radial blur of <paramref name="strength"/> is made of: copy k of n samples the picture at
    /// (1 - strength * k / (n - 1)) of each pixel's distance from the centre, so it is drawn scaled up by the inverse;
    /// each copy's weight is what it takes to make the running blend an even average (1, 1/2, 1/3, ...).
    /// </summary>
    public static IReadOnlyList<(float Scale, float Weight)> RadialBlurCopies(float strength, int samples)
    {
        samples = Math.Clamp(samples, 1, 64);
        strength = Math.Clamp(strength, 0f, 0.9f);
        var list = new List<(float, float)>(samples);
        for (var k = 0; k < samples; k++)
        {
            var along = samples == 1 ? 0f : (float)k / (samples - 1);
            list.Add((1f / (1f - strength * along), 1f / (k + 1)));
        }
        return list;
    }

    private RenderTarget2D Temporary(GraphicsDevice device, string name, RenderTextureDescriptor desc)
    {
        if (_temporary.TryGetValue(name, out var rt) && rt.Width == desc.Width && rt.Height == desc.Height) return rt;
        rt?.Dispose();
        rt = new RenderTarget2D(device, desc.Width, desc.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _temporary[name] = rt;
        return rt;
    }

    /// <summary>The window's picture so far, read back into a texture (the window itself can't be drawn from).</summary>
    private Texture2D ReadWindow(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_windowCopy == null || _windowCopy.Width != w || _windowCopy.Height != h)
        {
            _windowCopy?.Dispose();
            _windowCopy = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            _windowPixels = new XnaColor[w * h];
        }
        GpuSync.Finish();
        device.GetBackBufferData(_windowPixels!);
        _windowCopy.SetData(_windowPixels!);
        return _windowCopy;
    }

    private void Report(string what)
    {
        if (_reported.Add(what)) Log.Warning($"The window does not draw this render command yet: {what}");
    }
}

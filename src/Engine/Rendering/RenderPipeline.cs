using System.Text.Json;

namespace Castellan.Engine;

/// <summary>When in a camera's drawing a render pass runs (in this order).</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingOpaques = 200,
    AfterRenderingOpaques = 300,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

/// <summary>A picture a command reads or writes: the camera's own target, or a temporary target by name.</summary>
public readonly record struct RenderTargetId(string Name)
{
    public static readonly RenderTargetId CameraTarget = new("_CameraTarget");

    public static readonly RenderTargetId CameraDepth = new("_CameraDepthTexture");

    public override string ToString() => Name;
}

public enum RenderTextureFormat { Default, ARGB32 }

public enum TextureFilter { Point, Bilinear }

/// <summary>The size and format of a render target.</summary>
public readonly record struct RenderTextureDescriptor(int Width, int Height, RenderTextureFormat Format = RenderTextureFormat.Default, TextureFilter Filter = TextureFilter.Bilinear);

/// <summary>One recorded drawing command; the window backend carries them out in order.</summary>
public abstract record RenderCommand;

public sealed record GetTemporaryTargetCommand(RenderTargetId Target, RenderTextureDescriptor Descriptor) : RenderCommand;

public sealed record ReleaseTemporaryTargetCommand(RenderTargetId Target) : RenderCommand;

/// <summary>Copies <paramref name="Source"/> into <paramref name="Destination"/>, through <paramref name="Material"/>'s shader when set (else plainly).</summary>
public sealed record BlitCommand(RenderTargetId Source, RenderTargetId Destination, Material? Material) : RenderCommand;

public sealed record SetTargetCommand(RenderTargetId Target) : RenderCommand;

public sealed record ClearTargetCommand(bool Depth, bool Colour, Color Color) : RenderCommand;

public sealed record DrawSkyboxCommand : RenderCommand;

/// <summary>Draws the renderers on the layers of <paramref name="LayerMask"/> with an override material.</summary>
public sealed record DrawRenderersCommand(int LayerMask, Material? OverrideMaterial, IReadOnlyList<string> ShaderPassTags) : RenderCommand;

/// <summary>A named list of drawing commands, taken from <see cref="CommandBufferPool"/> and given back after use.</summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public string Name { get; set; } = "";

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void GetTemporaryRT(RenderTargetId target, RenderTextureDescriptor descriptor) => _commands.Add(new GetTemporaryTargetCommand(target, descriptor));

    public void ReleaseTemporaryRT(RenderTargetId target) => _commands.Add(new ReleaseTemporaryTargetCommand(target));

    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null) => _commands.Add(new BlitCommand(source, destination, material));

    public void SetRenderTarget(RenderTargetId target) => _commands.Add(new SetTargetCommand(target));

    public void ClearRenderTarget(bool depth, bool colour, Color color) => _commands.Add(new ClearTargetCommand(depth, colour, color));

    public void DrawSkybox() => _commands.Add(new DrawSkyboxCommand());

    public void DrawRenderers(int layerMask, Material? overrideMaterial, IReadOnlyList<string> shaderPassTags) =>
        _commands.Add(new DrawRenderersCommand(layerMask, overrideMaterial, shaderPassTags));

    public void Clear() => _commands.Clear();
}

/// <summary>Reuses command buffers; counts how many were taken (a frame with no pass work takes none).</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> s_free = new();

    static CommandBufferPool() => Runtime.OnReset(() => { s_free.Clear(); Taken = 0; });

    public static int Taken { get; private set; }

    public static CommandBuffer Get(string name)
    {
        var cmd = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        cmd.Name = name;
        Taken++;
        return cmd;
    }

    public static void Release(CommandBuffer cmd)
    {
        if (cmd == null) return;
        cmd.Clear();
        s_free.Push(cmd);
    }
}

/// <summary>What a pass needs to know about the camera being drawn.</summary>
public struct RenderingData
{
    public Camera? Camera;

    /// <summary>The camera target's size and format.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor;
}

/// <summary>Collects the commands executed for one camera, in order, for the backend to carry out.</summary>
public sealed class ScriptableRenderContext
{
    private readonly List<RenderCommand> _executed = new();

    public IReadOnlyList<RenderCommand> Executed => _executed;

    /// <summary>Takes a copy of the buffer's commands (the buffer can be cleared and reused after).</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        if (cmd != null) _executed.AddRange(cmd.Commands);
    }
}

/// <summary>A step the pipeline runs while drawing a camera.</summary>
public abstract class ScriptableRenderPass
{
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;

    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }

    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    public virtual void OnCameraCleanup(CommandBuffer cmd) { }
}

/// <summary>Adds passes to the renderer. Built from the renderer configuration; <see cref="Create"/> runs once when it is made.</summary>
public abstract class ScriptableRendererFeature
{
    public string name = "";

    public bool isActive = true;

    public abstract void Create();

    public abstract void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData);

    /// <summary>Reads the feature's own settings from its configuration entry (the "settings" object).</summary>
    public virtual void Configure(JsonElement settings) { }
}

/// <summary>Runs its features' passes for a camera, ordered by pass event (ties in the order they were added).</summary>
public sealed class ScriptableRenderer
{
    private readonly List<ScriptableRenderPass> _queue = new();
    private readonly List<ScriptableRenderPass> _ordered = new();
    private static readonly Comparison<ScriptableRenderPass> s_byEvent = static (a, b) => ((int)a.renderPassEvent).CompareTo((int)b.renderPassEvent);

    public List<ScriptableRendererFeature> Features { get; } = new();

    public void EnqueuePass(ScriptableRenderPass pass)
    {
        if (pass != null) _queue.Add(pass);
    }

    /// <summary>The commands of every pass for <paramref name="camera"/>, drawn into a target of the given size.</summary>
    public IReadOnlyList<RenderCommand> Render(Camera? camera, int width, int height)
    {
        var data = new RenderingData { Camera = camera, CameraTargetDescriptor = new RenderTextureDescriptor(Math.Max(1, width), Math.Max(1, height)) };
        _queue.Clear();
        foreach (var f in Features)
        {
            if (!f.isActive) continue;
            try { f.AddRenderPasses(this, ref data); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // by event, ties in the order they were added (a stable insertion; a feature adds a few passes)
        var passes = _ordered.Count == 0 ? _ordered : new List<ScriptableRenderPass>(); // a render from inside a pass orders its own
        passes.Clear();
        foreach (var p in _queue) StableOrder.Insert(passes, p, s_byEvent);
        _queue.Clear();
        var context = new ScriptableRenderContext();
        foreach (var pass in passes)
        {
            var setup = CommandBufferPool.Get("CameraSetup");
            try
            {
                pass.OnCameraSetup(setup, ref data);
                context.ExecuteCommandBuffer(setup);
                pass.Execute(context, ref data);
                setup.Clear();
                pass.OnCameraCleanup(setup);
                context.ExecuteCommandBuffer(setup);
            }
            catch (Exception ex) { Log.Exception(ex); }
            finally { CommandBufferPool.Release(setup); }
        }
        passes.Clear();
        return context.Executed;
    }
}

/// <summary>
/// The render pipeline's renderer, built from the configuration "rendering/renderer.json":
/// {"features": [{"type": "RadialBlurRendererFeature", "name": "...", "active": true, "settings": {...}}]}.
/// A missing file gives a renderer with no features; an unknown type is logged and skipped.
/// </summary>
public static class RenderPipeline
{
    public const string ConfigPath = "rendering/renderer.json";

    private static readonly Dictionary<string, Func<ScriptableRendererFeature>> s_types = new(StringComparer.Ordinal)
    {
        ["RadialBlurRendererFeature"] = () => new RadialBlurRendererFeature(),
    };

    private static ScriptableRenderer? s_renderer;

    static RenderPipeline() => Runtime.OnReset(() => s_renderer = null);

    /// <summary>Lets a feature type be named in the configuration.</summary>
    public static void RegisterFeatureType(string type, Func<ScriptableRendererFeature> create) => s_types[type] = create;

    public static ScriptableRenderer Renderer
    {
        get => s_renderer ??= Load(Content.Exists(ConfigPath) ? Content.ReadText(ConfigPath) : null);
        set => s_renderer = value;
    }

    /// <summary>Builds a renderer from configuration text (null or empty: no features).</summary>
    public static ScriptableRenderer Load(string? json)
    {
        var renderer = new ScriptableRenderer();
        if (string.IsNullOrWhiteSpace(json)) return renderer;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("features", out var list) || list.ValueKind != JsonValueKind.Array) return renderer;
            foreach (var entry in list.EnumerateArray())
            {
                var type = entry.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                if (!s_types.TryGetValue(type, out var create))
                {
                    Log.Error($"Renderer feature type not found: {type}");
                    continue;
                }
                var feature = create();
                if (entry.TryGetProperty("name", out var n)) feature.name = n.GetString() ?? "";
                if (entry.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.False) feature.isActive = false;
                if (entry.TryGetProperty("settings", out var s)) feature.Configure(s);
                feature.Create();
                renderer.Features.Add(feature);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Renderer configuration {ConfigPath} is malformed: {ex.Message}");
        }
        return renderer;
    }

    /// <summary>Reads a material entry {"name", "shader", "floats": {"_Name": value}}; null when absent.</summary>
    public static Material? ReadMaterial(JsonElement settings, string property)
    {
        if (!settings.TryGetProperty(property, out var m) || m.ValueKind != JsonValueKind.Object) return null;
        var material = new Material(m.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "");
        if (m.TryGetProperty("shader", out var s)) material.Shader = s.GetString() ?? "";
        if (m.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
            foreach (var f in floats.EnumerateObject())
                if (f.Value.ValueKind == JsonValueKind.Number) material.SetFloat(f.Name, f.Value.GetSingle());
        return material;
    }

    public static TEnum ReadEnum<TEnum>(JsonElement settings, string property, TEnum fallback) where TEnum : struct, Enum
    {
        if (!settings.TryGetProperty(property, out var e) || e.ValueKind != JsonValueKind.String) return fallback;
        if (Enum.TryParse<TEnum>(e.GetString(), true, out var v)) return v;
        Log.Error($"Unknown {typeof(TEnum).Name} in the renderer configuration: {e.GetString()}");
        return fallback;
    }
}

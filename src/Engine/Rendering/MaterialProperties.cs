using System.Numerics;

namespace Castellan.Engine;

/// <summary>A material's shader name, main texture and named shader values (floats and vectors).</summary>
public sealed partial class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>The shader the backend draws it with; empty for the plain one.</summary>
    public string Shader { get; set; } = "";

    public Texture? MainTexture { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value set under <paramref name="name"/>, or 0.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);
}

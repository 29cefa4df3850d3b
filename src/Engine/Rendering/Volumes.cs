using System.Numerics;

namespace Castellan.Engine;

/// <summary>A float setting kept inside [Min, Max].</summary>
public sealed class ClampedFloatParameter
{
    private float _value;

    public ClampedFloatParameter(float value, float min, float max)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public float Min { get; }

    public float Max { get; }

    public float Value { get => _value; set => _value = Math.Clamp(value, Min, Max); }

    public static implicit operator float(ClampedFloatParameter p) => p.Value;
}

/// <summary>A 2D vector setting.</summary>
public sealed class Vector2Parameter(Vector2 value)
{
    public Vector2 Value { get; set; } = value;

    public static implicit operator Vector2(Vector2Parameter p) => p.Value;
}

/// <summary>One post-processing setting of a volume profile (a blur, a tint ...).</summary>
public abstract class VolumeComponent
{
    /// <summary>Whether the setting takes part at all.</summary>
    public bool active = true;

    /// <summary>Whether it changes the picture with its current values.</summary>
    public virtual bool IsActive() => active;

    /// <summary>Whether it can run on tiled rendering.</summary>
    public virtual bool IsTileCompatible() => true;
}

/// <summary>The post-processing settings a volume supplies.</summary>
public sealed class VolumeProfile
{
    public List<VolumeComponent> components = new();

    public T Add<T>() where T : VolumeComponent, new()
    {
        var c = new T();
        components.Add(c);
        return c;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }
}

/// <summary>A scene's post-processing volume: global (it covers every camera); the highest priority wins.</summary>
public class Volume : Component
{
    private static readonly List<Volume> s_enabled = new();

    static Volume() => Runtime.OnReset(() => s_enabled.Clear());

    public float priority;

    public VolumeProfile? profile;

    internal static IReadOnlyList<Volume> AllEnabled => s_enabled;

    protected internal override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }

    protected internal override void OnDisable() => s_enabled.Remove(this);
}

/// <summary>
/// What the post-processing volumes of the scenes supply right now: for each kind of setting, the active one of the
/// enabled volume with the highest priority (no blending between volumes).
/// </summary>
public static class VolumeStack
{
    /// <summary>The setting of type <typeparamref name="T"/>, or null when no enabled volume has an active one.</summary>
    public static T? GetComponent<T>() where T : VolumeComponent
    {
        T? best = null;
        var bestPriority = float.NegativeInfinity;
        foreach (var v in Volume.AllEnabled)
        {
            if (v == null || !v.IsActiveAndEnabled || v.profile == null) continue;
            if (!v.profile.TryGet<T>(out var c) || !c.active) continue;
            if (best == null || v.priority > bestPriority) { best = c; bestPriority = v.priority; }
        }
        return best;
    }
}

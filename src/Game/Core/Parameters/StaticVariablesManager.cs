using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>Fixed timings and the damage tint of the unit animation.</summary>
public static class StaticVariablesManager
{
    /// <summary>Seconds per frame of the walk animation.</summary>
    public static readonly float[] WalkAnimationDelays = { 0.06f, 0.12f, 0.06f, 0.12f };

    /// <summary>Seconds per frame of the damage animation.</summary>
    public static readonly float[] DamageAnimationDelays = { 0.09f, 0.06f, 0.1f };

    /// <summary>A light red tint.</summary>
    public static readonly Color DamageColor = new(1f, 165f / 255f, 165f / 255f, 1f);
}

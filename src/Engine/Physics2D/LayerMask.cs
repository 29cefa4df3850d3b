namespace Castellan.Engine;

/// <summary>
/// Named physics layers (0 to 31) and layer masks. A scene object's <see cref="SceneObject.Layer"/> is
/// its layer index; a mask has bit n set for layer n. The built-in names are "Default" (0),
/// "TransparentFX" (1), "Ignore Raycast" (2), "Water" (4) and "UI" (5); the game names its own layers
/// with <see cref="SetLayerName"/> when it loads its definitions. Names are dropped on an engine reset.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly string?[] s_names = new string?[LayerCount];

    static LayerMask() => Reset();

    internal static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/>; a name used by another layer is moved to this one.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            Log.Error($"LayerMask: layer {layer} is outside 0 to {LayerCount - 1}; \"{name}\" not set.");
            return;
        }
        for (int i = 0; i < LayerCount; i++)
            if (s_names[i] == name)
                s_names[i] = null;
        s_names[layer] = name;
    }

    /// <summary>The index of the layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++)
            if (s_names[i] == name)
                return i;
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) =>
        layer >= 0 && layer < LayerCount ? s_names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => layer >= 0 && layer < LayerCount && (mask & (1 << layer)) != 0;
}

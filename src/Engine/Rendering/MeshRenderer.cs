namespace Castellan.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> beside it with a material (main texture and colour), in the sprites' sorting order.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The renderer's own material; null when it has none.</summary>
    public Material? Material;
}

namespace Castellan.Engine;

/// <summary>Draws a mesh with a material (the window backend does not draw meshes yet; the sorting data is kept).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The renderer's own material; null when it has none.</summary>
    public Material? Material;
}

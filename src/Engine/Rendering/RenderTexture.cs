namespace Castellan.Engine;

/// <summary>A picture a camera or a render pass draws into; the window backend keeps its GPU copy in <see cref="BackendHandle"/>.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public object? BackendHandle { get; set; }
}

using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// What one camera draws in a frame, in order: sprites (tiles and text glyphs included) and meshes, each with
/// everything that decides its pixels. The world drawer lists a camera's drawing here and then hands the list to the
/// sprite batch. A camera that draws into a texture keeps the list it drew last, so that a frame whose list is the
/// same (<see cref="SameAs"/>) can keep the picture already in the texture instead of drawing and blurring it again.
/// Lists are reused from frame to frame: a mesh's vertices and triangles go into buffers the list keeps.
/// </summary>
public sealed class CameraDraws : IFontStashRenderer
{
    /// <summary>One sprite batch draw; <see cref="Mesh"/> at 0 or above stands for that mesh of the list instead.</summary>
    public readonly record struct SpriteDraw(Texture2D? Texture, XnaVector2 Position, XnaRectangle? Source, XnaColor Color, float Rotation,
        XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects, float Depth, int Mesh = -1);

    /// <summary>A mesh drawn flat with a texture, a colour and a projection; its vertices and triangles are the first
    /// <see cref="VertexCount"/> and <see cref="IndexCount"/> entries of buffers kept from frame to frame.</summary>
    public sealed class MeshDraw
    {
        public Texture2D? Texture;
        public VertexPositionTexture[] Vertices = Array.Empty<VertexPositionTexture>();
        public int VertexCount;
        public int[] Indices = Array.Empty<int>();
        public int IndexCount;
        public XnaVector3 Diffuse;
        public float Alpha;
        public XnaMatrix Projection;

        public ReadOnlySpan<VertexPositionTexture> VertexSpan => Vertices.AsSpan(0, VertexCount);

        public ReadOnlySpan<int> IndexSpan => Indices.AsSpan(0, IndexCount);

        /// <summary>Room for this many vertices and indices (the buffers only grow).</summary>
        public void Reserve(int vertices, int indices)
        {
            if (Vertices.Length < vertices) Vertices = new VertexPositionTexture[Math.Max(vertices, Vertices.Length * 2)];
            if (Indices.Length < indices) Indices = new int[Math.Max(indices, Indices.Length * 2)];
            VertexCount = vertices;
            IndexCount = indices;
        }

        public bool SameAs(MeshDraw other) =>
            ReferenceEquals(Texture, other.Texture) && Diffuse == other.Diffuse && Alpha.Equals(other.Alpha) && Projection == other.Projection
            && VertexSpan.SequenceEqual(other.VertexSpan) && IndexSpan.SequenceEqual(other.IndexSpan);
    }

    private readonly List<SpriteDraw> _sprites = new();
    private readonly List<MeshDraw> _meshes = new(); // the first _meshCount are this frame's; the rest wait for reuse
    private int _meshCount;
    private readonly GraphicsDevice? _device;

    public CameraDraws(GraphicsDevice? device) => _device = device;

    /// <summary>The device the font library makes its glyph textures on.</summary>
    public GraphicsDevice GraphicsDevice => _device ?? throw new InvalidOperationException("a list without a device draws no text");

    public IReadOnlyList<SpriteDraw> Sprites => _sprites;

    public int MeshCount => _meshCount;

    public MeshDraw MeshAt(int index) => _meshes[index];

    public void Clear()
    {
        _sprites.Clear();
        _meshCount = 0;
    }

    public void Add(in SpriteDraw draw)
    {
        if (_direct == null) { _sprites.Add(draw); return; }
        FlushMesh();
        Begin();
        _direct.Draw(draw.Texture!, draw.Position, draw.Source, draw.Color, draw.Rotation, draw.Origin, draw.Scale, draw.Effects, draw.Depth);
    }

    /// <summary>A text glyph, as the font library draws it.</summary>
    public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
        Add(new SpriteDraw(texture, pos, src, color, rotation, XnaVector2.Zero, scale, SpriteEffects.None, depth));

    /// <summary>A mesh in its place among the sprites: fill in the returned entry (its buffers are reused).</summary>
    public MeshDraw AddMesh()
    {
        FlushMesh();
        if (_meshCount == _meshes.Count) _meshes.Add(new MeshDraw());
        var mesh = _meshes[_meshCount];
        if (_direct != null) _pendingMesh = mesh;
        else _sprites.Add(new SpriteDraw(null, default, null, default, 0f, default, default, SpriteEffects.None, 0f, _meshCount));
        _meshCount++;
        return mesh;
    }

    // Drawing straight through a batch (a camera drawing to the window, whose list is not kept): the same batch
    // calls as Submit makes for the list, made as the draws come, with a mesh drawn once the next draw (or the end)
    // shows it was filled in.
    private RecordedBatch? _direct;
    private BlendState _directBlend = BlendState.AlphaBlend;
    private SamplerState _directSampler = SamplerState.LinearClamp;
    private Action<MeshDraw>? _directMesh;
    private bool _directBegun;
    private MeshDraw? _pendingMesh;

    /// <summary>From here to <see cref="EndDirect"/>, draws go straight through <paramref name="batch"/> (begun with
    /// <paramref name="blend"/> and <paramref name="sampler"/> at the first of them, ended round each mesh, which
    /// <paramref name="drawMesh"/> draws) instead of into the list, as <see cref="Submit"/> would draw them.</summary>
    public void BeginDirect(RecordedBatch batch, BlendState blend, SamplerState sampler, Action<MeshDraw> drawMesh)
    {
        Clear();
        _direct = batch;
        _directBlend = blend;
        _directSampler = sampler;
        _directMesh = drawMesh;
        _directBegun = false;
        _pendingMesh = null;
    }

    /// <summary>Draws a mesh still waiting and ends the batch.</summary>
    public void EndDirect()
    {
        if (_direct == null) return;
        try
        {
            FlushMesh();
            if (_directBegun) _direct.End();
        }
        finally
        {
            _direct = null;
            _directBegun = false;
            _pendingMesh = null;
            _meshCount = 0;
        }
    }

    private void Begin()
    {
        if (_directBegun) return;
        _direct!.Begin(_directBlend, _directSampler);
        _directBegun = true;
    }

    private void FlushMesh()
    {
        if (_pendingMesh is not { } mesh) return;
        _pendingMesh = null;
        Begin();
        _direct!.End();
        try { _directMesh!(mesh); }
        finally { _direct.Begin(_directBlend, _directSampler); }
    }

    /// <summary>Whether some draw reads a texture that is itself drawn into (its pixels may differ from frame to frame
    /// under the same texture).</summary>
    public bool ReadsDrawnTexture
    {
        get
        {
            foreach (var s in _sprites)
                if (s.Texture is RenderTarget2D) return true;
            for (var i = 0; i < _meshCount; i++)
                if (_meshes[i].Texture is RenderTarget2D) return true;
            return false;
        }
    }

    /// <summary>Whether the two lists draw the same: the same sprites (texture, place, source, colour, turn, scale, mirroring) and
    /// meshes (texture, vertices, triangles, colour, projection) in the same order.</summary>
    public bool SameAs(CameraDraws other)
    {
        if (_sprites.Count != other._sprites.Count || _meshCount != other._meshCount) return false;
        var mine = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sprites);
        var theirs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._sprites);
        for (var i = 0; i < mine.Length; i++)
            if (!mine[i].Equals(theirs[i])) return false;
        for (var i = 0; i < _meshCount; i++)
            if (!_meshes[i].SameAs(other._meshes[i])) return false;
        return true;
    }

    /// <summary>Draws the list through <paramref name="batch"/> (begun with <paramref name="blend"/> and
    /// <paramref name="sampler"/>), ending it round each mesh, which <paramref name="drawMesh"/> draws.</summary>
    public void Submit(RecordedBatch batch, BlendState blend, SamplerState sampler, Action<MeshDraw> drawMesh)
    {
        if (_sprites.Count == 0) return;
        batch.Begin(blend, sampler);
        foreach (var s in _sprites)
        {
            if (s.Mesh >= 0)
            {
                batch.End();
                try { drawMesh(_meshes[s.Mesh]); }
                finally { batch.Begin(blend, sampler); }
                continue;
            }
            batch.Draw(s.Texture!, s.Position, s.Source, s.Color, s.Rotation, s.Origin, s.Scale, s.Effects, s.Depth);
        }
        batch.End();
    }
}

/*
 * Checks CameraDraws.SameAs, which decides whether two recorded lists of draws would give the same
 * picture. Frame records a sprite, a mesh and another sprite, and its parameters vary that
 * recording. The tests compare such recordings with the default one, and a reused list with a
 * fresh one. Nothing is drawn, so null can stand in for textures and the font.
 */
using Castellan.Engine.MonoGame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Tests;

/// <summary>When two frames of a camera draw the same (and its picture may be kept), without a graphics device.</summary>
public class CameraDrawsTests
{
    private static CameraDraws.SpriteDraw Sprite(float x = 10, uint colour = 0xFFFFFFFF, Rectangle? source = null) =>
        new(null, new Vector2(x, 20), source ?? new Rectangle(0, 0, 8, 8), new Color { PackedValue = colour }, 0f, Vector2.Zero, Vector2.One, SpriteEffects.None, 0f);

    /// <summary>Two sprites with a mesh between them; <paramref name="vertices"/> placed at x = 0, 1, 2, ...</summary>
    private static CameraDraws Frame(Action<CameraDraws>? change = null, float x = 10, int vertices = 3, int[]? triangles = null, float alpha = 1f, CameraDraws? reuse = null)
    {
        var draws = reuse ?? new CameraDraws(null);
        // A reused list keeps its buffers, so it has to be emptied before recording.
        draws.Clear();
        draws.Add(Sprite(x));
        var mesh = draws.AddMesh();
        triangles ??= new[] { 0, 1, 2 };
        // Reserve comes before the writes. It may leave the arrays longer than asked, so only the
        // first entries belong to this frame.
        mesh.Reserve(vertices, triangles.Length);
        for (var i = 0; i < vertices; i++) mesh.Vertices[i] = new VertexPositionTexture(new Vector3(i, 0, 0), Vector2.Zero);
        triangles.CopyTo(mesh.Indices, 0);
        mesh.Alpha = alpha;
        draws.Add(Sprite(30));
        // Runs last, so whatever it adds follows the second sprite.
        change?.Invoke(draws);
        return draws;
    }

    public static TheoryData<string, Func<CameraDraws>> Changes => new()
    {
        { "a sprite moved", () => Frame(x: 10.5f) },
        { "a sprite's colour", () => Frame(d => d.Add(Sprite(colour: 0x80FFFFFF))) },
        { "one sprite more", () => Frame(d => d.Add(Sprite())) },
        { "a glyph drawn by the font", () => Frame(d => d.Draw(null!, new Vector2(10, 20), new Rectangle(0, 0, 8, 8), Color.White, 0f, Vector2.One, 0f)) },
        { "a mesh's vertex count", () => Frame(vertices: 4) },
        { "a mesh's triangles", () => Frame(triangles: new[] { 0, 2, 1 }) },
        { "a mesh's colour", () => Frame(alpha: 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_that_draws_anything_differently_is_not_the_same(string change, Func<CameraDraws> frame)
    {
        Assert.True(Frame().SameAs(Frame()), "the same frame twice");
        Assert.False(frame().SameAs(Frame()), change);
        // Compared both ways round, because a check that walks only one list would miss extra
        // draws at the end of the other.
        Assert.False(Frame().SameAs(frame()), change);
    }

    [Fact]
    public void A_reused_list_compares_only_this_frames_draws_not_what_its_buffers_held_before()
    {
        // the first frame fills bigger buffers and more meshes; the list drawn again smaller holds the same as a fresh one
        var reused = Frame(d => { var extra = d.AddMesh(); extra.Reserve(64, 96); }, vertices: 40, triangles: Enumerable.Range(0, 60).Select(i => i % 40).ToArray());
        // Shrinks the recording from 40 vertices, 60 indices and two meshes to 3, 3 and one. The
        // old values remain behind the new ones, so comparing whole arrays would wrongly report a
        // difference.
        Frame(reuse: reused);
        Assert.True(reused.SameAs(Frame()));
        Assert.Equal(1, reused.MeshCount);
        Assert.True(reused.MeshAt(0).Vertices.Length >= 40, "the buffers are kept");
        Assert.False(reused.ReadsDrawnTexture);
    }
}

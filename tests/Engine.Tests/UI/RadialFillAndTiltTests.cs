using System.Numerics;
using Castellan.Engine;

namespace Castellan.Engine.Tests.UI;

/// <summary>The triangle fan of a radial fill, and objects turned about X and Y as seen down the Z axis.</summary>
public class RadialFillAndTiltTests
{
    private static float Area(List<Vector2> fan)
    {
        float a = 0;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            Vector2 p = fan[i] - fan[0], q = fan[i + 1] - fan[0];
            a += MathF.Abs(p.X * q.Y - p.Y * q.X) / 2;
        }
        return a;
    }

    public static TheoryData<float, int, bool, float, string> FanCases => new()
    {
        // amount, origin, clockwise, area of the unit square covered, boundary points after the centre
        { 0f, 0, true, 0f, "" },
        { 1f, 0, true, 1f, "(0.5,0) (0,0) (0,1) (1,1) (1,0) (0.5,0)" },        // a full turn passes all four corners
        { 0.25f, 0, true, 0.25f, "(0.5,0) (0,0) (0,0.5)" },                     // from the bottom, clockwise: bottom-left quarter
        { 0.25f, 0, false, 0.25f, "(0.5,0) (1,0) (1,0.5)" },                    // counter-clockwise: bottom-right quarter
        { 0.125f, 1, false, 0.125f, "(1,0.5) (1,1)" },                          // from the right up to the corner: no corner passed
        { 0.5f, 2, true, 0.5f, "(0.5,1) (1,1) (1,0) (0.5,0)" },                 // from the top clockwise: the right half
        // 108 degrees clockwise from the left: the top-left quarter and a sliver of the top-right one, cut on the top edge
        { 0.3f, 3, true, 0.25f + 0.125f * MathF.Tan(18f * MathF.PI / 180f), "(0,0.5) (0,1) (0.662,1)" },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void A_radial_fill_is_a_fan_from_the_centre_through_the_corners_it_passes(float amount, int origin, bool clockwise, float area, string points)
    {
        var fan = new List<Vector2>();
        RadialFill.Fan(amount, origin, clockwise, fan);
        if (amount == 0) { Assert.Empty(fan); return; }
        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
        Assert.Equal(points, string.Join(" ", fan.Skip(1).Select(p => $"({p.X:0.###},{p.Y:0.###})")));
        Assert.Equal(area, Area(fan), 4);
    }

    public static TheoryData<float, float, float, float> TiltCases => new()
    {
        // about X, about Y (degrees): where the local points (1, 0) and (0, 1) land (x of the first, y of the second)
        { 0, 60, 0.5f, 1f },        // half as wide
        { 0, 90, 0f, 1f },          // edge on
        { 0, 120, -0.5f, 1f },      // mirrored past 90 degrees
        { 60, 0, 1f, 0.5f },        // about X: half as high
        { 180, 0, 1f, -1f },        // upside down
    };

    [Theory]
    [MemberData(nameof(TiltCases))]
    public void A_turn_about_X_or_Y_squeezes_by_the_cosine_and_mirrors_past_ninety_degrees(float aboutX, float aboutY, float xOfX, float yOfY)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("card", parent.Transform).Transform;
        t.LocalTilt = new Vector2(aboutX, aboutY);
        Assert.Equal(10 + xOfX, t.TransformPoint(Vector3.UnitX).X, 4);
        Assert.Equal(yOfY, t.TransformPoint(Vector3.UnitY).Y, 4);
        if (MathF.Abs(xOfX) > 0.01f && MathF.Abs(yOfY) > 0.01f)
        {
            var back = t.InverseTransformPoint(t.TransformPoint(new Vector3(0.3f, -0.7f, 0)));
            Assert.Equal(0.3f, back.X, 4);
            Assert.Equal(-0.7f, back.Y, 4);
        }
        if (xOfX == 0)
        {
            // edge on: a point beside the edge is nowhere on the object, one on the edge is at its middle
            Assert.True(float.IsInfinity(t.InverseTransformPoint(new Vector3(10.5f, 0.3f, 0)).X));
            Assert.Equal(0f, t.InverseTransformPoint(new Vector3(10f, 0.3f, 0)).X);
        }
        var copy = EngineObject.Instantiate(t.SceneObject);
        Assert.Equal(t.LocalTilt, copy.Transform.LocalTilt);
    }
}

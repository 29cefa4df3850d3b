using System.Diagnostics;
using Castellan.Engine;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// Runs the demo scene twice with no display, plainly and with the radial blur check (<c>--radial-blur</c>, centre
/// from "demo/radial-blur.json"), and compares the pictures: near the blur's centre they agree, far from it the
/// blurred one is smeared, and the flat background stays as it was.
/// </summary>
public class RadialBlurScreenshotTests
{
    [Fact]
    public void The_radial_blur_smears_the_picture_away_from_its_centre_and_leaves_the_centre_sharp()
    {
        using var host = new HeadlessHost();
        var settings = RadialBlurCheck.LoadSettings();
        var plainPng = Path.Combine(host.DataFolder, "plain.png");
        var blurPng = Path.Combine(host.DataFolder, "blur.png");
        var (exit, output) = RunGame(host.DataFolder, "--demo", "--screenshot", plainPng, "--frames", "10");
        Assert.True(exit == 0 && File.Exists(plainPng), $"The plain screenshot run failed (exit {exit}).\n{output}");
        (exit, output) = RunGame(host.DataFolder, "--demo", "--radial-blur", "--screenshot", blurPng, "--frames", "10");
        Assert.True(exit == 0 && File.Exists(blurPng), $"The blurred screenshot run failed (exit {exit}).\n{output}");
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain("does not draw", output);

        var plain = ImageResult.FromMemory(File.ReadAllBytes(plainPng), ColorComponents.RedGreenBlue);
        var blur = ImageResult.FromMemory(File.ReadAllBytes(blurPng), ColorComponents.RedGreenBlue);
        Assert.Equal((plain.Width, plain.Height), (blur.Width, blur.Height));

        // the centre, measured from the top-left in pixels (its normalised y runs up)
        int cx = (int)(settings.BlurOrigin[0] * plain.Width), cy = (int)((1 - settings.BlurOrigin[1]) * plain.Height);
        var atCentre = MeanDifference(plain, blur, cx - 20, cy - 20, 40, 40);
        var corner = MeanDifference(plain, blur, 1240, 10, 30, 30);
        // the far side of the picture from the centre, where the houses stand
        var far = MeanDifference(plain, blur, plain.Width - cx - 100, plain.Height - 160, 200, 120);
        Assert.True(atCentre < 6, $"near its centre the blur changes little; saw {atCentre:F1}");
        Assert.True(corner < 3, $"the flat background stays; saw {corner:F1}");
        Assert.True(far > 12, $"far from its centre the picture is smeared; saw {far:F1}");
    }

    [Theory]
    [InlineData(0f, 4, 1f)]        // no strength: every copy is the picture itself, the material still runs
    [InlineData(0.2f, 5, 1.25f)]   // the last copy samples at 0.8 of the distance from the centre
    [InlineData(0.1f, 1, 1f)]      // a single sample is the plain picture
    public void Blur_copies_reach_further_out_with_strength_and_average_evenly(float strength, int samples, float lastScale)
    {
        var copies = Castellan.Engine.MonoGame.RenderPassDrawer.RadialBlurCopies(strength, samples);
        Assert.Equal(samples, copies.Count);
        Assert.Equal((1f, 1f), copies[0]);
        Assert.Equal(lastScale, copies[^1].Scale, 4);
        for (var k = 0; k < samples; k++) Assert.Equal(1f / (k + 1), copies[k].Weight, 5);
    }

    private static double MeanDifference(ImageResult a, ImageResult b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(a.Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x0 + w); x++)
                for (var c = 0; c < 3; c++)
                {
                    var i = (y * a.Width + x) * 3 + c;
                    sum += Math.Abs(a.Data[i] - b.Data[i]);
                    n++;
                }
        return n == 0 ? 0 : sum / n;
    }

    private static (int exit, string output) RunGame(string dataFolder, params string[] args) => GameProcess.Run(dataFolder, args);
}

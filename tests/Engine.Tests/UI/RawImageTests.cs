/*
 * Checks that the static list RawImage.AllEnabled holds exactly the raw images that are on, after
 * each way of switching one off, on again, destroying or copying it. The theory turns one image
 * off in the way its case names and leaves a second one on, so a change that empties or spoils the
 * whole list would show.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

/// <summary>The window asks the raw images that are on each frame how a camera's picture is shown (blurred or
/// not): the list must follow every way an image goes on and off.</summary>
public class RawImageTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Changes => new() { "component", "object", "parent", "destroyed", "destroyed now" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_images_that_are_on_are_listed_and_no_others(string change)
    {
        var canvas = ScreenCanvas();
        var panel = Box("panel", canvas.Transform, Vector2.Zero, new(100, 100));
        var raw = Box("raw", panel, Vector2.Zero, new(50, 50)).SceneObject.AddComponent<RawImage>();
        var other = Box("other", canvas.Transform, Vector2.Zero, new(50, 50)).SceneObject.AddComponent<RawImage>();
        Assert.Contains(raw, RawImage.AllEnabled);

        switch (change)
        {
            case "component": raw.Enabled = false; break;
            case "object": raw.SceneObject.SetActive(false); break;
            case "parent": panel.SceneObject.SetActive(false); break;
            // Destroying the object takes effect by the next frame, so one is run before the list
            // is read; the immediate case below removes only the component and needs none.
            case "destroyed": EngineObject.Destroy(raw.SceneObject); _host.Frame(); break;
            case "destroyed now": EngineObject.DestroyImmediate(raw); break;
        }
        Assert.DoesNotContain(raw, RawImage.AllEnabled);
        Assert.Contains(other, RawImage.AllEnabled);
        // Comparing with the distinct count catches an image listed twice, which the checks for
        // presence would let through.
        Assert.Equal(RawImage.AllEnabled.Count, RawImage.AllEnabled.Distinct().Count());

        switch (change) // switched on again, it is listed once
        {
            case "component": raw.Enabled = true; break;
            case "object": raw.SceneObject.SetActive(true); break;
            case "parent": panel.SceneObject.SetActive(true); break;
            // A destroyed image cannot be switched on again, so those two cases end here.
            default: return;
        }
        Assert.Single(RawImage.AllEnabled, r => r == raw);
    }

    [Fact]
    public void An_image_made_under_an_inactive_parent_is_listed_once_it_is_on_and_so_is_a_copy()
    {
        var canvas = ScreenCanvas();
        var panel = Box("panel", canvas.Transform, Vector2.Zero, new(100, 100));
        panel.SceneObject.SetActive(false);
        var raw = Box("raw", panel, Vector2.Zero, new(50, 50)).SceneObject.AddComponent<RawImage>();
        Assert.DoesNotContain(raw, RawImage.AllEnabled);
        panel.SceneObject.SetActive(true);
        Assert.Contains(raw, RawImage.AllEnabled);

        var copy = EngineObject.Instantiate(panel.SceneObject);
        var copied = copy.GetComponentInChildren<RawImage>()!;
        Assert.Contains(copied, RawImage.AllEnabled);
        // The exact count, the first image and its copy, also requires that no image of an earlier
        // test is still listed.
        Assert.Equal(2, RawImage.AllEnabled.Count);
    }
}

/*
 * Checks where CustomHorizontalLayout puts the children of a 300 wide container. The Row helper
 * builds the canvas, container and children; a test then lays them out once with ApplyLayout, or
 * repeatedly with UpdateLayoutForTime while the host runs frames. Expected values are the local X
 * of each child's centre, measured from the middle of the container.
 */
using System.Numerics;
using Castellan.Engine;

namespace Kavrel.Tests.UI;

public class CustomHorizontalLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    private static (CustomHorizontalLayout layout, RectTransform[] children) Row(ChildAlignment alignment, float spacing, params float[] widths)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var container = SceneObject.CreateUI("Row", canvas.Transform);
        ((RectTransform)container.Transform).SizeDelta = new Vector2(300, 80);
        var children = widths.Select((w, i) =>
        {
            var rt = (RectTransform)SceneObject.CreateUI("Child" + i, container.Transform).Transform;
            rt.SizeDelta = new Vector2(w, 50);
            return rt;
        }).ToArray();
        var layout = container.AddComponent<CustomHorizontalLayout>();
        layout.childAlignment = alignment;
        layout.spacing = spacing;
        return (layout, children);
    }

    /// <summary>
    /// Two children of 100 with a gap of 10 take up 210. Middle starts at -105, giving centres -55
    /// and 55; Start begins at the left edge, -150, giving -100 and 10; End finishes at 150, giving
    /// -10 and 100.
    /// </summary>
    [Theory]
    [InlineData(ChildAlignment.Middle, -55f, 55f)]
    [InlineData(ChildAlignment.Start, -100f, 10f)]
    [InlineData(ChildAlignment.End, -10f, 100f)]
    public void Active_children_stand_side_by_side_with_the_alignment(ChildAlignment alignment, float first, float second)
    {
        var (layout, children) = Row(alignment, 10, 100, 100);
        layout.ApplyLayout();
        Assert.Equal(new[] { first, second }, children.Select(c => c.LocalPosition.X));
        Assert.All(children, c => Assert.Equal(0f, c.LocalPosition.Y));
    }

    [Fact]
    public void Inactive_children_are_skipped_and_a_row_of_inactive_ones_is_left_alone()
    {
        var (layout, children) = Row(ChildAlignment.Middle, 10, 100, 40, 100);
        children[1].SceneObject.SetActive(false);
        // An odd position that no layout would produce, so any move of the skipped child shows. If
        // it counted, the row would be 260 wide and start with a centre at -80 instead of -55.
        children[1].LocalPosition = new Vector3(7, 7, 3);
        layout.ApplyLayout();
        Assert.Equal(new[] { -55f, 7f, 55f }, children.Select(c => c.LocalPosition.X));
        Assert.Equal(3f, children[1].LocalPosition.Z);

        foreach (var c in children) { c.SceneObject.SetActive(false); c.LocalPosition = new Vector3(1, 2, 0); }
        layout.ApplyLayout();
        Assert.All(children, c => Assert.Equal(new Vector3(1, 2, 0), c.LocalPosition));
    }

    [Fact]
    public void Updating_for_a_time_lays_out_each_frame_until_the_time_is_over()
    {
        var (layout, children) = Row(ChildAlignment.Start, 0, 100);
        layout.UpdateLayoutForTime(0.5f);
        // The first layout happens inside the call, before any frame has run.
        Assert.Equal(-100f, children[0].LocalPosition.X);
        _host.Seconds(0.25);
        // Knocks the child out of place. At 0.25 s of 0.5 s the updates still run, so the next
        // frame must put it back at -100.
        children[0].LocalPosition = Vector3.Zero;
        _host.Frame();
        Assert.Equal(-100f, children[0].LocalPosition.X);
        _host.Seconds(0.5);
        // The same displacement after the time has run out: nothing may correct it now, so it
        // stays at 0.
        children[0].LocalPosition = Vector3.Zero;
        _host.Frames(2);
        Assert.Equal(0f, children[0].LocalPosition.X);
    }
}

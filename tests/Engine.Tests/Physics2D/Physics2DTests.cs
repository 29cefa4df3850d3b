/*
 * Exercises 2D physics through scene objects and reads the results back from transforms and from
 * the static Physics2D, Time and PhysicsWorld2D. A test builds its scene with Unit and StaticBox,
 * then either queries at once with no frame run, or advances _host by frames, by seconds or up to
 * a fixed-step count. xUnit makes a new instance per test, so each gets its own host, disposed
 * afterwards, and waits for an absolute step count rely on that count starting at zero. Where the
 * solver moves bodies, positions are compared within a tolerance.
 */
using System.Numerics;

namespace Castellan.Engine.Tests.Physics2DTests;

public sealed class Physics2DTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a circle on a movable body. Layer 9 is the one the mask 1 &lt;&lt; 9 selects in the
    /// layer test. Two default units touch when their centres are closer than 0.25 + 0.25 = 0.5,
    /// which the distances in the tests are measured against.
    /// </summary>
    private static (SceneObject obj, Rigidbody2D body, CircleCollider2D circle) Unit(string name, float x, float y, float radius = 0.25f, int layer = 9)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, y, 0);
        var body = obj.AddComponent<Rigidbody2D>();
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return (obj, body, circle);
    }

    /// <summary>
    /// Has no Rigidbody2D, so it stands as a fixed obstacle or query shape. Width and height are
    /// full extents: w = 2 at x = 0 spans -1 to 1.
    /// </summary>
    private static BoxCollider2D StaticBox(string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    [Fact]
    public void Contact_counts_tell_touching_pairs_from_pairs_whose_boxes_only_overlap()
    {
        // The centres of a and b are 0.4 apart, under the 0.5 of their radii, while c lies about
        // 0.79 from b, so just one pair can touch.
        Unit("a", 0, 0);
        Unit("b", 0.4f, 0);      // overlapping circles: touching
        Unit("c", 1.0f, 0.52f);  // near b's box but not its circle: a contact that does not touch
        Unit("far", 5, 5);
        _host.Until("two fixed steps", () => Time.FixedStepCount >= 2, 20); // the first step finds the pairs, the next has them touch
        var (touching, all) = Physics2D.ContactCounts;
        Assert.Equal(1, touching);
        Assert.True(all >= touching);
    }

    [Fact]
    public void Queries_answer_in_creation_order_whatever_the_positions()
    {
        // Creation order differs from distance order (near, middle, far), so a result sorted by
        // distance would fail.
        var far = Unit("far", 0.9f, 0);
        var near = Unit("near", 0.1f, 0);
        var middle = Unit("middle", 0.5f, 0);

        var all = Physics2D.OverlapCircleAll(Vector2.Zero, 1f);
        Assert.Equal(new[] { "far", "near", "middle" }, all.Select(c => c.Name));
        Assert.Equal("far", Physics2D.OverlapCircle(Vector2.Zero, 1f)!.Name);

        // Disabled and enabled again: still in its creation place.
        far.circle.Enabled = false;
        far.circle.Enabled = true;
        Assert.Equal(new[] { "far", "near", "middle" }, Physics2D.OverlapCircleAll(Vector2.Zero, 1f).Select(c => c.Name));
    }

    [Fact]
    public void Layer_switch_disabled_collider_and_unsimulated_body_leave_queries_at_once()
    {
        var a = Unit("a", 0, 0);
        var b = Unit("b", 0.2f, 0);
        var c = Unit("c", -0.2f, 0);
        var d = Unit("d", 0, 0.2f);
        int unitMask = 1 << 9;

        // No frame runs between these changes and the queries, so each must count without a fixed
        // step. Layer 0 hides b from the masked query only; c and d drop out of both.
        b.obj.Layer = 0;
        c.circle.Enabled = false;
        d.body.Simulated = false;

        Assert.Equal(new[] { "a" }, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, unitMask).Select(x => x.Name));
        Assert.Equal(new[] { "a", "b" }, Physics2D.OverlapCircleAll(Vector2.Zero, 1f).Select(x => x.Name));

        // A body must be both active and simulated to be found: turning simulation on while the
        // object is inactive does not bring d back.
        d.obj.SetActive(false);
        d.body.Simulated = true;
        Assert.DoesNotContain(Physics2D.OverlapCircleAll(Vector2.Zero, 1f), x => x.Name == "d");
        d.obj.SetActive(true);
        Assert.Contains(Physics2D.OverlapCircleAll(Vector2.Zero, 1f), x => x.Name == "d");
    }

    [Theory]
    [InlineData(1f, 0.74f, true)]   // radius 0.25 + query 0.5 = 0.75 reaches
    [InlineData(1f, 0.76f, false)]
    [InlineData(2f, 0.99f, true)]   // scaled radius 0.5 + 0.5
    [InlineData(2f, 1.01f, false)]
    public void Circle_radius_scales_with_its_object(float scale, float distance, bool found)
    {
        var u = Unit("u", distance, 0);
        u.obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        Assert.Equal(found, Physics2D.OverlapCircle(Vector2.Zero, 0.5f) != null);
    }

    [Fact]
    public void Point_queries_find_every_shape_containing_the_point_in_creation_order()
    {
        var box = StaticBox("box", 0, 0, 2, 1);
        var circle = Unit("circle", 0.5f, 0, 0.3f);
        StaticBox("elsewhere", 5, 5, 1, 1);

        // The box spans x -1 to 1 and the circle 0.2 to 0.8, so 0.6 lies in both, -0.9 in the box
        // only and -1.1 in neither.
        Assert.Equal(new[] { "box", "circle" }, Physics2D.OverlapPointAll(new Vector2(0.6f, 0)).Select(c => c.Name));
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(-0.9f, 0.4f))!.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1.1f, 0)));

        // The offset is local and scales with the object: centre 1 * 2 = 2, size (2 * 2, 1 * 2) =
        // (4, 2). The box now covers x 0 to 4 and y -1 to 1.
        box.Offset = new Vector2(1, 0);
        box.SceneObject.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = box.Bounds;
        Assert.Equal(new Vector3(2, 0, 0), b.Center);
        Assert.Equal(new Vector3(4, 2, 0), b.Size);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(3.9f, 0.9f))!.Name);
        _ = circle;
    }

    [Fact]
    public void Move_request_is_applied_in_the_next_fixed_step_and_dropped_when_not_simulated()
    {
        var u = Unit("u", 0, 0);
        u.body.MovePosition(new Vector2(0.03f, 0));
        Assert.Equal(0f, u.obj.Transform.Position.X);

        _host.Until("one fixed step", () => Time.FixedStepCount >= 1, 10);
        Assert.Equal(0.03f, u.obj.Transform.Position.X, 3);
        Assert.Null(u.body.PendingMove);

        // The ten frames give a stored request the chance to act; x staying at 0.03 shows that an
        // unsimulated body does not carry it out.
        u.body.Simulated = false;
        u.body.MovePosition(new Vector2(1, 0));
        _host.Frames(10);
        Assert.Equal(0.03f, u.obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Overlapping_units_push_each_other_apart_as_solid_circles()
    {
        // The centres start about 0.11 apart and come clear at 0.5; the bound of 0.45 tolerates a
        // small remaining overlap.
        var a = Unit("a", 0, 0);
        var b = Unit("b", 0.1f, 0.05f);
        _host.Seconds(1);
        var d = Vector3.Distance(a.obj.Transform.Position, b.obj.Transform.Position);
        Assert.True(d > 0.45f, $"distance {d}");
    }

    [Fact]
    public void A_unit_walking_into_another_is_stopped_at_the_other_edge()
    {
        var walker = Unit("walker", -2, 0);
        var wall = StaticBox("wall", 0, 0, 1, 4);
        for (int i = 0; i < 300; i++)
        {
            // The target is taken from the present position, so a blocked walker keeps asking for
            // just 0.04 more. Unhindered, 300 such moves could carry it 12 units, far past the
            // wall.
            var p = walker.body.Position;
            walker.body.MovePosition(p + new Vector2(0.04f, 0));
            _host.Frame();
        }
        // The wall's left edge is at -0.5, so a circle of radius 0.25 should stop with its centre
        // near -0.75.
        Assert.InRange(walker.obj.Transform.Position.X, -0.85f, -0.7f);
        _ = wall;
    }

    [Theory]
    [InlineData("radius", true)]
    [InlineData("scale", true)]
    [InlineData("offset", true)]
    [InlineData("trigger", false)]
    public void A_change_to_a_body_s_only_collider_after_its_fixture_was_built_counts_from_the_next_step(string change, bool pushes)
    {
        var a = Unit("a", 0, 0);
        var b = Unit("b", 0.6f, 0);   // apart: nothing pushes while the fixtures are built
        _host.Seconds(0.2);
        Assert.Equal(0f, a.obj.Transform.Position.X, 4);
        // The first three cases close the gap of 0.6 - 0.5 = 0.1: the radius gives a reach of 0.25
        // + 0.4 = 0.65, the scale the same through 0.25 * 1.6 = 0.4, and the offset brings the
        // circle's centre to 0.3. The trigger case puts b deep inside a, where only the flag can
        // prevent a push.
        switch (change)
        {
            case "radius": b.circle.Radius = 0.4f; break;
            case "scale": b.obj.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f); break;
            case "offset": b.circle.Offset = new Vector2(-0.3f, 0); break;
            case "trigger":
                b.circle.IsTrigger = true;
                b.obj.Transform.Position = new Vector3(0.1f, 0, 0);
                break;
        }
        _host.Seconds(0.5);
        Assert.Equal(pushes, MathF.Abs(a.obj.Transform.Position.X) > 0.01f);
    }

    [Fact]
    public void Triggers_answer_queries_but_push_nothing_and_teleports_are_followed()
    {
        var a = Unit("a", 0, 0);
        var t = Unit("t", 0.1f, 0);
        t.circle.IsTrigger = true;
        _host.Seconds(0.5);
        Assert.Equal(0f, a.obj.Transform.Position.X, 4);
        Assert.Equal(new[] { "a", "t" }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f).Select(c => c.Name));

        // A position written to the transform must win over the body's earlier one: after more
        // steps it has to be exactly what was written.
        a.obj.Transform.Position = new Vector3(5, 5, 0);
        _host.Seconds(0.1);
        Assert.Equal(new Vector3(5, 5, 0), a.obj.Transform.Position);
    }

    [Fact]
    public void Destroyed_and_deactivated_bodies_in_the_middle_of_a_battle_leave_the_world_cleanly()
    {
        var units = Enumerable.Range(0, 20).Select(i => Unit("u" + i, i * 0.1f, 0)).ToList();
        _host.Frames(5);
        EngineObject.Destroy(units[3].obj);
        units[4].obj.SetActive(false);
        units[5].circle.Enabled = false;
        _host.Frames(5);
        units[4].obj.SetActive(true);
        _host.Seconds(1);
        // Of 20 units, u3 is destroyed and u5's collider is off, while u4 has come back, which
        // leaves 18. The wide radius takes in units that the pushing has scattered.
        Assert.Equal(18, Physics2D.OverlapCircleAll(Vector2.Zero, 100f).Length);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Theory]
    [InlineData(0f, 1.0f)]     // keeps its velocity: 1 unit in a second
    [InlineData(10f, 0.1f)]    // damped: stops after about a tenth of that
    public void A_body_keeps_its_velocity_unless_damped(float damping, float expected)
    {
        var u = Unit("u", 0, 0);
        u.body.LinearDamping = damping;
        u.body.Velocity = new Vector2(1, 0);
        // Under damping 10 the speed decays and the distance tends to speed / damping = 1 / 10 =
        // 0.1. The comparison rounds to one decimal.
        _host.Seconds(1);
        Assert.Equal(expected, u.obj.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(1f, false)]     // a walking unit: 0.02 of a 0.25 radius per step
    [InlineData(40f, true)]     // 0.8 per step, more than half its radius: continuous collision on
    public void Continuous_collision_runs_only_when_a_body_is_fast_for_its_size(float speed, bool continuous)
    {
        var u = Unit("u", 0, 0);
        Unit("other", 3, 3);
        _host.Until("one fixed step", () => Time.FixedStepCount >= 1, 10);
        u.body.Velocity = new Vector2(speed, 0);
        // The wait is relative to this count, so the flag read afterwards belongs to a step taken
        // with the new velocity.
        int steps = Time.FixedStepCount;
        _host.Until("two more steps", () => Time.FixedStepCount >= steps + 2, 10);
        Assert.Equal(continuous, PhysicsWorld2D.LastStepContinuous);
    }

    [Fact]
    public void A_body_at_rest_sleeps_and_wakes_when_teleported_into_another()
    {
        var a = Unit("a", 0, 0);
        var b = Unit("b", 2, 0);
        var walker = Unit("walker", -3, 0);
        // In the 2.7 seconds of the test it gets no further than about -1.65, so it does not reach
        // a and cannot wake it.
        walker.body.Velocity = new Vector2(0.5f, 0);   // keeps moving: never sleeps
        _host.Seconds(1.5);
        Assert.False(a.body.IsAwake);
        Assert.False(b.body.IsAwake);
        Assert.True(walker.body.IsAwake);
        var resting = a.obj.Transform.Position;
        _host.Seconds(0.2);
        Assert.Equal(resting, a.obj.Transform.Position);

        // teleported onto the other sleeping body: both wake and push apart
        b.obj.Transform.Position = new Vector3(0.1f, 0, 0);
        _host.Seconds(1);
        Assert.True(Vector3.Distance(a.obj.Transform.Position, b.obj.Transform.Position) > 0.45f);
    }
}

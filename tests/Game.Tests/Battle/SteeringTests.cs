/*
 * Checks how a unit steers towards a destination, first as plain arithmetic and then with live
 * components. The first two tests call Steering directly, with no host. The other two need a
 * HeadlessHost alive while its frames run: a DestinationSetter copies its target's position into
 * AIPath.destination, and AIPath carries the unit there.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle.AI;

namespace Castellan.Game.Tests.Battle;

public sealed class SteeringTests
{
    [Theory]
    [InlineData(0.4f, 0f)]      // inside the stop distance: stands
    [InlineData(0.5f, 0f)]      // on it: stands
    [InlineData(0.6f, 1f)]      // outside: full speed, no slowing down
    [InlineData(20f, 1f)]
    public void A_unit_stops_within_half_a_unit_and_otherwise_goes_at_full_speed(float distance, float speed)
    {
        // The direction's length doubles as the speed factor, 0 or 1. At 2 units per second over
        // 0.02 s a full step is 0.04, and a standing unit's step is 0.
        var dir = Steering.Direction(Vector2.Zero, new Vector2(distance, 0), AIPath.MIN_DISTANCE_TO_FOLLOW);
        Assert.Equal(speed, dir.Length(), 5);
        var next = Steering.NextPosition(Vector2.Zero, dir, 2f, 0.02f);
        Assert.Equal(0.04f * speed, next.X, 5);
    }

    [Fact]
    public void A_destination_on_the_unit_gives_no_direction_even_without_a_stop_distance()
    {
        // The points lie about a millionth apart and the stop distance is 0, so only a guard on
        // tiny lengths can yield exactly zero here.
        Assert.Equal(Vector2.Zero, Steering.Direction(new Vector2(1, 1), new Vector2(1, 1.000001f), 0f));
    }
    [Fact]
    public void The_destination_follows_its_target_as_it_moves_stands_and_moves_again_to_the_bit()
    {
        using var host = new HeadlessHost();
        var unit = new SceneObject("Unit");
        unit.AddComponent<Rigidbody2D>();
        var path = unit.AddComponent<AIPath>();
        var setter = unit.AddComponent<DestinationSetter>();
        var target = new SceneObject("Target");
        setter.target = target.Transform;
        // 0 and -0 compare equal as floats, so a setter that skipped writes by comparing values
        // would keep the old sign. Hence the bit comparison of X.
        foreach (var at in new[] { new Vector2(1, 2), new Vector2(1, 2), new Vector2(3, 2), new Vector2(0f, 1), new Vector2(-0f, 1), new Vector2(-0f, 1), new Vector2(0f, 1) })
        {
            target.Transform.Position = new Vector3(at, 0);
            host.Frame();
            Assert.Equal(BitConverter.SingleToInt32Bits(at.X), BitConverter.SingleToInt32Bits(path.destination.X));
            Assert.Equal(at.Y, path.destination.Y);
        }
    }

    [Fact]
    public void A_unit_whose_target_is_destroyed_keeps_its_last_destination_and_still_gets_there()
    {
        using var host = new HeadlessHost();
        var unit = new SceneObject("Unit");
        unit.AddComponent<Rigidbody2D>();
        unit.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var path = unit.AddComponent<AIPath>();
        path.maxSpeed = 2f;
        var setter = unit.AddComponent<DestinationSetter>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(4, 3, 0);
        setter.target = target.Transform;

        host.Frames(3);
        Assert.Equal(new Vector2(4, 3), path.destination);
        EngineObject.Destroy(target);
        host.Frames(2);
        Assert.Equal(new Vector2(4, 3), path.destination);

        host.Seconds(3);    // 5 units at 2 per second
        Assert.Equal(new Vector2(4, 3), path.destination);
        var at = unit.Transform.Position;
        // The lower bound catches a unit that runs on past the stop distance, the upper one a unit
        // that halts early.
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(4, 3)), 0.45f, AIPath.MIN_DISTANCE_TO_FOLLOW);
        Assert.Equal(Vector2.Zero, path.velocity);
    }
}
